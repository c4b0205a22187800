using System.Collections;

namespace Palmgrove.Platform.Scenes;

// A list that grows by whole chunks and never copies what it holds. A World's object list reaches tens of
// thousands in one build (a 101 × 101 maze makes 51,005 objects): grown by doubling, it would copy itself
// a dozen times and leave arrays on the large-object heap, which brings on full collections mid-build.
// Each chunk stays well under the large-object size.
internal sealed class ChunkedList<T> : IList<T>, IReadOnlyList<T>
{
    const int ChunkShift = 10;
    const int ChunkSize = 1 << ChunkShift;
    const int ChunkMask = ChunkSize - 1;

    T[][] chunks = new T[4][];
    int count;

    public int Count => count;

    public T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }
            return chunks[index >> ChunkShift][index & ChunkMask];
        }
        set
        {
            if ((uint)index >= (uint)count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }
            chunks[index >> ChunkShift][index & ChunkMask] = value;
        }
    }

    bool ICollection<T>.IsReadOnly => false;

    public void Add(T item)
    {
        var chunk = count >> ChunkShift;
        if (chunk == chunks.Length)
        {
            Array.Resize(ref chunks, chunks.Length * 2);
        }
        (chunks[chunk] ??= new T[ChunkSize])[count & ChunkMask] = item;
        count++;
    }

    /// <summary>Puts <paramref name="item"/> at <paramref name="index"/>, the later items moving down one.</summary>
    public void Insert(int index, T item)
    {
        if ((uint)index > (uint)count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }
        Add(item);
        for (var i = count - 1; i > index; i--)
        {
            Slot(i) = Slot(i - 1);
        }
        Slot(index) = item;
    }

    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }
        for (var i = index; i < count - 1; i++)
        {
            Slot(i) = Slot(i + 1);
        }
        Slot(--count) = default!;
    }

    public bool Remove(T item)
    {
        var index = IndexOf(item);
        if (index < 0)
        {
            return false;
        }
        RemoveAt(index);
        return true;
    }

    public int IndexOf(T item)
    {
        for (var i = 0; i < count; i++)
        {
            if (EqualityComparer<T>.Default.Equals(Slot(i), item))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Looked for from the end: what was added last is found at once.</summary>
    public int LastIndexOf(T item)
    {
        for (var i = count - 1; i >= 0; i--)
        {
            if (EqualityComparer<T>.Default.Equals(Slot(i), item))
            {
                return i;
            }
        }
        return -1;
    }

    public bool Contains(T item) => IndexOf(item) >= 0;

    public void CopyTo(T[] array, int arrayIndex)
    {
        for (var i = 0; i < count; i++)
        {
            array[arrayIndex + i] = Slot(i);
        }
    }

    ref T Slot(int index) => ref chunks[index >> ChunkShift][index & ChunkMask];

    /// <summary>Takes out every item <paramref name="match"/> picks, the rest keeping their order; empty chunks are let go.</summary>
    public void RemoveAll(Func<T, bool> match)
    {
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            var item = chunks[i >> ChunkShift][i & ChunkMask];
            if (!match(item))
            {
                chunks[kept >> ChunkShift][kept & ChunkMask] = item;
                kept++;
            }
        }
        for (var i = kept; i < count; i++)
        {
            chunks[i >> ChunkShift][i & ChunkMask] = default!;
        }
        // One spare chunk past the last used stays, so a list that shrinks and grows again doesn't remake it.
        for (var chunk = ((kept + ChunkMask) >> ChunkShift) + 1; chunk < chunks.Length && chunks[chunk] is not null; chunk++)
        {
            chunks[chunk] = default!;
        }
        count = kept;
    }

    /// <summary>Empties the list, keeping its first chunk.</summary>
    public void Clear()
    {
        for (var chunk = 0; chunk * ChunkSize < count; chunk++)
        {
            if (chunk == 0)
            {
                Array.Clear(chunks[0], 0, Math.Min(ChunkSize, count));
            }
            else
            {
                chunks[chunk] = default!;
            }
        }
        count = 0;
    }

    /// <summary>A copy to walk while the list itself may change, made in chunks too rather than one large array.</summary>
    public ChunkedList<T> Copy()
    {
        var copy = new ChunkedList<T>();
        if (copy.chunks.Length < chunks.Length)
        {
            copy.chunks = new T[chunks.Length][];
        }
        for (var chunk = 0; chunk * ChunkSize < count; chunk++)
        {
            copy.chunks[chunk] = (T[])chunks[chunk].Clone();
        }
        copy.count = count;
        return copy;
    }

    public T[] ToArray()
    {
        var copy = new T[count];
        for (var chunk = 0; chunk * ChunkSize < count; chunk++)
        {
            Array.Copy(chunks[chunk], 0, copy, chunk * ChunkSize, Math.Min(ChunkSize, count - chunk * ChunkSize));
        }
        return copy;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Walks the items by index; items added during the walk are walked too, as a list's index loop would.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        readonly ChunkedList<T> list;
        int index;

        internal Enumerator(ChunkedList<T> list)
        {
            this.list = list;
            index = -1;
        }

        public readonly T Current => list.chunks[index >> ChunkShift][index & ChunkMask];

        readonly object? IEnumerator.Current => Current;

        public bool MoveNext() => ++index < list.count;

        public void Reset() => index = -1;

        public readonly void Dispose()
        {
        }
    }
}
