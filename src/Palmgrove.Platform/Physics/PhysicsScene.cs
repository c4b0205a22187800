using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Palmgrove.Platform.Diagnostics;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Palmgrove.Platform.Physics;

/// <summary>
/// One World's physics: the Jitter world, the registered colliders and bodies, layers, and the trigger and
/// contact bookkeeping. Made on first use and plugged into the World's fixed step. Everything is kept in
/// registration order and stepped on the World's own thread, so the same scene steps the same way.
/// </summary>
// Split by concern: registration and layers here, the step in .Step, casts in .Queries, callbacks in .Events.
internal sealed partial class PhysicsScene : IDisposable
{
    readonly World world;
    readonly JWorld jitter;
    readonly List<Collider> joined = new();
    readonly HashSet<Collider> leaving = new(ReferenceEqualityComparer.Instance);
    readonly List<Rigidbody> bodies = new();
    // Each shape's collider, by the shape's id: looked up for every pair the broad phase finds.
    readonly Dictionary<ulong, Collider> shapeIds = new();
    readonly string[] layerNames = new string[32];
    readonly uint[] layerCollides = new uint[32];
    bool topologyDirty;
    bool syncing;
    bool disposed;

    PhysicsScene(World world)
    {
        this.world = world;
        jitter = new JWorld
        {
            // Gravity, drag and forces are applied by us before each step so their timing is exact.
            Gravity = Jitter2.LinearMath.JVector.Zero,
            AllowDeactivation = false,
            SubstepCount = 2,
        };
        jitter.BroadPhaseFilter = new PairFilter(this);
        jitter.DynamicTree.Filter = PotentialPair;
        for (var i = 0; i < 32; i++)
        {
            layerNames[i] = string.Empty;
            layerCollides[i] = uint.MaxValue;
        }
        layerNames[0] = "Default";
        layerNames[1] = "TransparentFX";
        layerNames[2] = "Ignore Raycast";
        layerNames[4] = "Water";
        layerNames[5] = "UI";
        world.AddPhaseHandler(FramePhase.Physics, Step);
        world.AddPhaseHandler(FramePhase.PhysicsCallbacks, DeliverCallbacks);
    }

    /// <summary>The physics of <paramref name="world"/>, made on first use.</summary>
    public static PhysicsScene Of(World world) => world.GetService(static w => new PhysicsScene(w));

    /// <summary>World gravity in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries asking for <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers.</summary>
    public bool QueriesHitTriggers { get; set; }

    internal IReadOnlyList<Collider> Colliders => colliders;

    // The colliders in the order they joined. Those that left since the last look are dropped in one pass,
    // so switching off thousands of walls (a maze being carved) doesn't search the list once for each.
    List<Collider> colliders
    {
        get
        {
            if (leaving.Count > 0)
            {
                joined.RemoveAll(leaving.Contains);
                leaving.Clear();
            }
            return joined;
        }
    }

    internal IReadOnlyList<Rigidbody> Bodies => bodies;

