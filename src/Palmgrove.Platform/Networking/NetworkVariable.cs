namespace Palmgrove.Platform.Networking;

/// <summary>
/// A replicated value. Write permission is the server's unless made otherwise; a write without
/// permission logs an error and changes nothing. <see cref="OnValueChanged"/> runs on every device
/// (the writer's included) only when the value really changes.
/// </summary>
public sealed class NetworkVariable<T> : NetworkVariableBase
{
    /// <summary>Called with the value before and after a change.</summary>
    public delegate void OnValueChangedDelegate(T previousValue, T newValue);

    static readonly EqualityComparer<T> Comparer = EqualityComparer<T>.Default;
    T current;

    /// <summary>Makes a replicated value with an initial value and permissions.</summary>
    public NetworkVariable(
        T value = default!,
        NetworkVariableReadPermission readPerm = NetworkVariableReadPermission.Everyone,
        NetworkVariableWritePermission writePerm = NetworkVariableWritePermission.Server)
        : base(readPerm, writePerm)
    {
        NetCodec<T>.EnsureSupported();
        current = value;
    }

    /// <summary>Runs on every device when the value changes (not for values a late joiner receives with the object).</summary>
    public event OnValueChangedDelegate? OnValueChanged;

    /// <summary>The current value. Setting it needs the write permission once the object is spawned.</summary>
    public T Value
    {
        get => current;
        set
        {
            if (Comparer.Equals(current, value) || !CheckWrite())
            {
                return;
            }
            Apply(value, true);
        }
    }

    void Apply(T value, bool markDirty)
    {
        var previous = current;
        current = value;
        if (markDirty)
        {
            SetDirty();
        }
        OnValueChanged?.Invoke(previous, value);
    }

    protected internal override void WriteDelta(NetWriter writer) => NetCodec<T>.Write(writer, current);

    protected internal override void WriteFull(NetWriter writer) => NetCodec<T>.Write(writer, current);

    protected internal override void ReadDelta(NetReader reader, bool markDirty)
    {
        var value = NetCodec<T>.Read(reader);
        if (!Complete(reader) || Comparer.Equals(current, value))
        {
            return;
        }
        Apply(value, markDirty);
    }

    protected internal override void ReadFull(NetReader reader)
    {
        var value = NetCodec<T>.Read(reader);
        if (!reader.Failed)
        {
            current = value;
        }
    }

    public override string ToString() => current?.ToString() ?? string.Empty;
}
