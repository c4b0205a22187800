using System.Numerics;
using Palmgrove.Content.Scenery;
using Palmgrove.Game.Races;
using Palmgrove.Game.Races.Boats;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Races.Boats;

/// <summary>
/// What the boats find on the boat level by tag: the animated sea, the rocks they must not touch, the gates
/// that save a respawn position, release the great fish, and show or erase the question panels, and the bots'
/// waypoints.
/// </summary>
public static class BoatLevel
{
    public static readonly Color Sky = new(0.55f, 0.78f, 0.95f);
    static readonly Color Water = new(0.10f, 0.42f, 0.70f);
    static readonly Color Rock = new(0.42f, 0.40f, 0.38f);
    static readonly Color Buoy = new(1f, 0.5f, 0.1f);
    static readonly Color Warning = new(0.8f, 0.1f, 0.1f);

    /// <summary>
    /// The sea "Sea", tagged "Waves": a flat square grid of <paramref name="cells"/> × <paramref name="cells"/>
    /// cells, <paramref name="size"/> units across, centred on the origin at height 0 without rotation or scale,
    /// so the wave height in its plane is a boat's world height.
    /// </summary>
    public static WaveGenerator Sea(float size, int cells)
    {
        var (vertices, triangles) = Grid(size, cells);
        var sea = SceneryKit.Surface("Sea", vertices, triangles, Water);
        sea.tag = WaveGenerator.WavesTag;
        var waves = sea.AddComponent<WaveGenerator>();
        waves.waveAmplitude = 0.6f;
        waves.waveFrequency = 0.12f;
        waves.waveSpeed = 1.2f;
        waves.noiseScale = 0.05f;
        waves.noiseSpeed = 0.3f;
        return waves;
    }

    /// <summary>The vertices and clockwise-from-above triangles of a flat grid in the XZ plane.</summary>
    public static (Vector3[] Vertices, int[] Triangles) Grid(float size, int cells)
    {
        var side = cells + 1;
        var step = size / cells;
        var vertices = new Vector3[side * side];
        for (var i = 0; i < side; i++)
        {
            for (var j = 0; j < side; j++)
            {
                vertices[(i * side) + j] = new Vector3((i * step) - (size / 2), 0, (j * step) - (size / 2));
            }
        }
        var triangles = new int[cells * cells * 6];
        var t = 0;
        for (var i = 0; i < cells; i++)
        {
            for (var j = 0; j < cells; j++)
            {
                var a = (i * side) + j;
                var b = a + 1;
                var c = a + side;
                var d = c + 1;
                triangles[t++] = a; triangles[t++] = b; triangles[t++] = c;
                triangles[t++] = b; triangles[t++] = d; triangles[t++] = c;
            }
        }
        return (vertices, triangles);
    }

    /// <summary>A rock "Boat Collider (n)" a boat must not touch: solid, tagged for boats and bots alike.</summary>
    public static GameObject Obstacle(int number, Vector3 at, float radius)
    {
        var rock = SceneryKit.Solid(PrimitiveType.Cylinder, $"Boat Collider ({number})", at + new Vector3(0, 1.5f, 0), new Vector3(radius * 2, 3f, radius * 2), Rock);
        rock.tag = BoatBotController.ObstacleTag;
        rock.AddComponent<CapsuleCollider>();
        return rock;
    }

    /// <summary>A trigger gate across the sea at <paramref name="z"/>, <paramref name="width"/> wide, tagged <paramref name="tag"/>, with a buoy at each end.</summary>
    public static GameObject Gate(string name, string tag, float z, float width, Color? buoys = null)
    {
        var gate = new GameObject(name) { tag = tag };
        gate.transform.position = new Vector3(0, 0, z);
        var box = gate.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(width, 10, 2);
        foreach (var side in new[] { -1f, 1f })
        {
            var buoy = SceneryKit.Solid(PrimitiveType.Sphere, "Buoy", Vector3.Zero, new Vector3(1.4f), buoys ?? Buoy);
            buoy.transform.SetParent(gate.transform, false);
            buoy.transform.localPosition = new Vector3(side * width / 2, 0.3f, 0);
        }
        return gate;
    }

    /// <summary>The detector gate that releases the great fish, its buoys red.</summary>
    public static GameObject Detector(float z, float width) => Gate("Fish Detector", BoatFloatUpDownSync.DetectorTag, z, width, Warning);

    /// <summary>The bots' waypoints "Waypoint (1)" and on, in course order.</summary>
    public static void Waypoints(IReadOnlyList<Vector3> course)
    {
        for (var i = 0; i < course.Count; i++)
        {
            var waypoint = new GameObject($"Waypoint ({i + 1})") { tag = BotQuadController.WaypointTag };
            waypoint.transform.position = course[i];
        }
    }
}
