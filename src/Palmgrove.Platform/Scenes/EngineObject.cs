using System.Numerics;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Scenes;

/// <summary>
/// Base of scene objects and components. An object belongs to the World it was made in. Once destroyed
/// (at the end of the frame <see cref="Destroy(EngineObject?, float)"/> was called in) it compares equal
/// to null and <see cref="EngineObjectExtensions.IsAlive"/> is false.
/// </summary>
public abstract class EngineObject
{
    internal readonly World world;
    internal bool destroyed;
    internal bool destroyPending;

    protected EngineObject()
    {
        world = World.Current;
        InstanceId = world.Objects.NextInstanceId();
    }

    internal EngineObject(World world)
    {
        this.world = world;
        InstanceId = world.Objects.NextInstanceId();
    }

    /// <summary>The World this object lives in.</summary>
    public World World => world;

    public int InstanceId { get; }

    public int GetInstanceID() => InstanceId;

    public abstract string name { get; set; }

    public override string ToString() => $"{name} ({GetType().Name})";

    public override bool Equals(object? obj) => ReferenceEquals(this, obj) || (obj is null && destroyed);

    public override int GetHashCode() => InstanceId;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aGone = a is null || a.destroyed;
        var bGone = b is null || b.destroyed;
        if (aGone || bGone)
        {
            return aGone && bGone;
        }
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>True for a live object: <c>if (obj)</c>.</summary>
    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    /// <summary>Destroys <paramref name="obj"/> at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed)
        {
            return;
        }
        obj.world.AssertMainThread("Destroyed", obj);
        obj.world.Objects.RequestDestroy(obj, delay);
    }

    /// <summary>Destroys <paramref name="obj"/> at once (OnDisable and OnDestroy run now).</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed)
        {
            return;
        }
        obj.world.AssertMainThread("Destroyed", obj);
        obj.world.Objects.DestroyNow(obj);
    }

    /// <summary>Keeps the object's root across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go is null || go.destroyed)
        {
            return;
        }
        go.world.Scenes.KeepAcrossLoads(go.transform.root.gameObject);
    }

    /// <summary>Builds a new object from <paramref name="template"/> in the active scene.</summary>
    public static GameObject Instantiate(GameObjectTemplate template) => template.Instantiate(null, null, null, false);

    /// <summary>Builds a new object from <paramref name="template"/> under <paramref name="parent"/>.</summary>
    public static GameObject Instantiate(GameObjectTemplate template, Transform? parent, bool instantiateInWorldSpace = false) =>
        template.Instantiate(parent, null, null, instantiateInWorldSpace);

    /// <summary>Builds a new object from <paramref name="template"/> at a world pose.</summary>
    public static GameObject Instantiate(GameObjectTemplate template, Vector3 position, Quaternion rotation) =>
        template.Instantiate(null, position, rotation, true);

    /// <summary>Builds a new object from <paramref name="template"/> at a world pose under <paramref name="parent"/>.</summary>
    public static GameObject Instantiate(GameObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent) =>
        template.Instantiate(parent, position, rotation, true);

    /// <summary>The first live component of type <typeparamref name="T"/> on an active object (or on any, with <paramref name="includeInactive"/>).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        World.Current.Objects.FindComponents<T>(includeInactive).FirstOrDefault();

    /// <summary>Every live component of type <typeparamref name="T"/> on active objects (or on all, with <paramref name="includeInactive"/>).</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        World.Current.Objects.FindComponents<T>(includeInactive).ToArray();

    public static T? FindAnyObjectByType<T>() where T : class => FindObjectOfType<T>();

    /// <summary>Throws when the object was destroyed; members that need a live object call it.</summary>
    protected void ThrowIfDestroyed()
    {
        if (destroyed)
        {
            throw new MissingReferenceException($"The object of type {GetType().Name} has been destroyed but you are still trying to access it.");
        }
    }
}
