/*
 * Holds a list that one side edits and others mirror through byte messages. Each permitted edit
 * changes the items and then passes through Record, which queues the operation, marks the variable
 * dirty and raises the event. WriteDelta turns the queue, or the whole content, into bytes, and
 * ReadDelta replays them on the receiving side. OnSent empties the queue and snapshots the
 * content, so it must come after WriteDelta. WriteFull and ReadFull carry the complete content
 * without any operations.
 */
using System.Collections;

namespace Palmgrove.Platform.Networking;

/// <summary>
/// A replicated list. Each operation raises <see cref="OnListChanged"/> once on the writer. Receivers get the
/// tick's operations in order, except that a list cleared (or changed more than it holds) within one tick
/// arrives as one <see cref="NetworkListEvent{T}.EventType.Full"/> change, and a tick that ends with the content
/// the receivers already have sends nothing.
/// </summary>
public sealed class NetworkList<T> : NetworkVariableBase, IEnumerable<T>, INetworkListDelta
{
    /// <summary>Called once per change.</summary>
    public delegate void OnListChangedDelegate(NetworkListEvent<T> changeEvent);

    // Longest list a message may describe; the message cap bounds it further.
    const int MaxItems = 1 << 16;

    static readonly EqualityComparer<T> Comparer = EqualityComparer<T>.Default;
    readonly List<T> items = new();
    /// <summary>
    /// Operations since the last OnSent, oldest first. Each index is only right once the operations
    /// before it have been applied, so the order must be kept.
    /// </summary>
    readonly List<NetworkListEvent<T>> pending = new();
    /// <summary>
    /// Content as of construction, the last OnSent or the last ReadFull; SameAsSent compares
    /// against it.
    /// </summary>
    readonly List<T> lastSent = new();
    bool cleared;

    /// <summary>Makes an empty list, or one holding <paramref name="values"/>.</summary>
    public NetworkList(
        IEnumerable<T>? values = null,
        NetworkVariableReadPermission readPerm = NetworkVariableReadPermission.Everyone,
        NetworkVariableWritePermission writePerm = NetworkVariableWritePermission.Server)
        : base(readPerm, writePerm)
    {
        NetCodec<T>.EnsureSupported();
        if (values is not null)
        {
            items.AddRange(values);
            // Initial values count as already sent, so they alone give no delta.
            lastSent.AddRange(items);
        }
    }

    /// <summary>
    /// Raised by Record for local edits and by ReadDelta for arriving ones. The constructor and
    /// ReadFull change the content without raising it.
    /// </summary>
    public event OnListChangedDelegate? OnListChanged;

    public int Count => items.Count;

    /// <summary>The item at <paramref name="index"/>; setting it needs the write permission.</summary>
    public T this[int index]
    {
        get => items[index];
        set
        {
            if (!CheckWrite())
            {
                return;
            }
            // An index out of range throws here, before anything is changed or queued.
            var previous = items[index];
            // Writing an equal value queues nothing and raises no event.
            if (Comparer.Equals(previous, value))
            {
                return;
            }
            items[index] = value;
            Record(new NetworkListEvent<T> { Type = NetworkListEvent<T>.EventType.Value, Index = index, Value = value, PreviousValue = previous });
        }
    }

    public void Add(T item)
    {
        if (!CheckWrite())
        {
            return;
        }
        items.Add(item);
        Record(new NetworkListEvent<T> { Type = NetworkListEvent<T>.EventType.Add, Index = items.Count - 1, Value = item });
    }

    public void Insert(int index, T item)
    {
        if (!CheckWrite())
        {
            return;
        }
        items.Insert(index, item);
        Record(new NetworkListEvent<T> { Type = NetworkListEvent<T>.EventType.Insert, Index = index, Value = item });
    }

