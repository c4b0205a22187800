using System.Numerics;
using Palmgrove.Content.Matches;
using Palmgrove.Content.Races;
using Palmgrove.Game.Matches;
using Palmgrove.Game.Races;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes.Races;

/// <summary>
/// A point-to-point quad track: a straight strip of asphalt up the +Z axis from the start grid to the finish,
/// six checkpoints (the last is the finish), waypoints for the bots, laurel pickup points beside the line,
/// the quad starter, the player spawner and the race manager without laps.
/// </summary>
public static class QuadSprintScene
{
    public const string Name = "Quad Sprint";
    public const float Length = 300f;
    public const float Width = 14f;
    public const int CheckpointCount = 6;

    /// <summary>The game mode the sprint's matchmaking looks for.</summary>
    public const string GameMode = "QuadSprint";

    static readonly Color Asphalt = new(0.22f, 0.22f, 0.24f);
    static readonly Color Grass = new(0.30f, 0.55f, 0.25f);
    static readonly Color Line = new(0.95f, 0.95f, 0.95f);

    /// <summary>Distance up the track of checkpoint <paramref name="number"/> (1 to 6); the sixth is the finish.</summary>
    public static float CheckpointZ(int number) => number * Length / CheckpointCount;

    public static IReadOnlyList<Vector3> LaurelPoints { get; } = [new(-3, 0, 75), new(3, 0, 125), new(-3, 0, 175), new(3, 0, 225)];

    public static void Build(SceneBuilder scene)
    {
        var manager = scene.Network;
        manager.AddNetworkTemplate(QuadTemplates.Player);
        manager.AddNetworkTemplate(QuadTemplates.Bot);
        RaceKit.RegisterTemplates(manager);

        new GameObject("Sun").AddComponent<Light>().transform.rotation = Quat.Euler(50, -30, 0);
        var camera = new GameObject("Overview Camera") { tag = Tags.MainCamera };
        var view = camera.AddComponent<Camera>();
        view.clearFlags = CameraClearFlags.SolidColor;
        view.backgroundColor = QuadCircuitLook.Sky;
        view.depth = -1;
        camera.transform.position = new Vector3(12, 12, -20);
        camera.transform.LookAt(new Vector3(0, 0, 10));

        Block("Grass", new Vector3(0, -0.07f, Length / 2), new Vector3(200, 0.1f, Length + 100), Grass).AddComponent<BoxCollider>();
        var track = Block("Track", new Vector3(0, -0.01f, (Length / 2) - 10), new Vector3(Width, 0.02f, Length + 30), Asphalt);
        track.tag = QuadBikeController.CircuitTag;
        track.AddComponent<BoxCollider>();
        Block("Finish Line", new Vector3(0, 0.01f, Length), new Vector3(Width, 0.02f, 0.8f), Line);

        for (var i = 0; i < QuadCircuitScene.StartPointCount; i++)
        {
            var point = new GameObject($"Start Point ({i + 1})") { tag = StartPointScript.StartPointTag };
            point.transform.position = new Vector3((i % 2 == 0 ? -1 : 1) * 3.2f, 0, -4f - (i / 2 * 4f));
            point.AddComponent<NetworkObject>();
            point.AddComponent<StartPointScript>();
        }
        for (var i = 1; i <= CheckpointCount; i++)
        {
            var gate = new GameObject($"CHECKPOINT ({i})") { tag = QuadBikeController.CheckpointTag };
            gate.transform.position = new Vector3(0, 0, CheckpointZ(i));
            var box = gate.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(Width + 2, 4, 1);
            box.center = new Vector3(0, 2, 0);
        }
        for (var i = 1; i * 10f <= Length + 20; i++)
        {
            new GameObject($"Waypoint ({i})") { tag = BotQuadController.WaypointTag }.transform.position = new Vector3(0, 0, i * 10f);
        }

        MatchRig.Race(GameMode, camera, QuadTemplates.Player);

        RaceKit.BuildRaceManager(circuit: false, totalLaps: 0);
        RaceKit.BuildLaurels(LaurelPoints);
    }

    static GameObject Block(string name, Vector3 position, Vector3 scale, Color colour)
    {
        var block = GameObject.CreatePrimitive(PrimitiveType.Cube);
        block.name = name;
        block.transform.position = position;
        block.transform.localScale = scale;
        block.GetComponent<MeshRenderer>()!.material!.color = colour;
        return block;
    }
}
