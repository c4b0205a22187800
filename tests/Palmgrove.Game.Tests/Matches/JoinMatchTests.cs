/*
 * Checks JoinMatch, which searches the lobby service for an open match of its game mode, joins it
 * through the relay code stored in the lobby, or makes a lobby and hosts. The search starts by
 * itself when the scene loads, so preferences and the cloud connection are set up before that, in
 * Device. Tests then wait with PumpReal for states such as Hosting and Joined, skip game time with
 * Jump, and judge the result by logs, shown objects and preferences. What the service itself holds
 * is read through a separate signed-in Observer.
 */
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Services.Games;
using Palmgrove.Platform.Services.Lobbies;
using static Palmgrove.Testing.DeviceSession;
using static Palmgrove.Game.Tests.Matches.FieldLevel;

namespace Palmgrove.Game.Tests.Matches;

// Each test has a server of its own: a search sees only the service's first page of lobbies, which other
// tests' lobbies would fill.
public sealed class JoinMatchTests : IAsyncLifetime
{
    readonly List<TestWorld> observers = new();
    /// <summary>
    /// The test framework makes a new instance of this class for each test, so this field gives
    /// each one a server of its own.
    /// </summary>
    readonly CloudFixture fixture = new();

    public Task InitializeAsync() => fixture.InitializeAsync();

    public async Task DisposeAsync()
    {
        // The observers go first, while the server they are connected to still runs.
        foreach (var w in observers)
        {
            w.Dispose();
        }
        await fixture.DisposeAsync();
    }

    /// <summary>
    /// Runs while the scene is being built, with the device's world current, so the objects and the
    /// component belong to that device. The mode is set here, before the first frame in which the
    /// search could read it.
    /// </summary>
    static void Matchmaking(string mode)
    {
        var join = new GameObject("Matchmaking").AddComponent<JoinMatch>();
        join.gameMode = mode;
        join.hostUI = new GameObject("hostUI");
        join.clientUI = new GameObject("clientUI");
        join.backArrow = new GameObject("backArrow");
        join.lobbyCamera = new GameObject("lobbyCamera");
        join.loadingObject = new GameObject("loadingObject");
    }

    // Each test plays its own game mode, so the lobbies of other tests on the shared server stay out of its way.
    static string Mode(string test) => test + "-" + Guid.NewGuid().ToString("N")[..6];

    /// <summary>
    /// The preferences are written before the scene loads, because matchmaking looks for a stored
    /// code as soon as it starts. Without a cloud of its own the device uses the test's server.
    /// </summary>
    TestWorld Device(DeviceSession match, string name, string mode, TestCloudServer? cloud = null, Action? prefs = null) =>
        match.Add(name, "Field", transport: false, scenes: Scenes(() => Matchmaking(mode)), beforeLoad: d =>
        {
            (cloud ?? fixture.Cloud).Connect(d.World);
            if (prefs is not null)
            {
                As(d, prefs);
            }
        });

    static JoinMatch Join(TestWorld device) => Find<JoinMatch>(device);

    /// <summary>
    /// Names the active ones of five objects in a fixed order, so a result of "hostUI" also proves
    /// that the other four are hidden.
    /// </summary>
    static string Shown(TestWorld device) =>
        string.Join(",", new[] { "hostUI", "clientUI", "backArrow", "lobbyCamera", "loadingObject" }.Where(n => Named(device, n).activeSelf));

    /// <summary>
    /// Running as host isn't enough: until the lobby carries the relay code, other devices can find
    /// it but can't join. Waiting for both avoids a race with the next device.
    /// </summary>
    static bool Hosting(TestWorld d) => Net(d).IsHost && Join(d).hostLobby?.Data.ContainsKey("RelayJoinCode") == true;

    /// <summary>
    /// A host counts as a connected client too, so it is ruled out explicitly. The client's panel
    /// must be showing as well, which means that matchmaking has handled the connection.
    /// </summary>
    static bool Joined(TestWorld d) => Net(d).IsConnectedClient && !Net(d).IsHost && Named(d, "clientUI").activeSelf;

