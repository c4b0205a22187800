using System.Numerics;
using Palmgrove.Content.Scenery;
using Palmgrove.Game.Levels;
using Palmgrove.Platform.Navigation;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Content.Levels;

/// <summary>
/// The ground of the third-person level: an 80 × 80 walled yard that runs north from the start line, crossed by
/// two walls with gaps, with crates, pillars, a stepped stage to climb and a closed pen no one can walk into.
/// Everything solid above the ground stands on the wall layer (the camera comes in front of it). The walking bots' loop is ten
/// waypoints named "Waypoint (01)" to "Waypoint (10)", so their names sort in the loop's order. Building the
/// yard bakes the World's navigation mesh from it.
/// </summary>
public static class VavavuvYard
{
    public const float HalfSide = 40f;

    /// <summary>The start line, west to east, facing north.</summary>
    public static Vector3 StartPointPosition(int index) => new(-9f + (2f * index), 0, -32f);

    public const int StartPoints = 10;

    /// <summary>The bots' loop, in order: up through the first wall's gap, round the west, along the stage, back down the east.</summary>
    public static IReadOnlyList<Vector3> Waypoints { get; } =
    [
        new(0, 0, -24), new(0, 0, -12), new(-20, 0, -2), new(-20, 0, 18), new(-30, 0, 32),
        new(-10, 0, 25), new(10, 0, 25), new(30, 0, 32), new(20, 0, 18), new(20, 0, -2),
    ];

    /// <summary>The middle of the closed pen: off the walkable loop.</summary>
    public static readonly Vector3 PenCentre = new(28, 0, -27);

    /// <summary>The top of the stage north of the yard, reached by three steps.</summary>
    public static readonly Vector3 StageTop = new(0, 1.2f, 32);

    static readonly Color Grass = new(0.42f, 0.62f, 0.32f);
    static readonly Color Sand = new(0.86f, 0.74f, 0.52f);
    static readonly Color Wood = new(0.55f, 0.36f, 0.2f);
    static readonly Color Stone = new(0.62f, 0.62f, 0.66f);
    static readonly Color Fence = new(0.95f, 0.95f, 0.9f);
    static readonly Color Flag = new(0.98f, 0.82f, 0.3f);

    /// <summary>How the walking bots' mesh is baked: their agents' room and climb.</summary>
    public static NavMeshBuildSettings NavigationSettings => new() { agentRadius = 0.5f, agentClimb = 0.4f, cellSize = 0.25f };

    public static void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // The ground is no wall: a camera pulled in before it would stand in its surface.
        Solid("Ground", new Vector3(0, -0.5f, 0), new Vector3(2 * HalfSide, 1, 2 * HalfSide), Grass).layer = 0;
        foreach (var (name, at, size) in Walls())
        {
            Solid(name, at, size, name.StartsWith("Pen", StringComparison.Ordinal) ? Fence : Sand);
        }
        foreach (var (x, z, high) in new[] { (-10f, -8f, 1), (-6f, -5f, 1), (8f, -9f, 1), (12f, -4f, 1), (-25f, 0f, 2), (26f, 6f, 1), (-4f, 18f, 1) })
        {
            for (var level = 0; level < high; level++)
            {
                Solid("Crate", new Vector3(x, 1 + (2 * level), z), new Vector3(2, 2, 2), Wood);
            }
        }
        foreach (var (x, z) in new[] { (-30f, 24f), (-15f, 29f), (0f, 21f), (15f, 29f), (30f, 24f) })
        {
            Solid("Pillar", new Vector3(x, 3, z), new Vector3(1.5f, 6, 1.5f), Stone);
        }
        Solid("Stage", new Vector3(0, StageTop.Y / 2, 32), new Vector3(12, StageTop.Y, 6), Stone);
        for (var step = 1; step <= 3; step++)
        {
            var top = 0.3f * step;
            Solid($"Stage Step {step}", new Vector3(0, top / 2, 25.5f + step), new Vector3(6, top, 1), Stone);
        }
        for (var i = 0; i < Waypoints.Count; i++)
        {
            var waypoint = new GameObject($"Waypoint ({i + 1:00})") { tag = ThirdPersonBot.WaypointTag };
            waypoint.transform.position = Waypoints[i];
            // A flat flag on the ground shows the loop; it has no collider, so nothing bumps into it.
            var mark = SceneryKit.Solid(PrimitiveType.Cylinder, "Flag", Vector3.Zero, new Vector3(0.8f, 0.02f, 0.8f), Flag);
            mark.transform.SetParent(waypoint.transform, false);
        }
        NavigationSystem.Of(world).navMesh = Bake(world);
    }

    /// <summary>The mesh of the solid things now in <paramref name="world"/>, baked as the level bakes it.</summary>
    public static NavMeshData Bake(World world) => NavMeshBuilder.Bake(NavMeshBuilder.CollectSources(world), NavigationSettings);

    static IEnumerable<(string Name, Vector3 At, Vector3 Size)> Walls()
    {
        const float H = HalfSide;
        // Walls thinner than a bot is wide leave no walkable strip on top for a point off the yard to land on.
        yield return ("Boundary South", new Vector3(0, 1, -H - 0.4f), new Vector3((2 * H) + 1.6f, 2, 0.8f));
        yield return ("Boundary North", new Vector3(0, 1, H + 0.4f), new Vector3((2 * H) + 1.6f, 2, 0.8f));
        yield return ("Boundary West", new Vector3(-H - 0.4f, 1, 0), new Vector3(0.8f, 2, 2 * H));
        yield return ("Boundary East", new Vector3(H + 0.4f, 1, 0), new Vector3(0.8f, 2, 2 * H));
        // The first wall leaves one gap in the middle; the second two, west and east.
        yield return ("Wall", new Vector3(-22.5f, 1.5f, -18), new Vector3(35, 3, 0.8f));
        yield return ("Wall", new Vector3(22.5f, 1.5f, -18), new Vector3(35, 3, 0.8f));
        yield return ("Wall", new Vector3(-33, 1.5f, 12), new Vector3(14, 3, 0.8f));
        yield return ("Wall", new Vector3(0, 1.5f, 12), new Vector3(28, 3, 0.8f));
        yield return ("Wall", new Vector3(33, 1.5f, 12), new Vector3(14, 3, 0.8f));
        var pen = PenCentre;
        yield return ("Pen South", pen + new Vector3(0, 1.5f, -4), new Vector3(8.8f, 3, 0.8f));
        yield return ("Pen North", pen + new Vector3(0, 1.5f, 4), new Vector3(8.8f, 3, 0.8f));
        yield return ("Pen West", pen + new Vector3(-4, 1.5f, 0), new Vector3(0.8f, 3, 8.8f));
        yield return ("Pen East", pen + new Vector3(4, 1.5f, 0), new Vector3(0.8f, 3, 8.8f));
    }

    static GameObject Solid(string name, Vector3 at, Vector3 size, Color colour)
    {
        var solid = SceneryKit.Block(name, at, size, colour);
        solid.layer = ThirdPersonRig.WallLayer;
        solid.AddComponent<BoxCollider>();
        return solid;
    }
}
