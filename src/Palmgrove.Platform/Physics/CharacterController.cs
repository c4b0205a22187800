using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Physics;

/// <summary>
/// A walking character's capsule, moved only by <see cref="Move"/>: the move slides along what it meets,
/// climbs steps up to <see cref="stepOffset"/>, and doesn't climb slopes steeper than <see cref="slopeLimit"/>.
/// Forces and contacts never move it; dynamic bodies bump into it. It raises triggers like a moving body
/// at the next fixed step. The capsule stands along the object's up axis. Main thread only.
/// </summary>
// One file on purpose: the three passes of a move read best in order.
public sealed class CharacterController : Collider
{
    const int MaxSlides = 4;

    // Distances below this count as "already touching": a resting controller moves exactly nothing.
    const float ContactTolerance = 1e-3f;

    // Displacements below this on an axis are reported as exactly zero there.
    const float AxisZero = 1e-5f;

    Vector3 centerValue;
    float radiusValue = 0.5f;
    float heightValue = 2f;
    float fallSpeed;

    internal int versionAfterMove = int.MinValue;
    internal bool hasSweepStart;
    internal Vector3 sweepStartPosition;
    internal Quaternion sweepStartRotation = Quaternion.Identity;

    enum Pass
    {
        Up,
        Side,
        Down,
    }

