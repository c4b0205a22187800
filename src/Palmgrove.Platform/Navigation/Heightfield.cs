using System.Numerics;

namespace Palmgrove.Platform.Navigation;

/// <summary>
/// The level sampled in vertical columns, one a cell centre: each column lists the solid spans the level puts
/// in it, and whether the top of each is a floor flat enough to walk on.
/// </summary>
internal sealed class Heightfield
{
    // Two surfaces closer than this count as one level (a crate standing on the floor).
    const float SameLevel = 0.01f;

    readonly Vector2 origin;
    readonly float cellSize;
    readonly int width;
    readonly int depth;
    readonly List<Span>?[] columns;

    public Heightfield(Vector2 origin, float cellSize, int width, int depth)
    {
        this.origin = origin;
        this.cellSize = cellSize;
        this.width = width;
        this.depth = depth;
        columns = new List<Span>?[width * depth];
    }

    readonly record struct Span(float Low, float High, bool Walkable);

    public void Rasterize(NavMeshBuildSource source, float minUp)
    {
        if (source.triangles is { } corners)
        {
            for (var i = 0; i + 2 < corners.Length; i += 3)
            {
                Triangle(corners[i], corners[i + 1], corners[i + 2], minUp);
            }
            return;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        source.Footprint(ref min, ref max);
        var inverse = Quaternion.Inverse(source.rotation);
        var up = Vector3.Transform(Vector3.UnitY, inverse);
        ForCells(min, max, 0f, (x, z, centre) =>
        {
            if (ThroughBox(new Vector3(centre.X, 0f, centre.Y) - source.center, inverse, up, source.halfExtents, out var low, out var high, out var topNormal))
            {
                var normal = Vector3.Transform(topNormal, source.rotation);
                Add(x, z, new Span(low, high, normal.Y >= minUp));
            }
        });
    }

    // The highest floor a column offers with the agent's height free above it, or NaN.
    public float[] Floors(float agentHeight)
    {
        var heights = new float[columns.Length];
        for (var i = 0; i < columns.Length; i++)
        {
            heights[i] = float.NaN;
            if (columns[i] is not { } spans)
            {
                continue;
            }
            foreach (var floor in spans)
            {
                if (!floor.Walkable || (!float.IsNaN(heights[i]) && floor.High <= heights[i]))
                {
                    continue;
                }
                var free = true;
                foreach (var other in spans)
                {
                    // Anything reaching above the floor and starting below the agent's head takes the room:
                    // a solid the floor lies inside, a crate standing on it, a low ceiling.
                    if (other != floor && other.High > floor.High + SameLevel && other.Low < floor.High + agentHeight)
                    {
                        free = false;
                        break;
                    }
                }
                if (free)
                {
                    heights[i] = floor.High;
                }
            }
        }
        return heights;
    }

    void Triangle(Vector3 a, Vector3 b, Vector3 c, float minUp)
    {
        var normal = Vector3.Cross(b - a, c - a);
        var area = normal.Length();
        if (area < 1e-8f)
        {
            return;
        }
        normal /= area;
        var walkable = MathF.Abs(normal.Y) >= minUp;
        var min = Vector2.Min(Vector2.Min(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)), new Vector2(c.X, c.Z));
        var max = Vector2.Max(Vector2.Max(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)), new Vector2(c.X, c.Z));
        var low = MathF.Min(a.Y, MathF.Min(b.Y, c.Y));
        var high = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
        // A steep triangle is a wall: it fills every column it passes within half a cell of, over its height,
        // so thin walls still block. A floor triangle is a surface where a column's centre lies over it.
        var reach = walkable ? 0f : cellSize * 0.5f;
        ForCells(min, max, reach, (x, z, p) =>
        {
            if (walkable)
            {
                if (Barycentric(p, a, b, c, out var y))
                {
                    Add(x, z, new Span(y, y, true));
                }
            }
            else if (Barycentric(p, a, b, c, out _) || DistanceToTriangle2D(p, a, b, c) <= reach)
            {
                Add(x, z, new Span(low, high, false));
            }
        });
    }

    void ForCells(Vector2 min, Vector2 max, float reach, Action<int, int, Vector2> visit)
    {
        var x0 = Math.Max(0, (int)MathF.Ceiling(((min.X - reach - origin.X) / cellSize) - 0.5f));
        var x1 = Math.Min(width - 1, (int)MathF.Floor(((max.X + reach - origin.X) / cellSize) - 0.5f));
        var z0 = Math.Max(0, (int)MathF.Ceiling(((min.Y - reach - origin.Y) / cellSize) - 0.5f));
        var z1 = Math.Min(depth - 1, (int)MathF.Floor(((max.Y + reach - origin.Y) / cellSize) - 0.5f));
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                visit(x, z, origin + new Vector2((x + 0.5f) * cellSize, (z + 0.5f) * cellSize));
            }
        }
    }

    void Add(int x, int z, Span span) => (columns[(z * width) + x] ??= new List<Span>(2)).Add(span);

    // Where a vertical line through the point (given relative to the box centre) enters and leaves the box.
    static bool ThroughBox(Vector3 offset, Quaternion inverse, Vector3 up, Vector3 half, out float low, out float high, out Vector3 topNormal)
    {
        var o = Vector3.Transform(offset, inverse);
        low = float.MinValue;
        high = float.MaxValue;
        topNormal = Vector3.UnitY;
        for (var axis = 0; axis < 3; axis++)
        {
            var oi = o[axis];
            var di = up[axis];
            var hi = half[axis];
            if (MathF.Abs(di) < 1e-7f)
            {
                if (MathF.Abs(oi) > hi)
                {
                    return false;
                }
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            low = MathF.Max(low, MathF.Min(t1, t2));
            var exit = MathF.Max(t1, t2);
            if (exit < high)
            {
                high = exit;
                var n = Vector3.Zero;
                n[axis] = MathF.Sign(di);
                topNormal = n;
            }
        }
        return high >= low;
    }

    static bool Barycentric(Vector2 p, Vector3 a, Vector3 b, Vector3 c, out float y)
    {
        var v0 = new Vector2(b.X - a.X, b.Z - a.Z);
        var v1 = new Vector2(c.X - a.X, c.Z - a.Z);
        var v2 = new Vector2(p.X - a.X, p.Y - a.Z);
        var den = (v0.X * v1.Y) - (v1.X * v0.Y);
        y = 0f;
        if (MathF.Abs(den) < 1e-10f)
        {
            return false;
        }
        var v = ((v2.X * v1.Y) - (v1.X * v2.Y)) / den;
        var w = ((v0.X * v2.Y) - (v2.X * v0.Y)) / den;
        var u = 1f - v - w;
        const float Slack = -1e-5f;
        if (u < Slack || v < Slack || w < Slack)
        {
            return false;
        }
        y = (u * a.Y) + (v * b.Y) + (w * c.Y);
        return true;
    }

    static float DistanceToTriangle2D(Vector2 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var a2 = new Vector2(a.X, a.Z);
        var b2 = new Vector2(b.X, b.Z);
        var c2 = new Vector2(c.X, c.Z);
        return MathF.Min(DistanceToSegment(p, a2, b2), MathF.Min(DistanceToSegment(p, b2, c2), DistanceToSegment(p, c2, a2)));
    }

    static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        var t = len > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + (ab * t));
    }
}
