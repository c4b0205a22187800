/*
 * Ties a component to one game object for life. The owner is fixed during construction, and name,
 * tag and component lookups are forwarded to it, so a component keeps no copy of its own. The
 * lifecycle hooks do nothing here and WantsEnabled is false; a subclass takes part by overriding
 * them.
 */
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Scenes;

/// <summary>A part of a <see cref="GameObject"/>. Made only through <see cref="GameObject.AddComponent{T}"/>.</summary>
public abstract class Component : EngineObject
{
    internal bool awoken;

    protected Component()
    {
        // The base constructor has already set the world from World.Current, so the owner is found
        // only if ComponentFactory stored it in that same World. With no owner stored, as after a
        // plain new, this throws.
        gameObject = World.Objects.ConstructingOwner
            ?? throw new InvalidOperationException($"{GetType().Name} must be added with GameObject.AddComponent.");
    }

    /// <summary>
    /// Takes the owner directly and joins its World, so neither World.Current nor ConstructingOwner
    /// matters here.
    /// </summary>
    internal Component(GameObject owner) : base(owner.world) => gameObject = owner;

    public GameObject gameObject { get; }

    public Transform transform => gameObject.transform;

    public override string name
    {
        get => gameObject.name;
        // Renames the whole object, so its other components report the new name too.
        set => gameObject.name = value;
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string tagName) => gameObject.CompareTag(tagName);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public Component? GetComponent(Type type) => gameObject.GetComponent(type);

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInParent<T>(includeInactive);

    // Engine-side lifecycle; MonoBehaviour turns these into its overridable callbacks.
    internal virtual void InvokeAwake()
    {
    }

    internal virtual void InvokeOnEnable()
    {
    }

    internal virtual void InvokeOnDisable()
    {
    }

    internal virtual void InvokeOnDestroy()
    {
    }

    /// <summary>Whether the component takes part in enable/disable (behaviours do, plain components don't).</summary>
    internal virtual bool WantsEnabled => false;
}
