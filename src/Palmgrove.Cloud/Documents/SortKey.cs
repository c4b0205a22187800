using System.Globalization;
using Palmgrove.Cloud.Http;
using Palmgrove.Cloud.Values;

namespace Palmgrove.Cloud.Documents;

/// <summary>
/// How SQLite orders and matches a document's field: a rank by kind (null, boolean, number, time stamp, text, list,
/// map) and a scalar within the rank (0/1, the number, the time's fixed-width text, the text). Lists and maps have
/// no scalar of their own, so among themselves they go by document id. Texts compare by their UTF-8 bytes, as ids do.
/// </summary>
internal sealed record SortKey(long Rank, object Scalar)
{
    private static readonly (string Prefix, int Rank)[] Kinds =
        [("nul", 0), ("boo", 1), ("int", 2), ("dou", 2), ("tim", 3), ("str", 4), ("arr", 5), ("map", 6)];

    public static SortKey Of(DocValue value) => value.Kind switch
    {
        ValueKind.Null => new(0, 0L),
        ValueKind.Boolean => new(1, value.Boolean ? 1L : 0L),
        ValueKind.Integer => new(2, value.Integer),
        ValueKind.Double => new(2, value.Double),
        ValueKind.Timestamp => new(3, ValueCodec.FormatTimestamp(value.TimestampMicros)),
        ValueKind.String => new(4, value.Text),
        ValueKind.Array => new(5, 0L),
        _ => new(6, 0L),
    };

    /// <summary>
    /// The SQL of a field's rank (null when the document lacks the field) and scalar, for a JSON path that is a
    /// parameter (<c>$p0</c>) or a quoted constant. A row whose text is not JSON has no fields here, so it can't
    /// break a query or an index; reading it is refused apart.
    /// </summary>
    public static (string Rank, string Scalar) Sql(string jsonPath)
    {
        string value = $"(CASE WHEN json_valid(fields) THEN fields -> {jsonPath} END)";
        var cases = string.Join(' ', Kinds.Select(k => $"WHEN '{k.Prefix}' THEN {k.Rank}"));
        string rank = $"(CASE substr({value}, 3, 3) {cases} END)";
        string scalar = $"coalesce({value} ->> '$.integer', {value} ->> '$.double', {value} ->> '$.timestamp', {value} ->> '$.string', {value} ->> '$.boolean', 0)";
        return (rank, scalar);
    }

    /// <summary>The JSON path of a field in the stored form, where a nested field sits in its map's <c>map</c> member.</summary>
    public static string JsonPath(FieldPath field)
    {
        foreach (var segment in field.Segments)
        {
            if (segment.Contains('"', StringComparison.Ordinal))
            {
                throw CloudException.BadRequest($"A query can't filter or order on the field '{FieldPath.Shorten(field.Text)}': its name holds '\"'.");
            }
        }

        return "$." + string.Join(".map.", field.Segments.Select(s => "\"" + s + "\""));
    }

    /// <summary>The continuation form of a scalar: <c>i</c>, <c>d</c> or <c>s</c> and its text.</summary>
    public string ScalarText => Scalar switch
    {
        long l => "i" + l.ToString(CultureInfo.InvariantCulture),
        double d => "d" + d.ToString("R", CultureInfo.InvariantCulture),
        _ => "s" + (string)Scalar,
    };

    public static object? ParseScalar(string text) => text.Length == 0 ? null : text[0] switch
    {
        'i' when long.TryParse(text.AsSpan(1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l) => l,
        'd' when double.TryParse(text.AsSpan(1), NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d) => d,
        's' => text[1..],
        _ => null,
    };
}
