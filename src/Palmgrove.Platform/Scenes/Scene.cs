namespace Palmgrove.Platform.Scenes;

/// <summary>A loaded scene: its name and its root objects in sibling order.</summary>
public sealed class Scene
{
    // In chunks: a maze's level holds ten thousand roots, and a list grown by doubling would copy itself
    // over and over while the maze is laid out and end on the large-object heap.
    readonly ChunkedList<Transform> roots = new();

    internal Scene(string name, int handle)
    {
        this.name = name;
        this.handle = handle;
    }

    public string name { get; }

    public int handle { get; }

    public bool isLoaded { get; internal set; } = true;

    public int rootCount => roots.Count - unswept;

    internal ChunkedList<Transform> Roots => roots;

    internal IList<Transform> RootList => roots;

    public GameObject[] GetRootGameObjects() => roots.Where(r => !r.destroyed).Select(r => r.gameObject).ToArray();

    internal void AddRoot(Transform t) => roots.Add(t);

    // While the whole scene is torn down its destroyed roots stay listed and go in one sweep at the end:
    // taken out one by one from the front, ten thousand of them cost a search and a shift of the list each.
    bool sweepPending;
    // Destroyed roots left listed until the sweep: the count reads as if each had gone when it was taken out.
    int unswept;

    internal void BeginTeardown() => sweepPending = true;

    internal void EndTeardown()
    {
        if (sweepPending)
        {
            sweepPending = false;
            unswept = 0;
            roots.RemoveAll(static r => r.destroyed);
        }
    }

    internal void RemoveRoot(Transform t)
    {
        if (sweepPending && t.destroyed)
        {
            unswept++;
            return;
        }
        // Looked for from the end: a root made a moment ago and parented at once, as every template's parts
        // are, is the last one, so building ten thousand objects doesn't search the whole list for each.
        var index = roots.LastIndexOf(t);
        if (index >= 0)
        {
            roots.RemoveAt(index);
        }
    }

    internal int RootIndex(Transform t) => roots.IndexOf(t);

    public override string ToString() => name;
}
