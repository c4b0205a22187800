/*
 * Finds which colliders overlap or touch in a step and turns the changes since the previous one
 * into script callbacks. DetectTriggers and DetectContacts each gather the current pairs, sort
 * them by key and merge them against the pairs remembered from last time, queueing the differences
 * in pending. DeliverCallbacks then empties that queue and calls the behaviours on both sides of
 * each pair. The two detectors share pairsNow as scratch space, so one must finish before the
 * other starts. ForgetPairs takes a departing collider out of the remembered pairs and the queue.
 */
using System.Buffers;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Physics;

internal sealed partial class PhysicsScene
{
    /// <summary>
    /// Trigger pairs found by the last DetectTriggers, kept in ascending key order because Diff
    /// merges them in a single pass.
    /// </summary>
    readonly List<Pair> triggerPairs = new();
    readonly List<Pair> contactPairs = new();
    readonly List<PendingEvent> pending = new();
    /// <summary>
    /// Stops a pair being queued twice when both colliders move and find each other, or when
    /// several of their shapes overlap.
    /// </summary>
    readonly HashSet<PairKey> seenPairs = new();
    readonly List<IDynamicTreeProxy> pairCandidates = new();
    // Kept between steps: pairs are found and events delivered every fixed step.
    readonly List<Pair> pairsNow = new();
    readonly List<Pair> pairsBefore = new();
    /// <summary>
    /// The first arbiter met for each collider pair; Began reads the contact points from it.
    /// </summary>
    readonly Dictionary<PairKey, Arbiter> arbitersNow = new();
    /// <summary>
    /// The batch being sent, held apart from pending so that a callback leading to ForgetPairs or
    /// to new events can't disturb the loop over it.
    /// </summary>
    readonly List<PendingEvent> delivering = new();

