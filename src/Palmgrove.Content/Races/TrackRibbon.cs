using System.Numerics;

namespace Palmgrove.Content.Races;

/// <summary>A flat band extruded along a closed centre line, facing up, for the track's mesh and its collider.</summary>
public static class TrackRibbon
{
    /// <summary>
    /// Vertices and triangles of a band <paramref name="width"/> wide, offset <paramref name="offset"/> to the
    /// right of the centre line and <paramref name="lift"/> above it, sampled every <paramref name="step"/> units.
    /// </summary>
    public static (Vector3[] Vertices, int[] Triangles) Build(Func<float, Vector3> pointAt, Func<float, Vector3> directionAt, float length, float width, float step, float offset = 0, float lift = 0)
    {
        ArgumentNullException.ThrowIfNull(pointAt);
        ArgumentNullException.ThrowIfNull(directionAt);
        var segments = Math.Max(3, (int)MathF.Ceiling(length / step));
        var vertices = new Vector3[(segments + 1) * 2];
        for (var i = 0; i <= segments; i++)
        {
            var s = length * i / segments;
            var centre = pointAt(s) + new Vector3(0, lift, 0);
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, directionAt(s)));
            vertices[2 * i] = centre + (right * (offset - (width / 2)));
            vertices[(2 * i) + 1] = centre + (right * (offset + (width / 2)));
        }
        var triangles = new int[segments * 6];
        for (var i = 0; i < segments; i++)
        {
            int l0 = 2 * i, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            // Wound so the front faces up.
            triangles[(6 * i) + 0] = l0;
            triangles[(6 * i) + 1] = l1;
            triangles[(6 * i) + 2] = r0;
            triangles[(6 * i) + 3] = r0;
            triangles[(6 * i) + 4] = l1;
            triangles[(6 * i) + 5] = r1;
        }
        return (vertices, triangles);
    }
}
