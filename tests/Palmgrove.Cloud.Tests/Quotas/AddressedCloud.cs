/*
 * Starts a cloud server on loopback with a manual clock and sends it HTTP requests from chosen
 * local addresses, for tests of limits counted per address. StartAsync builds options with the
 * limits out of the way and lets the test replace them. SendAsync picks the client for an address,
 * which Client creates on first use with a socket bound to that address, and turns the response
 * into a Reply. The sign-up and sign-in helpers build on SendAsync and return the tokens that
 * later calls pass as bearer. Disposing closes the clients, stops the server and deletes its data
 * folder, in that order.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Palmgrove.Cloud.Lobbies;
using Palmgrove.Cloud.Quotas;

namespace Palmgrove.Cloud.Tests.Quotas;

/// <summary>
/// The real server on loopback, reached from chosen addresses of 127.0.0.0/8 (each client binds its own before it
/// connects), so the server counts real peers: no forwarded-for header is involved.
/// </summary>
internal sealed class AddressedCloud : IAsyncDisposable
{
    /// <summary>
    /// Not literally without limit: 100,000 a minute is far more than a test sends.
    /// </summary>
    public static readonly RateLimit Unlimited = new(100_000, TimeSpan.FromMinutes(1));
    /// <summary>
    /// The first limit counts per client address, the second per caller.
    /// </summary>
    public static readonly Quota NoQuota = new(Unlimited, Unlimited);

    // PNG chunks of a 1×1 picture; a scarf upload takes them as they are.
    public static readonly byte[] Png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    /// <summary>
    /// One client per address, kept until disposal, because a client's pooled connections stay
    /// bound to the address they were opened from.
    /// </summary>
    private readonly Dictionary<string, HttpClient> clients = [];
    private readonly string folder;

    private AddressedCloud(CloudServer server, string folder, ManualClock clock)
    {
        Server = server;
        this.folder = folder;
        Clock = clock;
    }

    public CloudServer Server { get; }
    /// <summary>
    /// Limit windows and expiries pass when a test advances this clock; waiting in real time does
    /// not move it.
    /// </summary>
    public ManualClock Clock { get; }
    public string DataDirectory => folder;

    /// <summary>Starts a server whose options are <paramref name="configure"/>'s, on a manual clock; every quota is off unless set there.</summary>
    public static async Task<AddressedCloud> StartAsync(Func<CloudServerOptions, CloudServerOptions>? configure = null)
    {
        var folder = TestCloud.NewFolder();
        var clock = new ManualClock();
        var options = new CloudServerOptions
        {
            DataDirectory = folder,
            Url = "http://127.0.0.1:0",
            Clock = clock,
            FullSync = false,
            LobbyRateLimit = Unlimited,
            SignUpQuota = NoQuota,
            GameSignInQuota = NoQuota,
            RelayAllocationQuota = NoQuota,
            RelayJoinQuota = NoQuota,
            UploadQuota = NoQuota,
            MaxLiveLobbiesPerAddress = 100_000,
            MaxLiveLobbiesPerPlayer = 100_000,
        };
        // The configure function gets the filled options and may return a new object. It has to
        // carry over DataDirectory, Url and Clock, since this class keeps its own folder and
        // clock. Port 0 in the Url lets the system pick a free port, which Server.BaseAddress then
        // reports.
        var server = await CloudServer.StartAsync(configure?.Invoke(options) ?? options);
        return new AddressedCloud(server, folder, clock);
    }

    /// <summary>A request from <paramref name="from"/> (e.g. "127.0.0.2") with an optional bearer and body.</summary>
    public async Task<Reply> SendAsync(string from, HttpMethod method, string path, string? token = null, string? json = null, byte[]? bytes = null)
    {
        using var request = new HttpRequestMessage(method, path);
        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        // Bytes win over JSON when both are given; with neither, the request has no body.
        request.Content = bytes is not null ? new ByteArrayContent(bytes) : json is not null ? new StringContent(json, Encoding.UTF8, "application/json") : null;
        using var response = await Client(from).SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        // An empty response body is read as {}, so Reply has a JSON object to look into. Clone
        // detaches the element from its document.
        return new Reply((int)response.StatusCode, JsonDocument.Parse(text.Length > 0 ? text : "{}").RootElement.Clone());
    }

    public async Task<string> SignUpAsync(string from) => Field(await SendAsync(from, HttpMethod.Post, "/v1/accounts/signUp", json: "{}"), "idToken");

    /// <summary>
    /// The access token goes along as bearer on later calls; the session token signs the same
    /// player in again.
    /// </summary>
    public async Task<(string Access, string Session)> SignInGameAsync(string from)
    {
        var reply = await SendAsync(from, HttpMethod.Post, "/v1/games/signIn", json: "{}");
        return (Field(reply, "accessToken"), Field(reply, "sessionToken"));
    }

    /// <summary>
    /// Checks the status first, so a refused call fails with the whole reply in the message and not
    /// with a missing property.
    /// </summary>
    public static string Field(Reply reply, string name)
    {
        Assert.True(reply.Status == 200, $"expected {name}: {reply}");
        return reply.Body.GetProperty(name).GetString()!;
    }

    private HttpClient Client(string from)
    {
        if (!clients.TryGetValue(from, out var client))
        {
            // Port 0 leaves the local port to the system, so one address can hold several
            // connections at a time.
            var local = new IPEndPoint(IPAddress.Parse(from), 0);
            var handler = new SocketsHttpHandler
            {
                ConnectCallback = async (context, cancellation) =>
                {
                    var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                    try
                    {
                        // Must come before connecting: once connected, the system has already
                        // chosen the source address, and the server would count that one.
                        socket.Bind(local);
                        await socket.ConnectAsync(context.DnsEndPoint, cancellation);
                        // From here the stream owns the socket and closes it; until then a failure
                        // leaves it to the catch block.
                        return new NetworkStream(socket, ownsSocket: true);
                    }
                    catch
                    {
                        socket.Dispose();
                        throw;
                    }
                },
            };
            client = new HttpClient(handler) { BaseAddress = Server.BaseAddress, Timeout = TimeSpan.FromSeconds(20) };
            clients[from] = client;
        }

        return client;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var client in clients.Values)
        {
            client.Dispose();
        }

        // The server has its database in the folder, so it is stopped before the folder is
        // deleted.
        await Server.StopAsync();
        TestCloud.DeleteFolder(folder);
    }
}
