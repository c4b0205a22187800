using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Scenes;

/// <summary>A scene object: a name, tag, layer, activation flag, a <see cref="Transform"/> and components.</summary>
public sealed partial class GameObject : EngineObject
{
    internal ComponentList components;
    string objectName;
    bool active = true;

    // Listed among the objects the running build wakes at its end.
    internal bool inBuild;

    /// <summary>Makes an active root object in the current World's active scene.</summary>
    public GameObject(string name = "New Game Object") : this(World.Current, name)
    {
    }

    /// <summary>Makes an active root object with components of the given types.</summary>
    public GameObject(string name, params Type[] componentTypes) : this(World.Current, name)
    {
        foreach (var type in componentTypes)
        {
            AddComponent(type);
        }
    }

    internal GameObject(World world, string name) : base(world)
    {
        world.AssertMainThread("Made the game object", this);
        objectName = name;
        components = new ComponentList(new Transform(this));
        scene = world.Scenes.ActiveScene;
        scene.AddRoot(transform);
        world.Objects.Register(this);
    }

    public override string name
    {
        get => objectName;
        set => objectName = value ?? string.Empty;
    }

    public string tag
    {
        get => rarelySet is null ? Tags.Untagged : rarelySet.Tag;
        set
        {
            var previous = tag;
            if (string.Equals(previous, value, StringComparison.Ordinal))
            {
                return;
            }
            RarelySet.Tag = value;
            world.Objects.OnTagChanged(this, previous, value);
        }
    }

    /// <summary>Layer number 0..31.</summary>
    public int layer
    {
        get => rarelySet?.Layer ?? 0;
        set
        {
            if (value is < 0 or >= 32)
            {
                throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0..31.");
            }
            if (value != layer)
            {
                RarelySet.Layer = value;
            }
        }
    }

    // The tag and layer, made the first time either is set: most objects keep the defaults, and a maze has
    // 51,005 objects.
    RareFields? rarelySet;

    RareFields RarelySet => rarelySet ??= new RareFields();

    sealed class RareFields
    {
        public string Tag = Tags.Untagged;
        public int Layer;
    }

    /// <summary>The object's transform; an interface element's is a <c>RectTransform</c>.</summary>
    public Transform transform => components.Transform;

    public GameObject gameObject => this;

    public Scene scene { get; internal set; }

    /// <summary>The template this object is the root of an instance of, or null (networking matches objects by it).</summary>
    internal GameObjectTemplate? SourceTemplate { get; set; }

    public bool activeSelf => active;

    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
            {
                if (!t.gameObject.active)
                {
                    return false;
                }
            }
            return !destroyed;
        }
    }

    /// <summary>Activates or deactivates the object; OnEnable/OnDisable (and Awake on first activation) run at once.</summary>
    public void SetActive(bool value)
    {
        if (active == value || destroyed)
        {
            return;
        }
        world.AssertMainThread("Activated or deactivated", this);
        active = value;
        world.Objects.Reconcile(this);
    }

    public bool CompareTag(string tagName) => string.Equals(tag, tagName, StringComparison.Ordinal);

    /// <summary>Adds a component; adding a kind of transform (a RectTransform) replaces the object's transform in place.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        ThrowIfDestroyed();
        world.AssertMainThread("Added a component to", this);
        if (typeof(Transform).IsAssignableFrom(typeof(T)) && transform is T existing)
        {
            return existing;
        }
        var component = ComponentFactory.Create<T>(this);
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        ThrowIfDestroyed();
        world.AssertMainThread("Added a component to", this);
        if (typeof(Transform).IsAssignableFrom(type) && type.IsInstanceOfType(transform))
        {
            return transform;
        }
        var component = ComponentFactory.Create(type, this);
        Attach(component);
        return component;
    }

    void Attach(Component component)
    {
        if (component is Transform replacement)
        {
            // One transform per object: the new kind takes the old one's place, pose, parent and children.
            var old = transform;
            replacement.TakePlaceOf(old);
            components.ReplaceTransform(replacement);
            old.destroyed = true;
            return;
        }
        components.Add(component);
        world.Objects.OnComponentAdded(component);
    }

    /// <summary>The active object named <paramref name="name"/> (or at the path "Root/Child/…"), or null.</summary>
    public static GameObject? Find(string name) => World.Current.Objects.FindByName(name);

    /// <summary>The first active object with <paramref name="tag"/>, or null.</summary>
    public static GameObject? FindWithTag(string tag) => World.Current.Objects.FirstWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    /// <summary>Every active object with <paramref name="tag"/>, in creation order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) => World.Current.Objects.AllWithTag(tag);

    /// <summary>A new object of the unit shape <paramref name="type"/> with a mesh filter and a white mesh renderer.</summary>
    public static GameObject CreatePrimitive(PrimitiveType type) => Primitives.CreateGameObject(type);
}