    // The observer's World stays alive with the returned service for the rest of the test.
    async Task<LobbyService> Observer(TestCloudServer? cloud = null)
    {
        var w = new TestWorld("observer");
        // Kept in the list so that DisposeAsync can end it; a using here would dispose the world
        // before the caller used the service.
        observers.Add(w);
        (cloud ?? fixture.Cloud).Connect(w.World);
        var games = GameServices.Of(w.World);
        // The lobby service refuses calls without a signed-in player, so this has to finish before
        // the service is handed out.
        await w.RunAsync(() => games.Authentication.SignInAnonymouslyAsync());
        return games.Lobbies;
    }

    /// <summary>
    /// The mode is filtered here and not by the service, and a lobby without a "gameMode" entry is
    /// passed over. Up to 100 lobbies are read.
    /// </summary>
    static async Task<Lobby[]> LobbiesOf(LobbyService lobbies, string mode) =>
        (await lobbies.QueryLobbiesAsync(new QueryLobbiesOptions { Count = 100 })).Results.Where(l => l.Data.TryGetValue("gameMode", out var m) && m.Value == mode).ToArray();

    [Fact]
    public async Task TheFirstDeviceHostsMyLobbyAndTheNextOfItsModeJoinsWhileAnotherModeHostsItsOwn()
    {
        var mode = Mode("first");
        using var match = FieldLevel.Session();
        var host = Device(match, "host", mode);
        match.PumpReal(() => Hosting(host), "the first device hosts");
        // Either message may be logged, depending on whether the search got no lobbies at all or
        // none that it could use.
        Assert.Contains(host.Logs.Entries, e => e.Message == "No available lobbies found." || e.Message == "No available lobbies found, creating a new one.");
        Assert.Contains(host.Logs.Entries, e => e.Message == "Created First Lobby");
        Assert.Equal("hostUI", Shown(host));

        var observer = await Observer();
        var lobby = Assert.Single(await LobbiesOf(observer, mode));
        // The host takes one of the ten places, which leaves nine.
        Assert.Equal(("My Lobby", 10, 9, false), (lobby.Name, lobby.MaxPlayers, lobby.AvailableSlots, lobby.IsPrivate));
        Assert.Equal("false", lobby.Data["hasStarted"].Value);
        Assert.Equal(Join(host).joinCode, lobby.Data["RelayJoinCode"].Value);

        var client = Device(match, "client", mode);
        var other = Device(match, "other", mode + "-x");
        // The client's player object arrives after the connection, so it is awaited too. The other
        // device has to be hosting by now, which shows that it passed over the first lobby.
        match.PumpReal(() => Joined(client) && Hosting(other) && Net(client).LocalClient?.PlayerObject is not null, "the second device joined and the other mode hosts");
        Assert.Equal("clientUI", Shown(client));
        Assert.Contains(client.Logs.Entries, e => e.Message == "Joining existing lobby with join code: " + Join(host).joinCode);
        Assert.Contains(other.Logs.Entries, e => e.Message.StartsWith($"Skipping lobby My Lobby due to different game mode: {mode}", StringComparison.Ordinal));
        // Preferences belong to a device, so they are read with the client's world current. Both
        // code and mode are stored, since a later start uses the code only if the mode matches.
        As(client, () =>
        {
            Assert.Equal(Join(host).joinCode, PlayerPrefs.GetString(JoinMatch.RetryCodeKey));
            Assert.Equal(mode, PlayerPrefs.GetString(JoinMatch.RetryModeKey));
        });
        // Joining through the relay leaves the lobby's free places alone.
        Assert.Equal(9, Assert.Single(await LobbiesOf(observer, mode)).AvailableSlots);
        Assert.Equal(2, Net(host).ConnectedClientsCount);
        // "Started" and "client started" are told only once the host accepted the device.
        var started = client.Logs.Entries.ToList().FindIndex(e => e.Message == "Client started successfully!");
        Assert.True(started >= 0);
    }

