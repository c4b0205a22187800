using System.Text.Json;
using Microsoft.Data.Sqlite;
using Palmgrove.Cloud.Lobbies;
using Palmgrove.Cloud.Quotas;
using Palmgrove.Cloud.Relay;
using Palmgrove.Cloud.Tests.Games;

namespace Palmgrove.Cloud.Tests.Quotas;

/// <summary>
/// Requests anyone can make for nothing are counted per client address and per caller: a flood is refused with 429
/// and the error form naming the limit, stores nothing, and leaves everyone else served.
/// </summary>
public sealed class QuotaTests
{
    private const string Flooder = "127.0.0.2";
    private const string Neighbour = "127.0.0.3";
    private static readonly RateLimit Three = new(3, TimeSpan.FromMinutes(1));

    public static TheoryData<string> AddressKinds => new() { "account sign-ups", "game-services sign-ins", "live lobbies", "relay allocations", "relay join attempts", "file uploads" };

    public static TheoryData<string> CallerKinds => new() { "game-services sign-ins", "live lobbies", "relay allocations", "relay join attempts", "file uploads" };

    [Theory]
    [MemberData(nameof(AddressKinds))]
    public async Task AFloodFromOneAddressIsRefusedWhileAnotherAddressIsServed(string kind)
    {
        await using var cloud = await AddressedCloud.StartAsync(o => Limit(o, kind, new Quota(Three, AddressedCloud.Unlimited), 3, 100_000));
        var statuses = new List<int>();
        Reply? refused = null;
        for (int i = 0; i < 8; i++)
        {
            // Each request as a new identity: only the address ties them together.
            var attempt = await PrepareAsync(cloud, kind, Flooder);
            var reply = await attempt(i);
            statuses.Add(reply.Status);
            refused = reply.Status == 429 ? reply : refused;
        }

        Assert.Equal([.. Enumerable.Repeat(Served(kind), 3), .. Enumerable.Repeat(429, 5)], statuses);
        AssertRefusal(kind, refused!, "from this address: at most 3 ");
        Assert.Equal(3, await StoredAsync(cloud, kind) ?? 3);

        // Another address is served, and the flooding one still gets everything else.
        Assert.Equal(Served(kind), (await (await PrepareAsync(cloud, kind, Neighbour))(100)).Status);
        Assert.Equal(200, (await cloud.SendAsync(Flooder, HttpMethod.Get, "/v1/documents/config/app_version")).Status);

        // Once the window has passed (and the flood's lobbies have expired), the address is served again.
        cloud.Clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(Served(kind), (await (await PrepareAsync(cloud, kind, Flooder))(200)).Status);
    }

    [Theory]
    [MemberData(nameof(CallerKinds))]
    public async Task OnePlayerOverItsShareIsRefusedWhileAnotherPlayerOnTheSameAddressIsServed(string kind)
    {
        var two = new RateLimit(2, TimeSpan.FromMinutes(1));
        await using var cloud = await AddressedCloud.StartAsync(o => Limit(o, kind, new Quota(AddressedCloud.Unlimited, two), 100_000, 2));
        var attempt = await PrepareAsync(cloud, kind, Flooder, again: true);
        var statuses = new List<int>();
        Reply? refused = null;
        for (int i = 0; i < 5; i++)
        {
            var reply = await attempt(i);
            statuses.Add(reply.Status);
            refused = reply.Status == 429 ? reply : refused;
        }

        Assert.Equal([Served(kind), Served(kind), 429, 429, 429], statuses);
        AssertRefusal(kind, refused!, "by this player: at most 2 ");
        Assert.Equal(Served(kind), (await (await PrepareAsync(cloud, kind, Flooder, again: true))(100)).Status);
    }

    [Fact]
    public async Task TheDefaultsServeAPartyOfSixteenDevicesOnOneAddress()
    {
        // The cloud the game embeds: every device on one machine, so one address, with the default quotas.
        await using var cloud = await AddressedCloud.StartAsync(o => new CloudServerOptions { DataDirectory = o.DataDirectory, Url = o.Url, Clock = o.Clock, FullSync = false });
        const string Machine = "127.0.0.1";
        var devices = new List<(string IdToken, string Access)>();
        for (int i = 0; i < 16; i++)
        {
            devices.Add((await cloud.SignUpAsync(Machine), (await cloud.SignInGameAsync(Machine)).Access));
        }

        // Four matches of four: each host opens a lobby and a relay allocation, the others join by its code, twice over
        // (a second round of matches while the first round's lobbies still live); every player uploads a scarf.
        for (int round = 0; round < 2; round++)
        {
            for (int match = 0; match < 4; match++)
            {
                var host = devices[match * 4].Access;
                Assert.Equal(200, (await cloud.SendAsync(Machine, HttpMethod.Post, "/v1/lobbies", host, """{"name":"My Lobby","maxPlayers":10}""")).Status);
                var allocation = AddressedCloud.Field(await cloud.SendAsync(Machine, HttpMethod.Post, "/v1/relay/allocations", host, """{"maxConnections":10}"""), "allocationId");
                var code = AddressedCloud.Field(await cloud.SendAsync(Machine, HttpMethod.Post, "/v1/relay/joincode", host, $$"""{"allocationId":"{{allocation}}"}"""), "joinCode");
                for (int client = 1; client < 4; client++)
                {
                    var join = await cloud.SendAsync(Machine, HttpMethod.Post, "/v1/relay/join", devices[(match * 4) + client].Access, $$"""{"joinCode":"{{code}}"}""");
                    Assert.True(join.Status == 200, join.ToString());
                }
            }
        }

        for (int i = 0; i < devices.Count; i++)
        {
            var upload = await cloud.SendAsync(Machine, HttpMethod.Put, $"/v1/files/scarves/scarf_club{i}.png", devices[i].IdToken, bytes: AddressedCloud.Png);
            Assert.True(upload.Status == 200, upload.ToString());
        }
    }

