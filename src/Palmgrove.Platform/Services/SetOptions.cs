namespace Palmgrove.Platform.Services;

/// <summary>How a set write treats the document's other fields.</summary>
public sealed class SetOptions
{
    SetOptions(bool merge, IReadOnlyList<string>? fields)
    {
        Merge = merge;
        Fields = fields;
    }

    public bool Merge { get; }

    public IReadOnlyList<string>? Fields { get; }

    /// <summary>Writes the given fields and keeps the others.</summary>
    public static SetOptions MergeAll { get; } = new(true, null);

    /// <summary>Writes only the named fields (dotted paths allowed) from the given data.</summary>
    public static SetOptions MergeFields(params string[] fields) => new(false, fields);
}
