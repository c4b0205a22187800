/*
 * Advances the simulation by one fixed step and keeps transforms and Jitter bodies in agreement.
 * Sync carries transform changes into the bodies; Step then turns queued forces and moves into
 * velocities, lets Jitter advance, writes the resulting poses back and looks for triggers and
 * contacts last. A body's or collider's syncedVersion, compared with its transform's PoseVersion,
 * shows whether the transform changed since the two last agreed. Poses and velocities that aren't
 * finite are caught on the way in and on the way out, and logged.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Palmgrove.Platform.Physics;

internal sealed partial class PhysicsScene
{
    /// <summary>Largest speed a body may reach, in units per second; faster bodies are slowed and logged.</summary>
    public const float MaxSpeed = 10_000f;

    /// <summary>
    /// Brings bodies and shapes in line with their transforms: moved transforms teleport their bodies
    /// (a moved parent moves the bodies below it), changed collider settings rebuild shapes, and colliders
    /// find the rigid body they belong to. Runs before every step and every query.
    /// </summary>
    internal void Sync()
    {
        // A call that arrives while a pass is running returns at once instead of starting a nested
        // pass over the same lists.
        if (syncing || disposed)
        {
            return;
        }
        syncing = true;
        try
        {
            // Taken and cleared before the work, so a hierarchy change flagged during this pass is
            // kept for the next one.
            var reresolve = topologyDirty;
            topologyDirty = false;
            foreach (var rb in bodies)
            {
                var version = rb.transform.PoseVersion;
                if (version == rb.syncedVersion || rb.body is null)
                {
                    continue;
                }
                var p = rb.transform.position;
                var q = rb.transform.rotation;
                // Recorded before the pose is checked, so a bad pose is reported once and not on
                // each later Sync until the transform changes again.
                rb.syncedVersion = version;
                if (!JitterMath.IsFinite(p) || !JitterMath.IsFinite(q))
                {
                    Error($"{rb.name} was moved to {p}; the body stays where it was.");
                    continue;
                }
                rb.body.Position = JitterMath.J(p);
                rb.body.Orientation = JitterMath.J(q);
                rb.stepStartPosition = p;
                rb.stepStartRotation = q;
            }
            for (var i = 0; i < colliders.Count; i++)
            {
                SyncCollider(colliders[i], reresolve);
            }
            // Done once, after the colliders have been attached and rebuilt, rather than for each
            // of them.
            ApplyMassChanges();
        }
        finally
        {
            syncing = false;
        }
    }

    void SyncCollider(Collider c, bool reresolve)
    {
        var t = c.transform;
        var version = t.PoseVersion;
        // The usual way out for a collider at rest. A box set can still have shape changes waiting
        // without having moved, so those are taken in first.
        if (!reresolve && version == c.syncedVersion && !c.geometryDirty)
        {
            if (c is BoxSetCollider { ShapesPending: true } unmoved)
            {
                unmoved.TakeInChanges();
            }
            return;
        }
        // A character controller is never attached to a rigid body above it; with a null owner it
        // is placed through its own body.
        var owner = c is CharacterController ? null : FindOwner(c);
        if (!ReferenceEquals(owner, c.owner) || c.Body is null)
        {
            Detach(c);
            Attach(c, owner);
        }
        // The collider's pose in its body's frame. It stays at zero and identity when the collider
        // has its own body or sits on the same object as its rigid body.
        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        if (c is CharacterController cc && version != c.syncedVersion && version != cc.versionAfterMove)
        {
            // Placed by script rather than moved: a teleport, so the next trigger test doesn't sweep.
            cc.hasSweepStart = false;
        }
        if (owner is null)
        {
            var p = t.position;
            var q = t.rotation;
            if (JitterMath.IsFinite(p) && JitterMath.IsFinite(q))
            {
                var body = c.ownBody!;
                var moved = !JitterMath.Near(JitterMath.V(body.Position), p, 0f) || !JitterMath.Near(JitterMath.Q(body.Orientation), q);
                if (moved)
                {
                    body.Position = JitterMath.J(p);
                    body.Orientation = JitterMath.J(q);
                    // int.MinValue stands for a collider that hasn't been synced yet, so its first
                    // placement doesn't count as a move.
                    if (c.syncedVersion != int.MinValue)
                    {
                        c.everMoved = true;
                    }
                }
            }
            else
            {
                Error($"{c.name} was moved to {p}; its collider stays where it was.");
            }
        }
        else if (!ReferenceEquals(owner.transform, t))
        {
            // Expresses the collider's pose relative to the rigid body. With the owner turned 90
            // degrees about Y and the collider 2 units along world X from it, the local position
            // is (0, 0, 2). Scale isn't divided out here; it goes to Rebuild separately.
            var inverse = Quaternion.Inverse(owner.transform.rotation);
            rotation = Quaternion.Normalize(inverse * t.rotation);
            position = Vector3.Transform(t.position - owner.transform.position, inverse);
        }
        // Compared with the pose the shapes were built for, not with the last step, so slow drift
        // adds up until it triggers a rebuild. Abs is needed because q and -q are the same
        // rotation; the limit of 1 - 1e-6 corresponds to about 0.16 degrees.
        var scale = t.lossyScale;
        // Tolerances keep float noise from a moving body's children from rebuilding shapes every step.
        if (c.geometryDirty || c.shapes.Count == 0
            || !JitterMath.Near(position, c.builtPosition, 1e-4f)
            || MathF.Abs(Quaternion.Dot(rotation, c.builtRotation)) < 1f - 1e-6f
            || !JitterMath.Near(scale, c.builtScale, 1e-5f))
        {
            Rebuild(c, position, rotation, scale);
        }
        else if (c is BoxSetCollider { ShapesPending: true } set)
        {
            set.TakeInChanges();
        }
        c.syncedVersion = version;
    }

    void Step()
    {
        if (disposed)
        {
            return;
        }
        var dt = world.Time.FixedDeltaTime;
        // Stops on zero, negative, NaN or infinite steps; PrepareKinematicMove divides by dt and
        // relies on this.
        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            return;
        }
        // Sync goes first so that forces and moves act on up-to-date poses and masses. Kinematic
        // bodies must land on their targets before WriteBack copies poses to the transforms.
        Sync();
        PrepareBodies(dt);
        BeginStepPoses();
        jitter.Step(dt, false);
        FinishKinematicMoves();
        WriteBack();
        DetectTriggers();
        DetectContacts();
    }

    void PrepareBodies(float dt)
    {
        foreach (var rb in bodies)
        {
            var body = rb.body;
            if (body is null)
            {
                continue;
            }
            // A kinematic body gets its velocity from the requested move alone; impulses and
            // velocity changes queued on it are discarded.
            if (rb.isKinematic)
            {
                PrepareKinematicMove(rb, body, dt);
                rb.ClearPending();
                rb.stepStartVelocity = Vector3.Zero;
                continue;
            }
            // A dynamic body jumps to the requested position at once, whereas a kinematic one
            // travels there during the step.
            if (rb.pendingMovePosition is { } target)
            {
                body.Position = JitterMath.J(target);
                rb.pendingMovePosition = null;
            }
            if (rb.pendingMoveRotation is { } turn)
            {
                body.Orientation = JitterMath.J(turn);
                rb.pendingMoveRotation = null;
            }
            var v = JitterMath.V(body.Velocity);
            var w = JitterMath.V(body.AngularVelocity);
            // An impulse is divided by mass, a velocity change is not: impulse 10 on mass 2 adds 5
            // units per second, the same as a velocity change of 5.
            v += (rb.pendingImpulse / rb.mass) + rb.pendingVelocityChange;
            if (rb.useGravity)
            {
                v += Gravity * dt;
            }
            var inverseInertia = body.Data.InverseInertiaWorld;
            var angularImpulse = JitterMath.J(rb.pendingAngularImpulse);
            w += JitterMath.V(JVector.Transform(angularImpulse, inverseInertia)) + rb.pendingAngularVelocityChange;
            rb.ClearPending();
            // Damping comes after the queued forces and gravity, so it slows those too. Drag 0.5
            // at dt 0.02 keeps 0.99 of the speed; drag 100 would give -1, and the floor at zero
            // makes the body stop instead of reversing.
            v *= MathF.Max(0f, 1f - (rb.drag * dt));
            w *= MathF.Max(0f, 1f - (rb.angularDrag * dt));
            // Has to come before the cap, because a comparison with NaN is false and would let it
            // through to the body.
            if (!JitterMath.IsFinite(v) || !JitterMath.IsFinite(w))
            {
                Error($"{rb.name} reached a non-finite velocity; it is stopped.");
                v = w = Vector3.Zero;
            }
            // Only linear speed is capped; angular velocity passes unchanged.
            if (v.LengthSquared() > MaxSpeed * MaxSpeed)
            {
                if (!rb.speedClampLogged)
                {
                    rb.speedClampLogged = true;
                    Warn($"{rb.name} went faster than {MaxSpeed} units/s; its speed is capped.");
                }
                v = Vector3.Normalize(v) * MaxSpeed;
            }
            body.Velocity = JitterMath.J(v);
            body.AngularVelocity = JitterMath.J(w);
            rb.stepStartVelocity = v;
        }
    }

    /// <summary>
    /// Works out the velocities that reach the requested pose in exactly one step: 1 unit in 0.02 s
    /// is 50 units per second. Without a request they are zero. The requests are only read here,
    /// since FinishKinematicMoves needs them again.
    /// </summary>
    static void PrepareKinematicMove(Rigidbody rb, RigidBody body, float dt)
    {
        var v = Vector3.Zero;
        var w = Vector3.Zero;
        if (rb.pendingMovePosition is { } target)
        {
            v = (target - JitterMath.V(body.Position)) / dt;
        }
        if (rb.pendingMoveRotation is { } turn)
        {
            var delta = Quaternion.Normalize(turn * Quaternion.Inverse(JitterMath.Q(body.Orientation)));
            // Picks the shorter way round: a turn of 350 degrees has a negative W, and its
            // negation describes 10 degrees the other way.
            if (delta.W < 0f)
            {
                delta = -delta;
            }
            // Rounding can push W slightly above 1, where Acos gives NaN, hence the clamp.
            // Dividing the vector part by sin gives the rotation axis; for a tiny turn there is no
            // reliable axis, so w stays zero. 90 degrees in 0.02 s comes to about 78.5 radians per
            // second.
            var angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            var sin = MathF.Sqrt(MathF.Max(0f, 1f - (delta.W * delta.W)));
            if (sin > 1e-6f)
            {
                w = new Vector3(delta.X, delta.Y, delta.Z) / sin * (angle / dt);
            }
        }
        body.Velocity = JitterMath.J(v);
        body.AngularVelocity = JitterMath.J(w);
    }

    /// <summary>
    /// Remembers the poses Jitter starts from. WriteBack compares against them and falls back to
    /// them if a body's pose stops being finite.
    /// </summary>
    void BeginStepPoses()
    {
        foreach (var rb in bodies)
        {
            if (rb.body is not null)
            {
                rb.stepStartPosition = JitterMath.V(rb.body.Position);
                rb.stepStartRotation = JitterMath.Q(rb.body.Orientation);
            }
        }
    }

    void FinishKinematicMoves()
    {
        foreach (var rb in bodies)
        {
            if (!rb.isKinematic || rb.body is null)
            {
                continue;
            }
            // Land exactly on the asked pose; the velocity only served to push and sweep during the step.
            if (rb.pendingMovePosition is { } target)
            {
                rb.body.Position = JitterMath.J(target);
                rb.pendingMovePosition = null;
            }
            if (rb.pendingMoveRotation is { } turn)
            {
                rb.body.Orientation = JitterMath.J(turn);
                rb.pendingMoveRotation = null;
            }
            // Cleared so that a body without a new request doesn't carry on with this move's
            // speed.
            rb.body.Velocity = JVector.Zero;
            rb.body.AngularVelocity = JVector.Zero;
        }
    }

    void WriteBack()
    {
        foreach (var rb in bodies)
        {
            var body = rb.body;
            if (body is null)
            {
                continue;
            }
            var p = JitterMath.V(body.Position);
            var q = JitterMath.Q(body.Orientation);
            if (!JitterMath.IsFinite(p) || !JitterMath.IsFinite(q))
            {
                Error($"{rb.name} left the finite world; it is put back where the step began and stopped.");
                // The velocities are zeroed along with the pose, or whatever threw the body out
                // could do so again in the next step.
                body.Position = JitterMath.J(rb.stepStartPosition);
                body.Orientation = JitterMath.J(rb.stepStartRotation);
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                p = rb.stepStartPosition;
                q = rb.stepStartRotation;
            }
            if (p == rb.stepStartPosition && q == rb.stepStartRotation && rb.syncedVersion == rb.transform.PoseVersion)
            {
                continue;
            }
            rb.transform.SetPositionAndRotation(p, q);
            // Setting the transform changes its PoseVersion; recording the new one keeps the next
            // Sync from taking the simulation's own result for a teleport.
            rb.syncedVersion = rb.transform.PoseVersion;
        }
    }
}
