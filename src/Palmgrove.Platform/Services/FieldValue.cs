namespace Palmgrove.Platform.Services;

/// <summary>Special values of a write that the service applies itself: increments, array union and removal, its clock.</summary>
public abstract class FieldValue
{
    FieldValue()
    {
    }

    /// <summary>Adds <paramref name="by"/> to the field (a missing or non-numeric field counts as 0).</summary>
    public static FieldValue Increment(long by) => new IncrementValue(by);

    public static FieldValue Increment(double by) => new IncrementValue(by);

    /// <summary>Adds each element not already in the array (numbers compare by value across integer widths).</summary>
    public static FieldValue ArrayUnion(params object?[] elements) => new ArrayUnionValue(elements);

    public static FieldValue ArrayRemove(params object?[] elements) => new ArrayRemoveValue(elements);

    /// <summary>The service's time of the write.</summary>
    public static FieldValue ServerTimestamp { get; } = new ServerTimestampValue();

    internal sealed class IncrementValue(object by) : FieldValue
    {
        public object By { get; } = by;
    }

    internal sealed class ArrayUnionValue(object?[] elements) : FieldValue
    {
        public object?[] Elements { get; } = elements;
    }

    internal sealed class ArrayRemoveValue(object?[] elements) : FieldValue
    {
        public object?[] Elements { get; } = elements;
    }

    internal sealed class ServerTimestampValue : FieldValue
    {
    }
}
