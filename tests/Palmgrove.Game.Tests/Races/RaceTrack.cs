using Palmgrove.Game.Social;
using System.Numerics;
using static Palmgrove.Testing.DeviceSession;
using Palmgrove.Platform.Networking;
using Palmgrove.Game.Matches;
using Palmgrove.Game.Races;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Services;

namespace Palmgrove.Game.Tests.Races;

/// <summary>
/// The small track of the race tests: a lap line, four checkpoints with the re-arming detector half way, three
/// laurel points off the track, the race manager with its live and end rows, and the laurel manager. Racers are a
/// body (a kinematic sphere, replicated without interpolation) with a name tag, a tracker and, for players, the
/// pickup counter; tests move the bodies from station to station. Devices may be signed in to the real cloud.
/// </summary>
public static class RaceTrack
{
    public const string Circuit = "Circuit";
    public const string Sprint = "Sprint";
    public const string Bare = "Bare";
    public const int TotalLaps = 2;
    public const float LaurelDelay = 1f;

    /// <summary>Stations of one lap of the circuit, in driving order; the lap line ends it.</summary>
    public static readonly string[] Lap = ["CHECKPOINT (1)", "CHECKPOINT (2)", "LapDetector (2)", "CHECKPOINT (3)", "CHECKPOINT (4)", "LapDetector (1)"];

    static readonly Dictionary<string, float> StationZ = new()
    {
        ["LapDetector (1)"] = 0, ["CHECKPOINT (1)"] = 20, ["CHECKPOINT (2)"] = 40, ["LapDetector (2)"] = 60,
        ["CHECKPOINT (3)"] = 80, ["CHECKPOINT (4)"] = 100,
    };

    /// <summary>Devices of one race, signed in to <paramref name="cloud"/> when given, under <paramref name="condition"/>, over UDP with <paramref name="udp"/>.</summary>
    public static DeviceSession Session(TestCloudServer? cloud = null, NetworkCondition? condition = null, bool udp = false, int seed = 3) =>
        new(Scenes(), Circuit, seed, condition, cloud, udp)
        {
            Templates = { Player, Bot, LaurelPickup },
            PlayerTemplate = Player,
        };

    public static GameObjectTemplate Player { get; } = new("Race player", root => Racer(root, isBot: false));

    public static GameObjectTemplate Bot { get; } = new("Race bot", root => Racer(root, isBot: true));

    public static GameObjectTemplate LaurelPickup { get; } = new("Laurel", root =>
    {
        root.AddComponent<NetworkObject>();
        var trigger = root.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 1f;
        root.AddComponent<Laurel>();
    });

    static void Racer(GameObject root, bool isBot)
    {
        root.AddComponent<NetworkObject>();
        var body = new GameObject("Sphere");
        body.transform.SetParent(root.transform, false);
        body.AddComponent<SphereCollider>().radius = 0.5f;
        body.AddComponent<Rigidbody>().isKinematic = true;
        var sync = body.AddComponent<NetworkTransform>();
        sync.OwnerAuthoritative = !isBot;
        sync.Interpolate = false;

        var tagObject = new GameObject("NameTag");
        tagObject.transform.SetParent(root.transform, false);
        var tag = tagObject.AddComponent<NetworkNametag>();
        tag.bot = isBot;
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.transform.SetParent(tagObject.transform, false);
        canvas.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        var text = new GameObject("Name", typeof(RectTransform));
        text.transform.SetParent(canvas.transform, false);
        tag.playerNameText = text.AddComponent<Text>();

        root.AddComponent<TriggerDetectorScript>().body = body;
        if (!isBot)
        {
            root.AddComponent<TriggerPowerUp>();
        }
    }

    static GameObjectTemplate Row(string name, params string[] texts) => new(name, root =>
    {
        root.AddComponent<RectTransform>();
        foreach (var t in texts)
        {
            var child = new GameObject(t, typeof(RectTransform));
            child.transform.SetParent(root.transform, false);
            child.AddComponent<Text>();
        }
    });

