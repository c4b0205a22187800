using System.Numerics;
using Palmgrove.Content.Scenery;
using Palmgrove.Game.Races;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Races;

/// <summary>
/// What racers and bots find on a track by name and tag: the driveable ribbon with its lines and kerbs, the
/// checkpoint gates, the two lap detectors and the bots' waypoints.
/// </summary>
public static class TrackKit
{
    const float EdgeLineWidth = 0.35f;

    /// <summary>The driveable asphalt ribbon along <paramref name="line"/>, tagged for the quads and solid to drive on.</summary>
    public static GameObject Surface(TrackLine line, Color colour)
    {
        var (vertices, triangles) = TrackRibbon.Build(line.PointAt, line.DirectionAt, line.Length, line.Width, 1f);
        var track = SceneryKit.Surface("Track", vertices, triangles, colour);
        track.tag = QuadBikeController.CircuitTag;
        track.AddComponent<MeshCollider>().SetTriangles(vertices, triangles);
        return track;
    }

    /// <summary>The painted lines along both edges of the track, and the kerbs just outside them.</summary>
    public static void Edges(TrackLine line, Color lines, Color kerbs)
    {
        var edge = (line.Width / 2) - (EdgeLineWidth / 2);
        foreach (var (name, offset) in new[] { ("Left Line", -edge), ("Right Line", edge) })
        {
            Band(line, name, EdgeLineWidth, 1f, offset, 0.01f, lines);
        }
        foreach (var (name, offset) in new[] { ("Left Kerb", -(line.Width / 2) - 0.5f), ("Right Kerb", (line.Width / 2) + 0.5f) })
        {
            Band(line, name, 1f, 2f, offset, 0.005f, kerbs);
        }
    }

    static void Band(TrackLine line, string name, float width, float step, float offset, float lift, Color colour)
    {
        var (v, t) = TrackRibbon.Build(line.PointAt, line.DirectionAt, line.Length, width, step, offset, lift);
        SceneryKit.Surface(name, v, t, colour);
    }

    /// <summary>
    /// Checkpoints "CHECKPOINT (1)" to "CHECKPOINT (<paramref name="count"/>)" across the track at
    /// <paramref name="distanceOf"/>(number), with a post on each side when <paramref name="posts"/> gives their colour.
    /// </summary>
    public static void Checkpoints(TrackLine line, int count, Func<int, float> distanceOf, Color? posts = null)
    {
        for (var i = 1; i <= count; i++)
        {
            var gate = Gate(line, $"CHECKPOINT ({i})", distanceOf(i));
            gate.tag = QuadBikeController.CheckpointTag;
            if (posts is { } colour)
            {
                Posts(line, gate.transform, colour);
            }
        }
    }

    /// <summary>The lap line "LapDetector (1)" and the detector half a lap on that arms it again, "LapDetector (2)".</summary>
    public static void LapDetectors(TrackLine line, float lapLine)
    {
        Gate(line, TriggerDetectorScript.LapLineName, lapLine);
        Gate(line, TriggerDetectorScript.LapRearmName, lapLine + (line.Length / 2));
    }

    /// <summary>A trigger across the whole track at <paramref name="distance"/>, turned to face the direction of travel.</summary>
    public static GameObject Gate(TrackLine line, string name, float distance)
    {
        var gate = new GameObject(name);
        gate.transform.SetPositionAndRotation(line.PointAt(distance), line.FacingAt(distance));
        var box = gate.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(line.Width + 2, 4, 1);
        box.center = new Vector3(0, 2, 0);
        return gate;
    }

    /// <summary>The bots' waypoints "Waypoint (1)" to "Waypoint (<paramref name="count"/>)" on the centre line at <paramref name="distanceOf"/>(number).</summary>
    public static void Waypoints(TrackLine line, int count, Func<int, float> distanceOf)
    {
        for (var i = 1; i <= count; i++)
        {
            var waypoint = new GameObject($"Waypoint ({i})") { tag = BotQuadController.WaypointTag };
            waypoint.transform.position = line.PointAt(distanceOf(i));
        }
    }

    static void Posts(TrackLine line, Transform gate, Color colour)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var post = SceneryKit.Solid(PrimitiveType.Cylinder, "Post", Vector3.Zero, new Vector3(0.3f, 1.5f, 0.3f), colour);
            post.transform.SetParent(gate, false);
            post.transform.localPosition = new Vector3(side * ((line.Width / 2) + 1.2f), 1.5f, 0);
        }
    }
}