    /// <summary>Centre of the capsule in the object's local space (default 0, 0, 0).</summary>
    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            MarkGeometryDirty();
        }
    }

    /// <summary>Capsule radius (default 0.5).</summary>
    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            MarkGeometryDirty();
        }
    }

    /// <summary>Capsule height including both ends (default 2).</summary>
    public float height
    {
        get => heightValue;
        set
        {
            heightValue = value;
            MarkGeometryDirty();
        }
    }

    /// <summary>Steepest walkable slope in degrees (default 45).</summary>
    public float slopeLimit { get; set; } = 45f;

    /// <summary>Highest step the controller walks onto, in units (default 0.3).</summary>
    public float stepOffset { get; set; } = 0.3f;

    /// <summary>Gap kept between the capsule and what it touches (default 0.08).</summary>
    public float skinWidth { get; set; } = 0.08f;

    /// <summary>Moves shorter than this are ignored (default 0.001).</summary>
    public float minMoveDistance { get; set; } = 0.001f;

    /// <summary>The displacement of the last <see cref="Move"/> divided by its frame time; exactly 0 on an axis the move didn't advance along.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>Whether the last move ended standing on something.</summary>
    public bool isGrounded { get; private set; }

    /// <summary>Where the last move touched something.</summary>
    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>
    /// Moves by <paramref name="motion"/> (world units, not per second), sliding along obstacles, and returns
    /// where it touched. OnControllerColliderHit runs on the object's behaviours for each collider met.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var scene = this.scene;
        if (scene is null || !JitterMath.IsFinite(motion))
        {
            if (!JitterMath.IsFinite(motion))
            {
                world.Log.Write(Diagnostics.LogLevel.Warning, $"Physics: {name} was asked to move by {motion}; ignored.");
            }
            return CollisionFlags.None;
        }
        var dt = world.Time.InFixedStep ? world.Time.FixedDeltaTime : world.Time.DeltaTime;
        if (motion.Length() < minMoveDistance)
        {
            velocity = Vector3.Zero;
            return collisionFlags;
        }
        scene.Sync();
        var start = transform.position;
        var hits = new List<ControllerColliderHit>();
        var flags = CollisionFlags.None;
        var position = Depenetrate(scene, start);
        var stepUp = isGrounded && (motion.X != 0f || motion.Z != 0f) ? MathF.Max(0f, stepOffset) : 0f;
        var end = Passes(scene, position, motion, stepUp, hits, ref flags, out var steppedOntoSteep);
        if (steppedOntoSteep)
        {
            // A step that lands on a slope too steep to stand on, or perches on an edge, isn't a step: redo the move flat.
            hits.Clear();
            flags = CollisionFlags.None;
            end = Passes(scene, position, motion, 0f, hits, ref flags, out _);
        }
        var moved = SnapAxes(start, end);
        if (moved != start)
        {
            transform.position = moved;
        }
        versionAfterMove = transform.PoseVersion;
        var displacement = moved - start;
        velocity = dt > 0f ? new Vector3(Zeroed(displacement.X, dt), Zeroed(displacement.Y, dt), Zeroed(displacement.Z, dt)) : Vector3.Zero;
        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        foreach (var hit in hits)
        {
            foreach (var component in gameObject.components.ToArray())
            {
                if (component is MonoBehaviour mb && mb.isActiveAndEnabled)
                {
                    mb.InvokeControllerColliderHit(hit);
                }
            }
        }
        return flags;
    }

    /// <summary>
    /// Moves at <paramref name="speed"/> (units per second; its vertical part is ignored) with gravity
    /// added over time; returns whether it stands on ground afterwards.
    /// </summary>
    public bool SimpleMove(Vector3 speed)
    {
        var dt = world.Time.InFixedStep ? world.Time.FixedDeltaTime : world.Time.DeltaTime;
        if (isGrounded)
        {
            fallSpeed = 0f;
        }
        fallSpeed += PhysicsScene.Of(world).Gravity.Y * dt;
        Move(new Vector3(speed.X * dt, fallSpeed * dt, speed.Z * dt));
        return isGrounded;
    }

    static float Zeroed(float delta, float dt) => delta == 0f ? 0f : delta / dt;

    static Vector3 SnapAxes(Vector3 start, Vector3 end) => new(
        MathF.Abs(end.X - start.X) < AxisZero ? start.X : end.X,
        MathF.Abs(end.Y - start.Y) < AxisZero ? start.Y : end.Y,
        MathF.Abs(end.Z - start.Z) < AxisZero ? start.Z : end.Z);

    // Up by the step height (and any upward motion), across, then down by what was climbed (and any downward motion).
    Vector3 Passes(PhysicsScene scene, Vector3 start, Vector3 motion, float stepUp, List<ControllerColliderHit> hits, ref CollisionFlags flags, out bool steppedOntoSteep)
    {
        steppedOntoSteep = false;
        var position = start;
        // Standing on ground, anything met above the feet plus the step height is too high a step: a wall.
        Geometry(out var capsuleCenter, out _, out var r, out var half);
        var stepTop = isGrounded ? start.Y + capsuleCenter.Y - half - r + MathF.Max(0f, stepOffset) + ContactTolerance : float.PositiveInfinity;
        var up = MathF.Max(0f, motion.Y) + stepUp;
        if (up > 0f)
        {
            position = Slide(scene, position, new Vector3(0f, up, 0f), Pass.Up, hits, ref flags, out _);
        }
        var climbed = MathF.Min(stepUp, position.Y - start.Y);
        var side = new Vector3(motion.X, 0f, motion.Z);
        if (side != Vector3.Zero)
        {
            position = Slide(scene, position, side, Pass.Side, hits, ref flags, out _, stepTop);
        }
        var down = MathF.Max(0f, -motion.Y) + MathF.Max(0f, climbed);
        if (down > 0f)
        {
            position = Slide(scene, position, new Vector3(0f, -down, 0f), Pass.Down, hits, ref flags, out var ground);
            if (stepUp > 0f && ground is { } landing && (landing.normal.Y < WalkableCos || landing.point.Y > stepTop))
            {
                steppedOntoSteep = true;
            }
        }
        return position;
    }

    float WalkableCos => MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * MathF.PI / 180f);

    Vector3 Slide(PhysicsScene scene, Vector3 position, Vector3 motion, Pass pass, List<ControllerColliderHit> hits, ref CollisionFlags flags, out RaycastHit? lastHit, float stepTop = float.PositiveInfinity)
    {
        lastHit = null;
        var remaining = motion;
        var skin = Math.Clamp(skinWidth, 0.0001f, radiusValue * 0.5f);
        for (var i = 0; i < MaxSlides; i++)
        {
            var length = remaining.Length();
            if (length < 1e-7f)
            {
                break;
            }
            var direction = remaining / length;
            if (!SweepCapsule(scene, position, direction, length + skin, out var hit))
            {
                position += remaining;
                break;
            }
            var gap = hit.distance - skin;
            var travel = gap < ContactTolerance ? 0f : MathF.Min(gap, length);
            position += direction * travel;
            var normal = hit.normal;
            lastHit = hit;
            hits.Add(new ControllerColliderHit(this, hit.collider, hit.point, normal, direction, travel));
            var wall = normal.Y < WalkableCos || hit.point.Y > stepTop;
            flags |= pass switch
            {
                Pass.Up => CollisionFlags.Above,
                Pass.Down => normal.Y > 0f ? CollisionFlags.Below : CollisionFlags.Sides,
                _ => wall ? CollisionFlags.Sides : CollisionFlags.Below,
            };
            if (pass != Pass.Side)
            {
                break;
            }
            remaining -= direction * travel;
            if (wall)
            {
                // Too steep to walk up: it acts as a wall, so the slide stays level.
                normal = new Vector3(normal.X, 0f, normal.Z);
                if (normal.LengthSquared() < 1e-12f)
                {
                    break;
                }
                normal = Vector3.Normalize(normal);
            }
            remaining -= normal * Vector3.Dot(remaining, normal);
        }
        return position;
    }

    bool SweepCapsule(PhysicsScene scene, Vector3 position, Vector3 direction, float distance, out RaycastHit hit)
    {
        Geometry(out var capsuleCenter, out var rotation, out var r, out var half);
        var support = SupportPrimitives.CreateCapsule(r, half);
        var origin = position + capsuleCenter;
        return scene.SweepNearest(support, rotation, origin, direction, distance, r + half, MoveFilter(scene), out hit);
    }

    // Pushes the capsule out of anything it was left inside (a platform moved into it, a teleport into a wall).
    Vector3 Depenetrate(PhysicsScene scene, Vector3 position)
    {
        Geometry(out var capsuleCenter, out var rotation, out var r, out var half);
        var support = SupportPrimitives.CreateCapsule(r, half);
        var jRotation = JitterMath.J(rotation);
        for (var pass = 0; pass < 2; pass++)
        {
            var center = position + capsuleCenter;
            var touching = scene.Overlapping(support, rotation, center, r + half, MoveFilter(scene));
            if (touching.Length == 0)
            {
                break;
            }
            foreach (var other in touching)
            {
                foreach (var shape in other.shapes)
                {
                    var body = shape.RigidBody;
                    if (body is null)
                    {
                        continue;
                    }
                    var jCenter = JitterMath.J(position + capsuleCenter);
                    if (!NarrowPhase.MprEpa(support, shape, jRotation, body.Orientation, jCenter, body.Position, out var pointA, out var pointB, out var normal, out var depth, 0.01f) || depth <= 0f)
                    {
                        continue;
                    }
                    var push = JitterMath.V(normal);
                    if (push.LengthSquared() < 1e-12f)
                    {
                        continue;
                    }
                    push = Vector3.Normalize(push);
                    // Point the push away from the other shape.
                    if (Vector3.Dot(push, JitterMath.V(pointA) - JitterMath.V(pointB)) > 0f)
                    {
                        push = -push;
                    }
                    position += push * (depth + (skinWidth * 0.5f));
                }
            }
        }
        return position;
    }

    PhysicsScene.QueryFilter MoveFilter(PhysicsScene scene)
    {
        var mask = 0;
        for (var layer = 0; layer < 32; layer++)
        {
            if (scene.LayersCollide(gameObject.layer, layer))
            {
                mask |= 1 << layer;
            }
        }
        return new PhysicsScene.QueryFilter(mask, false, gameObject, this);
    }

    void Geometry(out Vector3 capsuleCenter, out Quaternion rotation, out float r, out float halfLength)
    {
        var scale = transform.lossyScale;
        rotation = transform.rotation;
        CapsuleCollider.CapsuleGeometry(radiusValue, heightValue, 1, scale, out r, out var cylinder, out _);
        r = ClampSize(r);
        halfLength = MathF.Max(0f, cylinder) * 0.5f;
        capsuleCenter = Vector3.Transform(centerValue * scale, rotation);
    }

    internal override void CreateShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        CapsuleCollider.CapsuleGeometry(radiusValue, heightValue, 1, scale, out var r, out var cylinder, out _);
        into.Add(Place(new CapsuleShape(ClampSize(r), MathF.Max(0f, cylinder)), position + Vector3.Transform(centerValue * scale, rotation), rotation));
    }
}
