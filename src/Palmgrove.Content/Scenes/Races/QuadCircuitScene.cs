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

    const float StartRowSpacing = 4f;
    const float StartColumnOffset = 3.2f;
    const float EdgeLineWidth = 0.35f;

    /// <summary>Start points in the order the scene holds them: two columns, front row first, facing +Z.</summary>
    public static IEnumerable<Vector3> StartPositions()
    {
        for (var i = 0; i < StartPointCount; i++)
        {
            var row = i / 2;
            var side = i % 2 == 0 ? -1 : 1;
            yield return new Vector3(side * StartColumnOffset, 0, StartLine - 4f - (row * StartRowSpacing));
        }
    }

    /// <summary>Distance along the centre line of checkpoint <paramref name="number"/> (1 to 8).</summary>
    public static float CheckpointDistance(int number) => StartLine + ((number - 0.5f) * QuadCircuitTrack.Length / CheckpointCount);

    public static int WaypointCount => (int)(QuadCircuitTrack.Length / WaypointSpacing);

    /// <summary>Distance along the centre line of "Waypoint (<paramref name="number"/>)", from 1.</summary>
    public static float WaypointDistance(int number) => StartLine + (number * WaypointSpacing);

    public static void Build(SceneBuilder scene) => Build(scene, overviewOnTop: false);

    /// <summary>Builds the circuit with the overview camera drawn over the player's chase camera.</summary>
    public static void BuildOverview(SceneBuilder scene) => Build(scene, overviewOnTop: true);

    static void Build(SceneBuilder scene, bool overviewOnTop)
    {
        var manager = scene.Network;
        manager.AddNetworkTemplate(QuadTemplates.Player);
        manager.AddNetworkTemplate(QuadTemplates.Bot);
        RaceKit.RegisterTemplates(manager);

        Lights();
        var overview = OverviewCamera(overviewOnTop);
        Ground();
        Track();
        StartArea();
        Checkpoints();
        LapDetectors();
        Waypoints();
        Obstacles();
        NitroZone();
        // Drawn over the chase camera, the overview must stay on once the match is found.
        MatchRig.Race(overviewOnTop ? OverviewGameMode : GameMode, overviewOnTop ? null : overview, QuadTemplates.Player);
        Race();
    }

    /// <summary>Laps of a race on this circuit.</summary>
    public const int TotalLaps = 3;

    /// <summary>Distances along the centre line of the laurel pickup points, off the racing line by turns.</summary>
    public static IReadOnlyList<float> LaurelDistances { get; } = [70f, 150f, 220f, 270f];

    static void Race()
    {
        RaceKit.BuildRaceManager(circuit: true, TotalLaps);
        RaceKit.BuildLaurels(LaurelDistances.Select((d, i) => Beside(d, i % 2 == 0 ? -2.5f : 2.5f)));
    }

    static void Lights()
    {
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.intensity = 1.05f;
        sun.transform.rotation = Quat.Euler(50, -30, 0);
    }

    // What the screen shows until the player's own chase camera takes over: the start grid from above.
    static GameObject OverviewCamera(bool onTop)
    {
        var camera = new GameObject("Overview Camera") { tag = Tags.MainCamera };
        var view = camera.AddComponent<Camera>();
        view.clearFlags = CameraClearFlags.SolidColor;
        view.backgroundColor = QuadCircuitLook.Sky;
        view.fieldOfView = 60;
        // Below the player's chase camera (depth 1) unless asked to stay on top of it.
        view.depth = onTop ? 2 : -1;
        camera.transform.position = new Vector3(14, 14, -6);
        camera.transform.LookAt(new Vector3(-8, 0, 30));
        return camera;
    }

    static void Ground()
    {
        var grass = Block("Grass", new Vector3(-20, -0.07f, 40), new Vector3(400, 0.1f, 400), QuadCircuitLook.Grass);
        grass.AddComponent<BoxCollider>();
    }

    static void Track()
    {
        var length = QuadCircuitTrack.Length;
        var (vertices, triangles) = TrackRibbon.Build(QuadCircuitTrack.PointAt, QuadCircuitTrack.DirectionAt, length, QuadCircuitTrack.Width, 1f);
        var track = Ribbon("Track", vertices, triangles, QuadCircuitLook.Asphalt);
        track.tag = QuadBikeController.CircuitTag;
        track.AddComponent<MeshCollider>().SetTriangles(vertices, triangles);

        var edge = (QuadCircuitTrack.Width / 2) - (EdgeLineWidth / 2);
        foreach (var (name, offset) in new[] { ("Left Line", -edge), ("Right Line", edge) })
        {
            var (v, t) = TrackRibbon.Build(QuadCircuitTrack.PointAt, QuadCircuitTrack.DirectionAt, length, EdgeLineWidth, 1f, offset, 0.01f);
            Ribbon(name, v, t, QuadCircuitLook.Line);
        }
        foreach (var (name, offset) in new[] { ("Left Kerb", -(QuadCircuitTrack.Width / 2) - 0.5f), ("Right Kerb", (QuadCircuitTrack.Width / 2) + 0.5f) })
        {
            var (v, t) = TrackRibbon.Build(QuadCircuitTrack.PointAt, QuadCircuitTrack.DirectionAt, length, 1f, 2f, offset, 0.005f);
            Ribbon(name, v, t, QuadCircuitLook.Kerb);
        }
    }

    static void StartArea()
    {
        Block("Start Line", new Vector3(0, 0.01f, StartLine), new Vector3(QuadCircuitTrack.Width, 0.02f, 0.8f), QuadCircuitLook.Line);
        // The start barrier before the grid, sunk by the starter's release.
        var valla = Block("Valla", new Vector3(0, 0.6f, StartLine + 1.5f), new Vector3(QuadCircuitTrack.Width, 1.2f, 0.4f), QuadCircuitLook.Kerb);
        valla.AddComponent<BoxCollider>();
        var gate = new GameObject("Start Barrier");
        gate.AddComponent<NetworkObject>();
        gate.AddComponent<VallaStart>().valla = valla;

        var n = 0;
        foreach (var at in StartPositions())
        {
            var point = new GameObject($"Start Point ({++n})") { tag = StartPointScript.StartPointTag };
            point.transform.position = at;
            point.AddComponent<NetworkObject>();
            point.AddComponent<StartPointScript>();
            Block("Grid Mark", at + new Vector3(0, 0.01f, 1.2f), new Vector3(1.6f, 0.02f, 0.15f), QuadCircuitLook.Line).transform.SetParent(point.transform, true);
        }
    }

    static void Checkpoints()
    {
        for (var i = 1; i <= CheckpointCount; i++)
        {
            var gate = Gate($"CHECKPOINT ({i})", CheckpointDistance(i));
            gate.tag = QuadBikeController.CheckpointTag;
            Posts(gate.transform);
        }
    }

    static void LapDetectors()
    {
        Gate("LapDetector (1)", StartLine);
        Gate("LapDetector (2)", StartLine + (QuadCircuitTrack.Length / 2));
    }

    // A trigger across the whole track at a distance along it, turned to face the direction of travel.
    static GameObject Gate(string name, float distance)
    {
        var gate = new GameObject(name);
        gate.transform.SetPositionAndRotation(QuadCircuitTrack.PointAt(distance), Quat.LookRotation(QuadCircuitTrack.DirectionAt(distance)));
        var box = gate.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(QuadCircuitTrack.Width + 2, 4, 1);
        box.center = new Vector3(0, 2, 0);
        return gate;
    }

    static void Posts(Transform gate)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var post = GameObject.CreatePrimitive(PrimitiveType.Cylinder);
            post.name = "Post";
            post.transform.SetParent(gate, false);
            post.transform.localPosition = new Vector3(side * ((QuadCircuitTrack.Width / 2) + 1.2f), 1.5f, 0);
            post.transform.localScale = new Vector3(0.3f, 1.5f, 0.3f);
            post.GetComponent<MeshRenderer>()!.material!.color = QuadCircuitLook.Post;
        }
    }

    static void Waypoints()
    {
        for (var i = 1; i <= WaypointCount; i++)
        {
            var waypoint = new GameObject($"Waypoint ({i})") { tag = BotQuadController.WaypointTag };
            waypoint.transform.position = QuadCircuitTrack.PointAt(WaypointDistance(i));
        }
    }

    // Off the racing line, so bots only meet them when pushed wide.
    static void Obstacles()
    {
        foreach (var distance in new[] { 60f, 150f })
        {
            var at = Beside(distance, (QuadCircuitTrack.Width / 2) - 1f);
            var cone = GameObject.CreatePrimitive(PrimitiveType.Cylinder);
            cone.name = "Cone";
            cone.tag = BotQuadController.BotObstacleTag;
            cone.transform.position = at + new Vector3(0, 0.5f, 0);
            cone.transform.localScale = new Vector3(0.6f, 0.5f, 0.6f);
            cone.GetComponent<MeshRenderer>()!.material!.color = QuadCircuitLook.Cone;
            cone.AddComponent<CapsuleCollider>();
        }

        var barrel = GameObject.CreatePrimitive(PrimitiveType.Cylinder);
        barrel.name = "Barrel";
        barrel.tag = BotQuadController.ObstacleTag;
        barrel.transform.position = Beside(200f, -((QuadCircuitTrack.Width / 2) - 1f)) + new Vector3(0, 0.6f, 0);
        barrel.transform.localScale = new Vector3(0.9f, 0.6f, 0.9f);
        barrel.GetComponent<MeshRenderer>()!.material!.color = QuadCircuitLook.Barrel;
        barrel.AddComponent<CapsuleCollider>();
        // Touching the barrel crashes: a slightly larger trigger around the solid shape.
        var touch = new GameObject("Barrel Touch") { tag = BotQuadController.ObstacleTag };
        touch.transform.SetParent(barrel.transform, false);
        var sphere = touch.AddComponent<SphereCollider>();
        sphere.isTrigger = true;
        sphere.radius = 0.8f;
    }

    static void NitroZone()
    {
        var distance = QuadCircuitTrack.Straight + (MathF.PI * QuadCircuitTrack.Radius) + 30f;
        var zone = Block(BotQuadController.NitroZoneName, QuadCircuitTrack.PointAt(distance) + new Vector3(0, 0.01f, 0), new Vector3(6, 0.02f, 12), QuadCircuitLook.Nitro);
        zone.transform.rotation = Quat.LookRotation(QuadCircuitTrack.DirectionAt(distance));
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(1, 150, 1);
    }

    static Vector3 Beside(float distance, float offset) =>
        QuadCircuitTrack.PointAt(distance) + (Vector3.Normalize(Vector3.Cross(Vector3.UnitY, QuadCircuitTrack.DirectionAt(distance))) * offset);

    static GameObject Block(string name, Vector3 position, Vector3 scale, Color colour)
    {
        var block = GameObject.CreatePrimitive(PrimitiveType.Cube);
        block.name = name;
        block.transform.position = position;
        block.transform.localScale = scale;
        block.GetComponent<MeshRenderer>()!.material!.color = colour;
        return block;
    }

    static GameObject Ribbon(string name, Vector3[] vertices, int[] triangles, Color colour)
    {
        var ribbon = new GameObject(name);
        var mesh = new Mesh { name = name, vertices = vertices, triangles = triangles };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        ribbon.AddComponent<MeshFilter>().sharedMesh = mesh;
        ribbon.AddComponent<MeshRenderer>().sharedMaterial = new Material(name) { color = colour };
        return ribbon;
    }
}
