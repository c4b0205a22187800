using Palmgrove.Cloud;
using Palmgrove.Platform.Services;

namespace Palmgrove.Desktop;

/// <summary>
/// Where the game finds its hosted services: the <c>--cloud</c> address when given; otherwise a cloud already
/// answering on the default loopback address (a second game window on this machine uses the first one's), or
/// else one started inside this process with its data in DATA/cloud.
/// </summary>
internal sealed class EmbeddedCloud : IAsyncDisposable
{
    // A closed port refuses at once; a running cloud slow to answer under load still gets its time.
    static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(2);

    CloudServer? server;

    EmbeddedCloud(Uri address, CloudServer? server)
    {
        Address = address;
        this.server = server;
    }

    public Uri Address { get; }

    /// <summary>True when this process runs the services itself.</summary>
    public bool Embedded => server is not null;

    public static async Task<EmbeddedCloud> FindOrStartAsync(Uri? given, string dataDir, Action<string> log, Uri? defaultAddress = null)
    {
        if (given is not null)
        {
            return new EmbeddedCloud(given, null);
        }
        var address = defaultAddress ?? new Uri(CloudSettings.DefaultAddress);
        if (await AnswersAsync(address))
        {
            log($"Using the Palmgrove cloud already running at {address}");
            return new EmbeddedCloud(address, null);
        }
        try
        {
            var started = await CloudServer.StartAsync(new CloudServerOptions
            {
                DataDirectory = Path.Combine(dataDir, "cloud"),
                Url = address.GetLeftPart(UriPartial.Authority),
                Log = log,
            });
            return new EmbeddedCloud(address, started);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            // Another window may have won the race for the port; use its cloud if it answers now.
            if (await AnswersAsync(address))
            {
                log($"Using the Palmgrove cloud already running at {address}");
                return new EmbeddedCloud(address, null);
            }
            log($"The Palmgrove cloud could not be started ({ex.Message}); the game runs without it.");
            return new EmbeddedCloud(address, null);
        }
    }

    static async Task<bool> AnswersAsync(Uri address)
    {
        using var http = new HttpClient { BaseAddress = address, Timeout = ProbeTimeout };
        try
        {
            using var reply = await http.GetAsync("v1/health");
            return reply.IsSuccessStatusCode;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (server is not null)
        {
            await server.DisposeAsync();
            server = null;
        }
    }
}
