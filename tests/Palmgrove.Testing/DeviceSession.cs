using Palmgrove.Platform.Input;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Testing;

/// <summary>
/// The devices of one match in one process: each a <see cref="TestWorld"/> in a scene of the session's catalog,
/// with input a test scripts, on one in-memory network (or real UDP on the loopback) under a network condition,
/// optionally signed in to one test cloud. A host and its clients are stepped together on an integer frame clock,
/// 1/60 s a frame, one device after another in the order they were added.
/// </summary>
public sealed partial class DeviceSession : IDisposable
{
    /// <summary>Game time of one frame of the session's clock.</summary>
    public const float FrameSeconds = 1f / 60f;

    readonly List<TestWorld> devices = new();
    readonly Dictionary<TestWorld, ScriptedInputSource> inputs = new();
    readonly string defaultScene;
    LossyUdpLink? udpLink;

    /// <param name="scenes">The scenes every device can load.</param>
    /// <param name="scene">The scene a device loads unless told otherwise.</param>
    /// <param name="seed">Seed of the in-memory network's delays and of a lossy UDP link.</param>
    /// <param name="condition">Latency, jitter and loss of every link; none by default.</param>
    /// <param name="cloud">The cloud every device is pointed at before its scene loads; none by default.</param>
    /// <param name="udp">Connect host and clients over real UDP on the loopback instead of the in-memory network.</param>
    public DeviceSession(SceneCatalog scenes, string scene, int seed = 1, NetworkCondition? condition = null, TestCloudServer? cloud = null, bool udp = false)
    {
        Scenes = scenes;
        defaultScene = scene;
        Seed = seed;
        Condition = condition ?? NetworkCondition.None;
        Cloud = cloud;
        Udp = udp;
        Network = new InMemoryNetwork(seed, Condition.ToLink());
    }

    public SceneCatalog Scenes { get; }

    public int Seed { get; }

    public NetworkCondition Condition { get; }

    public TestCloudServer? Cloud { get; }

    /// <summary>Host and clients talk over real UDP sockets (through a lossy link when there is a condition).</summary>
    public bool Udp { get; }

    /// <summary>Over UDP, the lossy wire between the host and its clients once the host started.</summary>
    public LossyUdpLink? UdpLink => udpLink;

    /// <summary>The in-memory network of the devices (unused over UDP).</summary>
    public InMemoryNetwork Network { get; }

    /// <summary>Templates every device registers with its network manager once its scene is loaded.</summary>
    public List<GameObjectTemplate> Templates { get; } = new();

    /// <summary>The player object the host spawns for every connecting client, its own included; none when null.</summary>
    public GameObjectTemplate? PlayerTemplate { get; set; }

    /// <summary>Runs on every device once its scene is loaded and its transport set.</summary>
    public Action<TestWorld>? AfterLoad { get; set; }

    public IReadOnlyList<TestWorld> Devices => devices;

    /// <summary>Frames stepped so far, each <see cref="FrameSeconds"/> of game time.</summary>
    public int Frame { get; private set; }

    /// <summary>Game time stepped so far, in seconds.</summary>
    public float Time => Frame * FrameSeconds;

    /// <summary>The device's scripted input (installed before its scene loads).</summary>
    public ScriptedInputSource Input(TestWorld device) => inputs[device];

    /// <summary>A device with its scripted input and cloud, its scene not yet loaded.</summary>
    public TestWorld Create(string name, int seed = 1, SceneCatalog? scenes = null)
    {
        var device = new TestWorld(name, scenes ?? Scenes, seed: seed);
        devices.Add(device);
        var input = new ScriptedInputSource();
        inputs[device] = input;
        InputState.Of(device.World).Source = input;
        Cloud?.Connect(device.World);
        return device;
    }

    /// <summary>
    /// Loads <paramref name="scene"/> (the session's scene by default) on <paramref name="device"/>, registers the
    /// session's templates and, with <paramref name="transport"/>, gives it the session's transport (without, the
    /// scene brings its own, as matchmaking does).
    /// </summary>
    public void Load(TestWorld device, string? scene = null, bool transport = true)
    {
        As(device, () =>
        {
            device.World.Scenes.Load(scene ?? defaultScene);
            var manager = Net(device);
            foreach (var template in Templates)
            {
                manager.AddNetworkTemplate(template);
            }
            if (transport)
            {
                manager.NetworkTransport = CreateTransport(device);
            }
        });
        AfterLoad?.Invoke(device);
    }

    /// <summary>A device in <paramref name="scene"/>; see <see cref="Create"/> and <see cref="Load"/>.</summary>
    public TestWorld Add(string name, string? scene = null, bool transport = true, SceneCatalog? scenes = null, int seed = 1, Action<TestWorld>? beforeLoad = null)
    {
        var device = Create(name, seed, scenes);
        beforeLoad?.Invoke(device);
        Load(device, scene, transport);
        return device;
    }

    /// <summary>A device that hosts the match at once.</summary>
    public TestWorld AddHost(int seed = 1, string name = "host")
    {
        var host = Add(name, seed: seed);
        StartHost(host);
        return host;
    }

    /// <summary>A device that joins the host at once.</summary>
    public TestWorld AddClient(string name, int seed = 1)
    {
        var client = Add(name, seed: seed);
        StartClient(client);
        return client;
    }

    /// <summary>Starts hosting on <paramref name="host"/>; every connecting client gets the session's player template.</summary>
    public void StartHost(TestWorld host, bool withPlayers = true) => As(host, () =>
    {
        var manager = Net(host);
        if (withPlayers && PlayerTemplate is { } player)
        {
            manager.OnClientConnectedCallback += id =>
                EngineObject.Instantiate(player).GetComponent<NetworkObject>()!.SpawnAsPlayerObject(id);
        }
        if (!manager.StartHost())
        {
            throw new InvalidOperationException($"{host.World.Name} did not start hosting.");
        }
        if (Udp)
        {
            OpenUdpLink((UdpTransport)manager.NetworkTransport!);
        }
    });

    /// <summary>Starts <paramref name="client"/> connecting to the host.</summary>
    public void StartClient(TestWorld client) => As(client, () =>
    {
        var manager = Net(client);
        if (Udp && manager.NetworkTransport is UdpTransport udp)
        {
            if (udpLink is null)
            {
                throw new InvalidOperationException("Over UDP the host starts before its clients.");
            }
            udp.SetConnectionData("127.0.0.1", (ushort)udpLink.Port);
        }
        if (!manager.StartClient())
        {
            throw new InvalidOperationException($"{client.World.Name} did not start as a client.");
        }
    });

    INetworkTransport CreateTransport(TestWorld device) => Udp
        ? new UdpTransport(new UdpTransportSettings { Address = "127.0.0.1", ListenAddress = "127.0.0.1", Port = 0 }, device.World.Log)
        : Network.CreateTransport();

    void OpenUdpLink(UdpTransport host)
    {
        udpLink?.Dispose();
        udpLink = new LossyUdpLink(host.LocalPort, Condition, Seed);
    }

    /// <summary>Runs <paramref name="action"/> on every device in turn, as each device's frame code would.</summary>
    public void RunOnAll(Action<TestWorld> action)
    {
        foreach (var device in devices)
        {
            As(device, () => action(device));
        }
    }

    public void Dispose()
    {
        foreach (var device in devices)
        {
            if (device.World.FindService<NetworkManager>() is { } manager)
            {
                As(device, () => manager.Shutdown());
            }
        }
        for (var i = devices.Count - 1; i >= 0; i--)
        {
            devices[i].Dispose();
        }
        udpLink?.Dispose();
    }
}
