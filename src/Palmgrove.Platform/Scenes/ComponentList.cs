namespace Palmgrove.Platform.Scenes;

// An object's components in the order they were added, its transform always first. Held inline on the
// object: most objects (a maze's walls, a level's markers) carry nothing but their transform, and those
// make no list and no array at all; the others get a small array grown as components come.
// A mutable struct: used only as the object's own field, never copied to be changed.
internal struct ComponentList
{
    const int FirstCapacity = 2;

    Transform head;
    Component[]? rest;
    int restCount;

    public ComponentList(Transform transform) => head = transform;

    public readonly Transform Transform => head;

    public readonly int Count => 1 + restCount;

    public readonly Component this[int index]
    {
        get
        {
            if (index == 0)
            {
                return head;
            }
            if ((uint)(index - 1) >= (uint)restCount)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }
            return rest![index - 1];
        }
    }

    /// <summary>A new kind of transform takes the old one's place at the front.</summary>
    public void ReplaceTransform(Transform transform) => head = transform;

    public void Add(Component component)
    {
        if (rest is null)
        {
            rest = new Component[FirstCapacity];
        }
        else if (restCount == rest.Length)
        {
            Array.Resize(ref rest, rest.Length * 2);
        }
        rest[restCount++] = component;
    }

    /// <summary>Takes <paramref name="component"/> out, the later ones moving up; the transform is never taken out.</summary>
    public bool Remove(Component component)
    {
        for (var i = 0; i < restCount; i++)
        {
            if (ReferenceEquals(rest![i], component))
            {
                restCount--;
                Array.Copy(rest, i + 1, rest, i, restCount - i);
                rest[restCount] = null!;
                return true;
            }
        }
        return false;
    }

    public readonly Component[] ToArray()
    {
        var copy = new Component[Count];
        CopyTo(copy);
        return copy;
    }

    public readonly void CopyTo(Component[] array)
    {
        array[0] = head;
        if (restCount > 0)
        {
            Array.Copy(rest!, 0, array, 1, restCount);
        }
    }

    public readonly Enumerator GetEnumerator() => new(this);

    /// <summary>Walks the components as they were when the walk began.</summary>
    public struct Enumerator
    {
        readonly Transform head;
        readonly Component[]? rest;
        readonly int count;
        int index;

        internal Enumerator(in ComponentList list)
        {
            head = list.head;
            rest = list.rest;
            count = list.Count;
            index = -1;
        }

        public readonly Component Current => index == 0 ? head : rest![index - 1];

        public bool MoveNext() => ++index < count;
    }
}
