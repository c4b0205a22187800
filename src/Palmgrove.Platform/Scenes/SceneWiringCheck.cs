using System.Collections;
using System.Reflection;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Scenes;

/// <summary>
/// Checks that a built scene is wired: every button has a listener, every <see cref="SceneRequiredAttribute"/>
/// member is set (on the scene's objects and on what the templates it can make build), and the names code
/// looks objects up by are unique. Call <see cref="Watch"/> before the scene loads so the names looked up
/// while it builds and runs are known, then <see cref="Check"/>.
/// </summary>
public static class SceneWiringCheck
{
    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>From now on <paramref name="world"/> remembers every name looked up with <see cref="GameObject.Find"/>.</summary>
    public static void Watch(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Objects.RecordNameLookups();
    }

    /// <summary>
    /// The gaps in <paramref name="world"/>'s active scene. <paramref name="nameOrderedTags"/> are the tags
    /// whose objects code tells apart by their names (waypoints, checkpoints), so those names must differ too.
    /// </summary>
    public static IReadOnlyList<WiringFault> Check(World world, params string[] nameOrderedTags)
    {
        ArgumentNullException.ThrowIfNull(world);
        var scene = world.Scenes.ActiveScene.name;
        var objects = SceneObjects(world);
        var faults = new List<WiringFault>();
        foreach (var go in objects)
        {
            foreach (var component in go.GetComponents<Component>())
            {
                if (component is Button button && button.onClick.listenerCount == 0)
                {
                    faults.Add(new WiringFault(scene, PathOf(go), "Button.onClick", "no listener"));
                }
                faults.AddRange(UnsetMembers(component).Select(m => new WiringFault(scene, PathOf(go), m, "not set")));
            }
        }
        // A template's buttons get their listeners when its object spawns, so only its required members count.
        VisitTemplates(world, objects, (template, instance) =>
        {
            foreach (var component in instance.GetComponentsInChildren<Component>(includeInactive: true))
            {
                var at = $"template {template.Name}: {PathOf(component.gameObject)}";
                faults.AddRange(UnsetMembers(component).Select(m => new WiringFault(scene, at, m, "not set")));
            }
        });
        foreach (var name in world.Objects.LookedUpNames.Where(n => !n.Contains('/', StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            var count = objects.Count(go => go.name == name);
            if (count > 1)
            {
                faults.Add(new WiringFault(scene, name, "GameObject.Find", $"{count} objects share a name that code looks up"));
            }
        }
        foreach (var tag in nameOrderedTags)
        {
            foreach (var same in objects.Where(go => go.tag == tag).GroupBy(go => go.name).Where(g => g.Count() > 1))
            {
                faults.Add(new WiringFault(scene, same.Key, $"tag {tag}", $"{same.Count()} objects tagged {tag} share this name"));
            }
        }
        return faults;
    }

    /// <summary>
    /// The component types of <paramref name="world"/>'s active scene and of the objects kept across loads,
    /// with those of every template they can make: the network templates and the templates components hold.
    /// </summary>
    public static IReadOnlySet<Type> ComponentTypes(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var objects = world.Objects.AllObjects.ToList();
        var types = objects.SelectMany(go => go.GetComponents<Component>()).Select(c => c.GetType()).ToHashSet();
        VisitTemplates(world, objects, (_, instance) => types.UnionWith(instance.GetComponentsInChildren<Component>(includeInactive: true).Select(c => c.GetType())));
        return types;
    }

    static List<GameObject> SceneObjects(World world)
    {
        var scene = world.Scenes.ActiveScene;
        return world.Objects.AllObjects.Where(go => ReferenceEquals(go.scene, scene)).ToList();
    }

    // Builds each template the scene can make once, in the World, to see what it carries, and destroys it at once.
    static void VisitTemplates(World world, IEnumerable<GameObject> objects, Action<GameObjectTemplate, GameObject> visit)
    {
        var pending = new Queue<GameObjectTemplate>(NetworkManager.For(world).NetworkTemplates);
        foreach (var component in objects.SelectMany(go => go.GetComponents<Component>()))
        {
            Enqueue(pending, component);
        }
        var seen = new HashSet<GameObjectTemplate>();
        using var entered = world.Enter();
        while (pending.TryDequeue(out var template))
        {
            if (!seen.Add(template))
            {
                continue;
            }
            var instance = EngineObject.Instantiate(template);
            foreach (var component in instance.GetComponentsInChildren<Component>(includeInactive: true))
            {
                Enqueue(pending, component);
            }
            visit(template, instance);
            EngineObject.DestroyImmediate(instance);
        }
    }

    static void Enqueue(Queue<GameObjectTemplate> pending, Component component)
    {
        foreach (var value in Members(component.GetType(), required: false).Select(m => Value(m, component)))
        {
            switch (value)
            {
                case GameObjectTemplate template:
                    pending.Enqueue(template);
                    break;
                case IEnumerable<GameObjectTemplate> templates:
                    foreach (var t in templates)
                    {
                        pending.Enqueue(t);
                    }
                    break;
            }
        }
    }

    static IEnumerable<string> UnsetMembers(Component component) =>
        Members(component.GetType(), required: true).Where(m => IsEmpty(Value(m, component))).Select(m => $"{component.GetType().Name}.{m.Name}");

    static IEnumerable<MemberInfo> Members(Type type, bool required)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var member in t.GetFields(Declared).Cast<MemberInfo>().Concat(t.GetProperties(Declared).Where(p => p.GetIndexParameters().Length == 0 && p.GetMethod is not null)))
            {
                if (!required || member.IsDefined(typeof(SceneRequiredAttribute), inherit: true))
                {
                    yield return member;
                }
            }
        }
    }

    static object? Value(MemberInfo member, Component component) => member switch
    {
        FieldInfo field => field.GetValue(component),
        PropertyInfo property when property.PropertyType == typeof(GameObjectTemplate) || typeof(IEnumerable<GameObjectTemplate>).IsAssignableFrom(property.PropertyType) || property.IsDefined(typeof(SceneRequiredAttribute), true) => property.GetValue(component),
        _ => null,
    };

    static bool IsEmpty(object? value) => value switch
    {
        null => true,
        EngineObject engineObject => !engineObject,
        string text => text.Length == 0,
        IEnumerable items => !items.GetEnumerator().MoveNext(),
        _ => false,
    };

    static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.transform; t is not null; t = t.parent)
        {
            parts.Add(t.gameObject.name);
        }
        parts.Reverse();
        return string.Join('/', parts);
    }
}
