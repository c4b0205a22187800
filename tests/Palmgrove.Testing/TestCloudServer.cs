using System.Net.Http.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Palmgrove.Cloud;
using Palmgrove.Platform.Services;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Testing;

/// <summary>
/// The real hosted services (rules, storage, lobbies, the relay's UDP server) on a temporary folder, removed at the
/// end. Served in process through ASP.NET Core's test server by default, so requests need no socket; with
/// <c>loopback</c> on an ephemeral loopback port, for the tests that prove the socket path. Either way every
/// device's requests pass through <see cref="Traffic"/>.
/// </summary>
public sealed class TestCloudServer : IAsyncDisposable
{
    readonly string folder;

    TestCloudServer(CloudServer server, string folder, HttpMessageHandler transport)
    {
        Server = server;
        this.folder = folder;
        Traffic = new CloudTraffic(transport);
    }

    public CloudServer Server { get; }

    public Uri BaseAddress => Server.BaseAddress;

    /// <summary>What carries every device's requests to this server; a test waits on it for answers.</summary>
    public CloudTraffic Traffic { get; }

    /// <summary>
    /// Starts the server; a test may pass the clock it advances and a lobby rate limit of its own, and ask for a
    /// real socket with <paramref name="loopback"/>.
    /// </summary>
    public static async Task<TestCloudServer> StartAsync(TimeProvider? clock = null, Palmgrove.Cloud.Lobbies.RateLimit? lobbyRateLimit = null, bool loopback = false)
    {
        var folder = Path.Combine(Path.GetTempPath(), "palmgrove-cloud-" + Guid.NewGuid().ToString("N"));
        var server = await CloudServer.StartAsync(new CloudServerOptions
        {
            DataDirectory = folder,
            Url = loopback ? "http://127.0.0.1:0" : "http://localhost/",
            Server = loopback ? null : web => web.UseTestServer(),
            EnableTestControls = true,
            FullSync = false,
            Clock = clock ?? TimeProvider.System,
            LobbyRateLimit = lobbyRateLimit ?? new Palmgrove.Cloud.Lobbies.RateLimit(1000, TimeSpan.FromSeconds(10)),
        });
        var transport = loopback ? new SocketsHttpHandler() : ((TestServer)server.Services.GetRequiredService<IServer>()).CreateHandler(AsSent);
        return new TestCloudServer(server, folder, transport);
    }

    // The routes read the request target as it was sent (an encoded '/' stays inside its segment); Kestrel keeps
    // it, the test server leaves it empty, so it is written back from the path it parsed.
    static void AsSent(HttpContext context)
    {
        var request = context.Features.Get<IHttpRequestFeature>()!;
        if (string.IsNullOrEmpty(request.RawTarget))
        {
            request.RawTarget = context.Request.PathBase.Add(context.Request.Path).ToUriComponent() + context.Request.QueryString.ToUriComponent();
        }
    }

    /// <summary>Points <paramref name="world"/> at this server.</summary>
    public CloudServices Connect(World world) => CloudServices.Configure(world, new CloudSettings { BaseAddress = BaseAddress, Handler = Traffic });

    /// <summary>
    /// Puts <paramref name="fields"/> over a player's document as the operator, past the rules a player's own write
    /// must pass (a balance or garments to start a test with); the other fields stay.
    /// </summary>
    public Task GivePlayerAsync(string uid, IReadOnlyDictionary<string, object?> fields) =>
        Server.MergeDocumentAsync("players/" + uid, TypedFields.Json(fields));

    /// <summary>Makes the accounts service answer "network" (no answer), "deleted", "disabled" or "none" for a user.</summary>
    public async Task SetFaultAsync(string? uid, string fault)
    {
        using var http = new HttpClient(Traffic, disposeHandler: false) { BaseAddress = BaseAddress };
        using var response = await http.PostAsJsonAsync("v1/test/faults", new { uid, fault });
        response.EnsureSuccessStatusCode();
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        Traffic.Dispose();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}
