using System.Numerics;

namespace Palmgrove.Platform.Navigation;

/// <summary>
/// One piece of level geometry for the bake, in world space: a solid box (floor, wall, crate, ramp) or open
/// triangles (a ribbon or terrain, walkable from either side).
/// </summary>
public sealed class NavMeshBuildSource
{
    NavMeshBuildSource(Vector3 center, Quaternion rotation, Vector3 halfExtents, Vector3[]? triangles)
    {
        this.center = center;
        this.rotation = rotation;
        this.halfExtents = halfExtents;
        this.triangles = triangles;
    }

    internal Vector3 center { get; }

    internal Quaternion rotation { get; }

    internal Vector3 halfExtents { get; }

    // Three corners a triangle, or null for a box.
    internal Vector3[]? triangles { get; }

    /// <summary>A solid box of the given full size around its centre; the rotation may tilt it into a ramp.</summary>
    public static NavMeshBuildSource Box(Vector3 center, Quaternion rotation, Vector3 size)
    {
        if (!IsFinite(center) || !IsFinite(size) || !float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W))
        {
            throw new ArgumentException("Box sources must be finite.");
        }
        return new NavMeshBuildSource(center, Quaternion.Normalize(rotation), Vector3.Abs(size) * 0.5f, null);
    }

    /// <summary>Open triangles, three world-space corners each.</summary>
    public static NavMeshBuildSource Triangles(IReadOnlyList<Vector3> corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Count % 3 != 0)
        {
            throw new ArgumentException("Triangle corners come in threes.", nameof(corners));
        }
        foreach (var c in corners)
        {
            if (!IsFinite(c))
            {
                throw new ArgumentException("Triangle corners must be finite.", nameof(corners));
            }
        }
        return new NavMeshBuildSource(Vector3.Zero, Quaternion.Identity, Vector3.Zero, corners.ToArray());
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // The xz extent this source covers.
    internal void Footprint(ref Vector2 min, ref Vector2 max)
    {
        if (triangles is not null)
        {
            foreach (var c in triangles)
            {
                min = Vector2.Min(min, new Vector2(c.X, c.Z));
                max = Vector2.Max(max, new Vector2(c.X, c.Z));
            }
            return;
        }
        for (var i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -halfExtents.X : halfExtents.X, (i & 2) == 0 ? -halfExtents.Y : halfExtents.Y, (i & 4) == 0 ? -halfExtents.Z : halfExtents.Z);
            var c = center + Vector3.Transform(local, rotation);
            min = Vector2.Min(min, new Vector2(c.X, c.Z));
            max = Vector2.Max(max, new Vector2(c.X, c.Z));
        }
    }
}
