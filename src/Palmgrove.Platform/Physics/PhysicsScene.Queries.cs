/*
 * Answers spatial questions about the scene: rays, swept shapes, overlaps and the closest point on
 * a collider. A scene-wide query first calls Sync so that bodies match their transforms, then asks
 * Jitter's dynamic tree for candidates, maps each proxy to its collider, applies the QueryFilter
 * and only then runs the exact shape test. Casts gather into the shared lists queryHits and
 * querySkipped, which SortWithoutSkipped turns into the final order. The public-facing wrappers
 * take the first hit or an array from there before another cast clears the lists, so casts must
 * not overlap or run on several threads at once. Queries aimed at one collider walk its shapes
 * directly and bypass tree and filter.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Physics;

internal sealed partial class PhysicsScene
{
    /// <summary>Casts without a length are cut here, far beyond any level.</summary>
    public const float UnlimitedCastLength = 100_000f;

    /// <summary>
    /// Scratch space for the tree queries of rays, sweeps and overlaps alike. It is cleared before
    /// each tree query, so its content means nothing once the next query begins.
    /// </summary>
    readonly List<IDynamicTreeProxy> candidates = new();
    readonly List<RaycastHit> queryHits = new();
    /// <summary>
    /// Colliders that held or touched the start of the current cast. They are noted here rather
    /// than dropped at once, because another shape of the same collider may already be in queryHits
    /// or may still be added later.
    /// </summary>
    readonly List<Collider> querySkipped = new();

    /// <summary>A query's filter: layers, triggers and the caster whose own shapes it skips.</summary>
    internal readonly record struct QueryFilter(int LayerMask, bool HitTriggers, GameObject? Caster, Collider? Self)
    {
        /// <summary>
        /// Runs the cheap tests first and leaves the walk through the hierarchy to the end, since
        /// this is called for each candidate shape.
        /// </summary>
        public bool Accepts(Collider c)
        {
            if (ReferenceEquals(c, Self) || !c.isActiveAndEnabled)
            {
                return false;
            }
            if (c.isTrigger && !HitTriggers)
            {
                return false;
            }
            // One bit per layer: a collider on layer 3 gives 1 << 3 = 8, so a mask of 8 or 12 lets
            // it through and a mask of 4 does not.
            if ((LayerMask & (1 << c.gameObject.layer)) == 0)
            {
                return false;
            }
            return Caster is null || !BelongsTo(c, Caster);
        }

        // The caster's own shapes: colliders on it or below it, and those of the rigid body it rides on.
        static bool BelongsTo(Collider c, GameObject caster)
        {
            var root = caster.transform;
            if (c.transform.IsChildOf(root) || (c.owner is not null && c.owner.transform.IsChildOf(root)))
            {
                return true;
            }
            // Climbs from the caster itself towards the root and stops at the first rigid body
            // that is registered in a scene. That body alone decides: a sensor mounted below a
            // vehicle's body skips the vehicle's other colliders, but a second body further up is
            // not looked at.
            for (var t = root; t is not null; t = t.parent)
            {
                foreach (var component in t.gameObject.components)
                {
                    if (component is Rigidbody rb && rb.scene is not null)
                    {
                        return ReferenceEquals(c.owner, rb);
                    }
                }
            }
            return false;
        }
    }

    /// <summary>
    /// Collide includes triggers whatever the scene says, UseGlobal follows QueriesHitTriggers, and
    /// any other value leaves triggers out.
    /// </summary>
    internal QueryFilter Filter(int layerMask, QueryTriggerInteraction triggers, GameObject? caster, Collider? self = null) =>
        new(layerMask, triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers), caster, self);

    /// <summary>
    /// The list comes back sorted, so its first entry is the nearest hit; without one, hit is
    /// default.
    /// </summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, in QueryFilter filter, out RaycastHit hit)
    {
        var found = CollectRaycastHits(origin, direction, maxDistance, filter) > 0;
        hit = found ? queryHits[0] : default;
        return found;
    }

    /// <summary>
    /// Hands out a new array because queryHits is emptied by the next cast.
    /// </summary>
    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, in QueryFilter filter) =>
        CollectRaycastHits(origin, direction, maxDistance, filter) > 0 ? queryHits.ToArray() : Array.Empty<RaycastHit>();

    // Fills queryHits, nearest first, one hit per collider; bots cast several rays every fixed step, so the
    // lists are the scene's own and kept between casts.
    int CollectRaycastHits(Vector3 origin, Vector3 direction, float maxDistance, in QueryFilter filter)
    {
        // Cleared ahead of the argument check, so a rejected cast doesn't leave the previous
        // cast's hits behind.
        queryHits.Clear();
        querySkipped.Clear();
        if (!PrepareCast(origin, direction, ref maxDistance, out var dir))
        {
            return 0;
        }
        Sync();
        candidates.Clear();
        var jOrigin = JitterMath.J(origin);
        var jDir = JitterMath.J(dir);
        // The tree gets no length limit, so candidates beyond maxDistance do turn up; they are
        // dropped below once lambda is known.
        jitter.DynamicTree.Query(candidates, jOrigin, jDir);
        foreach (var proxy in candidates)
        {
            var c = ColliderOf(proxy);
            if (c is null || !filter.Accepts(c) || proxy is not RigidBodyShape shape)
            {
                continue;
            }
            if (!RayCastShape(shape, jOrigin, jDir, out var normal, out var lambda))
            {
                continue;
            }
            // A zero normal from the shape's ray test marks an origin inside the shape. It is
            // tested before the length and before Normalize, which would yield NaN for a zero
            // vector.
            if (normal.LengthSquared() == 0f)
            {
                querySkipped.Add(c);
                continue;
            }
            // dir has unit length, so lambda is a distance in world units and can be compared with
            // maxDistance directly.
            if (lambda > maxDistance)
            {
                continue;
            }
            var n = Vector3.Normalize(JitterMath.V(normal));
            // Turned so that the reported normal faces back along the ray, whichever way the shape
            // gave it.
            if (Vector3.Dot(n, dir) > 0f)
            {
                n = -n;
            }
            // Only triangle shapes carry an index into their mesh; hits on other shapes report -1.
            var hit = new RaycastHit(c, origin + (dir * lambda), n, lambda, shape is TriangleShape t ? t.Index : -1);
            KeepNearestPerCollider(queryHits, hit);
        }
        // A shape that holds the origin is skipped, and so is the rest of that collider.
        return SortWithoutSkipped();
    }

    /// <summary>
    /// Tests the shapes of this one collider, without the tree, the filter or the shared lists.
    /// Unlike the scene-wide cast, a shape that holds the origin is passed over by itself, and the
    /// collider's other shapes can still be hit.
    /// </summary>
    internal bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!PrepareCast(origin, direction, ref maxDistance, out var dir))
        {
            return false;
        }
        Sync();
        var jOrigin = JitterMath.J(origin);
        var jDir = JitterMath.J(dir);
        var found = false;
        foreach (var shape in c.shapes)
        {
            if (!RayCastShape(shape, jOrigin, jDir, out var normal, out var lambda) || normal.LengthSquared() == 0f || lambda > maxDistance)
            {
                continue;
            }
            // found has to be asked first: hit starts as default with distance 0, and no lambda in
            // front of the origin would be smaller than that.
            if (!found || lambda < hit.distance)
            {
                var n = Vector3.Normalize(JitterMath.V(normal));
                hit = new RaycastHit(c, origin + (dir * lambda), Vector3.Dot(n, dir) > 0f ? -n : n, lambda, shape is TriangleShape t ? t.Index : -1);
                found = true;
            }
        }
        return found;
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, in QueryFilter filter, out RaycastHit hit)
    {
        var found = CollectSphereCastHits(origin, radius, direction, maxDistance, filter) > 0;
        hit = found ? queryHits[0] : default;
        return found;
    }

    internal RaycastHit[] SphereCastHits(Vector3 origin, float radius, Vector3 direction, float maxDistance, in QueryFilter filter) =>
        CollectSphereCastHits(origin, radius, direction, maxDistance, filter) > 0 ? queryHits.ToArray() : Array.Empty<RaycastHit>();

    int CollectSphereCastHits(Vector3 origin, float radius, Vector3 direction, float maxDistance, in QueryFilter filter)
    {
        // Written as !(radius > 0f) so that NaN is refused along with zero and negative radii. The
        // list is cleared here because CollectSweepHits, which normally does it, isn't reached.
        if (!PrepareCast(origin, direction, ref maxDistance, out var dir) || !(radius > 0f) || !float.IsFinite(radius))
        {
            queryHits.Clear();
            return 0;
        }
        var support = SupportPrimitives.CreateSphere(radius);
        return CollectSweepHits(support, Quaternion.Identity, origin, dir, maxDistance, radius, filter);
    }

    /// <summary>The nearest hit of a convex query shape swept along <paramref name="dir"/>; shapes overlapping at the start are skipped.</summary>
    internal bool SweepNearest<T>(in T support, Quaternion orientation, Vector3 origin, Vector3 dir, float distance, float extent, in QueryFilter filter, out RaycastHit hit)
        where T : ISupportMappable
    {
        // Arguments go on unchecked, without PrepareCast. dir has to be of unit length for the
        // reported distance to be in world units, and extent has to reach as far as the oriented
        // query shape does from its origin, or the broad phase misses candidates.
        var found = CollectSweepHits(support, orientation, origin, dir, distance, extent, filter) > 0;
        hit = found ? queryHits[0] : default;
        return found;
    }

    // Fills queryHits with one hit per collider, nearest first.
    int CollectSweepHits<T>(in T support, Quaternion orientation, Vector3 origin, Vector3 dir, float distance, float extent, in QueryFilter filter)
        where T : ISupportMappable
    {
        queryHits.Clear();
        querySkipped.Clear();
        Sync();
        var sweep = dir * distance;
        var end = origin + sweep;
        // The box around the whole path, padded by extent on each side. A sphere of radius 0.5
        // swept 10 units along X from zero gives (-0.5, -0.5, -0.5) to (10.5, 0.5, 0.5).
        var box = new JBoundingBox(JitterMath.J(Vector3.Min(origin, end) - new Vector3(extent)), JitterMath.J(Vector3.Max(origin, end) + new Vector3(extent)));
        candidates.Clear();
        jitter.DynamicTree.Query(candidates, box);
        var jOrientation = JitterMath.J(orientation);
        var jOrigin = JitterMath.J(origin);
        var jSweep = JitterMath.J(sweep);
        foreach (var proxy in candidates)
        {
            var c = ColliderOf(proxy);
            if (c is null || !filter.Accepts(c) || proxy is not RigidBodyShape shape)
            {
                continue;
            }
            // The sweep vector holds the full length, so lambda is a fraction of the path and not
            // a distance: 0.25 on a sweep of 8 units is a hit after 2 units.
            if (!shape.Sweep(support, jOrientation, jOrigin, jSweep, out _, out var pointB, out var normal, out var lambda))
            {
                continue;
            }
            // Contact at the very start has no usable direction or travel, so the whole collider
            // is excluded, even if another of its shapes is hit further along.
            if (normal.LengthSquared() == 0f || lambda <= 0f)
            {
                querySkipped.Add(c);
                continue;
            }
            if (lambda > 1f)
            {
                continue;
            }
            var n = -Vector3.Normalize(JitterMath.V(normal));
            if (Vector3.Dot(n, dir) > 0f)
            {
                n = -n;
            }
            KeepNearestPerCollider(queryHits, new RaycastHit(c, JitterMath.V(pointB), n, lambda * distance, shape is TriangleShape t ? t.Index : -1));
        }
        return SortWithoutSkipped();
    }

    int SortWithoutSkipped()
    {
        if (querySkipped.Count > 0)
        {
            // Runs backwards so that RemoveAt doesn't shift entries that are still to be checked.
            for (var i = queryHits.Count - 1; i >= 0; i--)
            {
                if (querySkipped.Contains(queryHits[i].collider))
                {
                    queryHits.RemoveAt(i);
                }
            }
        }
        queryHits.Sort(CompareHits);
        return queryHits.Count;
    }

    internal Collider[] OverlapSphere(Vector3 center, float radius, in QueryFilter filter)
    {
        // A radius of zero is allowed here, unlike in a sphere cast; it is tested as a tiny sphere
        // of radius 1e-6. NaN fails the comparison and gives an empty result.
        if (!JitterMath.IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius))
        {
            return Array.Empty<Collider>();
        }
        var support = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        return Overlapping(support, Quaternion.Identity, center, radius, filter);
    }

    /// <summary>Colliders whose shapes overlap a convex query shape, in registration order.</summary>
    internal Collider[] Overlapping<T>(in T support, Quaternion orientation, Vector3 center, float extent, in QueryFilter filter)
        where T : ISupportMappable
    {
        Sync();
        var box = new JBoundingBox(JitterMath.J(center - new Vector3(extent)), JitterMath.J(center + new Vector3(extent)));
        candidates.Clear();
        jitter.DynamicTree.Query(candidates, box);
        var found = new List<Collider>();
        var jOrientation = JitterMath.J(orientation);
        var jCenter = JitterMath.J(center);
        foreach (var proxy in candidates)
        {
            var c = ColliderOf(proxy);
            // The Contains test keeps a collider with many shapes from being listed twice and
            // spares its remaining shapes the exact test. The body is needed too, as the overlap
            // test reads the shape's pose from it.
            if (c is null || found.Contains(c) || !filter.Accepts(c) || proxy is not RigidBodyShape shape || shape.RigidBody is null)
            {
                continue;
            }
            var body = shape.RigidBody;
            if (NarrowPhase.Overlap(support, shape, jOrientation, body.Orientation, jCenter, body.Position))
            {
                found.Add(c);
            }
        }
        found.Sort(static (a, b) => a.InstanceId.CompareTo(b.InstanceId));
        return found.ToArray();
    }

    /// <summary>
    /// Returns position itself when it lies inside a solid shape, and also when no shape yields a
    /// distance, such as for a collider without shapes. Callers can't tell these two cases apart
    /// from the result.
    /// </summary>
    internal Vector3 ClosestPoint(Collider c, Vector3 position)
    {
        Sync();
        var point = SupportPrimitives.CreatePoint();
        var jPosition = JitterMath.J(position);
        var best = position;
        var bestDistance = float.PositiveInfinity;
        foreach (var shape in c.shapes)
        {
            var body = shape.RigidBody;
            if (body is null)
            {
                continue;
            }
            // A triangle encloses no volume, so the inside test is left out for it; a point within
            // a closed mesh gets the nearest point on its surface instead.
            if (shape is not TriangleShape)
            {
                var orientation = JMatrix.CreateFromQuaternion(body.Orientation);
                if (NarrowPhase.PointTest(shape, orientation, body.Position, jPosition))
                {
                    return position;
                }
            }
            if (shape.Distance(point, JQuaternion.Identity, jPosition, out _, out var onShape, out _, out var distance) && distance < bestDistance)
            {
                bestDistance = distance;
                best = JitterMath.V(onShape);
            }
        }
        return best;
    }

    // Triangles get a test of our own that counts a ray along a shared edge as a hit on one of its triangles.
    static bool RayCastShape(RigidBodyShape shape, in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (shape is not TriangleShape triangle)
        {
            return shape.RayCast(origin, direction, out normal, out lambda);
        }
        // Intersects the ray with the triangle's plane, then checks the point's barycentric
        // weights. direction must be of unit length for lambda to be a distance, which PrepareCast
        // sees to.
        normal = JVector.Zero;
        lambda = 0f;
        triangle.GetWorldVertices(out var ja, out var jb, out var jc);
        Vector3 a = JitterMath.V(ja), b = JitterMath.V(jb), c = JitterMath.V(jc);
        Vector3 o = JitterMath.V(origin), d = JitterMath.V(direction);
        var ab = b - a;
        var ac = c - a;
        var n = Vector3.Cross(ab, ac);
        var facing = Vector3.Dot(n, d);
        // n points to the front side, so only a ray running against it can hit. A triangle
        // collapsed to a line or point has n = 0 and leaves here as well, which keeps the
        // divisions below from dividing by zero.
        if (facing >= 0f)
        {
            return false; // parallel or seen from the back
        }
        // The length of n cancels out, so it needn't be normalized. With the plane at z = 0, n =
        // (0, 0, 1), the origin at z = 5 and a ray pointing down Z, this is -5 / -1 = 5.
        var t = Vector3.Dot(a - o, n) / facing;
        if (t < 0f)
        {
            return false;
        }
        var p = o + (d * t);
        const float EdgeTolerance = -1e-5f;
        var area = n.LengthSquared();
        // u and v are the weights of a and b, and 1 - u - v is that of c. Inside the triangle they
        // lie between 0 and 1; the small negative tolerance is relative to the triangle's size,
        // not in world units.
        var u = Vector3.Dot(Vector3.Cross(b - p, c - p), n) / area;
        var v = Vector3.Dot(Vector3.Cross(c - p, a - p), n) / area;
        if (u < EdgeTolerance || v < EdgeTolerance || 1f - u - v < EdgeTolerance)
        {
            return false;
        }
        normal = JitterMath.J(Vector3.Normalize(n));
        lambda = t;
        return true;
    }

    /// <summary>
    /// Refuses non-finite vectors, a negative or NaN length and a direction too short to normalize.
    /// An infinite length is fine and is cut: direction (0, 0, 2) with infinity becomes dir (0, 0,
    /// 1) with 100,000.
    /// </summary>
    static bool PrepareCast(Vector3 origin, Vector3 direction, ref float maxDistance, out Vector3 dir)
    {
        dir = Vector3.Zero;
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            return false;
        }
        var length = direction.Length();
        if (length < 1e-12f)
        {
            return false;
        }
        dir = direction / length;
        maxDistance = MathF.Min(maxDistance, UnlimitedCastLength);
        return true;
    }

    /// <summary>
    /// Keeps at most one entry per collider, so the search can end at the first match. On equal
    /// distances the earlier hit stays.
    /// </summary>
    static void KeepNearestPerCollider(List<RaycastHit> hits, RaycastHit hit)
    {
        for (var i = 0; i < hits.Count; i++)
        {
            if (ReferenceEquals(hits[i].collider, hit.collider))
            {
                if (hit.distance < hits[i].distance)
                {
                    hits[i] = hit;
                }
                return;
            }
        }
        hits.Add(hit);
    }

    static int CompareHits(RaycastHit a, RaycastHit b)
    {
        var byDistance = a.distance.CompareTo(b.distance);
        // List.Sort isn't stable, so ties are settled by InstanceId to keep the order independent
        // of how the tree returned its candidates.
        return byDistance != 0 ? byDistance : a.collider.InstanceId.CompareTo(b.collider.InstanceId);
    }
}
