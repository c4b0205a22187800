namespace Palmgrove.Platform.Scenes;

/// <summary>A loaded scene: its name and its root objects in sibling order.</summary>
public sealed class Scene
{
    // In chunks: a maze's level holds ten thousand roots, and a list grown by doubling would copy itself
    // over and over while the maze is laid out and end on the large-object heap.
    readonly ChunkedList<Transform> roots = new();
    // The root made last, not yet put in the list: a template's parts are made roots and parented at once,
    // so they come and go here without touching the list. Whatever reads the list puts it in first.
    Transform? newest;

    internal Scene(string name, int handle)
    {
        this.name = name;
        this.handle = handle;
    }

    public string name { get; }

    public int handle { get; }

    public bool isLoaded { get; internal set; } = true;

    public int rootCount => roots.Count + (newest is null ? 0 : 1) - unswept;

    internal ChunkedList<Transform> Roots
    {
        get
        {
            if (newest is not null)
            {
                roots.Add(newest);
                newest = null;
            }
            return roots;
        }
    }

    internal IList<Transform> RootList => Roots;

    public GameObject[] GetRootGameObjects() => Roots.Where(r => !r.destroyed).Select(r => r.gameObject).ToArray();

    internal void AddRoot(Transform t)
    {
        if (newest is not null)
        {
            roots.Add(newest);
        }
        newest = t;
    }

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
            Roots.RemoveAll(static r => r.destroyed);
        }
    }

    internal void RemoveRoot(Transform t)
    {
        if (ReferenceEquals(t, newest))
        {
            newest = null;
            return;
        }
        if (sweepPending && t.destroyed)
        {
            unswept++;
            return;
        }
        // Looked for from the end: roots go mostly in the order they came.
        var index = roots.LastIndexOf(t);
        if (index >= 0)
        {
            roots.RemoveAt(index);
        }
    }

    internal int RootIndex(Transform t) => Roots.IndexOf(t);

    public override string ToString() => name;
}
