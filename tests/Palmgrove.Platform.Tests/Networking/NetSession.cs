using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Tests.Animation;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Tests.Networking;

/// <summary>
/// Several devices on one in-memory network, each a World with the same scenes and templates: "Match"
/// holds a networked "Board"; "Player" is a networked template. Stepped together, one frame each in turn.
/// </summary>
public sealed class NetSession : IDisposable
{
    public const float Frame = 1f / 60f;

    readonly List<TestWorld> devices = new();

    public NetSession(int seed = 1, InMemoryLinkSettings? link = null) => Network = new InMemoryNetwork(seed, link) { Tracing = true };

    public InMemoryNetwork Network { get; }

    public static GameObjectTemplate PlayerTemplate { get; } = new("Player", go =>
    {
        go.AddComponent<NetworkObject>();
        go.AddComponent<Probe>();
    });

    /// <summary>A networked object whose pose its owner decides, with an animator whose parameters its owner sets.</summary>
    public static GameObjectTemplate MoverTemplate { get; } = new("Mover", go =>
    {
        go.AddComponent<NetworkObject>();
        var nt = go.AddComponent<NetworkTransform>();
        nt.OwnerAuthoritative = true;
        nt.SyncPositionY = false;
        AnimatedFigure.Build(go);
        go.AddComponent<NetworkAnimator>();
    });

    /// <summary>As <see cref="MoverTemplate"/>, but the host decides its pose and animation, as for a bot.</summary>
    public static GameObjectTemplate BotMoverTemplate { get; } = new("BotMover", go =>
    {
        go.AddComponent<NetworkObject>();
        go.AddComponent<NetworkTransform>();
        AnimatedFigure.Build(go);
        go.AddComponent<NetworkAnimator>().OwnerAuthoritative = false;
    });

    /// <summary>As <see cref="MoverTemplate"/> with two figures, "BOY" (replicated at first) and "GIRL", as a player with two bodies.</summary>
    public static GameObjectTemplate TwinMoverTemplate { get; } = new("TwinMover", go =>
    {
        go.AddComponent<NetworkObject>();
        var boy = AnimatedFigure.Build(new GameObject("BOY") { transform = { parent = go.transform } });
        AnimatedFigure.Build(new GameObject("GIRL") { transform = { parent = go.transform } });
        go.AddComponent<NetworkAnimator>().Animator = boy;
    });

    static SceneCatalog Scenes() => new SceneCatalog()
        .Add("Match", scene =>
        {
            _ = new GameObject("Ground");
            var board = new GameObject("Board");
            board.AddComponent<NetworkObject>();
            board.AddComponent<Probe>();
        })
        .Add("Other", scene => _ = new GameObject("Nothing networked"));

    /// <summary>Makes a device in <paramref name="scene"/> whose transport is on this session's network.</summary>
    public TestWorld AddDevice(string name, string scene = "Match", int seed = 1)
    {
        var device = new TestWorld(name, Scenes(), seed: seed);
        devices.Add(device);
        using (device.World.Enter())
        {
            device.World.Scenes.Load(scene);
            var manager = NetworkManager.For(device.World);
            manager.AddNetworkTemplate(PlayerTemplate);
            manager.AddNetworkTemplate(MoverTemplate);
            manager.AddNetworkTemplate(BotMoverTemplate);
            manager.AddNetworkTemplate(TwinMoverTemplate);
            manager.NetworkTransport = Network.CreateTransport();
        }
        return device;
    }

    /// <summary>A host that spawns a player object for every client that connects, its own included.</summary>
    public TestWorld AddHost(string name = "host", bool spawnPlayers = true)
    {
        var host = AddDevice(name);
        var manager = Net(host);
        if (spawnPlayers)
        {
            manager.OnClientConnectedCallback += id =>
            {
                var player = EngineObject.Instantiate(PlayerTemplate);
                player.GetComponent<NetworkObject>()!.SpawnAsPlayerObject(id, destroyWithScene: false);
            };
        }
        using (host.World.Enter())
        {
            Assert.True(manager.StartHost());
        }
        return host;
    }

    /// <summary>A client that starts connecting; step the session to let it join.</summary>
    public TestWorld AddClient(string name, string scene = "Match")
    {
        var client = AddDevice(name, scene);
        using (client.World.Enter())
        {
            Assert.True(Net(client).StartClient());
        }
        return client;
    }

    public static NetworkManager Net(TestWorld device) => NetworkManager.For(device.World);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            foreach (var d in devices)
            {
                d.World.Step(Frame);
            }
        }
    }

    /// <summary>Steps every device by <paramref name="seconds"/> of real time (for real sockets).</summary>
    public void StepReal(float seconds)
    {
        foreach (var d in devices)
        {
            d.World.Step(seconds);
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds, failing the test after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, string what, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            Step();
        }
        Assert.True(condition(), $"Not reached within {maxFrames} frames: {what}");
    }

    /// <summary>Steps until every device listed is connected and all agree on the client count.</summary>
    public void Settle(params TestWorld[] all)
    {
        StepUntil(() => all.All(d => Net(d).IsConnectedClient) && all.Select(d => Net(d).ConnectedClientsCount).Distinct().Count() == 1
            && all.All(d => Net(d).ConnectedClientsCount == all.Length), "every device connected with the same count");
        Step(3);
    }

    /// <summary>Makes <paramref name="template"/> on the host and spawns it owned by <paramref name="owner"/>; its object id.</summary>
    public static ulong SpawnOwned(TestWorld host, GameObjectTemplate template, ulong owner)
    {
        ulong id = 0;
        As(host, () =>
        {
            var o = EngineObject.Instantiate(template).GetComponent<NetworkObject>()!;
            o.SpawnWithOwnership(owner);
            id = o.NetworkObjectId;
        });
        return id;
    }

    /// <summary>The probe of the object with <paramref name="objectId"/> on <paramref name="device"/>, or null.</summary>
    public static Probe? ProbeOf(TestWorld device, ulong objectId) =>
        Net(device).SpawnedObjects.TryGetValue(objectId, out var o) ? o.GetComponent<Probe>() : null;

    public static Probe Board(TestWorld device) => device.World.Objects.AllObjects.First(o => o.name == "Board").GetComponent<Probe>()!;

    public static Probe PlayerOf(TestWorld device, ulong clientId) => Net(device).ConnectedClients[clientId].PlayerObject!.GetComponent<Probe>()!;

    /// <summary>Runs <paramref name="action"/> as <paramref name="device"/> (its World current).</summary>
    public static void As(TestWorld device, Action action)
    {
        using (device.World.Enter())
        {
            action();
        }
    }

    public void Dispose()
    {
        for (var i = devices.Count - 1; i >= 0; i--)
        {
            devices[i].Dispose();
        }
    }
}
