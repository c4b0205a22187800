using System.Net.Http.Json;
using Palmgrove.Cloud;
using Palmgrove.Platform.Services;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Testing;

/// <summary>The real hosted services on an ephemeral loopback port with a temporary folder, removed at the end.</summary>
public sealed class TestCloudServer : IAsyncDisposable
{
    readonly string folder;

    TestCloudServer(CloudServer server, string folder)
    {
        Server = server;
        this.folder = folder;
    }

    public CloudServer Server { get; }

    public Uri BaseAddress => Server.BaseAddress;

    /// <summary>Starts the server; a test may pass the clock it advances and a lobby rate limit of its own.</summary>
    public static async Task<TestCloudServer> StartAsync(TimeProvider? clock = null, Palmgrove.Cloud.Lobbies.RateLimit? lobbyRateLimit = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "palmgrove-cloud-" + Guid.NewGuid().ToString("N"));
        var server = await CloudServer.StartAsync(new CloudServerOptions
        {
            DataDirectory = folder,
            Url = "http://127.0.0.1:0",
            EnableTestControls = true,
            FullSync = false,
            Clock = clock ?? TimeProvider.System,
            LobbyRateLimit = lobbyRateLimit ?? new Palmgrove.Cloud.Lobbies.RateLimit(1000, TimeSpan.FromSeconds(10)),
        });
        return new TestCloudServer(server, folder);
    }

    /// <summary>Points <paramref name="world"/> at this server.</summary>
    public CloudServices Connect(World world) => CloudServices.Configure(world, new CloudSettings { BaseAddress = BaseAddress });

    /// <summary>Makes the accounts service answer "network" (no answer), "deleted", "disabled" or "none" for a user.</summary>
    public async Task SetFaultAsync(string? uid, string fault)
    {
        using var http = new HttpClient { BaseAddress = BaseAddress };
        using var response = await http.PostAsJsonAsync("v1/test/faults", new { uid, fault });
        response.EnsureSuccessStatusCode();
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}
