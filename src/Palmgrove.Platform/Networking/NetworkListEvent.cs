namespace Palmgrove.Platform.Networking;

/// <summary>One change of a <see cref="NetworkList{T}"/>.</summary>
public struct NetworkListEvent<T>
{
    /// <summary>What happened.</summary>
    public enum EventType : byte
    {
        Add,
        Insert,
        Remove,
        RemoveAt,
        Value,
        Clear,
        /// <summary>The whole content was replaced (a list cleared and refilled within one tick, seen on a receiver).</summary>
        Full,
    }

    public EventType Type;

    /// <summary>The index changed (−1 for Clear and Full).</summary>
    public int Index;

    /// <summary>The value added, inserted, removed or set.</summary>
    public T Value;

    /// <summary>For <see cref="EventType.Value"/>: the value that was replaced.</summary>
    public T PreviousValue;
}
