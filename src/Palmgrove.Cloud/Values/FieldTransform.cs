namespace Palmgrove.Cloud.Values;

/// <summary>What a transform does to its field at commit time.</summary>
internal enum TransformKind
{
    ServerTimestamp,
    Increment,
    ArrayUnion,
    ArrayRemove,
}

/// <summary>
/// A field transform of a write: applied to the stored value inside the commit, so concurrent increments and
/// unions from several clients all count.
/// </summary>
internal sealed record FieldTransform(FieldPath Path, TransformKind Kind, DocValue Operand);