    public static readonly GameObjectTemplate LiveRow = Row("Live row", "TextName", "TextPosition", "TextLaps", "TextVueltas");
    public static readonly GameObjectTemplate EndRow = Row("End row", "TextName", "TextPosition", "TextPoints");

    static SceneCatalog Scenes() => new SceneCatalog()
        .Add(Circuit, _ => Track(circuit: true, checkpoints: 4))
        .Add(Sprint, _ => Track(circuit: false, checkpoints: 4))
        .Add(Bare, _ => Track(circuit: false, checkpoints: 0));

    static void Track(bool circuit, int checkpoints)
    {
        var manager = new GameObject("RaceManager");
        manager.AddComponent<NetworkObject>();
        var race = manager.AddComponent<RaceManagerScript>();
        race.circuit = circuit;
        race.totalLaps = TotalLaps;
        var canvas = new GameObject("Race Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        race.rankingSlotPrefab = LiveRow;
        race.rankingSlotPos = Container(canvas, "Ranking");
        race.endRankingSlotPrefab = EndRow;
        race.endRankingSlotPos = Container(canvas, "End Ranking");
        var done = new GameObject("Done Button", typeof(RectTransform));
        done.transform.SetParent(canvas.transform, false);
        done.SetActive(false);
        race.doneButton = done;

        foreach (var (name, z) in StationZ)
        {
            var isCheckpoint = name.StartsWith("CHECKPOINT", StringComparison.Ordinal);
            if ((isCheckpoint && TriggerDetectorScript.GetCheckpointIndex(name) > checkpoints) || (!isCheckpoint && !circuit))
            {
                continue;
            }
            var gate = new GameObject(name);
            if (isCheckpoint)
            {
                gate.tag = QuadBikeController.CheckpointTag;
            }
            gate.transform.position = new Vector3(0, 0, z);
            var box = gate.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(40, 4, 2);
        }

        var points = new GameObject("Laurel Points");
        for (var i = 0; i < 3; i++)
        {
            var point = new GameObject($"Laurel Point ({i + 1})");
            point.transform.SetParent(points.transform, false);
            point.transform.position = LaurelPoint(i);
        }
        var laurels = new GameObject("LaurelManager").AddComponent<LaurelManager>();
        laurels.laurelPrefab = LaurelPickup;
        laurels.laurelParent = points.transform;
        laurels.spawnDelay = LaurelDelay;
    }

    public static Vector3 LaurelPoint(int i) => new(-60 - (10 * i), 0, 0);

    static Transform Container(GameObject canvas, string name)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(canvas.transform, false);
        return go.transform;
    }

    /// <summary>
    /// A device on <paramref name="scene"/>; with a cloud it signs in and, when <paramref name="playerName"/> is
    /// given, gets a player document, a club of its own and a device copy naming that club.
    /// </summary>
    public static async Task<TestWorld> AddDevice(this DeviceSession session, string name, string scene = Circuit, string? playerName = null, bool firstRace = true)
    {
        var device = session.Create(name, seed: session.Devices.Count + 7);
        if (session.Cloud is not null)
        {
            await Run(device, () => CloudServices.Current.Auth.SignInAnonymouslyAsync());
            if (playerName is not null)
            {
                await Run(device, () => MakePlayer(playerName, session.Cloud));
            }
        }
        if (!firstRace)
        {
            As(device, () => PlayerPrefs.SetInt(NetworkNametag.FirstRacePref, 1));
        }
        session.Load(device, scene);
        return device;
    }