    // ---- layers ----

    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }
        return Array.IndexOf(layerNames, name);
    }

    public string LayerToName(int layer) => layer is >= 0 and < 32 ? layerNames[layer] : string.Empty;

    public void DefineLayer(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
        layerNames[layer] = name ?? string.Empty;
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(a), "Layers are 0..31.");
        }
        if (ignore)
        {
            layerCollides[a] &= ~(1u << b);
            layerCollides[b] &= ~(1u << a);
        }
        else
        {
            layerCollides[a] |= 1u << b;
            layerCollides[b] |= 1u << a;
        }
    }

    public bool LayersCollide(int a, int b) => (layerCollides[a] & (1u << b)) != 0;

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.scene is not null || disposed)
        {
            return;
        }
        c.scene = this;
        c.owner = null;
        c.syncedVersion = int.MinValue;
        c.geometryDirty = true;
        c.everMoved = false;
        // One that left and comes back before anyone looked at the list is still in it and keeps its place;
        // dropping those that left here, over the whole list, would cost that for each one coming back.
        if (!leaving.Remove(c))
        {
            joined.Add(c);
        }
        SyncCollider(c, true);
        ApplyMassChanges();
    }

    internal void Unregister(Collider c)
    {
        if (!ReferenceEquals(c.scene, this))
        {
            return;
        }
        Detach(c);
        leaving.Add(c);
        c.scene = null;
        ForgetPairs(c);
        ApplyMassChanges();
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.scene is not null || disposed)
        {
            return;
        }
        rb.scene = this;
        var body = jitter.CreateRigidBody();
        body.Tag = rb;
        body.Damping = (0f, 0f);
        body.Position = JitterMath.J(rb.transform.position);
        body.Orientation = JitterMath.J(rb.transform.rotation);
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!rb.isKinematic)
        {
            body.Velocity = JitterMath.J(rb.StoredVelocity);
            body.AngularVelocity = JitterMath.J(rb.StoredAngularVelocity);
        }
        rb.body = body;
        rb.syncedVersion = rb.transform.PoseVersion;
        rb.massDirty = true;
        rb.stepStartPosition = rb.transform.position;
        rb.stepStartRotation = rb.transform.rotation;
        bodies.Add(rb);
        ApplyConstraints(rb);
        topologyDirty = true;
        Sync();
    }

    internal void Unregister(Rigidbody rb)
    {
        if (!ReferenceEquals(rb.scene, this) || rb.body is null)
        {
            return;
        }
        foreach (var c in colliders)
        {
            if (ReferenceEquals(c.owner, rb))
            {
                Detach(c);
            }
        }
        jitter.Remove(rb.body);
        rb.body = null;
        rb.scene = null;
        bodies.Remove(rb);
        topologyDirty = true;
    }

    internal void OnKinematicChanged(Rigidbody rb)
    {
        if (rb.body is null)
        {
            return;
        }
        rb.body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        rb.body.Velocity = Jitter2.LinearMath.JVector.Zero;
        rb.body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
        rb.ClearPending();
        rb.massDirty = true;
        ApplyConstraints(rb);
        ApplyMassChanges();
    }

    internal void ApplyConstraints(Rigidbody rb)
    {
        if (rb.body is null)
        {
            return;
        }
        var c = rb.constraints;
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        rb.body.AllowedMotion = axes;
    }

    /// <summary>The nearest enabled, simulated rigid body on the collider's object or above it.</summary>
    internal static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.transform; t is not null; t = t.parent)
        {
            foreach (var component in t.gameObject.components)
            {
                if (component is Rigidbody rb && rb.scene is not null && !rb.destroyed)
                {
                    return rb;
                }
            }
        }
        return null;
    }

    void Attach(Collider c, Rigidbody? owner)
    {
        c.owner = owner;
        if (owner is null)
        {
            var body = jitter.CreateRigidBody();
            body.Tag = c;
            body.Damping = (0f, 0f);
            body.MotionType = c is CharacterController ? MotionType.Kinematic : MotionType.Static;
            body.Position = JitterMath.J(c.transform.position);
            body.Orientation = JitterMath.J(c.transform.rotation);
            c.ownBody = body;
        }
        else
        {
            owner.massDirty = true;
        }
    }

    void Detach(Collider c)
    {
        RemoveShapes(c);
        if (c.ownBody is not null)
        {
            jitter.Remove(c.ownBody);
            c.ownBody = null;
        }
        if (c.owner is not null)
        {
            c.owner.massDirty = true;
            c.owner = null;
        }
        c.geometryDirty = true;
    }

    void RemoveShapes(Collider c)
    {
        var body = c.Body;
        foreach (var shape in c.shapes)
        {
            shapeIds.Remove(shape.ShapeId);
            if (body is not null && shape.RigidBody is not null)
            {
                body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            }
        }
        c.shapes.Clear();
    }

    void Rebuild(Collider c, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        RemoveShapes(c);
        var body = c.Body;
        c.builtPosition = position;
        c.builtRotation = rotation;
        c.builtScale = scale;
        c.geometryDirty = false;
        if (body is null)
        {
            return;
        }
        c.CreateShapes(position, rotation, scale, c.shapes);
        foreach (var shape in c.shapes)
        {
            shapeIds[shape.ShapeId] = c;
        }
        if (c.shapes.Count > 0)
        {
            body.AddShapes(c.shapes, MassInertiaUpdateMode.Preserve);
        }
        if (c.owner is not null)
        {
            c.owner.massDirty = true;
        }
    }

    void ApplyMassChanges()
    {
        foreach (var rb in bodies)
        {
            if (!rb.massDirty || rb.body is null)
            {
                continue;
            }
            rb.massDirty = false;
            // Triggers and meshes give no sensible inertia; a body made only of them is treated as a unit sphere.
            var solid = false;
            foreach (var shape in rb.body.Shapes)
            {
                if (shapeIds.TryGetValue(shape.ShapeId, out var c) && !c.isTrigger && shape is not TriangleShape)
                {
                    solid = true;
                    break;
                }
            }
            if (solid)
            {
                rb.body.SetMassInertia(rb.mass);
            }
            else
            {
                var inertia = 0.1f * rb.mass;
                rb.body.SetMassInertia(new Jitter2.LinearMath.JSymmetricMatrix(inertia, 0f, 0f, inertia, 0f, inertia), rb.mass);
            }
        }
    }

    internal Collider? ColliderOf(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && shapeIds.TryGetValue(shape.ShapeId, out var c) ? c : null;

    internal Collider? ColliderOf(ulong shapeId) => shapeIds.TryGetValue(shapeId, out var c) ? c : null;

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        jitter.Dispose();
    }

    // Two static bodies can never touch, so the tree keeps no pair of them: a level of many static colliders
    // (a maze's hedges lie across each other at every corner) would otherwise fill the pair set with pairs
    // the solver throws away, each added when a collider joins and searched for when it leaves.
    static bool PotentialPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape { RigidBody: { } bodyA } || b is not RigidBodyShape { RigidBody: { } bodyB })
        {
            return true;
        }
        return !ReferenceEquals(bodyA, bodyB) && (bodyA.MotionType != MotionType.Static || bodyB.MotionType != MotionType.Static);
    }

    // Keeps triggers and layer-separated pairs out of the contact solver.
    sealed class PairFilter(PhysicsScene scene) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            var a = scene.ColliderOf(proxyA);
            var b = scene.ColliderOf(proxyB);
            if (a is null || b is null)
            {
                return true;
            }
            if (a.isTrigger || b.isTrigger)
            {
                return false;
            }
            return scene.LayersCollide(a.gameObject.layer, b.gameObject.layer);
        }
    }

    void Warn(string text) => world.Log.Write(LogLevel.Warning, "Physics: " + text);

    void Error(string text) => world.Log.Write(LogLevel.Error, "Physics: " + text);
}
