namespace Palmgrove.Platform.Scenes;

/// <summary>The scenes a World can load by name, each a method that builds its objects.</summary>
public sealed class SceneCatalog
{
    readonly Dictionary<string, Action<SceneBuilder>> builders = new(StringComparer.Ordinal);
    readonly List<string> order = new();

    /// <summary>
    /// Adds a scene; <paramref name="build"/> makes its objects in the (new, active) scene, handed the World
    /// and scene it builds.
    /// </summary>
    public SceneCatalog Add(string name, Action<SceneBuilder> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!builders.ContainsKey(name))
        {
            order.Add(name);
        }
        builders[name] = build;
        return this;
    }

    public bool Contains(string name) => builders.ContainsKey(name);

    public IReadOnlyList<string> Names => order;

    internal bool TryGet(string name, out Action<SceneBuilder> build) => builders.TryGetValue(name, out build!);

    internal int IndexOf(string name) => order.IndexOf(name);
}