    /// <summary>
    /// False means either that the item is absent or that the write was refused.
    /// </summary>
    public bool Remove(T item)
    {
        if (!CheckWrite())
        {
            return false;
        }
        var index = items.IndexOf(item);
        if (index < 0)
        {
            return false;
        }
        items.RemoveAt(index);
        // Receivers get the index, not the value. Removing 5 from [5, 7, 5] takes the first match
        // and sends index 0.
        Record(new NetworkListEvent<T> { Type = NetworkListEvent<T>.EventType.Remove, Index = index, Value = item });
        return true;
    }

    public void RemoveAt(int index)
    {
        if (!CheckWrite())
        {
            return;
        }
        // Read before the removal so that the event can still carry the removed value.
        var value = items[index];
        items.RemoveAt(index);
        Record(new NetworkListEvent<T> { Type = NetworkListEvent<T>.EventType.RemoveAt, Index = index, Value = value });
    }

    public void Clear()
    {
        if (!CheckWrite())
        {
            return;
        }
        items.Clear();
        cleared = true;
        Record(new NetworkListEvent<T> { Type = NetworkListEvent<T>.EventType.Clear, Index = -1 });
    }

    public bool Contains(T item) => items.Contains(item);

    public int IndexOf(T item) => items.IndexOf(item);

    /// <summary>
    /// Editing the list inside a foreach over it makes the next step of the loop throw, as with any
    /// List.
    /// </summary>
    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();

    /// <summary>
    /// Runs after the items have changed, so handlers see the new content. The change is queued
    /// before the event is raised, so an edit made by a handler lands behind it in the queue.
    /// </summary>
    void Record(NetworkListEvent<T> change)
    {
        pending.Add(change);
        SetDirty();
        OnListChanged?.Invoke(change);
    }

    // A tick sends its operations, or the whole content when that is what the receivers need anyway.
    bool SendsWhole => cleared || pending.Count > items.Count;

