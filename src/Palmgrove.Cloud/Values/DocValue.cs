namespace Palmgrove.Cloud.Values;

/// <summary>
/// One immutable document value. Integers are 64-bit and doubles stay doubles, so a value read back has the
/// kind it was written with; timestamps are microseconds since the Unix epoch (UTC).
/// </summary>
internal sealed class DocValue
{
    public static readonly DocValue Null = new(ValueKind.Null);
    public static readonly DocValue True = new(ValueKind.Boolean) { Boolean = true };
    public static readonly DocValue False = new(ValueKind.Boolean) { Boolean = false };
    public static readonly IReadOnlyDictionary<string, DocValue> EmptyMap = new Dictionary<string, DocValue>(StringComparer.Ordinal);

    private DocValue(ValueKind kind) => Kind = kind;

    public ValueKind Kind { get; }
    public bool Boolean { get; private init; }
    public long Integer { get; private init; }
    public double Double { get; private init; }
    /// <summary>Microseconds since the Unix epoch, UTC.</summary>
    public long TimestampMicros { get; private init; }
    public string Text { get; private init; } = "";
    public IReadOnlyList<DocValue> Items { get; private init; } = [];
    public IReadOnlyDictionary<string, DocValue> Fields { get; private init; } = EmptyMap;

    public bool IsNumber => Kind is ValueKind.Integer or ValueKind.Double;
    public double AsDouble => Kind == ValueKind.Integer ? Integer : Double;

    public static DocValue Of(bool value) => value ? True : False;
    public static DocValue Of(long value) => new(ValueKind.Integer) { Integer = value };
    public static DocValue Of(double value) => new(ValueKind.Double) { Double = value };
    public static DocValue Of(string value) => new(ValueKind.String) { Text = value };
    public static DocValue Timestamp(long micros) => new(ValueKind.Timestamp) { TimestampMicros = micros };
    public static DocValue Array(IReadOnlyList<DocValue> items) => new(ValueKind.Array) { Items = items };
    public static DocValue Map(IReadOnlyDictionary<string, DocValue> fields) => new(ValueKind.Map) { Fields = fields };
}