    [Fact]
    public async Task AStartedLobbyKeepsLaterSearchesOut()
    {
        var mode = Mode("started");
        using var match = FieldLevel.Session();
        var host = Device(match, "host", mode);
        match.PumpReal(() => Hosting(host), "the first device hosts");
        As(host, () => Join(host).MarkLobbyAsStarted());
        // The mark goes through the service, so the host's copy of the lobby changes only once the
        // reply is in. Starting the late device earlier could let it find the lobby still open.
        match.PumpReal(() => Join(host).hostLobby?.Data["hasStarted"].Value == "true", "the lobby is marked as started");
        Assert.Contains(host.Logs.Entries, e => e.Message == "Lobby has been marked as started.");
        var late = Device(match, "late", mode);
        match.PumpReal(() => Hosting(late), "the late device hosts its own match");
        Assert.Contains(late.Logs.Entries, e => e.Message == "Skipping lobby My Lobby because it has already started.");
        // The started lobby still exists beside the late device's new one; it is skipped, not
        // removed.
        Assert.Equal(2, (await LobbiesOf(await Observer(), mode)).Length);
    }

    [Fact]
    public async Task AMatchAlreadyRunningOnTheDeviceKeepsMatchmakingOutOfIt()
    {
        var mode = Mode("running");
        // A plain world, not a session device, because a session steps once after loading and the
        // search would begin before the host below could start.
        using var device = new TestWorld("host", FieldLevel.Scenes(() => Matchmaking(mode)));
        fixture.Cloud.Connect(device.World);
        device.World.Scenes.Load("Field");
        var net = Net(device);
        net.NetworkTransport = new Palmgrove.Platform.Networking.InMemoryNetwork().CreateTransport();
        Assert.True(net.StartHost());
        device.Steps(30);
        Assert.Contains(device.Logs.Entries, e => e.Message == "Networking already runs; no match is searched.");
        Assert.DoesNotContain(device.Logs.Entries, e => e.Message == "Querying available lobbies...");
        // Matchmaking installs its approval check when it takes over the network; null shows that
        // it left the running match untouched.
        Assert.Null(net.ConnectionApprovalCallback);
        Assert.Empty(await LobbiesOf(await Observer(), mode));
        net.Shutdown();
    }

    [Fact]
    public void MarkingWithoutAHostedLobbyChangesNothing()
    {
        using var match = FieldLevel.Session();
        var device = Device(match, "device", Mode("nolobby"));
        // Only one frame has run since loading, so the search can't have made a lobby yet.
        As(device, () => Join(device).MarkLobbyAsStarted());
        Assert.Contains(device.Logs.Warnings, e => e.Message == "No host lobby to mark as started.");
    }

    [Fact]
    public async Task HeartbeatsKeepTheLobbyAndAGoneLobbyStopsThem()
    {
        var mode = Mode("beat");
        using var match = FieldLevel.Session();
        var host = Device(match, "host", mode);
        match.PumpReal(() => Hosting(host), "the device hosts");
        // Skips straight to the moment the next heartbeat is due; the request then takes real
        // time, hence the pump.
        match.Jump(JoinMatch.HeartbeatInterval);
        match.PumpReal(() => host.Logs.Count(" Heartbeat sent for lobby: My Lobby") == 1, "a heartbeat");
        Assert.Equal(1, Join(host).currentPlayerCount);

        var services = GameServices.Of(host.World);
        // Deletes the lobby as its own host but past JoinMatch, which still holds it and learns of
        // the loss only from its next heartbeat.
        await host.RunAsync(() => services.Lobbies.DeleteLobbyAsync(Join(host).hostLobby!.Id));
        match.Jump(JoinMatch.HeartbeatInterval);
        match.PumpReal(() => Join(host).hostLobby is null, "the heartbeat found the lobby gone");
        Assert.Contains(host.Logs.Warnings, e => e.Message == " Lobby not found, possibly deleted.");
        // No more heartbeats once the lobby is gone.
        match.Jump(JoinMatch.HeartbeatInterval);
        // A few frames give a heartbeat that was still running the chance to show itself before
        // the count is checked.
        match.Step(5);
        Assert.Equal(1, host.Logs.Count(" Heartbeat sent"));
    }

