/*
 * Checks the lobby client against a cloud server started for the test, with one TestWorld as the
 * host's device and another as a second player's. SignedInAsync must run before lobby calls that
 * need a player, as the services answer Unauthorized without one. One test takes a lobby from
 * creation through query, update and player removal to deletion; the theory provokes one failure
 * per named case and compares its reason. Time on the theory's server comes from StepClock, so
 * expiry and rate limits need no real waiting.
 */
using Palmgrove.Platform.Services;
using Palmgrove.Platform.Services.Games;
using Palmgrove.Platform.Services.Lobbies;

namespace Palmgrove.Platform.Tests.Services.Lobbies;

public sealed class LobbyServiceTests
{
    /// <summary>
    /// A clock for the server that stands still until Advance is called, which makes time-dependent
    /// outcomes repeatable.
    /// </summary>
    sealed class StepClock : TimeProvider
    {
        DateTimeOffset now = new(2030, 5, 1, 12, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => now;

        public void Advance(TimeSpan by) => now += by;
    }

    /// <summary>
    /// The world has to be connected to the server before GameServices signs in, because the
    /// sign-in is itself a call to that server.
    /// </summary>
    static async Task<GameServices> SignedInAsync(TestCloudServer cloud, TestWorld w)
    {
        cloud.Connect(w.World);
        var games = GameServices.Of(w.World);
        await w.RunAsync(() => games.Authentication.SignInAnonymouslyAsync());
        return games;
    }

    /// <summary>
    /// Shared by the tests as starting data. Updates send their own dictionaries, so this one stays
    /// as written here.
    /// </summary>
    static readonly Dictionary<string, DataObject> MatchData = new()
    {
        ["gameMode"] = new(LobbyDataVisibility.Public, "Vavavuv"),
        ["hasStarted"] = new(LobbyDataVisibility.Public, "false"),
    };

    [Fact]
    public async Task TheHostsLobbyIsFoundReadAndMergedAsRecords()
    {
        await using var cloud = await TestCloudServer.StartAsync();
        using var hostWorld = new TestWorld("host");
        using var otherWorld = new TestWorld("other");
        var host = await SignedInAsync(cloud, hostWorld);
        var other = await SignedInAsync(cloud, otherWorld);

        var lobby = await hostWorld.RunAsync(() => host.Lobbies.CreateLobbyAsync("My Lobby", 10, new CreateLobbyOptions { Data = MatchData }));
        // The host takes a place on creation, so 10 places leave 9 available.
        Assert.Equal(("My Lobby", host.Authentication.PlayerId, 10, 9, false), (lobby.Name, lobby.HostId, lobby.MaxPlayers, lobby.AvailableSlots, lobby.IsPrivate));
        Assert.Equal([host.Authentication.PlayerId], lobby.Players.Select(p => p.Id));

        // Single also proves that the fresh server lists just this one lobby to another player.
        var found = (await otherWorld.RunAsync(() => other.Lobbies.QueryLobbiesAsync())).Results.Single();
        Assert.Equal(lobby.Id, found.Id);
        Assert.Equal("Vavavuv", found.Data["gameMode"].Value);
        Assert.Equal(LobbyDataVisibility.Public, found.Data["gameMode"].Visibility);

        // An update merges by key: a new key is added, a null value removes its key, and a key not
        // mentioned stays. From gameMode and hasStarted this leaves gameMode and RelayJoinCode.
        var updated = await hostWorld.RunAsync(() => host.Lobbies.UpdateLobbyAsync(lobby.Id, new UpdateLobbyOptions
        {
            Data = new Dictionary<string, DataObject?> { ["RelayJoinCode"] = new(LobbyDataVisibility.Public, "ABC234"), ["hasStarted"] = null },
        }));
        // Ordinal order puts capitals before small letters, so "RelayJoinCode" comes ahead of
        // "gameMode".
        Assert.Equal(["RelayJoinCode", "gameMode"], updated.Data.Keys.Order(StringComparer.Ordinal));
        var read = await otherWorld.RunAsync(() => other.Lobbies.GetLobbyAsync(lobby.Id));
        Assert.Equal("ABC234", read.Data["RelayJoinCode"].Value);
        Assert.False(read.Data.ContainsKey("hasStarted"));

        await hostWorld.RunAsync(() => host.Lobbies.SendHeartbeatPingAsync(lobby.Id));
        // Removing the last player doesn't remove the lobby: it can still be read with an empty
        // player list, and goes only with the explicit delete below.
        await hostWorld.RunAsync(() => host.Lobbies.RemovePlayerAsync(lobby.Id, host.Authentication.PlayerId!));
        Assert.Empty((await hostWorld.RunAsync(() => host.Lobbies.GetLobbyAsync(lobby.Id))).Players);
        await hostWorld.RunAsync(() => host.Lobbies.DeleteLobbyAsync(lobby.Id));
        var gone = await Assert.ThrowsAsync<LobbyServiceException>(() => otherWorld.RunAsync(() => other.Lobbies.GetLobbyAsync(lobby.Id)));
        Assert.Equal((LobbyExceptionReason.LobbyNotFound, 404), (gone.Reason, gone.Status));
    }

