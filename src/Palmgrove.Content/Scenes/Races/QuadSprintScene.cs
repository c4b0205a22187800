using System.Numerics;
using Palmgrove.Content.Matches;
using Palmgrove.Content.Races;
using Palmgrove.Content.Scenery;
using Palmgrove.Game.Races;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes.Races;

/// <summary>
/// A point-to-point quad track: a straight strip of asphalt up the +Z axis from the start grid to the finish,
/// six checkpoints (the last is the finish), waypoints for the bots, laurel pickup points beside the line,
/// the quad starter with its countdown, the player spawner and the race manager without laps.
/// </summary>
public static class QuadSprintScene
{
    public const string Name = "Quad Sprint";
    public const float Length = 300f;
    public const float Width = 14f;
    public const int CheckpointCount = 6;

    /// <summary>The game mode the sprint's matchmaking looks for.</summary>
    public const string GameMode = "QuadSprint";

    /// <summary>Spacing of the bots' waypoints, which run on 20 units past the finish.</summary>
    const float WaypointSpacing = 10f;

    static readonly Color Asphalt = new(0.22f, 0.22f, 0.24f);
    static readonly Color Grass = new(0.30f, 0.55f, 0.25f);
    static readonly Color Line = new(0.95f, 0.95f, 0.95f);

    static readonly TrackLine Track = TrackLine.Straight(Length, Width);

    /// <summary>Distance up the track of checkpoint <paramref name="number"/> (1 to 6); the sixth is the finish.</summary>
    public static float CheckpointZ(int number) => number * Length / CheckpointCount;

    public static IReadOnlyList<Vector3> LaurelPoints { get; } = [new(-3, 0, 75), new(3, 0, 125), new(-3, 0, 175), new(3, 0, 225)];

    public static void Build(SceneBuilder scene)
    {
        RaceKit.RegisterTemplates(scene);
        SceneryKit.Sun(new Vector3(50, -30, 0));
        var camera = SceneryKit.Camera("Overview Camera", QuadCircuitLook.Sky, new Vector3(12, 12, -20), lookAt: new Vector3(0, 0, 10), depth: -1);

        SceneryKit.Block("Grass", new Vector3(0, -0.07f, Length / 2), new Vector3(200, 0.1f, Length + 100), Grass).AddComponent<BoxCollider>();
        var track = SceneryKit.Block("Track", new Vector3(0, -0.01f, (Length / 2) - 10), new Vector3(Width, 0.02f, Length + 30), Asphalt);
        track.tag = QuadBikeController.CircuitTag;
        track.AddComponent<BoxCollider>();
        SceneryKit.Block("Finish Line", new Vector3(0, 0.01f, Length), new Vector3(Width, 0.02f, 0.8f), Line);

        StartGrid.Points(StartGrid.TwoColumns(-4f, QuadCircuitScene.StartPointCount), n => $"Start Point ({n})");
        TrackKit.Checkpoints(Track, CheckpointCount, CheckpointZ);
        TrackKit.Waypoints(Track, (int)((Length + 20) / WaypointSpacing), i => i * WaypointSpacing);

        MatchRig.Race(GameMode, camera.gameObject, QuadTemplates.Player);
        RaceKit.BuildRaceManager(circuit: false, totalLaps: 0);
        Pickups.Laurels(LaurelPoints);
    }
}