    [Fact]
    public void AHeartbeatThatFailsOtherwiseLogsOneErrorAndTheNextComesAtTheNextInterval()
    {
        var mode = Mode("beatfail");
        using var match = FieldLevel.Session();
        var host = Device(match, "host", mode);
        match.PumpReal(() => Hosting(host), "the device hosts");
        // Signed out, the next request fails for a reason other than a missing lobby. The lobby
        // must then be kept, so that later heartbeats can go on.
        GameServices.Of(host.World).Authentication.SignOut();
        match.Jump(JoinMatch.HeartbeatInterval);
        match.PumpReal(() => host.Logs.Count(" Error during heartbeat: ") == 1, "the heartbeat error");
        Assert.NotNull(Join(host).hostLobby);
        // The timer started again when the heartbeat went out; only the frames the failed reply took have passed.
        Assert.InRange(Join(host).heartbeatTimer, 0f, 1f);
    }

    [Fact]
    public async Task ARateLimitedHeartbeatWarnsAndPauses()
    {
        // Declared before the session, so it is disposed after it and the devices never outlive
        // their server. The limit allows one call in ten minutes, far longer than the test runs.
        await using var cloud = await TestCloudServer.StartAsync(lobbyRateLimit: new Palmgrove.Cloud.Lobbies.RateLimit(1, TimeSpan.FromMinutes(10)));
        using var match = FieldLevel.Session();
        var host = Device(match, "host", Mode("limited"), cloud: cloud);
        // One call of each kind per window: the first heartbeat passes, the second's read is refused.
        match.PumpReal(() => Hosting(host), "the device hosts");
        match.Jump(JoinMatch.HeartbeatInterval);
        match.PumpReal(() => host.Logs.Count(" Heartbeat sent for lobby: My Lobby") == 1, "the first heartbeat");
        match.Jump(JoinMatch.HeartbeatInterval);
        match.PumpReal(() => host.Logs.Count(" Rate limit exceeded. Waiting before retrying...") == 1, "the rate-limit warning");
        // A refused call says nothing about whether the lobby exists, so the host keeps it.
        Assert.NotNull(Join(host).hostLobby);
    }

    [Fact]
    public void AStoredCodeOfAnotherModeIsNotUsedAndAStaleOneIsDroppedBeforeSearching()
    {
        var mode = Mode("stale");
        using var match = FieldLevel.Session();
        // The code belongs to another mode, so the device must go straight to the search without
        // trying it.
        var host = Device(match, "host", mode, prefs: () =>
        {
            PlayerPrefs.SetString(JoinMatch.RetryCodeKey, "AAAAAA");
            PlayerPrefs.SetString(JoinMatch.RetryModeKey, mode + "-elsewhere");
        });
        match.PumpReal(() => Hosting(host), "the device with another mode's code searched and hosts");
        Assert.Equal(0, host.Logs.Count("Attempting to reconnect"));

        // Here the mode matches, so the code is tried first. It leads nowhere, the join fails, and
        // the search that follows finds the lobby of the first device.
        var back = Device(match, "back", mode, prefs: () =>
        {
            PlayerPrefs.SetString(JoinMatch.RetryCodeKey, "ZZZZZZ");
            PlayerPrefs.SetString(JoinMatch.RetryModeKey, mode);
        });
        match.PumpReal(() => Joined(back), "the device with a stale code joined the open match");
        Assert.Contains(back.Logs.Entries, e => e.Message == "Attempting to reconnect to previous relay: ZZZZZZ");
        Assert.Contains(back.Logs.Warnings, e => e.Message.StartsWith("Failed to join relay: ", StringComparison.Ordinal));
        // The code of the match it really joined has replaced the stale one.
        As(back, () => Assert.Equal(Join(host).joinCode, PlayerPrefs.GetString(JoinMatch.RetryCodeKey)));
    }