    static async Task MakePlayer(string playerName, TestCloudServer cloud)
    {
        var club = "club_" + Guid.NewGuid().ToString("N");
        // Founded as the club screen founds one: the cost paid and the player moved in, in the commit that creates it.
        Assert.True(await FirestorePlayerData.InitializePlayerProfile(playerName, "iniciacion", true));
        // The cost is given as the operator: a player's own write can't raise its balance.
        await cloud.GivePlayerAsync(FirestorePlayerData.userId!, new Dictionary<string, object?> { ["laurels"] = ClubCreationScript.FoundingCost });
        await CloudServices.Current.Database.RunTransactionAsync(t =>
        {
            t.Update(FirestorePlayerData.PlayerDoc, new Dictionary<string, object?> { ["playerClub"] = club, ["laurels"] = 0 });
            t.Create(CloudServices.Current.Database.Collection("clubs").Document(club), new Dictionary<string, object?>
            {
                ["clubName"] = "Club " + playerName, ["ownerId"] = FirestorePlayerData.userId, ["points"] = 0, ["ranking"] = 0,
                ["matchesPlayed"] = 0, ["members"] = new List<object?> { playerName }, ["createdAt"] = FieldValue.ServerTimestamp,
            });
            return Task.CompletedTask;
        });
        LocalCustomizationCache.Save(new CustomizationData { playerClub = club, playerName = playerName, points = 5, laurels = 3 });
    }

    public static TriggerDetectorScript SpawnBot(TestWorld host) => Spawn(host, Bot).GetComponent<TriggerDetectorScript>()!;

    /// <summary>Puts a racer's body at a station of the track (or any place) on the device that moves it, and lets it settle there.</summary>
    public static void Visit(this DeviceSession session, TestWorld mover, TriggerDetectorScript racer, string station, float x = 0) =>
        session.Place(mover, racer, new Vector3(x, 0.5f, StationZ[station]));

    /// <summary>
    /// Puts a racer's body at <paramref name="at"/> on the device that moves it and steps until every device's copy
    /// stands there long enough for its triggers to see it: six frames, and on a slow wire until the copies arrive
    /// and three frames more, so no station is passed over on any device.
    /// </summary>
    public static void Place(this DeviceSession session, TestWorld mover, TriggerDetectorScript racer, Vector3 at)
    {
        As(mover, () =>
        {
            racer.body!.transform.position = at;
            Physics.SyncTransforms();
        });
        session.Step(6);
        var id = Id(racer);
        bool Arrived() => session.Devices.All(d => All<TriggerDetectorScript>(d)
            .Where(t => t.GetComponent<NetworkObject>()!.NetworkObjectId == id)
            .All(t => Vector3.Distance(t.body!.transform.position, at) < 0.01f));
        if (!Arrived())
        {
            session.StepUntil(Arrived, $"every copy of {racer.playerName} at {at}");
            session.Step(3);
        }
    }

    public static void Drive(this DeviceSession session, TestWorld mover, TriggerDetectorScript racer, IEnumerable<string> stations, float x = 0)
    {
        foreach (var s in stations)
        {
            session.Visit(mover, racer, s, x);
        }
    }

    /// <summary>
    /// Waits for a pickup on laurel point <paramref name="point"/> (the host's view), drives the racer onto it until
    /// the host has counted it, and parks the racer off the points, where no later pickup finds it.
    /// </summary>
    public static void Collect(this DeviceSession s, TestWorld mover, TriggerDetectorScript racer, int point)
    {
        var host = s.Devices[0];
        s.StepUntil(() => All<Laurel>(host).Any(l => l.transform.position == LaurelPoint(point)), "a pickup on the point", 2000);
        var counter = Racer(host, Id(racer)).GetComponent<TriggerPowerUp>()!;
        var before = counter.networkLaurels.Value;
        s.Place(mover, racer, LaurelPoint(point) + new Vector3(0, 0.5f, 0));
        s.StepUntil(() => counter.networkLaurels.Value > before, "the host counted the pickup");
        s.Place(mover, racer, LaurelPoint(point) + new Vector3(0, 0.5f, 30));
    }

