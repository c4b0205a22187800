using Palmgrove.Game.Matches;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Networking;
using System.Numerics;

namespace Palmgrove.Game.Tests.Matches;

/// <summary>What the tiny test level holds besides its starter, its labels and its barrier.</summary>
public sealed record LevelSettings
{
    public int playerTypeIndex { get; init; } = 2;

    /// <summary>Adds a bot spawner with this need of participants; none when null.</summary>
    public int? botSpawnerMinPlayers { get; init; }

    /// <summary>The spawner's template: "networked", "loose" (no networked object) or "none".</summary>
    public string botTemplate { get; init; } = "networked";
}

/// <summary>
/// Devices of one match on an in-memory network: each a World with the same tiny level, a starter with its
/// label, a countdown display, a barrier and, when asked, a bot spawner. Every connecting client (the host's
/// own included) gets a third-person player object. Stepped together, one frame each in turn.
/// </summary>
public sealed class MatchSession : IDisposable
{
    public const float Frame = 1f / 60f;
    public const string PlayModePref = "modoJuego";
    public static readonly Vector3 BarrierStart = new(0f, 1f, 10f);

    readonly List<TestWorld> devices = new();
    readonly LevelSettings settings;

    public MatchSession(LevelSettings? settings = null, int seed = 1)
    {
        this.settings = settings ?? new LevelSettings();
        Network = new InMemoryNetwork(seed);
    }

    public InMemoryNetwork Network { get; }

    /// <summary>Game time stepped so far, in seconds.</summary>
    public float Time { get; private set; }

    public static GameObjectTemplate PlayerTemplate { get; } = new("Player", go =>
    {
        go.AddComponent<NetworkObject>();
        go.AddComponent<PressReadyButton>();
    });

    public static GameObjectTemplate BotTemplate { get; } = new("Bot", go =>
    {
        go.AddComponent<NetworkObject>();
        go.AddComponent<TestBot>();
    });

    public static GameObjectTemplate LooseBotTemplate { get; } = new("Loose bot", go => go.AddComponent<TestBot>());

    SceneCatalog Scenes() => new SceneCatalog().Add("Level", _ =>
    {
        var label = new GameObject("Countdown");
        label.AddComponent<Text>();

        var starter = new GameObject("Starter");
        starter.AddComponent<NetworkObject>();
        var start = starter.AddComponent<StartMatch>();
        start.countdownText = label;
        start.playerTypeIndex = settings.playerTypeIndex;
        start.playModePref = PlayModePref;

        var display = new GameObject("Countdown display");
        display.AddComponent<CountdownUI>().countdownText = display.AddComponent<Text>();

        var barrier = new GameObject("Valla");
        barrier.transform.position = BarrierStart;
        var gate = new GameObject("Start gate");
        gate.AddComponent<NetworkObject>();
        gate.AddComponent<VallaStart>().valla = barrier;

        if (settings.botSpawnerMinPlayers is { } need)
        {
            var ready = new GameObject("Ready button");
            var spawner = new GameObject("Bot spawner");
            spawner.AddComponent<NetworkObject>();
            var bots = spawner.AddComponent<BotSpawner>();
            bots.minPlayersToStart = need;
            bots.readyButton = ready;
            bots.botPrefab = settings.botTemplate switch
            {
                "networked" => BotTemplate,
                "loose" => LooseBotTemplate,
                _ => null,
            };
        }
    });

    public TestWorld AddDevice(string name, int seed = 1)
    {
        var device = new TestWorld(name, Scenes(), seed: seed);
        devices.Add(device);
        As(device, () =>
        {
            device.World.Scenes.Load("Level");
            var manager = Net(device);
            manager.AddNetworkTemplate(PlayerTemplate);
            manager.AddNetworkTemplate(BotTemplate);
            manager.NetworkTransport = Network.CreateTransport();
        });
        return device;
    }

    public TestWorld AddHost(int seed = 1)
    {
        var host = AddDevice("host", seed);
        var manager = Net(host);
        manager.OnClientConnectedCallback += id =>
            EngineObject.Instantiate(PlayerTemplate).GetComponent<NetworkObject>()!.SpawnAsPlayerObject(id);
        As(host, () => Assert.True(manager.StartHost()));
        return host;
    }

    public TestWorld AddClient(string name)
    {
        var client = AddDevice(name);
        As(client, () => Assert.True(Net(client).StartClient()));
        return client;
    }

    /// <summary>Adds clients and steps until every device sees them all with their player objects.</summary>
    public TestWorld[] Join(TestWorld host, params string[] names)
    {
        var clients = names.Select(AddClient).ToArray();
        var all = devices.ToArray();
        StepUntil(() => all.All(d => Net(d).IsConnectedClient && Net(d).ConnectedClientsCount == all.Length
            && Players(d).Count == all.Length), "every device connected and seeing every player");
        return clients;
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
            Time += Frame;
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    public void StepUntil(Func<bool> condition, string what, int maxFrames = 1200)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            Step();
        }
        Assert.True(condition(), $"Not reached within {maxFrames} frames: {what}");
    }

    public static void As(TestWorld device, Action action)
    {
        using (device.World.Enter())
        {
            action();
        }
    }

    public static T One<T>(TestWorld device) where T : class => All<T>(device).Single();

    public static IEnumerable<T> All<T>(TestWorld device) where T : class =>
        device.World.Objects.AllObjects.SelectMany(o => o.GetComponents<T>());

    public static StartMatch Starter(TestWorld device) => One<StartMatch>(device);

    /// <summary>The starter's label as this device shows it: null while hidden.</summary>
    public static string? Label(TestWorld device)
    {
        var start = Starter(device);
        return start.countdownText!.activeSelf ? start.numbersText!.text : null;
    }

    public static string Display(TestWorld device) => One<CountdownUI>(device).countdownText!.text;

    public static List<PressReadyButton> Players(TestWorld device) => All<PressReadyButton>(device).ToList();

    /// <summary>The player object of <paramref name="clientId"/> as <paramref name="device"/> sees it.</summary>
    public static PressReadyButton PlayerOf(TestWorld device, ulong clientId) => Players(device).Single(p => p.OwnerClientId == clientId);

    /// <summary>The device's own player presses its ready button.</summary>
    public static void PressReady(TestWorld device) => As(device, () => PlayerOf(device, Net(device).LocalClientId).PressButton());

    public static GameObject? Barrier(TestWorld device) =>
        device.World.Objects.AllObjects.FirstOrDefault(o => o.name == "Valla" && o.IsAlive());

    public static GameObject ReadyButton(TestWorld device) => device.World.Objects.AllObjects.Single(o => o.name == "Ready button");

    public void Dispose()
    {
        for (var i = devices.Count - 1; i >= 0; i--)
        {
            devices[i].Dispose();
        }
    }
}
