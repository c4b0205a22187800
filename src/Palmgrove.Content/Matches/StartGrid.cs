using System.Numerics;
using Palmgrove.Content.Scenery;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Matches;

/// <summary>Where a match's racers start: the networked start points in search order, and the barrier before them.</summary>
public static class StartGrid
{
    /// <summary>Positions in two columns facing +Z, front row first, left before right, rows going back from <paramref name="frontZ"/>.</summary>
    public static IEnumerable<Vector3> TwoColumns(float frontZ, int count, float columnOffset = 3.2f, float rowSpacing = 4f)
    {
        for (var i = 0; i < count; i++)
        {
            var side = i % 2 == 0 ? -1 : 1;
            yield return new Vector3(side * columnOffset, 0, frontZ - (i / 2 * rowSpacing));
        }
    }

    /// <summary>
    /// A start point at each of <paramref name="positions"/>, in that order, named by <paramref name="nameOf"/>(number
    /// from 1); <paramref name="mark"/> paints what shows the point on the ground.
    /// </summary>
    public static List<StartPointScript> Points(IEnumerable<Vector3> positions, Func<int, string> nameOf, Action<Transform>? mark = null)
    {
        var points = new List<StartPointScript>();
        foreach (var at in positions)
        {
            var point = new GameObject(nameOf(points.Count + 1)) { tag = StartPointScript.StartPointTag };
            point.transform.position = at;
            point.AddComponent<NetworkObject>();
            points.Add(point.AddComponent<StartPointScript>());
            mark?.Invoke(point.transform);
        }
        return points;
    }

    /// <summary>The start barrier "Valla", a solid wall the starter's release sinks into the ground.</summary>
    public static VallaStart Barrier(Vector3 position, Vector3 size, Color colour)
    {
        var valla = SceneryKit.Block("Valla", position, size, colour);
        valla.AddComponent<BoxCollider>();
        var gate = new GameObject("Start Barrier");
        gate.AddComponent<NetworkObject>();
        var barrier = gate.AddComponent<VallaStart>();
        barrier.valla = valla;
        return barrier;
    }
}
