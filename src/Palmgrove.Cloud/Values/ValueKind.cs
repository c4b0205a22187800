namespace Palmgrove.Cloud.Values;

/// <summary>The kinds a document value can have, in the order queries sort them.</summary>
internal enum ValueKind
{
    Null = 0,
    Boolean = 1,
    Integer = 2,
    Double = 3,
    Timestamp = 4,
    String = 5,
    Array = 6,
    Map = 7,
}
