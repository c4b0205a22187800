using System.Numerics;

namespace Palmgrove.Platform.Navigation;

/// <summary>
/// A baked navigation mesh: walkable cells merged into rectangular polygons joined through portals where
/// neighbouring cells are climbable. Queries (<see cref="SamplePosition"/>, <see cref="CalculatePath"/>) share
/// scratch buffers, so call them from one thread (the World's main thread); they allocate nothing once warm.
/// </summary>
public sealed partial class NavMeshData
{
    readonly Vector2 origin;
    readonly float cellSize;
    readonly int width;
    readonly int depth;
    readonly float[] heights;
    readonly int[] cellPoly;
    readonly Rect[] polys;
    readonly int[] linkStart;
    readonly Link[] links;

    NavMeshData(NavMeshBuildSettings settings, Vector2 origin, int width, int depth, float[] heights, int[] cellPoly, Rect[] polys, int[] linkStart, Link[] links)
    {
        this.settings = settings;
        this.origin = origin;
        cellSize = settings.cellSize;
        this.width = width;
        this.depth = depth;
        this.heights = heights;
        this.cellPoly = cellPoly;
        this.polys = polys;
        this.linkStart = linkStart;
        this.links = links;
        search = new Search(polys.Length);
    }

    readonly record struct Rect(int X0, int Z0, int X1, int Z1);

    readonly record struct Link(int To, Vector3 A, Vector3 B);

    /// <summary>The settings the mesh was baked with.</summary>
    public NavMeshBuildSettings settings { get; }

    /// <summary>Number of polygons; 0 means nothing is walkable.</summary>
    public int polygonCount => polys.Length;

    /// <summary>Number of walkable cells.</summary>
    public int walkableCellCount => cellPoly.Count(p => p >= 0);

    internal static NavMeshData Empty(NavMeshBuildSettings settings) =>
        new(settings, Vector2.Zero, 0, 0, Array.Empty<float>(), Array.Empty<int>(), Array.Empty<Rect>(), new int[1], Array.Empty<Link>());

