namespace Palmgrove.Platform.Networking;

// The replicated pose of a NetworkTransform: nine components (position xyz, Euler angles xyz, scale xyz),
// of which only the synced ones travel, and of those only the ones that changed since the last send.
// Receivers are told each new pose with the sender's time so they can interpolate.
//
// On the wire a pose is small, so that a match of walking players stays within a phone's budget: positions
// and scales travel as whole millimetres (a zig-zag variable-length integer: two bytes within 8 m of the
// origin, three within 1 km), angles as a 16-bit fraction of a turn, the sender's time as whole milliseconds.
// The authority keeps the pose exactly as it travels, so every device holds the same numbers.
internal sealed class TransformStateVariable(NetworkVariableWritePermission writePerm, ushort syncedMask, Action<float[], double, bool> received)
    : NetworkVariableBase(NetworkVariableReadPermission.Everyone, writePerm)
{
    public const int Components = 9;

    /// <summary>Position and scale step, in units (a millimetre).</summary>
    public const float LinearStep = 0.001f;

    const float TurnSteps = 65536f;

    // Beyond this a linear component is clamped; a pose so far out can't be shown meaningfully anyway.
    const long MaxLinearSteps = 1L << 40;

    readonly float[] values = new float[Components];
    ushort changedMask;
    double time;

    public ReadOnlySpan<float> Values => values;

    /// <summary>Authority side: takes a sampled pose; components that moved past their threshold are marked to send.</summary>
    public void Sample(ReadOnlySpan<float> sampled, ReadOnlySpan<float> thresholds, double senderTime)
    {
        for (var i = 0; i < Components; i++)
        {
            if ((syncedMask & (1 << i)) != 0 && Differs(sampled[i], values[i], thresholds[i], i))
            {
                values[i] = Dequantise(Quantise(sampled[i], i), i);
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
        for (var i = 0; i < Components; i++)
        {
            values[i] = Dequantise(Quantise(sampled[i], i), i);
        }
        changedMask = 0;
    }

    static bool IsAngle(int component) => component is >= 3 and < 6;

    // Angles compare the short way round, so 359.9° and 0.1° are 0.2° apart.
    static bool Differs(float sampled, float held, float threshold, int component)
    {
        var d = sampled - held;
        if (IsAngle(component))
        {
            d = ((d % 360f) + 540f) % 360f - 180f;
        }
        return MathF.Abs(d) > threshold || (float.IsFinite(sampled) != float.IsFinite(held));
    }

    static long Quantise(float value, int component)
    {
        if (!float.IsFinite(value))
        {
            return 0;
        }
        if (IsAngle(component))
        {
            var turns = value / 360f;
            return (long)MathF.Round((turns - MathF.Floor(turns)) * TurnSteps) & 0xFFFF;
        }
        return Math.Clamp((long)Math.Round(value / (double)LinearStep), -MaxLinearSteps, MaxLinearSteps);
    }

    static float Dequantise(long steps, int component) =>
        IsAngle(component) ? steps * (360f / TurnSteps) : (float)(steps * (double)LinearStep);

    protected override void OnSent() => changedMask = 0;

    void Write(NetWriter w, ushort mask)
    {
        w.WriteVarUInt(mask);
        for (var i = 0; i < Components; i++)
        {
            if ((mask & (1 << i)) == 0)
            {
                continue;
            }
            var q = Quantise(values[i], i);
            if (IsAngle(i))
            {
                w.WriteByte((byte)q);
                w.WriteByte((byte)(q >> 8));
            }
            else
            {
                w.WriteVarUInt((ulong)((q << 1) ^ (q >> 63)));
            }
        }
        w.WriteVarUInt((ulong)Math.Clamp(Math.Round(time * 1000), 0, long.MaxValue));
    }

    protected internal override void WriteDelta(NetWriter writer) => Write(writer, changedMask);

    protected internal override void WriteFull(NetWriter writer) => Write(writer, syncedMask);

    bool Read(NetReader r, Span<float> into, out ushort mask, out double senderTime)
    {
        var wide = r.ReadVarUInt();
        mask = (ushort)wide;
        if (wide > ushort.MaxValue || (mask & ~syncedMask) != 0)
        {
            r.Fail();
        }
        for (var i = 0; i < Components && !r.Failed; i++)
        {
            if ((mask & (1 << i)) == 0)
            {
                continue;
            }
            if (IsAngle(i))
            {
                into[i] = Dequantise(r.ReadByte() | (r.ReadByte() << 8), i);
                continue;
            }
            var zigzag = r.ReadVarUInt();
            var q = (long)(zigzag >> 1) ^ -(long)(zigzag & 1);
            if (q is < -MaxLinearSteps or > MaxLinearSteps)
            {
                r.Fail();
            }
            into[i] = Dequantise(q, i);
        }
        senderTime = r.ReadVarUInt() / 1000.0;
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
