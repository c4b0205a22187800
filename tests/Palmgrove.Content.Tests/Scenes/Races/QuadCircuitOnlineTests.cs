/*
 * Runs the circuit's matchmaking from end to end: the first device creates a lobby and hosts
 * through the relay, the second finds that lobby and joins, and a device whose services refuse it
 * hosts alone. InitializeAsync starts the server and then the session that uses it, and each test
 * adds or builds its devices from there. The waits pump devices until a condition on their
 * networks, lobbies and quads holds.
 */
using Palmgrove.Content.Scenes.Races;
using Palmgrove.Game.Matches;
using Palmgrove.Game.Races;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Services;
using static Palmgrove.Testing.DeviceSession;

namespace Palmgrove.Content.Tests.Scenes.Races;

// Two devices on the circuit against the real services, each matching itself as the desktop game does; the match
// goes through the relay's real UDP server, so the devices step in real time.
public sealed class QuadCircuitOnlineTests : IAsyncLifetime
{
    /// <summary>
    /// The limit shared by the waits in this class, both PumpReal and PumpUntil.
    /// </summary>
    const double Bound = 60;

    TestCloudServer cloud = null!;
    DeviceSession devices = null!;

    public async Task InitializeAsync()
    {
        cloud = await TestCloudServer.StartAsync();
        devices = new DeviceSession(GameScenes.Build(), QuadCircuitScene.Name, cloud: cloud);
    }

    public async Task DisposeAsync()
    {
        // The devices go first, while the server they are connected to is still running.
        devices.Dispose();
        await cloud.DisposeAsync();
    }

    /// <summary>
    /// The seed is worked out before Add runs, so the first device gets 1 and the second gets 2,
    /// never the same.
    /// </summary>
    TestWorld Device(string name) => devices.Add(name, transport: false, seed: devices.Devices.Count + 1);

    static List<QuadBikeController> Quads(TestWorld d) =>
        d.World.Objects.AllObjects.Select(o => o.GetComponent<QuadBikeController>()).OfType<QuadBikeController>().Where(q => q.IsSpawned).ToList();

    /// <summary>
    /// The connection is tested first, so LocalClientId is compared with the quads' owners only on
    /// a connected client.
    /// </summary>
    static bool HasOwnQuad(TestWorld d) => Net(d).IsConnectedClient && Quads(d).Any(q => q.OwnerClientId == Net(d).LocalClientId);

    void PumpReal(Func<bool> condition, string what) => devices.PumpReal(condition, what, Bound);

    [Fact]
    public void TheFirstDeviceHostsTheCircuitAndTheSecondJoinsItWithAQuadOfItsOwn()
    {
        var host = Device("host");
        Assert.Same(Find<JoinMatch>(host), Find<StartMatch>(host).joinMatchRef);
        Assert.Equal(QuadCircuitScene.GameMode, Find<JoinMatch>(host).gameMode);
        // While there is no lobby, the ?. chain yields null, which is not equal to true, so the
        // wait simply goes on.
        PumpReal(() => Net(host).IsHost && Find<JoinMatch>(host).hostLobby?.Data.ContainsKey("RelayJoinCode") == true && HasOwnQuad(host),
            "the first device hosts through the relay with its quad");

        var client = Device("client");
        // The quad reaches each device separately, so the condition looks for it on the client and
        // on the host.
        PumpReal(() => !Net(client).IsHost && HasOwnQuad(client) && Quads(host).Count(q => !q.IsOwnedByServer) == 1 && Find<JoinMatch>(client).clientUI!.activeSelf,
            "the second device joined as a client and both see its quad");

        Assert.Contains(client.Logs.Entries, e => e.Message == "Joining existing lobby with join code: " + Find<JoinMatch>(host).joinCode);
        Assert.Equal(2, Net(host).ConnectedClientsCount);
        var clientId = Net(client).LocalClientId;
        Assert.Single(Quads(host), q => q.OwnerClientId == clientId);
        Assert.Single(Quads(client), q => q.OwnerClientId == NetworkManager.ServerClientId);
        Assert.False(Find<JoinMatch>(client).loadingObject!.activeSelf);
    }

    /// <summary>
    /// This device stays outside the session that InitializeAsync prepares, and has its own service
    /// settings.
    /// </summary>
    [Fact]
    public async Task WithoutAnswerFromTheServicesTheDeviceHostsTheCircuitByItself()
    {
        using var device = new TestWorld("alone", GameScenes.Build());
        // Nothing listens on port 1 of the loopback: every call is refused at once.
        CloudServices.Configure(device.World, new CloudSettings { BaseAddress = new Uri("http://127.0.0.1:1/") });
        // The settings are in place before the scene loads, so its matchmaking starts out with the
        // refusing address.
        device.World.Scenes.Load(QuadCircuitScene.Name);
        await device.PumpUntil(() => HasOwnQuad(device), Bound);
        device.Step();
        Assert.True(Net(device).IsHost);
        Assert.True(Find<JoinMatch>(device).ServicesUnreachable);
        Assert.False(Find<JoinMatch>(device).loadingObject!.activeSelf);
        using (device.World.Enter())
        {
            Net(device).Shutdown();
        }
    }
}