    /// <summary>
    /// The point of the mesh nearest to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>;
    /// false (and no hit) when there is none or the point is not a finite number.
    /// </summary>
    public bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        if (!Nearest(sourcePosition, out var point, out _))
        {
            return false;
        }
        var distance = Vector3.Distance(point, sourcePosition);
        if (!(distance <= maxDistance))
        {
            return false;
        }
        hit = new NavMeshHit { position = point, distance = distance, hit = true };
        return true;
    }

    /// <summary>The height of the floor under the point, or NaN off the mesh.</summary>
    public float SampleHeight(float x, float z)
    {
        var i = CellAt(x, z);
        return i >= 0 && cellPoly[i] >= 0 ? heights[i] : float.NaN;
    }

    internal static NavMeshData FromCells(NavMeshBuildSettings settings, Vector2 origin, int width, int depth, float[] heights)
    {
        var cellPoly = new int[heights.Length];
        Array.Fill(cellPoly, -1);
        var polys = new List<Rect>();
        var climb = settings.agentClimb;
        for (var z = 0; z < depth; z++)
        {
            for (var x = 0; x < width; x++)
            {
                if (float.IsNaN(heights[(z * width) + x]) || cellPoly[(z * width) + x] >= 0)
                {
                    continue;
                }
                // Grow a rectangle along the row, then row by row, over free cells that join their left and
                // lower neighbours, so a straight line anywhere inside it is walkable.
                var x1 = x;
                while (Free(x1 + 1, z) && NavMeshBuilder.Joined(heights, width, depth, x1, z, x1 + 1, z, climb))
                {
                    x1++;
                }
                var z1 = z;
                while (RowFits(z1 + 1))
                {
                    z1++;
                }
                var id = polys.Count;
                polys.Add(new Rect(x, z, x1, z1));
                for (var zz = z; zz <= z1; zz++)
                {
                    for (var xx = x; xx <= x1; xx++)
                    {
                        cellPoly[(zz * width) + xx] = id;
                    }
                }

                bool RowFits(int row)
                {
                    for (var xx = x; xx <= x1; xx++)
                    {
                        if (!Free(xx, row) || !NavMeshBuilder.Joined(heights, width, depth, xx, row - 1, xx, row, climb)
                            || (xx > x && !NavMeshBuilder.Joined(heights, width, depth, xx - 1, row, xx, row, climb)))
                        {
                            return false;
                        }
                    }
                    return true;
                }
            }
        }
        var linkStart = new int[polys.Count + 1];
        var links = new List<Link>();
        for (var p = 0; p < polys.Count; p++)
        {
            linkStart[p] = links.Count;
            var r = polys[p];
            Side(r.X1, r.Z0, r.Z1, 1, 0);
            Side(r.X0, r.Z0, r.Z1, -1, 0);
            Side(r.Z1, r.X0, r.X1, 0, 1);
            Side(r.Z0, r.X0, r.X1, 0, -1);

            // Walks one side of the polygon and adds a portal for each run of cells joined to the same neighbour.
            void Side(int fixedAt, int from, int to, int dx, int dz)
            {
                var runTo = -1;
                var runStart = 0;
                for (var k = from; k <= to + 1; k++)
                {
                    var neighbour = -1;
                    if (k <= to)
                    {
                        var (cx, cz) = dx != 0 ? (fixedAt, k) : (k, fixedAt);
                        if (NavMeshBuilder.Joined(heights, width, depth, cx, cz, cx + dx, cz + dz, climb))
                        {
                            neighbour = cellPoly[((cz + dz) * width) + cx + dx];
                        }
                    }
                    if (neighbour == runTo)
                    {
                        continue;
                    }
                    if (runTo >= 0)
                    {
                        links.Add(new Link(runTo, Corner(fixedAt, runStart, dx, dz, false), Corner(fixedAt, k - 1, dx, dz, true)));
                    }
                    runTo = neighbour;
                    runStart = k;
                }
            }
        }
        linkStart[polys.Count] = links.Count;
        return new NavMeshData(settings, origin, width, depth, heights, cellPoly, polys.ToArray(), linkStart, links.ToArray());

        bool Free(int x, int z) => x >= 0 && z >= 0 && x < width && z < depth && cellPoly[(z * width) + x] < 0 && !float.IsNaN(heights[(z * width) + x]);

        // A portal end on the boundary between a cell and its neighbour, at the far or near edge of the cell.
        Vector3 Corner(int fixedAt, int k, int dx, int dz, bool far)
        {
            var (cx, cz) = dx != 0 ? (fixedAt, k) : (k, fixedAt);
            var y = (heights[(cz * width) + cx] + heights[((cz + dz) * width) + cx + dx]) * 0.5f;
            var edge = far ? k + 1 : k;
            return dx != 0
                ? new Vector3(origin.X + ((fixedAt + (dx > 0 ? 1 : 0)) * settings.cellSize), y, origin.Y + (edge * settings.cellSize))
                : new Vector3(origin.X + (edge * settings.cellSize), y, origin.Y + ((fixedAt + (dz > 0 ? 1 : 0)) * settings.cellSize));
        }
    }

    int CellAt(float x, float z)
    {
        if (!float.IsFinite(x) || !float.IsFinite(z))
        {
            return -1;
        }
        var cx = (int)MathF.Floor((x - origin.X) / cellSize);
        var cz = (int)MathF.Floor((z - origin.Y) / cellSize);
        return cx < 0 || cz < 0 || cx >= width || cz >= depth ? -1 : (cz * width) + cx;
    }

    // The nearest point of the mesh and the polygon it lies in. A point standing over a walkable cell within
    // an agent's height is its own answer; anything else is measured against every polygon.
    bool Nearest(Vector3 q, out Vector3 point, out int poly)
    {
        point = default;
        poly = -1;
        if (polys.Length == 0 || !NavMeshBuildSource.IsFinite(q))
        {
            return false;
        }
        var cell = CellAt(q.X, q.Z);
        if (cell >= 0 && cellPoly[cell] >= 0 && MathF.Abs(q.Y - heights[cell]) <= settings.agentHeight)
        {
            point = new Vector3(q.X, heights[cell], q.Z);
            poly = cellPoly[cell];
            return true;
        }
        var best = float.MaxValue;
        for (var p = 0; p < polys.Length; p++)
        {
            var candidate = NearestOn(p, q);
            var d = Vector3.DistanceSquared(candidate, q);
            if (d < best)
            {
                best = d;
                point = candidate;
                poly = p;
            }
        }
        return true;
    }

    Vector3 NearestOn(int p, Vector3 q)
    {
        var r = polys[p];
        // Just inside the far edges, so the point's cell is the polygon's own.
        const float Inside = 1e-4f;
        var x = Math.Clamp(q.X, origin.X + (r.X0 * cellSize) + Inside, origin.X + ((r.X1 + 1) * cellSize) - Inside);
        var z = Math.Clamp(q.Z, origin.Y + (r.Z0 * cellSize) + Inside, origin.Y + ((r.Z1 + 1) * cellSize) - Inside);
        var cx = Math.Clamp((int)MathF.Floor((x - origin.X) / cellSize), r.X0, r.X1);
        var cz = Math.Clamp((int)MathF.Floor((z - origin.Y) / cellSize), r.Z0, r.Z1);
        return new Vector3(x, heights[(cz * width) + cx], z);
    }

    Vector3 Centre(int p)
    {
        var r = polys[p];
        return new Vector3(origin.X + ((r.X0 + r.X1 + 1) * 0.5f * cellSize), 0f, origin.Y + ((r.Z0 + r.Z1 + 1) * 0.5f * cellSize));
    }
}
