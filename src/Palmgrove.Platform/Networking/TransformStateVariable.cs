namespace Palmgrove.Platform.Networking;

// The replicated pose of a NetworkTransform: nine components (position xyz, Euler angles xyz, scale xyz),
// of which only the synced ones travel, and of those only the ones that changed since the last send.
// Receivers are told each new pose with the sender's time so they can interpolate.
internal sealed class TransformStateVariable(NetworkVariableWritePermission writePerm, ushort syncedMask, Action<float[], double, bool> received)
    : NetworkVariableBase(NetworkVariableReadPermission.Everyone, writePerm)
{
    public const int Components = 9;

    readonly float[] values = new float[Components];
    ushort changedMask;
    double time;

    public ReadOnlySpan<float> Values => values;

    /// <summary>Authority side: takes a sampled pose; components that moved past their threshold are marked to send.</summary>
    public void Sample(ReadOnlySpan<float> sampled, ReadOnlySpan<float> thresholds, double senderTime)
    {
        for (var i = 0; i < Components; i++)
        {
            if ((syncedMask & (1 << i)) != 0 && MathF.Abs(sampled[i] - values[i]) > thresholds[i])
            {
                values[i] = sampled[i];
                changedMask |= (ushort)(1 << i);
            }
        }
        if (changedMask != 0)
        {
            time = senderTime;
            SetDirty();
        }
    }

    /// <summary>Sets the pose without sending (the authority's starting pose, before spawn).</summary>
    public void Reset(ReadOnlySpan<float> sampled)
    {
        sampled.CopyTo(values);
        changedMask = 0;
    }

    protected override void OnSent() => changedMask = 0;

    void Write(NetWriter w, ushort mask)
    {
        w.WriteByte((byte)mask);
        w.WriteByte((byte)(mask >> 8));
        for (var i = 0; i < Components; i++)
        {
            if ((mask & (1 << i)) != 0)
            {
                w.WriteSingle(values[i]);
            }
        }
        w.WriteDouble(time);
    }

    protected internal override void WriteDelta(NetWriter writer) => Write(writer, changedMask);

    protected internal override void WriteFull(NetWriter writer) => Write(writer, syncedMask);

    bool Read(NetReader r, Span<float> into, out ushort mask, out double senderTime)
    {
        mask = (ushort)(r.ReadByte() | (r.ReadByte() << 8));
        if ((mask & ~syncedMask) != 0)
        {
            r.Fail();
        }
        for (var i = 0; i < Components && !r.Failed; i++)
        {
            if ((mask & (1 << i)) != 0)
            {
                into[i] = r.ReadSingle();
            }
        }
        senderTime = r.ReadDouble();
        return !r.Failed;
    }

    protected internal override void ReadDelta(NetReader reader, bool markDirty)
    {
        Span<float> next = stackalloc float[Components];
        values.CopyTo(next);
        if (!Read(reader, next, out var mask, out var senderTime) || !Complete(reader))
        {
            return;
        }
        next.CopyTo(values);
        time = senderTime;
        if (markDirty)
        {
            changedMask |= mask;
            SetDirty();
        }
        received(values, time, false);
    }

    protected internal override void ReadFull(NetReader reader)
    {
        Span<float> next = stackalloc float[Components];
        values.CopyTo(next);
        if (Read(reader, next, out _, out var senderTime))
        {
            next.CopyTo(values);
            time = senderTime;
            received(values, time, true);
        }
    }
}