    /// <summary>
    /// Compares content, not operations: adding an item and removing it again within one tick
    /// counts as unchanged.
    /// </summary>
    bool SameAsSent()
    {
        if (lastSent.Count != items.Count)
        {
            return false;
        }
        for (var i = 0; i < items.Count; i++)
        {
            if (!Comparer.Equals(lastSent[i], items[i]))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>False when the tick's operations left the content as the receivers have it.</summary>
    bool INetworkListDelta.HasDeltaToSend => !SameAsSent();

    protected override void OnSent()
    {
        pending.Clear();
        cleared = false;
        lastSent.Clear();
        lastSent.AddRange(items);
    }

    protected internal override void WriteDelta(NetWriter writer)
    {
        // With two items left and three operations queued, the whole content goes out instead.
        if (SendsWhole)
        {
            writer.WriteByte((byte)NetworkListEvent<T>.EventType.Full);
            WriteFull(writer);
            return;
        }
        // No operation count is written; ReadDelta reads until the bytes run out.
        foreach (var change in pending)
        {
            writer.WriteByte((byte)change.Type);
            switch (change.Type)
            {
                // Needs no index, since the receiver appends at the end of its own copy.
                case NetworkListEvent<T>.EventType.Add:
                    NetCodec<T>.Write(writer, change.Value);
                    break;
                case NetworkListEvent<T>.EventType.Insert:
                case NetworkListEvent<T>.EventType.Value:
                    writer.WriteVarUInt((ulong)change.Index);
                    NetCodec<T>.Write(writer, change.Value);
                    break;
                // Removals send only an index. A queued Clear, whose index is -1, can't get here
                // because it also sets the flag that sends the whole content.
                default:
                    writer.WriteVarUInt((ulong)change.Index);
                    break;
            }
        }
    }

    protected internal override void WriteFull(NetWriter writer)
    {
        writer.WriteVarUInt((ulong)items.Count);
        foreach (var item in items)
        {
            NetCodec<T>.Write(writer, item);
        }
    }

    /// <summary>
    /// Returns null for a failed read, which keeps it distinct from a valid empty list.
    /// </summary>
    List<T>? ReadItems(NetReader reader)
    {
        var count = reader.ReadCount(MaxItems);
        // The count comes from the message, so it reserves room for at most 256 items up front; a
        // claimed 60000 grows only as items are really read.
        var read = new List<T>(Math.Min(count, 256));
        for (var i = 0; i < count && !reader.Failed; i++)
        {
            read.Add(NetCodec<T>.Read(reader));
        }
        return reader.Failed ? null : read;
    }

    protected internal override void ReadDelta(NetReader reader, bool markDirty)
    {
        // Replay the operations on a copy first, so a bad index anywhere drops the whole message.
        var copy = new List<T>(items);
        var changes = new List<NetworkListEvent<T>>();
        while (reader.Remaining > 0 && !reader.Failed)
        {
            var type = (NetworkListEvent<T>.EventType)reader.ReadByte();
            var change = new NetworkListEvent<T> { Type = type, Index = -1 };
            switch (type)
            {
                case NetworkListEvent<T>.EventType.Add:
                    change.Value = NetCodec<T>.Read(reader);
                    // The count before appending equals the index the writer recorded after its
                    // own add.
                    change.Index = copy.Count;
                    copy.Add(change.Value);
                    break;
                case NetworkListEvent<T>.EventType.Insert:
                    // Inserting at the very end is valid, so the bound is the count itself, not
                    // one less.
                    change.Index = reader.ReadCount(copy.Count);
                    change.Value = NetCodec<T>.Read(reader);
                    if (!reader.Failed)
                    {
                        copy.Insert(change.Index, change.Value);
                    }
                    break;
                case NetworkListEvent<T>.EventType.Value:
                    // On an empty copy the bound would be -1, so it is raised to 0 and the count
                    // check below fails the message.
                    change.Index = reader.ReadCount(Math.Max(0, copy.Count - 1));
                    change.Value = NetCodec<T>.Read(reader);
                    if (!reader.Failed && copy.Count > 0)
                    {
                        change.PreviousValue = copy[change.Index];
                        copy[change.Index] = change.Value;
                    }
                    else
                    {
                        reader.Fail();
                    }
                    break;
                case NetworkListEvent<T>.EventType.Remove:
                case NetworkListEvent<T>.EventType.RemoveAt:
                    change.Index = reader.ReadCount(Math.Max(0, copy.Count - 1));
                    if (!reader.Failed && copy.Count > 0)
                    {
                        change.Value = copy[change.Index];
                        copy.RemoveAt(change.Index);
                    }
                    else
                    {
                        reader.Fail();
                    }
                    break;
                case NetworkListEvent<T>.EventType.Clear:
                    copy.Clear();
                    break;
                case NetworkListEvent<T>.EventType.Full:
                    var whole = ReadItems(reader);
                    // The Full event keeps index -1 and no value, so handlers must read the list
                    // itself.
                    if (whole is not null)
                    {
                        copy = whole;
                    }
                    break;
                default:
                    // The length of an unknown operation can't be known, so nothing after it could
                    // be read.
                    reader.Fail();
                    break;
            }
            changes.Add(change);
        }
        // Until this check passes, neither the items nor any handler has been touched.
        if (!Complete(reader) || changes.Count == 0)
        {
            return;
        }
        items.Clear();
        items.AddRange(copy);
        if (markDirty)
        {
            // The host passes an owner's change on as the whole content: simplest to keep exact.
            cleared = true;
            // A placeholder that is never written out, because the cleared flag makes WriteDelta
            // send everything.
            pending.Add(default);
            SetDirty();
        }
        // Events follow once all operations are applied. Two adds to a three-item list report
        // indexes 3 and 4, but both handlers already see five items.
        foreach (var change in changes)
        {
            OnListChanged?.Invoke(change);
        }
    }

    protected internal override void ReadFull(NetReader reader)
    {
        var whole = ReadItems(reader);
        if (whole is null)
        {
            return;
        }
        items.Clear();
        items.AddRange(whole);
        // The received content becomes the baseline, so it doesn't look like an unsent change.
        lastSent.Clear();
        lastSent.AddRange(items);
    }
}
