using System.Diagnostics;
using Palmgrove.Content.Scenes.Races;
using Palmgrove.Game.Matches;
using Palmgrove.Game.Races;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Services;

namespace Palmgrove.Content.Tests.Scenes.Races;

// Two devices on the circuit against the real services, each matching itself as the desktop game does.
public sealed class QuadCircuitOnlineTests : IAsyncLifetime
{
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    readonly List<TestWorld> devices = new();
    TestCloudServer cloud = null!;

    public async Task InitializeAsync() => cloud = await TestCloudServer.StartAsync();

    public async Task DisposeAsync()
    {
        foreach (var d in devices)
        {
            using (d.World.Enter())
            {
                NetworkManager.For(d.World).Shutdown();
            }
        }
        for (var i = devices.Count - 1; i >= 0; i--)
        {
            devices[i].Dispose();
        }
        await cloud.DisposeAsync();
    }

    TestWorld Device(string name)
    {
        var device = new TestWorld(name, GameScenes.Build(), seed: devices.Count + 1);
        devices.Add(device);
        cloud.Connect(device.World);
        device.World.Scenes.Load(QuadCircuitScene.Name);
        return device;
    }

    static NetworkManager Net(TestWorld d) => NetworkManager.For(d.World);

    static T Find<T>(TestWorld d) where T : class => d.World.Objects.AllObjects.Select(o => o.GetComponent<T>()).First(c => c is not null)!;

    static List<QuadBikeController> Quads(TestWorld d) =>
        d.World.Objects.AllObjects.Select(o => o.GetComponent<QuadBikeController>()).OfType<QuadBikeController>().Where(q => q.IsSpawned).ToList();

    static bool HasOwnQuad(TestWorld d) => Net(d).IsConnectedClient && Quads(d).Any(q => q.OwnerClientId == Net(d).LocalClientId);

    // Real replies and relay packets arrive on their own time: each device steps by the real time that passed.
    void PumpReal(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (!condition())
        {
            Assert.True(clock.Elapsed < Bound, $"Timed out waiting until {what}. "
                + string.Join(" | ", devices.Select(d => d.World.Name + ": " + string.Join("; ", d.Logs.Entries.TakeLast(6)))));
            var now = clock.Elapsed;
            foreach (var d in devices)
            {
                d.World.Step(Math.Min((float)(now - last).TotalSeconds, 1f / 20f));
            }
            last = now;
            Thread.Yield();
        }
    }

    [Fact]
    public void TheFirstDeviceHostsTheCircuitAndTheSecondJoinsItWithAQuadOfItsOwn()
    {
        var host = Device("host");
        Assert.Same(Find<JoinMatch>(host), Find<StartMatch>(host).joinMatchRef);
        Assert.Equal(QuadCircuitScene.GameMode, Find<JoinMatch>(host).gameMode);
        PumpReal(() => Net(host).IsHost && Find<JoinMatch>(host).hostLobby?.Data.ContainsKey("RelayJoinCode") == true && HasOwnQuad(host),
            "the first device hosts through the relay with its quad");

        var client = Device("client");
        PumpReal(() => !Net(client).IsHost && HasOwnQuad(client) && Quads(host).Count(q => !q.IsOwnedByServer) == 1 && Find<JoinMatch>(client).clientUI!.activeSelf,
            "the second device joined as a client and both see its quad");

        Assert.Contains(client.Logs.Entries, e => e.Message == "Joining existing lobby with join code: " + Find<JoinMatch>(host).joinCode);
        Assert.Equal(2, Net(host).ConnectedClientsCount);
        var clientId = Net(client).LocalClientId;
        Assert.Single(Quads(host), q => q.OwnerClientId == clientId);
        Assert.Single(Quads(client), q => q.OwnerClientId == NetworkManager.ServerClientId);
        Assert.False(Find<JoinMatch>(client).loadingObject!.activeSelf);
    }

    [Fact]
    public async Task WithoutAnswerFromTheServicesTheDeviceHostsTheCircuitByItself()
    {
        using var device = new TestWorld("alone", GameScenes.Build());
        // Nothing listens on port 1 of the loopback: every call is refused at once.
        CloudServices.Configure(device.World, new CloudSettings { BaseAddress = new Uri("http://127.0.0.1:1/") });
        device.World.Scenes.Load(QuadCircuitScene.Name);
        await device.PumpUntil(() => HasOwnQuad(device), Bound.TotalSeconds);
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
