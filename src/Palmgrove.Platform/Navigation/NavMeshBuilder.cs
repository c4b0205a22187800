using System.Numerics;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Navigation;

/// <summary>
/// Bakes a <see cref="NavMeshData"/> from level geometry. The level is sampled on a grid of columns; in each
/// column the highest floor that is flat enough and has the agent's height free above it is kept, neighbouring
/// floors join where the step between them is climbable, the edges are pulled in by the agent's radius, and the
/// cells are merged into rectangles, the polygons the paths run over. One floor a column: a bridge hides the
/// ground under it.
/// </summary>
public static partial class NavMeshBuilder
{
    // A bake that would sample more columns than this is refused rather than eating the machine's memory.
    const int MaxCells = 4_000_000;

    /// <summary>Bakes the sources with the settings; no walkable floor gives an empty mesh (no polygons). Main thread or any, no shared state.</summary>
    public static NavMeshData Bake(IReadOnlyList<NavMeshBuildSource> sources, NavMeshBuildSettings settings)
    {
        ArgumentNullException.ThrowIfNull(sources);
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        if (sources.Count == 0)
        {
            return NavMeshData.Empty(settings);
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in sources)
        {
            s.Footprint(ref min, ref max);
        }
        var cs = settings.cellSize;
        var width = (int)MathF.Ceiling((max.X - min.X) / cs) + 1;
        var depth = (int)MathF.Ceiling((max.Y - min.Y) / cs) + 1;
        if ((long)width * depth > MaxCells)
        {
            throw new ArgumentException($"The level spans {width} x {depth} cells; use a larger cell size.", nameof(sources));
        }
        var grid = new Heightfield(min, cs, width, depth);
        foreach (var s in sources)
        {
            grid.Rasterize(s, MathF.Cos(settings.agentSlope * MathF.PI / 180f));
        }
        var heights = grid.Floors(settings.agentHeight);
        Erode(heights, width, depth, settings);
        return NavMeshData.FromCells(settings, min, width, depth, heights);
    }

    /// <summary>
    /// The static solid colliders of the world's live, active objects as sources: boxes and meshes that are not
    /// triggers and have no moving (non-kinematic) rigid body. Other shapes are left out.
    /// </summary>
    public static List<NavMeshBuildSource> CollectSources(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var sources = new List<NavMeshBuildSource>();
        foreach (var collider in world.Objects.FindComponents<Collider>(false))
        {
            if (!collider.enabled || collider.isTrigger || collider.attachedRigidbody is { isKinematic: false })
            {
                continue;
            }
            var t = collider.transform;
            if (collider is BoxCollider box)
            {
                var centre = t.position + Vector3.Transform(box.center * t.lossyScale, t.rotation);
                sources.Add(NavMeshBuildSource.Box(centre, t.rotation, box.size * t.lossyScale));
            }
            else if (collider is MeshCollider { sharedMesh: { } mesh })
            {
                var corners = new Vector3[mesh.Triangles.Count];
                for (var i = 0; i < corners.Length; i++)
                {
                    corners[i] = t.position + Vector3.Transform(mesh.Vertices[mesh.Triangles[i]] * t.lossyScale, t.rotation);
                }
                sources.Add(NavMeshBuildSource.Triangles(corners));
            }
        }
        return sources;
    }

    // Pulls the floor in from every edge (a drop, a wall, a step too high) by the agent's radius, measuring the
    // distance to the edge with a two-pass chamfer over joined neighbours.
    static void Erode(float[] heights, int width, int depth, NavMeshBuildSettings settings)
    {
        if (settings.agentRadius <= 0f)
        {
            return;
        }
        var climb = settings.agentClimb;
        var dist = new float[heights.Length];
        for (var z = 0; z < depth; z++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (z * width) + x;
                if (float.IsNaN(heights[i]))
                {
                    dist[i] = 0f;
                    continue;
                }
                var edge = !Joined(heights, width, depth, x, z, x + 1, z, climb) || !Joined(heights, width, depth, x, z, x - 1, z, climb)
                    || !Joined(heights, width, depth, x, z, x, z + 1, climb) || !Joined(heights, width, depth, x, z, x, z - 1, climb);
                dist[i] = edge ? 0.5f : float.MaxValue;
            }
        }
        const float Diagonal = 1.4142135f;
        for (var z = 0; z < depth; z++)
        {
            for (var x = 0; x < width; x++)
            {
                Relax(heights, dist, width, depth, x, z, x - 1, z, 1f, climb);
                Relax(heights, dist, width, depth, x, z, x - 1, z - 1, Diagonal, climb);
                Relax(heights, dist, width, depth, x, z, x, z - 1, 1f, climb);
                Relax(heights, dist, width, depth, x, z, x + 1, z - 1, Diagonal, climb);
            }
        }
        for (var z = depth - 1; z >= 0; z--)
        {
            for (var x = width - 1; x >= 0; x--)
            {
                Relax(heights, dist, width, depth, x, z, x + 1, z, 1f, climb);
                Relax(heights, dist, width, depth, x, z, x + 1, z + 1, Diagonal, climb);
                Relax(heights, dist, width, depth, x, z, x, z + 1, 1f, climb);
                Relax(heights, dist, width, depth, x, z, x - 1, z + 1, Diagonal, climb);
            }
        }
        var keep = settings.agentRadius / settings.cellSize;
        for (var i = 0; i < heights.Length; i++)
        {
            if (dist[i] < keep)
            {
                heights[i] = float.NaN;
            }
        }
    }

    static void Relax(float[] heights, float[] dist, int width, int depth, int x, int z, int nx, int nz, float cost, float climb)
    {
        var i = (z * width) + x;
        if (float.IsNaN(heights[i]) || !Joined(heights, width, depth, x, z, nx, nz, climb))
        {
            return;
        }
        var d = dist[(nz * width) + nx] + cost;
        if (d < dist[i])
        {
            dist[i] = d;
        }
    }

    internal static bool Joined(float[] heights, int width, int depth, int x, int z, int nx, int nz, float climb)
    {
        if (nx < 0 || nz < 0 || nx >= width || nz >= depth)
        {
            return false;
        }
        var a = heights[(z * width) + x];
        var b = heights[(nz * width) + nx];
        return !float.IsNaN(a) && !float.IsNaN(b) && MathF.Abs(a - b) <= climb;
    }
}
