using System.Numerics;

namespace Palmgrove.Platform.Navigation;

// Path queries: A* from polygon to polygon through the portals, then the funnel pulls the string tight.
public sealed partial class NavMeshData
{
    readonly Search search;
    readonly List<int> chain = new();
    readonly List<(Vector3 Left, Vector3 Right)> portals = new();

    /// <summary>
    /// A path from the mesh point nearest the source to the one nearest the target. When the target's region
    /// cannot be reached the path ends at the reachable point closest to it and is <see cref="NavMeshPathStatus.PathPartial"/>.
    /// False (an invalid, empty path) when the mesh is empty, a point is not finite, or a point lies further than
    /// <paramref name="maxProjection"/> from the mesh.
    /// </summary>
    public bool CalculatePath(Vector3 source, Vector3 target, NavMeshPath path, float maxProjection = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        if (!Nearest(source, out var start, out var startPoly) || !Nearest(target, out var goal, out var goalPoly)
            || !(Vector3.Distance(start, source) <= maxProjection) || !(Vector3.Distance(goal, target) <= maxProjection))
        {
            return false;
        }
        var reached = FindChain(startPoly, start, goalPoly, goal);
        if (!reached)
        {
            goal = NearestOn(chain[^1], goal);
        }
        Funnel(start, goal, path.cornerList);
        path.status = reached ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return true;
    }

    // Fills the polygon chain from start to goal (or to the polygon nearest the goal) and says whether it got there.
    bool FindChain(int startPoly, Vector3 start, int goalPoly, Vector3 goal)
    {
        var s = search;
        s.Begin();
        s.Open(startPoly, 0f, start, -1, Vector3.Distance(NearestOn(startPoly, goal), goal));
        var best = startPoly;
        var bestDistance = float.MaxValue;
        var found = false;
        while (s.queue.TryDequeue(out var p, out _))
        {
            if (s.closed[p] == s.stamp)
            {
                continue;
            }
            s.closed[p] = s.stamp;
            if (p == goalPoly)
            {
                found = true;
                best = p;
                break;
            }
            var toGoal = Vector3.DistanceSquared(NearestOn(p, goal), goal);
            if (toGoal < bestDistance)
            {
                bestDistance = toGoal;
                best = p;
            }
            for (var l = linkStart[p]; l < linkStart[p + 1]; l++)
            {
                var link = links[l];
                if (s.closed[link.To] == s.stamp)
                {
                    continue;
                }
                var crossing = CrossingPoint(link, s.position[p], goal);
                var g = s.cost[p] + Vector3.Distance(s.position[p], crossing);
                if (s.seen[link.To] != s.stamp || g < s.cost[link.To])
                {
                    s.Open(link.To, g, crossing, p, g + Vector3.Distance(crossing, goal));
                }
            }
        }
        chain.Clear();
        for (var p = best; p >= 0; p = s.parent[p])
        {
            chain.Add(p);
        }
        chain.Reverse();
        return found;
    }

    // Where the walk from a point toward the goal is costed to cross a portal: halfway between the portal
    // points nearest the walker and nearest the goal.
    static Vector3 CrossingPoint(Link link, Vector3 from, Vector3 goal)
    {
        var ab = link.B - link.A;
        var len = ab.LengthSquared();
        if (len <= 0f)
        {
            return link.A;
        }
        var t = (Math.Clamp(Vector3.Dot(from - link.A, ab) / len, 0f, 1f) + Math.Clamp(Vector3.Dot(goal - link.A, ab) / len, 0f, 1f)) * 0.5f;
        return link.A + (ab * t);
    }

    // The simple funnel over the chain's portals: the corners are where the straight line from the last corner
    // has to bend round a portal's end.
    void Funnel(Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        portals.Clear();
        portals.Add((start, start));
        for (var i = 0; i + 1 < chain.Count; i++)
        {
            var link = PortalBetween(chain[i], chain[i + 1]);
            var dir = Centre(chain[i + 1]) - Centre(chain[i]);
            var mid = (link.A + link.B) * 0.5f;
            portals.Add(Cross2(dir, link.A - mid) > 0f ? (link.A, link.B) : (link.B, link.A));
        }
        portals.Add((goal, goal));
        corners.Add(start);
        var apex = start;
        var left = start;
        var right = start;
        int leftIndex = 0, rightIndex = 0;
        for (var i = 1; i < portals.Count; i++)
        {
            var (l, r) = portals[i];
            if (Side(apex, right, r) >= 0f)
            {
                if (apex == right || Side(apex, left, r) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    i = Restart(left, leftIndex);
                    continue;
                }
            }
            if (Side(apex, left, l) <= 0f)
            {
                if (apex == left || Side(apex, right, l) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    i = Restart(right, rightIndex);
                }
            }
        }
        AddCorner(corners, goal);

        // The funnel's side crossed over the other: its end becomes a corner and the funnel starts again there.
        int Restart(Vector3 corner, int index)
        {
            apex = left = right = corner;
            leftIndex = rightIndex = index;
            AddCorner(corners, corner);
            return index;
        }
    }

    static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (corners.Count == 0 || Vector3.DistanceSquared(corners[^1], p) > 1e-10f)
        {
            corners.Add(p);
        }
    }

    Link PortalBetween(int from, int to)
    {
        for (var l = linkStart[from]; l < linkStart[from + 1]; l++)
        {
            if (links[l].To == to)
            {
                return links[l];
            }
        }
        throw new InvalidOperationException("Polygons in a path chain are always joined.");
    }

    // Positive when p lies left of the line from a through b, seen from above with +z forward.
    static float Side(Vector3 a, Vector3 b, Vector3 p) => Cross2(b - a, p - a);

    static float Cross2(Vector3 u, Vector3 v) => (u.X * v.Z) - (u.Z * v.X);

    // The A* bookkeeping, sized to the mesh once; a stamp a query marks what the current query has touched.
    sealed class Search
    {
        public readonly float[] cost;
        public readonly Vector3[] position;
        public readonly int[] parent;
        public readonly int[] seen;
        public readonly int[] closed;
        public readonly PriorityQueue<int, float> queue;
        public int stamp;

        public Search(int count)
        {
            cost = new float[count];
            position = new Vector3[count];
            parent = new int[count];
            seen = new int[count];
            closed = new int[count];
            queue = new PriorityQueue<int, float>(Math.Max(16, count));
        }

        public void Begin()
        {
            queue.Clear();
            stamp++;
        }

        public void Open(int p, float g, Vector3 at, int from, float f)
        {
            cost[p] = g;
            position[p] = at;
            parent[p] = from;
            seen[p] = stamp;
            queue.Enqueue(p, f);
        }
    }
}
