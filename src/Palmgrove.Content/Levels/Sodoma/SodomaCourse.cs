using System.Numerics;
using Palmgrove.Content.Scenery;
using Palmgrove.Game.Levels.Sodoma;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Levels.Sodoma;

/// <summary>
/// The Sodoma run's course, north from the start pen: the door the countdown lowers, red blocks to dodge, two
/// checkpoints, the rock field (rocks drop along four points once a runner passes the detector) and the
/// finish line. Everything that kills is tagged "Obstaculo"; a runner that touches it starts again from
/// the last checkpoint it passed (the pen before any).
/// </summary>
public static class SodomaCourse
{
    public const string DoorName = "Start Door";
    public const float PathHalfWidth = 7f;
    public const float DoorZ = 7f;
    public const float FinishZ = 118f;

    // The outer edges of the pen's back wall and of the wall at the far end. Runners are put anywhere up to 5 m
    // from the pen's middle; the back wall stands far enough behind that for each one's camera, 5 m behind its
    // runner, to start inside the pen.
    const float PenBackZ = -12f;
    const float EndZ = 126f;

    public static readonly Color Sky = new(0.95f, 0.72f, 0.45f);
    static readonly Color Sand = new(0.86f, 0.72f, 0.48f);
    static readonly Color Stone = new(0.55f, 0.45f, 0.38f);
    static readonly Color Danger = new(0.85f, 0.18f, 0.15f);
    static readonly Color Door = new(0.40f, 0.26f, 0.14f);
    static readonly Color Flag = new(0.25f, 0.55f, 0.95f);
    static readonly Color Gold = new(0.98f, 0.82f, 0.30f);

    /// <summary>The checkpoints' middles, in course order.</summary>
    public static readonly Vector3[] Checkpoints = [new(0, 1, 42), new(0, 1, 88)];

    /// <summary>The blocks to dodge: middle and size.</summary>
    public static readonly (Vector3 At, Vector3 Size)[] Blocks =
    [
        (new(-3.5f, 1, 22), new(7, 2, 1.5f)),
        (new(3.5f, 1, 30), new(7, 2, 1.5f)),
        (new(0, 1, 52), new(6, 2, 1.5f)),
    ];

    /// <summary>Where the rocks drop from, west to east, high over the rock field.</summary>
    public static readonly Vector3[] DropPoints = [new(-5, 22, 74), new(-1.7f, 22, 74), new(1.7f, 22, 74), new(5, 22, 74)];

    public static readonly GameObjectTemplate Rock = new("Falling Rock", go =>
    {
        go.tag = SodomaControlls.ObstacleTag;
        var look = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        look.name = "Stone";
        look.transform.SetParent(go.transform, false);
        look.transform.localScale = new Vector3(2.2f);
        look.GetComponent<MeshRenderer>()!.material!.color = Stone;
        var body = go.AddComponent<Rigidbody>();
        body.mass = 20f;
        go.AddComponent<SphereCollider>().radius = 1.1f;
        // A touch a little outside the stone counts as a hit.
        var hazard = new GameObject("Hazard") { tag = SodomaControlls.ObstacleTag };
        hazard.transform.SetParent(go.transform, false);
        var reach = hazard.AddComponent<SphereCollider>();
        reach.radius = 1.4f;
        reach.isTrigger = true;
        go.AddComponent<FallingRock>();
    });

    public static GameObject Build()
    {
        SceneryKit.Sun(new Vector3(50, -30, 0));
        var ground = SceneryKit.Block("Ground", new Vector3(0, -0.5f, 60), new Vector3(40, 1, 150), Sand);
        ground.AddComponent<BoxCollider>();
        // The side walls run from the pen's back wall to the wall at the far end: the pen has no gap at its
        // back corners, and a runner past the finish line can't run off the sand.
        foreach (var side in new[] { -1f, 1f })
        {
            Solid("Side Wall", new Vector3(side * (PathHalfWidth + 0.5f), 1.5f, (PenBackZ + EndZ) / 2), new Vector3(1, 3, EndZ - PenBackZ), Stone);
        }
        Solid("Pen Back Wall", new Vector3(0, 1.5f, PenBackZ + 0.5f), new Vector3(2 * PathHalfWidth + 2, 3, 1), Stone);
        Solid("End Wall", new Vector3(0, 1.5f, EndZ - 0.5f), new Vector3(2 * PathHalfWidth + 2, 3, 1), Stone);
        var door = Solid(DoorName, new Vector3(0, 3f, DoorZ), new Vector3(2 * PathHalfWidth, 6, 1), Door);

        foreach (var (at, size) in Blocks)
        {
            Trigger(SceneryKit.Block("Obstacle", at, size, Danger), SodomaControlls.ObstacleTag);
        }
        for (var i = 0; i < Checkpoints.Length; i++)
        {
            var flag = SceneryKit.Block($"Checkpoint ({i + 1})", Checkpoints[i], new Vector3(2 * PathHalfWidth, 2, 0.3f), new Color(Flag.r, Flag.g, Flag.b, 0.35f));
            Trigger(flag, SodomaControlls.CheckpointTag);
            Solid("Checkpoint Post", Checkpoints[i] + new Vector3(-PathHalfWidth + 0.3f, 1.5f, 0), new Vector3(0.4f, 5, 0.4f), Flag);
        }

        var detector = new GameObject(RockGenerator.DetectorName);
        detector.transform.position = new Vector3(0, 1, 62);
        var area = detector.AddComponent<BoxCollider>();
        area.size = new Vector3(2 * PathHalfWidth, 2, 1);
        area.isTrigger = true;
        var rocks = detector.AddComponent<RockGenerator>();
        rocks.roca = Rock;
        rocks.generators = [.. DropPoints.Select((p, i) =>
        {
            var point = new GameObject($"Rock Point ({i})");
            point.transform.SetPositionAndRotation(p, Quat.Euler(0, 180, 0));
            return point.transform;
        })];

        Trigger(SceneryKit.Block("Finish Line", new Vector3(0, 0.05f, FinishZ), new Vector3(2 * PathHalfWidth, 0.1f, 2), Gold), Game.Levels.Sodoma.SodomaPlayer.FinishTag);
        return door;
    }

    static GameObject Solid(string name, Vector3 at, Vector3 size, Color colour)
    {
        var block = SceneryKit.Block(name, at, size, colour);
        block.AddComponent<BoxCollider>();
        // A third-person camera comes in front of the walls rather than looking through them.
        block.layer = ThirdPersonRig.WallLayer;
        return block;
    }

    static void Trigger(GameObject block, string tag)
    {
        block.tag = tag;
        block.AddComponent<BoxCollider>().isTrigger = true;
    }
}