    private static CloudServerOptions Limit(CloudServerOptions o, string kind, Quota quota, int lobbiesPerAddress, int lobbiesPerPlayer) => kind switch
    {
        "account sign-ups" => Copy(o, signUps: quota),
        "game-services sign-ins" => Copy(o, gameSignIns: quota),
        "live lobbies" => Copy(o, lobbiesPerAddress: lobbiesPerAddress, lobbiesPerPlayer: lobbiesPerPlayer),
        "relay allocations" => Copy(o, allocations: quota),
        "relay join attempts" => Copy(o, joins: quota),
        _ => Copy(o, uploads: quota),
    };

    private static CloudServerOptions Copy(CloudServerOptions o, Quota? signUps = null, Quota? gameSignIns = null, Quota? allocations = null, Quota? joins = null, Quota? uploads = null, int? lobbiesPerAddress = null, int? lobbiesPerPlayer = null) => new()
    {
        DataDirectory = o.DataDirectory,
        Url = o.Url,
        Clock = o.Clock,
        FullSync = false,
        LobbyRateLimit = o.LobbyRateLimit,
        SignUpQuota = signUps ?? o.SignUpQuota,
        GameSignInQuota = gameSignIns ?? o.GameSignInQuota,
        RelayAllocationQuota = allocations ?? o.RelayAllocationQuota,
        RelayJoinQuota = joins ?? o.RelayJoinQuota,
        UploadQuota = uploads ?? o.UploadQuota,
        MaxLiveLobbiesPerAddress = lobbiesPerAddress ?? o.MaxLiveLobbiesPerAddress,
        MaxLiveLobbiesPerPlayer = lobbiesPerPlayer ?? o.MaxLiveLobbiesPerPlayer,
    };

    // Signs in whoever the kind needs at `from` and returns one request of the kind as that identity (number i). A
    // game-services sign-in is made as a new player, or (`again`) as the same player with its session token.
    private static async Task<Func<int, Task<Reply>>> PrepareAsync(AddressedCloud cloud, string kind, string from, bool again = false)
    {
        switch (kind)
        {
            case "account sign-ups":
                return _ => cloud.SendAsync(from, HttpMethod.Post, "/v1/accounts/signUp", json: "{}");
            case "game-services sign-ins" when !again:
                return _ => cloud.SendAsync(from, HttpMethod.Post, "/v1/games/signIn", json: "{}");
            case "game-services sign-ins":
                var (_, session) = await cloud.SignInGameAsync(from);
                return _ => cloud.SendAsync(from, HttpMethod.Post, "/v1/games/signIn", json: JsonSerializer.Serialize(new { sessionToken = session }));
            case "file uploads":
                var idToken = await cloud.SignUpAsync(from);
                return i => cloud.SendAsync(from, HttpMethod.Put, $"/v1/files/scarves/scarf_c{i}.png", idToken, bytes: AddressedCloud.Png);
        }

        var (access, _) = await cloud.SignInGameAsync(from);
        return kind switch
        {
            "live lobbies" => _ => cloud.SendAsync(from, HttpMethod.Post, "/v1/lobbies", access, """{"name":"My Lobby","maxPlayers":10}"""),
            "relay allocations" => _ => cloud.SendAsync(from, HttpMethod.Post, "/v1/relay/allocations", access, """{"maxConnections":3}"""),
            _ => _ => cloud.SendAsync(from, HttpMethod.Post, "/v1/relay/join", access, """{"joinCode":"ABCDEF"}"""),
        };
    }

    // A join attempt with a code nobody holds is served with its own 404.
    private static int Served(string kind) => kind == "relay join attempts" ? 404 : 200;

    private static void AssertRefusal(string kind, Reply refused, string limit)
    {
        Assert.Equal((429, "RATE_LIMITED"), (refused.Status, refused.Code));
        var message = refused.Body.GetProperty("error").GetProperty("message").GetString()!;
        Assert.Contains(kind, message, StringComparison.Ordinal);
        Assert.Contains(limit, message, StringComparison.Ordinal);
        int? reason = kind switch { "live lobbies" => LobbyReason.RateLimited, "relay allocations" or "relay join attempts" => RelayReason.RateLimited, _ => null };
        Assert.Equal(reason, refused.Reason());
    }

    // What the refused requests would have stored, counted where it lives; null for kinds that store nothing.
    private static async Task<int?> StoredAsync(AddressedCloud cloud, string kind)
    {
        if (kind == "live lobbies")
        {
            var (access, _) = await cloud.SignInGameAsync(Neighbour);
            return (await cloud.SendAsync(Neighbour, HttpMethod.Post, "/v1/lobbies/query", access, """{"count":100}""")).Body.GetProperty("results").GetArrayLength();
        }

        var table = kind switch { "account sign-ups" => "accounts", "file uploads" => "files WHERE path LIKE 'scarves/%'", _ => null };
        if (table is null)
        {
            return null;
        }

        using var connection = new SqliteConnection($"Data Source={Path.Combine(cloud.DataDirectory, "cloud.db")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM " + table;
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
