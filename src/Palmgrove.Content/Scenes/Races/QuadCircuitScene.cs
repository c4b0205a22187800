using System.Numerics;
using Palmgrove.Content.Matches;
using Palmgrove.Content.Races;
using Palmgrove.Content.Scenery;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes.Races;

/// <summary>
/// The first quad circuit: a stadium loop of asphalt on a grass field with ten start points behind the
/// start line, eight checkpoints, the two lap detectors, waypoints every ten units for the bots, cones the
/// bots swerve around, a barrel that crashes whoever hits it, a nitro strip on the back straight, the
/// match starter for quads, and the player spawner with the quad and the bot as network templates.
/// </summary>
public static class QuadCircuitScene
{
    public const string Name = "Quad Circuit";

    /// <summary>The same circuit seen only from the overview camera above the start grid, so every racer on the grid is in view at once.</summary>
    public const string OverviewName = "Quad Circuit Overview";

    /// <summary>The game mode the circuit's matchmaking looks for; the overview variant plays its own.</summary>
    public const string GameMode = "QuadCircuit";

    public const string OverviewGameMode = "QuadCircuitOverview";

    /// <summary>Distance along the centre line of the start and finish line.</summary>
    public const float StartLine = 30f;

    /// <summary>Spacing of the bots' waypoints along the centre line.</summary>
    public const float WaypointSpacing = 10f;

    public const int CheckpointCount = 8;

    public const int StartPointCount = 10;

    /// <summary>Laps of a race on this circuit.</summary>
    public const int TotalLaps = 3;

    static TrackLine Line => QuadCircuitTrack.Line;

    /// <summary>Start points in the order the scene holds them: two columns, front row first, facing +Z.</summary>
    public static IEnumerable<Vector3> StartPositions() => StartGrid.TwoColumns(StartLine - 4f, StartPointCount);

    /// <summary>Distance along the centre line of checkpoint <paramref name="number"/> (1 to 8).</summary>
    public static float CheckpointDistance(int number) => StartLine + ((number - 0.5f) * QuadCircuitTrack.Length / CheckpointCount);

    public static int WaypointCount => (int)(QuadCircuitTrack.Length / WaypointSpacing);

    /// <summary>Distance along the centre line of "Waypoint (<paramref name="number"/>)", from 1.</summary>
    public static float WaypointDistance(int number) => StartLine + (number * WaypointSpacing);

    /// <summary>Distances along the centre line of the laurel pickup points, off the racing line by turns.</summary>
    public static IReadOnlyList<float> LaurelDistances { get; } = [70f, 150f, 220f, 270f];

    public static void Build(SceneBuilder scene) => Build(scene, overviewOnTop: false);

    /// <summary>Builds the circuit with the overview camera drawn over the player's chase camera.</summary>
    public static void BuildOverview(SceneBuilder scene) => Build(scene, overviewOnTop: true);

    static void Build(SceneBuilder scene, bool overviewOnTop)
    {
        RaceKit.RegisterTemplates(scene);
        SceneryKit.Sun(new Vector3(50, -30, 0), intensity: 1.05f);
        // The start grid from above until the player's chase camera (depth 1) takes over, or over it for good.
        var overview = SceneryKit.Camera("Overview Camera", QuadCircuitLook.Sky, new Vector3(14, 14, -6), lookAt: new Vector3(-8, 0, 30), depth: overviewOnTop ? 2 : -1);
        SceneryKit.Block("Grass", new Vector3(-20, -0.07f, 40), new Vector3(400, 0.1f, 400), QuadCircuitLook.Grass).AddComponent<BoxCollider>();

        TrackKit.Surface(Line, QuadCircuitLook.Asphalt);
        TrackKit.Edges(Line, QuadCircuitLook.Line, QuadCircuitLook.Kerb);
        SceneryKit.Block("Start Line", new Vector3(0, 0.01f, StartLine), new Vector3(QuadCircuitTrack.Width, 0.02f, 0.8f), QuadCircuitLook.Line);
        StartGrid.Barrier(new Vector3(0, 0.6f, StartLine + 1.5f), new Vector3(QuadCircuitTrack.Width, 1.2f, 0.4f), QuadCircuitLook.Kerb);
        StartGrid.Points(StartPositions(), n => $"Start Point ({n})", GridMark);
        TrackKit.Checkpoints(Line, CheckpointCount, CheckpointDistance, posts: QuadCircuitLook.Post);
        TrackKit.LapDetectors(Line, StartLine);
        TrackKit.Waypoints(Line, WaypointCount, WaypointDistance);

        // Off the racing line, so bots only meet them when pushed wide.
        var wide = (QuadCircuitTrack.Width / 2) - 1f;
        Obstacles.Cone(Line.Beside(60f, wide), QuadCircuitLook.Cone);
        Obstacles.Cone(Line.Beside(150f, wide), QuadCircuitLook.Cone);
        Obstacles.Barrel(Line.Beside(200f, -wide), QuadCircuitLook.Barrel);
        var backStraight = QuadCircuitTrack.Straight + (MathF.PI * QuadCircuitTrack.Radius) + 30f;
        Pickups.Nitro(Line, backStraight, new Vector2(6, 12), QuadCircuitLook.Nitro);

        // Drawn over the chase camera, the overview must stay on once the match is found.
        MatchRig.Race(overviewOnTop ? OverviewGameMode : GameMode, overviewOnTop ? null : overview.gameObject, QuadTemplates.Player);
        RaceKit.BuildRaceManager(circuit: true, TotalLaps);
        Pickups.Laurels(LaurelDistances.Select((d, i) => Line.Beside(d, i % 2 == 0 ? -2.5f : 2.5f)));
    }

    static void GridMark(Transform point) =>
        SceneryKit.Block("Grid Mark", point.position + new Vector3(0, 0.01f, 1.2f), new Vector3(1.6f, 0.02f, 0.15f), QuadCircuitLook.Line).transform.SetParent(point, true);
}
