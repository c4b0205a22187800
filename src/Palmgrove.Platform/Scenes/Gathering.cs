namespace Palmgrove.Platform.Scenes;

// Items gathered for a later pass that may itself gather more (an Awake that builds, a Start that enables):
// the pass takes the gathered list whole while a fresh one gathers, and hands the taken one back emptied,
// so that gathering ten thousand items again and again neither grows nor copies a list.
internal sealed class Gathering<T> where T : class
{
    ChunkedList<T> gathering = new();
    ChunkedList<T>? spare;

    public int Count => gathering.Count;

    public void Add(T item) => gathering.Add(item);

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