    /// <summary>
    /// The first value picks the branch in the test's switch, so a new name needs its own branch
    /// there; otherwise it falls to the default, which creates a lobby with an empty name.
    /// </summary>
    public static TheoryData<string, int> Failures => new()
    {
        { "another's update", LobbyExceptionReason.Forbidden },
        { "another's heartbeat", LobbyExceptionReason.Forbidden },
        { "expired lobby", LobbyExceptionReason.LobbyNotFound },
        { "heartbeat burst", LobbyExceptionReason.RateLimited },
        { "not signed in", LobbyExceptionReason.Unauthorized },
        { "no name", LobbyExceptionReason.BadRequest },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task FailuresCarryTheServicesReason(string what, int reason)
    {
        var clock = new StepClock();
        // Two requests per ten seconds is low enough for a short loop to exceed it.
        await using var cloud = await TestCloudServer.StartAsync(clock, new Palmgrove.Cloud.Lobbies.RateLimit(2, TimeSpan.FromSeconds(10)));
        using var hostWorld = new TestWorld("host");
        using var otherWorld = new TestWorld("other");
        var host = await SignedInAsync(cloud, hostWorld);
        var other = await SignedInAsync(cloud, otherWorld);
        var lobby = await hostWorld.RunAsync(() => host.Lobbies.CreateLobbyAsync("My Lobby", 10, new CreateLobbyOptions { Data = MatchData }));

        // Wrapped in a local function so that nothing runs until ThrowsAsync calls it; the setup
        // above stays outside the expected failure.
        Task Act() => what switch
        {
            "another's update" => otherWorld.RunAsync(() => other.Lobbies.UpdateLobbyAsync(lobby.Id, new UpdateLobbyOptions { Data = new Dictionary<string, DataObject?> { ["hasStarted"] = new(LobbyDataVisibility.Public, "true") } })),
            "another's heartbeat" => otherWorld.RunAsync(() => other.Lobbies.SendHeartbeatPingAsync(lobby.Id)),
            "expired lobby" => hostWorld.RunAsync(() =>
            {
                // The lobby has had no heartbeat since it was created, and after a jump of 31
                // seconds the server no longer finds it.
                clock.Advance(TimeSpan.FromSeconds(31));
                return host.Lobbies.SendHeartbeatPingAsync(lobby.Id);
            }),
            "heartbeat burst" => hostWorld.RunAsync(async () =>
            {
                // Three pings meet a limit of two, and as the clock doesn't move between them, no
                // earlier ping drops out of the ten-second window.
                for (int i = 0; i < 3; i++)
                {
                    await host.Lobbies.SendHeartbeatPingAsync(lobby.Id);
                }
            }),
            "not signed in" => otherWorld.RunAsync(() =>
            {
                // Undoes the sign-in made during setup, so the query goes out without a player.
                other.Authentication.SignOut();
                return other.Lobbies.QueryLobbiesAsync();
            }),
            _ => hostWorld.RunAsync(() => host.Lobbies.CreateLobbyAsync("", 10)),
        };

        var failure = await Assert.ThrowsAsync<LobbyServiceException>(Act);
        Assert.Equal(reason, failure.Reason);
        // The numeric reason must also appear in the exception's text, so that a log line is
        // enough to identify it.
        Assert.Contains(reason.ToString(System.Globalization.CultureInfo.InvariantCulture), failure.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task AnUnreachableLobbyServiceIsANetworkError()
    {
        using var w = new TestWorld();
        var games = GameServices.Configure(w.World, new CloudSettings { BaseAddress = new Uri("http://127.0.0.1:9/"), RequestTimeout = TimeSpan.FromSeconds(2) });

        var failure = await Assert.ThrowsAsync<LobbyServiceException>(() => w.RunAsync(() => games.Lobbies.QueryLobbiesAsync()));
        // Status is 0 because no HTTP response arrived; the failure is still a
        // LobbyServiceException, so callers need to catch only that type.
        Assert.Equal((LobbyExceptionReason.NetworkError, 0), (failure.Reason, failure.Status));
    }
}