    /// <summary>
    /// The field of a scripted circuit race up to the last lap, each racer on a lane of its own: the client's racer
    /// leads with two laps and all but the lap line behind it, then the host's racer, the first bot and the second
    /// bot, one lap in. Crossing the lap line at the start counts the first lap.
    /// </summary>
    public static void DriveTheFieldToTheLastLap(this DeviceSession s, TestWorld host, TestWorld client, TriggerDetectorScript hostRacer, TriggerDetectorScript clientRacer, TriggerDetectorScript botA, TriggerDetectorScript botB)
    {
        s.Visit(client, clientRacer, "LapDetector (1)", 4);
        s.Visit(host, hostRacer, "LapDetector (1)", 8);
        s.Visit(host, botA, "LapDetector (1)", 12);
        s.Visit(host, botB, "LapDetector (1)", 16);
        s.Drive(client, clientRacer, Laps(1).Concat(Lap.Take(5)), 4);
        s.Drive(host, hostRacer, Laps(1).Concat(Lap.Take(4)), 8);
        s.Drive(host, botA, Laps(1).Concat(Lap.Take(2)), 12);
        s.Drive(host, botB, Lap.Take(1), 16);
    }

    public static IEnumerable<string> Laps(int laps) => Enumerable.Repeat(Lap, laps).SelectMany(l => l);

    /// <summary>The device's own player and its club were credited <paramref name="points"/> and one match, and hold <paramref name="laurels"/>, in the cloud and the device copy.</summary>
    public static async Task AssertCredited(TestWorld device, int points, int laurels)
    {
        var copy = As(device, () => LocalCustomizationCache.Load())!;
        var player = await Run(device, () => FirestorePlayerData.PlayerDoc.GetSnapshotAsync());
        var club = await Run(device, () => CloudServices.Current.Database.Collection("clubs").Document(copy.playerClub!).GetSnapshotAsync());
        Assert.Equal(points, player.GetValue<int>("gainedPoints"));
        Assert.Equal(1, player.GetValue<int>("playedMatches"));
        Assert.Equal(laurels, player.GetValue<int>("laurels"));
        Assert.Equal(points, club.GetValue<int>("points"));
        Assert.Equal(1, club.GetValue<int>("matchesPlayed"));
        // Both race-end flows saved the device copy, and neither undid the other's field.
        Assert.Equal(points, copy.points);
        Assert.Equal(laurels, copy.laurels);
    }

    public static RaceManagerScript Manager(TestWorld device) => All<RaceManagerScript>(device).Single();

    /// <summary>The tracker of the racer whose networked object is <paramref name="objectId"/>, as <paramref name="device"/> has it.</summary>
    public static TriggerDetectorScript Racer(TestWorld device, ulong objectId) =>
        All<TriggerDetectorScript>(device).Single(t => t.GetComponent<NetworkObject>()!.NetworkObjectId == objectId);

    public static TriggerDetectorScript PlayerOf(TestWorld device, ulong clientId) =>
        All<TriggerDetectorScript>(device).Single(t => t.GetComponent<NetworkObject>() is { IsPlayerObject: true } o && o.OwnerClientId == clientId);

    public static ulong Id(TriggerDetectorScript racer) => racer.GetComponent<NetworkObject>()!.NetworkObjectId;

    public static List<string> Names(TestWorld device) => Manager(device).racePositionNames.Select(n => n.Value).ToList();

    /// <summary>The live rows as the device shows them, top to bottom: "#place name laps".</summary>
    public static List<string> LiveRows(TestWorld device) => Rows(Manager(device).rankingSlotPos!, "TextLaps");

    /// <summary>The end board as the device shows it, top to bottom: "#place name points".</summary>
    public static List<string> EndRows(TestWorld device) => Rows(Manager(device).endRankingSlotPos!, "TextPoints");

    static List<string> Rows(Transform container, string last) => container.Cast<Transform>()
        .Where(r => r.gameObject.IsAlive())
        .OrderByDescending(r => r.localPosition.Y)
        .Select(r => $"{Text(r, "TextPosition")} {Text(r, "TextName")} {Text(r, last)}")
        .ToList();

    static string Text(Transform row, string child) => row.Find(child)?.GetComponent<Text>()?.text ?? "";
}