    [Theory]
    [InlineData("another scene")]
    [InlineData("another mode")]
    public void AJoinerTheHostRefusesCountsAsAFailedJoinAndHostsInstead(string difference)
    {
        var mode = Mode("refused");
        using var match = FieldLevel.Session();
        var host = Device(match, "host", mode);
        match.PumpReal(() => Hosting(host), "the first device hosts");
        TestWorld joiner;
        if (difference == "another scene")
        {
            // The scene differs from the host's but the mode is the same, so the search finds the
            // lobby and the refusal comes from the host. Matchmaking is added after loading
            // because this scene doesn't build it.
            joiner = match.Add("joiner", "Elsewhere", transport: false, beforeLoad: d => fixture.Cloud.Connect(d.World));
            As(joiner, () => Matchmaking(mode));
        }
        else
        {
            // A code kept from a match of this mode that now leads to a host of another.
            var other = mode + "-other";
            // A search would skip the host's lobby for its mode, so the stored code is what brings
            // this device to the host. It is stored under the joiner's own mode, or it would be
            // ignored.
            joiner = Device(match, "joiner", other, prefs: () =>
            {
                PlayerPrefs.SetString(JoinMatch.RetryCodeKey, Join(host).joinCode!);
                PlayerPrefs.SetString(JoinMatch.RetryModeKey, other);
            });
        }
        match.PumpReal(() => Net(joiner).IsHost, "the refused device hosts a match of its own");
        Assert.Contains(joiner.Logs.Warnings, e => e.Message.StartsWith("Failed to join relay: ", StringComparison.Ordinal));
        Assert.Contains(host.Logs.Warnings, e => e.Message.Contains("Refused: the device", StringComparison.Ordinal));
        // Neither message may appear, because a refused device must not report a start or keep a
        // code that would lead it back to the same refusal.
        Assert.Equal(0, joiner.Logs.Count("Client started successfully!"));
        Assert.Equal(0, joiner.Logs.Count("Storing relay join code"));
        Assert.Equal(1, Net(host).ConnectedClientsCount);
    }

    [Fact]
    public void AClientLeavingShutsDownForgetsTheCodeAndTheHostDespawnsItsPlayer()
    {
        var mode = Mode("leave");
        using var match = FieldLevel.Session();
        var host = Device(match, "host", mode);
        match.PumpReal(() => Hosting(host), "the first device hosts");
        var client = Device(match, "client", mode);
        // One player object each for host and client; waiting for both makes the later drop to one
        // meaningful.
        match.PumpReal(() => Joined(client) && Net(host).SpawnedObjects.Values.Count(o => o.IsPlayerObject) == 2, "the client joined with its player");
        As(client, () => Join(client).SalirDeLaPartida());
        // A client joins through the relay and holds no lobby. That gives a warning but doesn't
        // stop the rest of the leaving.
        Assert.Contains(client.Logs.Warnings, e => e.Message == "No lobby to leave.");
        // No frame has run since the call, so the shutdown must happen within it.
        Assert.False(Net(client).IsListening);
        As(client, () => Assert.False(PlayerPrefs.HasKey(JoinMatch.RetryCodeKey)));
        match.PumpReal(() => Net(host).ConnectedClientsCount == 1, "the host saw the client leave");
        Assert.Single(Net(host).SpawnedObjects.Values, o => o.IsPlayerObject);
    }

