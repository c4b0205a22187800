using System.Numerics;
using Palmgrove.Content.Matches;
using Palmgrove.Content.Races;
using Palmgrove.Content.Races.Boats;
using Palmgrove.Content.Scenery;
using Palmgrove.Game.Matches;
using Palmgrove.Game.Races.Boats;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes.Races;

/// <summary>
/// The boat level: boats on an animated sea running north up a winding course between rocks, past checkpoints,
/// two question gates with their erasers and the detector that releases the great fish, next to boat bots that
/// follow the waypoints. It has no finish: players leave through the matchmaking screen's back arrow.
/// </summary>
public static class BoatLevelScene
{
    public const string Name = "Boat";

    /// <summary>The game mode the boat level's matchmaking looks for.</summary>
    public const string GameMode = "Jonah";

    /// <summary>The same level seen only from the fixed overview camera above the start, so the sea can be watched still.</summary>
    public const string OverviewName = "Boat Overview";

    public const string OverviewGameMode = "JonahOverview";

    public const int StartPointCount = 6;
    public const float SeaSize = 480f;

    /// <summary>The sea's cells a side: 6,561 vertices, 6 units apart.</summary>
    public const int SeaCells = 80;

    static readonly MatchmakingTexts Texts = new("hosting_boat", "joined_boat", "searching_boat", new Rect(410, 670, 700, 36), 24, new Rect(20, 640, 80, 60));

    /// <summary>The bots' course, start to end.</summary>
    public static IReadOnlyList<Vector3> Course { get; } =
    [
        new(0, 0, -150), new(30, 0, -110), new(-30, 0, -60), new(30, 0, -10),
        new(-30, 0, 40), new(30, 0, 90), new(-20, 0, 140), new(0, 0, 190),
    ];

    /// <summary>The rocks on the course, each where a straight run between two waypoints would hit it.</summary>
    public static IReadOnlyList<Vector3> Rocks { get; } = [new(0, 0, -85), new(0, 0, -35), new(0, 0, 15), new(0, 0, 65), new(5, 0, 115)];

    public const float CheckpointZ1 = -60f, CheckpointZ2 = 40f, CheckpointZ3 = 140f;
    public const float DetectorZ = 160f;

    public static void Build(SceneBuilder scene) => Build(scene, overviewOnTop: false);

    /// <summary>Builds the level with the overview camera drawn over the player's chase camera.</summary>
    public static void BuildOverview(SceneBuilder scene) => Build(scene, overviewOnTop: true);

    static void Build(SceneBuilder scene, bool overviewOnTop)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.Network.AddNetworkTemplate(BoatTemplates.Player);
        scene.Network.AddNetworkTemplate(BoatTemplates.Bot);
        SceneryKit.Sun(new Vector3(50, -30, 0));
        var camera = SceneryKit.Camera("Overview Camera", BoatLevel.Sky, new Vector3(40, 30, -230), lookAt: new Vector3(0, 0, -150), depth: overviewOnTop ? 2 : -1);

        SeaFog.Build(BoatLevel.Sea(SeaSize, SeaCells).GetComponent<MeshRenderer>()!);
        StartGrid.Points(StartGrid.TwoColumns(-180f, StartPointCount, columnOffset: 5f, rowSpacing: 8f), n => $"Start Point ({n})");
        BoatLevel.Waypoints(Course);
        for (var i = 0; i < Rocks.Count; i++)
        {
            BoatLevel.Obstacle(i + 1, Rocks[i], 4f);
        }
        var checkpoints = new[] { CheckpointZ1, CheckpointZ2, CheckpointZ3 };
        for (var i = 0; i < checkpoints.Length; i++)
        {
            BoatLevel.Gate($"CHECKPOINT ({i + 1})", BoatFloatUpDownSync.CheckpointTag, checkpoints[i], 120f);
        }
        BoatLevel.Gate("Question 1 Gate", BoatFloatUpDownSync.Question1Tag, -130f, 120f);
        BoatLevel.Gate("Question Eraser (1)", BoatFloatUpDownSync.QuestionEraserTag, -20f, 120f);
        BoatLevel.Gate("Question 2 Gate", BoatFloatUpDownSync.Question2Tag, 60f, 120f);
        BoatLevel.Gate("Question Eraser (2)", BoatFloatUpDownSync.QuestionEraserTag, 120f, 120f);
        BoatLevel.Detector(DetectorZ, 120f);

        var matchmaking = MatchRig.Matchmaking(overviewOnTop ? OverviewGameMode : GameMode, overviewOnTop ? null : camera.gameObject, Texts);
        new GameObject("Local Match Host").AddComponent<LocalMatchHost>();
        MatchRig.Starter(matchmaking, playerTypeIndex: 1);
        MatchRig.Players("PlayerSpawner", BoatTemplates.Player);
        var counter = new GameObject("Jonah Ready");
        counter.AddComponent<NetworkObject>();
        counter.AddComponent<jonahReadyButton>();
    }
}
