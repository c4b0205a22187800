using System.Numerics;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Scenes;

/// <summary>
/// A named recipe for an object hierarchy (what an editor would call a prefab). Instantiating runs the
/// recipe on a fresh root; Awake and OnEnable of everything it made run once the whole hierarchy and its
/// fields are in place.
/// </summary>
public sealed class GameObjectTemplate
{
    readonly Action<GameObject> build;

    public GameObjectTemplate(string name, Action<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        CloneName = name + "(Clone)";
        this.build = build;
    }

    public string Name { get; }

    /// <summary>Objects made from this template are named like it with "(Clone)" after it.</summary>
    // Made once: a maze names ten thousand copies of its cell.
    public string CloneName { get; }

    internal GameObject Instantiate(Transform? parent, Vector3? position, Quaternion? rotation, bool worldSpace)
    {
        var world = parent?.World ?? World.Current;
        GameObject root;
        using (world.Objects.BeginBuild())
        {
            root = new GameObject(world, CloneName) { SourceTemplate = this };
            build(root);
            if (parent is not null)
            {
                root.transform.SetParent(parent, worldSpace);
            }
            if (rotation is { } r)
            {
                root.transform.rotation = r;
            }
            if (position is { } p)
            {
                root.transform.position = p;
            }
        }
        return root;
    }

    public override string ToString() => Name;
}