    /// <summary>
    /// Contacts have no stay kind: a contact pair that persists queues nothing.
    /// </summary>
    enum EventKind
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
        CollisionExit,
    }

    /// <summary>
    /// Identifies a pair regardless of which collider is named first: ids 7 and 3 give (3, 7)
    /// either way, so dictionary lookups and merges match across steps.
    /// </summary>
    readonly record struct PairKey(int Low, int High) : IComparable<PairKey>
    {
        public static PairKey Of(Collider a, Collider b) => a.InstanceId < b.InstanceId ? new(a.InstanceId, b.InstanceId) : new(b.InstanceId, a.InstanceId);

        /// <summary>
        /// Sorts by Low, then High: (3, 9) comes before (4, 5).
        /// </summary>
        public int CompareTo(PairKey other) => Low != other.Low ? Low.CompareTo(other.Low) : High.CompareTo(other.High);
    }

    /// <summary>
    /// A is the collider with the lower instance id, so the two sides don't swap from one step to
    /// the next.
    /// </summary>
    readonly record struct Pair(PairKey Key, Collider A, Collider B);

    /// <summary>
    /// The two Collision objects hold the same contact as each side sees it, with opposite normals
    /// and relative velocities; both are null for trigger events.
    /// </summary>
    readonly record struct PendingEvent(EventKind Kind, Collider A, Collider B, Collision? ForA, Collision? ForB);

    /// <summary>Colliders that can start a trigger pair: those that move with a body, controllers, and statics moved by script.</summary>
    static bool IsMoving(Collider c) => c.owner is not null || c is CharacterController || c.everMoved;

    // The pose a collider's body had when the step began; simulated and swept moves run from there to now.
    static void StepStart(Collider c, out JVector position, out JQuaternion orientation)
    {
        if (c.owner is { } rb)
        {
            position = JitterMath.J(rb.stepStartPosition);
            orientation = JitterMath.J(rb.stepStartRotation);
            return;
        }
        // False until DetectTriggers has run once with this controller; until then the current
        // pose below is used and the controller has no sweep.
        if (c is CharacterController cc && cc.hasSweepStart)
        {
            position = JitterMath.J(cc.sweepStartPosition);
            orientation = JitterMath.J(cc.sweepStartRotation);
            return;
        }
        // Start and current pose are equal here, which makes the sweep zero. The body must exist;
        // both callers check that first.
        var body = c.Body!;
        position = body.Position;
        orientation = body.Orientation;
    }

    /// <summary>
    /// Searches from each moving collider, tests the candidates precisely in Touches, then hands
    /// the sorted result to Diff.
    /// </summary>
    void DetectTriggers()
    {
        var now = pairsNow;
        now.Clear();
        seenPairs.Clear();
        foreach (var m in colliders)
        {
            // Two statics that never moved are not searched from, though a moving collider can
            // still find either of them.
            if (!IsMoving(m) || m.Body is null)
            {
                continue;
            }
            StepStart(m, out var startPosition, out var startOrientation);
            foreach (var shape in m.shapes)
            {
                shape.CalculateBoundingBox(startOrientation, startPosition, out var startBox);
                // Spans the start and the end of the step, so triggers passed in between become
                // candidates: boxes covering 0..1 and 5..6 merge to 0..6 and catch one at 3.
                var box = JBoundingBox.CreateMerged(startBox, shape.WorldBoundingBox);
                pairCandidates.Clear();
                jitter.DynamicTree.Query(pairCandidates, box);
                foreach (var proxy in pairCandidates)
                {
                    var other = ColliderOf(proxy);
                    // At least one side must be a trigger, and colliders on the same body never
                    // trigger each other.
                    if (other is null || ReferenceEquals(other, m) || (!m.isTrigger && !other.isTrigger) || ReferenceEquals(other.Body, m.Body))
                    {
                        continue;
                    }
                    if (!LayersCollide(m.gameObject.layer, other.gameObject.layer))
                    {
                        continue;
                    }
                    var key = PairKey.Of(m, other);
                    // Only confirmed pairs are in the set, so after a miss another shape of the
                    // same collider still gets its test.
                    if (seenPairs.Contains(key) || proxy is not RigidBodyShape otherShape)
                    {
                        continue;
                    }
                    if (Touches(shape, m, otherShape, other))
                    {
                        seenPairs.Add(key);
                        now.Add(key.Low == m.InstanceId ? new Pair(key, m, other) : new Pair(key, other, m));
                    }
                }
            }
        }
        // Saves where each controller is now as the start of its next sweep. This must wait until
        // the search is done, because Touches reads the old start poses of both colliders.
        foreach (var c in colliders)
        {
            if (c is CharacterController cc && cc.ownBody is { } body)
            {
                cc.sweepStartPosition = JitterMath.V(body.Position);
                cc.sweepStartRotation = JitterMath.Q(body.Orientation);
                cc.hasSweepStart = true;
            }
        }
        // The tree returns candidates in no useful order; Diff needs ascending keys, and callbacks
        // then follow instance ids.
        now.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        Diff(triggerPairs, now, EventKind.TriggerEnter, EventKind.TriggerStay, EventKind.TriggerExit);
        // Copied, not kept by reference, because DetectContacts reuses the same scratch list.
        triggerPairs.Clear();
        triggerPairs.AddRange(now);
    }

    // Overlapping now, or met on the way here: a fast body can't pass a thin trigger within one step.
    static bool Touches(RigidBodyShape shapeA, Collider a, RigidBodyShape shapeB, Collider b)
    {
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        if (bodyA is null || bodyB is null)
        {
            return false;
        }
        if (NarrowPhase.Overlap(shapeA, shapeB, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position))
        {
            return true;
        }
        StepStart(a, out var startA, out var orientationA);
        StepStart(b, out var startB, out var orientationB);
        var sweepA = bodyA.Position - startA;
        var sweepB = bodyB.Position - startB;
        // Without movement the sweep could add nothing to the overlap test that has just failed.
        if (sweepA.LengthSquared() == 0f && sweepB.LengthSquared() == 0f)
        {
            return false;
        }
        // Lambda is the fraction of both displacements covered at first touch. Moving 3 units
        // toward a surface 1.5 away gives 0.5 and counts; a value above 1 would be met only beyond
        // this step's end.
        return NarrowPhase.Sweep(shapeA, shapeB, orientationA, orientationB, startA, startB, sweepA, sweepB, out _, out _, out _, out var lambda)
            && lambda <= 1f;
    }

    /// <summary>
    /// Reads the arbiters the solver keeps on each body, reduces them to one entry per collider
    /// pair, and queues an enter or exit where the set changed.
    /// </summary>
    void DetectContacts()
    {
        var now = pairsNow;
        now.Clear();
        var arbiters = arbitersNow;
        arbiters.Clear();
        foreach (var rb in bodies)
        {
            if (rb.body is null)
            {
                continue;
            }
            foreach (var arbiter in rb.body.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                // An arbiter can exist with none of its contact slots in use; such a pair isn't
                // touching.
                if ((data.UsageMask & ContactData.MaskContactAll) == 0)
                {
                    continue;
                }
                var a = ColliderOf(data.Key.Key1);
                var b = ColliderOf(data.Key.Key2);
                if (a is null || b is null)
                {
                    continue;
                }
                var key = PairKey.Of(a, b);
                // An arbiter can be reached from both of its bodies, and colliders with several
                // shapes can have several arbiters; only the first adds the pair.
                if (arbiters.TryAdd(key, arbiter))
                {
                    now.Add(key.Low == a.InstanceId ? new Pair(key, a, b) : new Pair(key, b, a));
                }
            }
        }
        now.Sort(static (x, y) => x.Key.CompareTo(y.Key));
        var before = pairsBefore;
        before.Clear();
        before.AddRange(contactPairs);
        contactPairs.Clear();
        contactPairs.AddRange(now);
        // The same merge as in Diff, but each event also gets its Collision objects, and pairs in
        // both lists are passed over silently.
        int i = 0, j = 0;
        while (i < before.Count || j < now.Count)
        {
            var order = i >= before.Count ? 1 : j >= now.Count ? -1 : before[i].Key.CompareTo(now[j].Key);
            if (order < 0)
            {
                var gone = before[i++];
                pending.Add(new PendingEvent(EventKind.CollisionExit, gone.A, gone.B, Ended(gone.A, gone.B), Ended(gone.B, gone.A)));
            }
            else if (order > 0)
            {
                var began = now[j++];
                var arbiter = arbiters[began.Key];
                pending.Add(new PendingEvent(EventKind.CollisionEnter, began.A, began.B, Began(began.A, began.B, arbiter), Began(began.B, began.A, arbiter)));
            }
            else
            {
                i++;
                j++;
            }
        }
    }

    /// <summary>
    /// Uses the velocity from before the step, since the solver has already changed the current
    /// one. A collider without a rigid body counts as standing still.
    /// </summary>
    static Vector3 StepVelocity(Collider c) => c.owner?.stepStartVelocity ?? Vector3.Zero;

    static Collision Ended(Collider self, Collider other) => new(self, other, Array.Empty<ContactPoint>(), StepVelocity(self) - StepVelocity(other), Vector3.Zero);

    /// <summary>
    /// Builds the contact as self sees it; DetectContacts calls it once for each side.
    /// </summary>
    static Collision Began(Collider self, Collider other, Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        // Decides the sign of the normal and the order of subtraction below.
        var selfIsFirst = ReferenceEquals(arbiter.Body1, self.Body);
        var points = new List<ContactPoint>(4);
        var impulse = Vector3.Zero;
        for (var k = 0; k < 4; k++)
        {
            // The low four mask bits mark the slots in use: 0101 reads contacts 0 and 2.
            if ((data.UsageMask & (1u << k)) == 0)
            {
                continue;
            }
            var contact = k switch
            {
                0 => data.Contact0,
                1 => data.Contact1,
                2 => data.Contact2,
                _ => data.Contact3,
            };
            // Relative positions are offsets from the body's position, so adding the two gives the
            // world-space point on each surface.
            var p1 = JitterMath.V(arbiter.Body1.Position) + JitterMath.V(contact.RelativePosition1);
            var p2 = JitterMath.V(arbiter.Body2.Position) + JitterMath.V(contact.RelativePosition2);
            // Jitter's normal points from the first body toward the second; ours points at the receiver.
            var n = JitterMath.V(contact.Normal);
            var normal = selfIsFirst ? -n : n;
            // Measures from the other surface to self's along the normal. With self first and
            // resting on ground at height 0, a lowest point at -0.01 and an upward normal give
            // -0.01, an overlap; the other side gets the same value.
            var separation = selfIsFirst ? Vector3.Dot(p1 - p2, normal) : Vector3.Dot(p2 - p1, normal);
            points.Add(new ContactPoint((p1 + p2) * 0.5f, normal, separation, self, other));
            impulse += normal * contact.Impulse;
        }
        return new Collision(self, other, points.ToArray(), StepVelocity(self) - StepVelocity(other), impulse);
    }

    /// <summary>
    /// Walks two lists sorted by key with no duplicates. Before (1,2), (1,5) and now (1,2), (3,4)
    /// queue a stay, an exit for (1,5) and an enter for (3,4).
    /// </summary>
    void Diff(List<Pair> before, List<Pair> now, EventKind enter, EventKind stay, EventKind exit)
    {
        int i = 0, j = 0;
        while (i < before.Count || j < now.Count)
        {
            // When one list has run out, the order is forced so that the rest of the other drains
            // as exits or enters.
            var order = i >= before.Count ? 1 : j >= now.Count ? -1 : before[i].Key.CompareTo(now[j].Key);
            if (order < 0)
            {
                var gone = before[i++];
                pending.Add(new PendingEvent(exit, gone.A, gone.B, null, null));
            }
            else if (order > 0)
            {
                var began = now[j++];
                pending.Add(new PendingEvent(enter, began.A, began.B, null, null));
            }
            else
            {
                var kept = now[j++];
                i++;
                pending.Add(new PendingEvent(stay, kept.A, kept.B, null, null));
            }
        }
    }

    /// <summary>Drops the pairs of a collider leaving the simulation, without exit callbacks.</summary>
    void ForgetPairs(Collider c)
    {
        // RemoveAll keeps the remaining order, so the lists stay ready for merging. A collider
        // that returns and still overlaps gets a new enter.
        triggerPairs.RemoveAll(p => ReferenceEquals(p.A, c) || ReferenceEquals(p.B, c));
        contactPairs.RemoveAll(p => ReferenceEquals(p.A, c) || ReferenceEquals(p.B, c));
        pending.RemoveAll(e => ReferenceEquals(e.A, c) || ReferenceEquals(e.B, c));
    }

    void DeliverCallbacks()
    {
        if (pending.Count == 0)
        {
            return;
        }
        var events = delivering;
        events.Clear();
        events.AddRange(pending);
        // Emptied before any callback runs, so events queued meanwhile wait for the next delivery
        // instead of being lost.
        pending.Clear();
        foreach (var e in events)
        {
            if (e.A.destroyed || e.B.destroyed)
            {
                continue;
            }
            Deliver(e.Kind, e.A, e.B, e.ForA);
            // Checked again because the callbacks on A's side may have destroyed either collider.
            if (!e.A.destroyed && !e.B.destroyed)
            {
                Deliver(e.Kind, e.B, e.A, e.ForB);
            }
        }
    }

    // Sent to the active, enabled behaviours of the collider's object, and of its rigid body's object when that differs.
    static void Deliver(EventKind kind, Collider self, Collider other, Collision? collision)
    {
        DeliverTo(kind, self.gameObject, other, collision);
        var bodyObject = self.owner?.gameObject;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, self.gameObject))
        {
            DeliverTo(kind, bodyObject, other, collision);
        }
    }

    static void DeliverTo(EventKind kind, GameObject target, Collider other, Collision? collision)
    {
        // The collider's own object is served first, and its callbacks may have destroyed the
        // body's object.
        if (target.destroyed)
        {
            return;
        }
        // The components as they were when delivery began: a callback may add or remove some.
        var count = target.components.Count;
        // A rented array may be longer than asked for, so the loop and the clearing go by count,
        // not by its length.
        var components = ArrayPool<Component>.Shared.Rent(count);
        target.components.CopyTo(components);
        try
        {
            for (var i = 0; i < count; i++)
            {
                // Tested just before each call, so a behaviour switched off by an earlier callback
                // is skipped.
                if (components[i] is MonoBehaviour mb && mb.isActiveAndEnabled)
                {
                    DeliverTo(kind, mb, other, collision);
                }
            }
        }
        finally
        {
            // Cleared before it goes back, even after an exception, so the pool doesn't keep
            // components alive.
            Array.Clear(components, 0, count);
            ArrayPool<Component>.Shared.Return(components);
        }
    }

    /// <summary>
    /// The collision is non-null for both collision kinds because DetectContacts fills in both
    /// sides; trigger kinds don't read it.
    /// </summary>
    static void DeliverTo(EventKind kind, MonoBehaviour mb, Collider other, Collision? collision)
    {
        switch (kind)
        {
            case EventKind.TriggerEnter:
                mb.InvokeTriggerEnter(other);
                break;
            case EventKind.TriggerStay:
                mb.InvokeTriggerStay(other);
                break;
            case EventKind.TriggerExit:
                mb.InvokeTriggerExit(other);
                break;
            case EventKind.CollisionEnter:
                mb.InvokeCollisionEnter(collision!);
                break;
            case EventKind.CollisionExit:
                mb.InvokeCollisionExit(collision!);
                break;
        }
    }
}
