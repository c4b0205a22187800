using Palmgrove.Cloud.Values;

namespace Palmgrove.Cloud.Documents;

/// <summary>How a write treats the stored document.</summary>
internal enum WriteKind
{
    /// <summary>Replaces the document (or, with merge, the masked fields); creates it when absent.</summary>
    Set,
    /// <summary>Changes the masked fields; fails with 404 when the document is absent.</summary>
    Update,
    /// <summary>Writes a new document; fails with 409 when it exists.</summary>
    Create,
    /// <summary>Removes the document; succeeds when it is already absent.</summary>
    Delete,
}

/// <summary>
/// One validated write of a commit. <see cref="Data"/> holds plain values as a nested map; <see cref="Mask"/> names
/// the fields a merge or update touches (a masked field absent from the data is removed); transforms run last.
/// </summary>
internal sealed record DocumentWrite(
    WriteKind Kind,
    DocumentPath Path,
    IReadOnlyDictionary<string, DocValue> Data,
    IReadOnlyList<FieldTransform> Transforms,
    IReadOnlyList<FieldPath>? Mask)
{
    public bool Touches(string topField) =>
        Mask is null ? Data.ContainsKey(topField) || Transforms.Any(t => t.Path.Top == topField)
                     : Mask.Any(m => m.Top == topField) || Transforms.Any(t => t.Path.Top == topField);

    public FieldTransform? TransformOf(string topField) => Transforms.FirstOrDefault(t => t.Path.Top == topField && t.Path.Segments.Count == 1);
}
