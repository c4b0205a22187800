using System.Numerics;
using Palmgrove.Platform.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Palmgrove.Platform.Physics;

/// <summary>
/// Puts an object under the physics simulation: each fixed step it is moved by gravity, forces and
/// contacts, and its transform follows. Colliders on the object and its children (up to a child with a
/// rigid body of its own) move with it. Writing the transform teleports the body. Main thread only.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    float massValue = 1f;
    bool kinematic;
    bool gravity = true;
    RigidbodyConstraints constraintsValue;
    Vector3 velocityValue;
    Vector3 angularVelocityValue;

    internal PhysicsScene? scene;
    internal JBody? body;
    internal int syncedVersion = int.MinValue;
    internal bool massDirty = true;
    internal bool speedClampLogged;

    // Velocity changes waiting for the next step: impulses (divided by mass there) and plain velocity changes.
    internal Vector3 pendingImpulse;
    internal Vector3 pendingVelocityChange;
    internal Vector3 pendingAngularImpulse;
    internal Vector3 pendingAngularVelocityChange;
    internal Vector3? pendingMovePosition;
    internal Quaternion? pendingMoveRotation;

    // Pose and velocity before the last step: the swept trigger test and impact velocities read them.
    internal Vector3 stepStartPosition;
    internal Quaternion stepStartRotation = Quaternion.Identity;
    internal Vector3 stepStartVelocity;

    /// <summary>Mass in kilograms (default 1); values that are not positive and finite are refused.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                world.Log.Write(Diagnostics.LogLevel.Warning, $"Physics: mass {value} on {name} refused; it stays {massValue}.");
                return;
            }
            massValue = value;
            massDirty = true;
        }
    }

    /// <summary>Linear damping per second: each step velocity is multiplied by max(0, 1 − drag × step).</summary>
    public float drag { get; set; }

    /// <summary>Angular damping per second, applied like <see cref="drag"/> (default 0.05).</summary>
    public float angularDrag { get; set; } = 0.05f;

    /// <summary>Whether the World's gravity (<see cref="Physics.gravity"/>) acts on the body.</summary>
    public bool useGravity
    {
        get => gravity;
        set => gravity = value;
    }

    /// <summary>
    /// A kinematic body ignores forces, gravity and contacts; it moves only by its transform (a teleport) or
    /// <see cref="MovePosition"/>/<see cref="MoveRotation"/> (a swept move that pushes dynamic bodies).
    /// Turning it dynamic again starts it at rest.
    /// </summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value)
            {
                return;
            }
            kinematic = value;
            scene?.OnKinematicChanged(this);
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints constraints
    {
        get => constraintsValue;
        set
        {
            constraintsValue = value;
            scene?.ApplyConstraints(this);
        }
    }

    /// <summary>Shorthand for all three rotation constraints.</summary>
    public bool freezeRotation
    {
        get => (constraintsValue & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraintsValue | RigidbodyConstraints.FreezeRotation : constraintsValue & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Linear velocity in world units per second. Non-finite values are refused.</summary>
    public Vector3 velocity
    {
        get => body is null ? velocityValue : JitterMath.V(body.Velocity);
        set
        {
            if (!Finite(value, nameof(velocity)))
            {
                return;
            }
            velocityValue = value;
            if (body is not null && !kinematic)
            {
                body.Velocity = JitterMath.J(value);
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 angularVelocity
    {
        get => body is null ? angularVelocityValue : JitterMath.V(body.AngularVelocity);
        set
        {
            if (!Finite(value, nameof(angularVelocity)))
            {
                return;
            }
            angularVelocityValue = value;
            if (body is not null && !kinematic)
            {
                body.AngularVelocity = JitterMath.J(value);
            }
        }
    }

    /// <summary>The body's world position; setting it teleports body and transform.</summary>
    public Vector3 position
    {
        get => body is null ? transform.position : JitterMath.V(body.Position);
        set
        {
            if (Finite(value, nameof(position)))
            {
                transform.position = value;
                scene?.Sync();
            }
        }
    }

    /// <summary>The body's world rotation; setting it teleports body and transform.</summary>
    public Quaternion rotation
    {
        get => body is null ? transform.rotation : JitterMath.Q(body.Orientation);
        set
        {
            if (JitterMath.IsFinite(value))
            {
                transform.rotation = value;
                scene?.Sync();
            }
        }
    }

    /// <summary>Where the body's mass is centred, in its local space (the object's origin).</summary>
    public Vector3 centerOfMass => Vector3.Zero;

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 worldCenterOfMass => position;

    /// <summary>Always false: bodies never sleep, so every step sees them (kept for callers that ask).</summary>
    public bool IsSleeping() => false;

    public void WakeUp()
    {
    }

    public void Sleep()
    {
    }

    /// <summary>Adds a force at the centre of mass, applied at the next fixed step as <paramref name="mode"/> says.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force, nameof(AddForce)))
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                pendingImpulse += force * world.Time.FixedDeltaTime;
                break;
            case ForceMode.Acceleration:
                pendingVelocityChange += force * world.Time.FixedDeltaTime;
                break;
            case ForceMode.Impulse:
                pendingImpulse += force;
                break;
            case ForceMode.VelocityChange:
                pendingVelocityChange += force;
                break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force given in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>Adds a torque about world axes; Force and Impulse modes go through the body's inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(torque, nameof(AddTorque)))
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                pendingAngularImpulse += torque * world.Time.FixedDeltaTime;
                break;
            case ForceMode.Acceleration:
                pendingAngularVelocityChange += torque * world.Time.FixedDeltaTime;
                break;
            case ForceMode.Impulse:
                pendingAngularImpulse += torque;
                break;
            case ForceMode.VelocityChange:
                pendingAngularVelocityChange += torque;
                break;
        }
    }

    /// <summary>Adds a torque given in the body's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>Adds a force at a world point: the force at the centre plus the torque it makes about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!Finite(force, nameof(AddForceAtPosition)) || !Finite(worldPoint, nameof(AddForceAtPosition)))
        {
            return;
        }
        AddForce(force, mode);
        AddTorque(Vector3.Cross(worldPoint - worldCenterOfMass, force), mode);
    }

    /// <summary>
    /// Moves the body to <paramref name="target"/> during the next fixed step. A kinematic body sweeps there
    /// (pushing dynamic bodies, crossing triggers); a dynamic one is placed there.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        if (Finite(target, nameof(MovePosition)))
        {
            pendingMovePosition = target;
        }
    }

    /// <summary>Turns the body to <paramref name="target"/> during the next fixed step (see <see cref="MovePosition"/>).</summary>
    public void MoveRotation(Quaternion target)
    {
        if (JitterMath.IsFinite(target))
        {
            pendingMoveRotation = Quaternion.Normalize(target);
        }
    }

    /// <summary>The velocity of the body at a world point, rotation included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    internal void ClearPending()
    {
        pendingImpulse = pendingVelocityChange = pendingAngularImpulse = pendingAngularVelocityChange = Vector3.Zero;
    }

    internal Vector3 StoredVelocity => velocityValue;

    internal Vector3 StoredAngularVelocity => angularVelocityValue;

    bool Finite(Vector3 v, string what)
    {
        if (JitterMath.IsFinite(v))
        {
            return true;
        }
        world.Log.Write(Diagnostics.LogLevel.Warning, $"Physics: {what} on {name} got {v}; ignored.");
        return false;
    }

    internal override void InvokeOnEnable() => PhysicsScene.Of(world).Register(this);

    internal override void InvokeOnDisable() => scene?.Unregister(this);

    internal override void InvokeOnDestroy() => scene?.Unregister(this);
}