    [Fact]
    public async Task TheHostLeavingRemovesItselfAndDeletesItsLobby()
    {
        var mode = Mode("hostleave");
        using var match = FieldLevel.Session();
        var host = Device(match, "host", mode);
        match.PumpReal(() => Hosting(host), "the device hosts");
        As(host, () => Join(host).SalirDeLaPartida());
        // The network stops at once, while leaving the lobby needs replies from the service and is
        // awaited below.
        Assert.False(Net(host).IsListening);
        match.PumpReal(() => Join(host).hostLobby is null, "the host left its lobby");
        Assert.Contains(host.Logs.Entries, e => e.Message == "Player removed from lobby: My Lobby");
        Assert.Null(Join(host).joinCode);
        // The lobby is gone from the service as well, so later searches can't find a match without
        // a host.
        Assert.Empty(await LobbiesOf(await Observer(), mode));
    }

    [Fact]
    public void TheJoinActionIsIgnoredWhileSearchingAndWhileConnected()
    {
        var mode = Mode("again");
        using var match = FieldLevel.Session();
        var host = Device(match, "host", mode);
        // The search has begun on its own by the time Device returns, so the call below falls
        // within it.
        Assert.True(Join(host).IsSearching);
        As(host, () => Join(host).UnirseALaPartida());
        match.PumpReal(() => Hosting(host), "the device hosts");
        As(host, () => Join(host).UnirseALaPartida());
        // Gives a second search, if the call had started one, time to write its log line.
        match.Step(5);
        Assert.Equal(1, host.Logs.Count("Querying available lobbies..."));
        Assert.Equal(1, host.Logs.Count("Created First Lobby"));
    }

    // Between the new lobby and the host start the device is neither searching nor in a match unless the
    // search lasts until the relay and the host have started.
    [Fact]
    public void TheJoinActionIsIgnoredWhileTheNewLobbysRelayAndHostStart()
    {
        var mode = Mode("window");
        using var match = FieldLevel.Session();
        var host = Device(match, "host", mode);
        // Stops in the gap where the lobby exists but the host hasn't started, which a check for a
        // running network alone would miss.
        match.PumpReal(() => host.Logs.Count("Created First Lobby") == 1, "the lobby is made");
        Assert.False(Net(host).IsListening);
        Assert.True(Join(host).IsSearching);
        As(host, () => Join(host).UnirseALaPartida());
        match.PumpReal(() => Hosting(host), "the device hosts");
        match.Step(5);
        // The search ends once the host runs, so the flag doesn't stay set for the rest of the
        // match.
        Assert.False(Join(host).IsSearching);
        Assert.Equal(1, host.Logs.Count("Querying available lobbies..."));
        Assert.Equal(1, host.Logs.Count("Created First Lobby"));
    }

    [Fact]
    public async Task ALobbyFoundBeforeItsCodeIsReadAgainFiveSecondsLaterAndEndsTheSearch()
    {
        var mode = Mode("nocode");
        var observer = await Observer();
        // Stands for a host that has made its lobby but not yet stored its relay code: the mode
        // matches and it hasn't started, so the search picks it.
        await observer.CreateLobbyAsync("My Lobby", 10, new CreateLobbyOptions
        {
            Data = new Dictionary<string, DataObject> { ["gameMode"] = new(LobbyDataVisibility.Public, mode), ["hasStarted"] = new(LobbyDataVisibility.Public, "false") },
        });
        using var match = FieldLevel.Session();
        var device = Device(match, "device", mode);
        match.PumpReal(() => device.Logs.Count("Lobby has no relay join code yet. Waiting for the code...") == 1, "the device waits for the code");
        match.Jump(5f);
        // The second read finds the code still missing, since nothing ever adds it here.
        match.PumpReal(() => device.Logs.Count("still has no relay join code") == 1, "the fresh read");
        Assert.False(Net(device).IsListening);
        // Giving up on this lobby ends the search; the device neither joins nor makes a lobby of
        // its own.
        Assert.Equal(0, device.Logs.Count("Created First Lobby"));
    }
}
