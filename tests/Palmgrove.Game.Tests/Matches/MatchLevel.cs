using Palmgrove.Game.Matches;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Networking;
using System.Numerics;
using static Palmgrove.Testing.DeviceSession;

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
/// The tiny level of the start-sequence tests: a starter with its label, a countdown display, a barrier and, when
/// asked, a bot spawner. Every connecting client (the host's own included) gets a third-person player object.
/// </summary>
public static class MatchLevel
{
    public const string PlayModePref = "modoJuego";
    public static readonly Vector3 BarrierStart = new(0f, 1f, 10f);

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

    /// <summary>Devices of one match on the level, on an in-memory network seeded with <paramref name="seed"/> (over UDP with <paramref name="udp"/>) under <paramref name="condition"/>.</summary>
    public static DeviceSession Session(LevelSettings? settings = null, int seed = 1, NetworkCondition? condition = null, bool udp = false) =>
        new(Scenes(settings ?? new LevelSettings()), "Level", seed, condition, udp: udp)
        {
            Templates = { PlayerTemplate, BotTemplate },
            PlayerTemplate = PlayerTemplate,
        };

    static SceneCatalog Scenes(LevelSettings settings) => new SceneCatalog().Add("Level", _ =>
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

    /// <summary>Adds clients and steps until every device sees them all with their player objects.</summary>
    public static TestWorld[] Join(this DeviceSession session, TestWorld host, params string[] names)
    {
        var clients = names.Select(n => session.AddClient(n)).ToArray();
        var all = session.Devices.ToArray();
        session.StepUntil(() => all.All(d => Net(d).IsConnectedClient && Net(d).ConnectedClientsCount == all.Length
            && Players(d).Count == all.Length), "every device connected and seeing every player");
        return clients;
    }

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
}
