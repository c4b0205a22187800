namespace Palmgrove.Platform.Scenes;

// Items gathered for a later pass that may itself gather more (an Awake that builds, a Start that enables):
// the pass takes the gathered list whole while a fresh one gathers, and hands the taken one back emptied,
// so that gathering ten thousand items again and again neither grows nor copies a list.
internal sealed class Gathering<T>
{
    ChunkedList<T> gathering = new();
    ChunkedList<T>? spare;

    public int Count => gathering.Count;

    public void Add(T item) => gathering.Add(item);

    /// <summary>The list gathering now, for an item that has a place of its own in it.</summary>
    public ChunkedList<T> Gathered => gathering;

    public ChunkedList<T> Take()
    {
        var taken = gathering;
        gathering = spare ?? new ChunkedList<T>();
        spare = null;
        return taken;
    }

    public void Return(ChunkedList<T> taken)
    {
        taken.Clear();
        spare = taken;
    }
}
