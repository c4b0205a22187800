/*
 * Turns parameter writes into small updates: Set stores a value, records its index and marks the
 * variable dirty, WriteDelta writes the recorded pairs, and OnSent empties the record. Delta and
 * full state share one layout, a count followed by index and value pairs, so Read parses both.
 * Parameters travel by index alone, so both ends must declare them in the same order.
 */
namespace Palmgrove.Platform.Networking;

// The replicated parameters of a NetworkAnimator: a value per declared parameter (numbers, booleans as
// 0/1, triggers as a count of firings), sent as the indices and values that changed since the last send.
internal sealed class AnimatorStateVariable(NetworkVariableWritePermission writePerm, Action<int, float, float> changed)
    : NetworkVariableBase(NetworkVariableReadPermission.Everyone, writePerm)
{
    readonly List<float> values = new();
    /// <summary>
    /// Holds indices, not values, so Set(2, 1) then Set(2, 5) before a send writes one pair, (2,
    /// 5).
    /// </summary>
    readonly SortedSet<int> changedIndices = new();

    public int Count => values.Count;

    public void Declare(float initial) => values.Add(initial);

    public float Get(int index) => values[index];

    public bool Set(int index, float value)
    {
        if (values[index] == value || !CheckWrite())
        {
            return false;
        }
        values[index] = value;
        changedIndices.Add(index);
        SetDirty();
        return true;
    }

    protected override void OnSent() => changedIndices.Clear();

    protected internal override void WriteDelta(NetWriter writer)
    {
        writer.WriteVarUInt((ulong)changedIndices.Count);
        foreach (var i in changedIndices)
        {
            writer.WriteVarUInt((ulong)i);
            writer.WriteSingle(values[i]);
        }
    }

    protected internal override void WriteFull(NetWriter writer)
    {
        writer.WriteVarUInt((ulong)values.Count);
        for (var i = 0; i < values.Count; i++)
        {
            writer.WriteVarUInt((ulong)i);
            writer.WriteSingle(values[i]);
        }
    }

    List<(int Index, float Value)>? Read(NetReader r)
    {
        var count = r.ReadCount(values.Count);
        var read = new List<(int, float)>(count);
        for (var i = 0; i < count && !r.Failed; i++)
        {
            read.Add((r.ReadCount(Math.Max(0, values.Count - 1)), r.ReadSingle()));
        }
        // Null makes the callers apply nothing, so a message that breaks off midway leaves the
        // values untouched. With nothing declared even index 0 has no slot, hence the second test.
        return r.Failed || (count > 0 && values.Count == 0) ? null : read;
    }

    protected internal override void ReadDelta(NetReader reader, bool markDirty)
    {
        var read = Read(reader);
        if (read is null || !Complete(reader))
        {
            return;
        }
        foreach (var (i, v) in read)
        {
            var previous = values[i];
            if (previous == v)
            {
                continue;
            }
            values[i] = v;
            // Recording the index puts the received change into this side's own next delta.
            if (markDirty)
            {
                changedIndices.Add(i);
                SetDirty();
            }
            changed(i, previous, v);
        }
    }

    protected internal override void ReadFull(NetReader reader)
    {
        var read = Read(reader);
        if (read is null)
        {
            return;
        }
        // Unlike a delta, full state replaces values without calling changed or marking anything
        // dirty.
        foreach (var (i, v) in read)
        {
            values[i] = v;
        }
    }
}
