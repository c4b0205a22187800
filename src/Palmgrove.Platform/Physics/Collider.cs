using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Scenes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Palmgrove.Platform.Physics;

/// <summary>
/// The shape of an object for collisions, triggers and casts. A collider belongs to the nearest enabled
/// <see cref="Rigidbody"/> on its object or above it; without one it is static and follows its transform
/// when the transform is moved. Disabling the collider or deactivating its object takes it out of the
/// simulation (no exit callbacks are sent for it).
/// </summary>
public abstract class Collider : Behaviour
{
    bool trigger;

    // Simulation state, owned by the PhysicsScene the collider is registered with.
    internal PhysicsScene? scene;
    internal Rigidbody? owner;
    internal JBody? ownBody;
    internal readonly List<RigidBodyShape> shapes = new();
    internal int syncedVersion = int.MinValue;
    internal bool geometryDirty = true;
    internal bool everMoved;
    internal Vector3 builtPosition;
    internal Quaternion builtRotation = Quaternion.Identity;
    internal Vector3 builtScale;
    internal bool clampLogged;

    internal Collider()
    {
    }

    /// <summary>A trigger reports overlaps (OnTriggerEnter/Stay/Exit) and never pushes anything.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger != value)
            {
                trigger = value;
                MarkGeometryDirty();
            }
        }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => scene is not null ? owner : PhysicsScene.FindOwner(this);

    /// <summary>World-space box around the collider; an empty box at the object's position while it is not simulated.</summary>
    public Bounds bounds
    {
        get
        {
            scene?.Sync();
            if (scene is null || shapes.Count == 0)
            {
                return new Bounds(transform.position, Vector3.Zero);
            }
            var box = shapes[0].WorldBoundingBox;
            for (var i = 1; i < shapes.Count; i++)
            {
                box = JBoundingBox.CreateMerged(box, shapes[i].WorldBoundingBox);
            }
            var b = new Bounds();
            b.SetMinMax(JitterMath.V(box.Min), JitterMath.V(box.Max));
            return b;
        }
    }

    /// <summary>
    /// The point of the collider nearest to <paramref name="position"/>; the position itself when it is inside.
    /// A mesh collider answers with the nearest point of its surface.
    /// </summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        scene?.Sync();
        if (scene is null || shapes.Count == 0)
        {
            return transform.position;
        }
        return scene.ClosestPoint(this, position);
    }

    /// <summary>The point of <see cref="bounds"/> nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => bounds.ClosestPoint(position);

    /// <summary>Casts a ray against this collider only (triggers included, layers ignored).</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        return scene is not null && scene.RaycastCollider(this, ray.origin, ray.direction, maxDistance, out hitInfo);
    }

    /// <summary>The body the collider's shapes hang on (its rigid body's, or its own static one).</summary>
    internal JBody? Body => owner is not null ? owner.body : ownBody;

    /// <summary>Makes the collider's shapes, placed at <paramref name="position"/>/<paramref name="rotation"/> in its body's frame.</summary>
    internal abstract void CreateShapes(Vector3 position, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into);

    /// <summary>Rebuilds the shapes at the next physics sync (size, centre or trigger flag changed).</summary>
    internal void MarkGeometryDirty() => geometryDirty = true;

    // Keeps a shape alive when its size is zero or negative: the solver can't handle degenerate shapes.
    internal float ClampSize(float size)
    {
        const float MinimumSize = 1e-4f;
        if (float.IsFinite(size) && size >= MinimumSize)
        {
            return size;
        }
        if (!clampLogged)
        {
            clampLogged = true;
            world.Log.Write(Diagnostics.LogLevel.Warning, $"Physics: collider on {name} has size {size}; clamped to {MinimumSize}.");
        }
        return MinimumSize;
    }

    internal override void InvokeOnEnable() => PhysicsScene.Of(world).Register(this);

    internal override void InvokeOnDisable() => scene?.Unregister(this);

    internal override void InvokeOnDestroy() => scene?.Unregister(this);

    /// <summary>Places a shape made around the origin at a pose within the body's frame.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 position, Quaternion rotation)
    {
        var rotated = !JitterMath.Near(rotation, Quaternion.Identity);
        if (!rotated && position == Vector3.Zero)
        {
            return shape;
        }
        var matrix = rotated ? JitterMath.M(rotation) : JMatrix.Identity;
        var translation = JitterMath.J(position);
        return new TransformedShape(shape, translation, matrix);
    }
}
