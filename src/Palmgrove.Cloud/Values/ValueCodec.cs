/*
 * Turns typed JSON into DocValue trees and back. ReadFields and ReadValue call each other down
 * through nested maps, with ReadArray doing the same for lists; given a transforms list,
 * ReadFields also moves field transforms into it and leaves them out of the map it returns.
 * WriteFields and WriteValue mirror that recursion, while FieldsToJson and FieldsFromJson wrap the
 * two directions for whole documents as text. No state is shared between calls: depth and limits
 * are handed down, and a malformed value ends in a CloudException.
 */
using System.Globalization;
using System.Text.Json;
using Palmgrove.Cloud.Documents;
using Palmgrove.Cloud.Http;

namespace Palmgrove.Cloud.Values;

/// <summary>
/// The wire and storage form of document values: every value is a JSON object with one key naming its kind,
/// <c>{"integer":5}</c>, <c>{"double":5.0}</c>, <c>{"string":"x"}</c>, <c>{"boolean":true}</c>, <c>{"null":null}</c>,
/// <c>{"timestamp":"2030-01-01T00:00:00.000000Z"}</c>, <c>{"array":[…]}</c>, <c>{"map":{…}}</c>. Writes may also hold
/// <c>{"serverTimestamp":true}</c>, <c>{"increment":{"integer":1}}</c>, <c>{"arrayUnion":[…]}</c> and
/// <c>{"arrayRemove":[…]}</c> as field values (not inside arrays). Reading checks the
/// <see cref="DocumentLimits"/> it is given (the defaults when none).
/// </summary>
internal static class ValueCodec
{
    /// <summary>Reads a map of fields, collecting transforms when <paramref name="transforms"/> is given.</summary>
    public static Dictionary<string, DocValue> ReadFields(JsonElement element, List<FieldTransform>? transforms, FieldPath? prefix = null, int depth = 0, DocumentLimits? limits = null)
    {
        limits ??= DocumentLimits.Default;
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw CloudException.BadRequest("Fields must be a JSON object of field names to typed values.");
        }

        limits.CheckDepth(depth);
        var fields = new Dictionary<string, DocValue>(StringComparer.Ordinal);
        // Transforms are not kept in the map, so names are tracked apart: a field given twice, once as a
        // transform and once as a value, would otherwise pass as two writes of one field.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            // Counts this field and the transforms before it, which fields.Count would miss.
            limits.CheckMapCount(names.Count + 1);
            FieldPath.CheckName(property.Name);
            if (!names.Add(property.Name))
            {
                throw CloudException.BadRequest($"The field '{FieldPath.Shorten(property.Name)}' is given twice.");
            }

            // The path runs from the outermost map: under the prefix "a", the field "b" becomes
            // "a.b". CheckName has passed the name by now, which Of and Child leave to their
            // caller.
            var path = prefix is null ? FieldPath.Of([property.Name]) : prefix.Child(property.Name);
            // Transforms are tried before plain values, because ReadValue refuses their kinds as
            // unknown. Without a list to collect them, as when stored fields are read, a transform
            // is therefore an error.
            if (transforms is not null && TryReadTransform(property.Value, path, depth, out var transform, limits))
            {
                transforms.Add(transform);
                continue;
            }

            // A "map" whose body isn't an object fails this test and falls through to ReadValue,
            // which throws for it.
            if (transforms is not null && IsMapValue(property.Value, out var inner))
            {
                // Keep looking for transforms inside nested maps; a map that held only transforms writes no data
                // of its own, so a merge leaves its other fields alone.
                int before = transforms.Count;
                var nested = ReadFields(inner, transforms, path, depth + 1, limits);
                // With {"map":{"n":{"increment":{"integer":1}}}} nested is empty but the transform
                // count has grown, so no map is stored. With {"map":{}} nested is empty and the
                // count is unchanged, so the caller's empty map is kept as a value.
                if (nested.Count > 0 || transforms.Count == before)
                {
                    fields[property.Name] = DocValue.Map(nested);
                }

                continue;
            }

            fields[property.Name] = ReadValue(property.Value, depth + 1, limits);
        }

        return fields;
    }

    /// <summary>
    /// Reads one typed value, choosing the case by its single key. Depth is checked before the body
    /// is opened, and maps and arrays pass a greater depth to what they hold, so the recursion is
    /// bounded by the limits.
    /// </summary>
    public static DocValue ReadValue(JsonElement element, int depth = 0, DocumentLimits? limits = null)
    {
        limits ??= DocumentLimits.Default;
        limits.CheckDepth(depth);

        var (kind, body) = SingleKey(element);
        switch (kind)
        {
            case "null":
                return body.ValueKind == JsonValueKind.Null ? DocValue.Null : throw Bad("null", "null");
            case "boolean":
                return body.ValueKind switch
                {
                    JsonValueKind.True => DocValue.True,
                    JsonValueKind.False => DocValue.False,
                    _ => throw Bad("boolean", "true or false"),
                };
            case "integer":
                // TryGetInt64 refuses fractions and numbers out of range, so 5.5 isn't rounded but
                // ends in the error below.
                if (body.ValueKind == JsonValueKind.Number && body.TryGetInt64(out long l))
                {
                    return DocValue.Of(l);
                }

                // Digits in a string are taken too, so a sender whose numbers are doubles can
                // still give 9007199254740993 exactly. A leading sign is allowed; spaces and
                // thousands separators are not.
                if (body.ValueKind == JsonValueKind.String && long.TryParse(body.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out l))
                {
                    return DocValue.Of(l);
                }

                throw Bad("integer", "a whole number in the 64-bit range");
            case "double":
                // A number too large for a double, such as 1e999, can parse as infinity, which
                // JSON can't write back; IsFinite refuses it here.
                if (body.ValueKind == JsonValueKind.Number && body.TryGetDouble(out double d) && double.IsFinite(d))
                {
                    return DocValue.Of(d);
                }

                throw Bad("double", "a finite number");
            case "string":
                if (body.ValueKind != JsonValueKind.String)
                {
                    throw Bad("string", "a JSON string");
                }

                var text = body.GetString()!;
                // The length is in UTF-16 units, not bytes.
                limits.CheckStringLength(text.Length);
                return DocValue.Of(text);
            case "timestamp":
                if (body.ValueKind == JsonValueKind.String && TryParseTimestamp(body.GetString()!, out long micros))
                {
                    return DocValue.Timestamp(micros);
                }

                throw Bad("timestamp", "an ISO 8601 UTC time");
            case "array":
                return DocValue.Array(ReadArray(body, depth, limits));
            case "map":
                // No transforms list is passed on, so a map reached this way, for instance inside
                // an array, can't hold transforms.
                return DocValue.Map(ReadFields(body, null, null, depth + 1, limits));
            default:
                throw CloudException.BadRequest($"Unknown value kind '{FieldPath.Shorten(kind)}'.");
        }
    }

    /// <summary>
    /// Takes the bare JSON array, without its kind key, so "array" values and the operands of
    /// arrayUnion and arrayRemove share it. The depth is the array's own; its items are read one
    /// deeper.
    /// </summary>
    public static List<DocValue> ReadArray(JsonElement body, int depth, DocumentLimits? limits = null)
    {
        limits ??= DocumentLimits.Default;
        if (body.ValueKind != JsonValueKind.Array)
        {
            throw Bad("array", "a JSON array of typed values");
        }

        // Checked before the list is allocated and before an item is read.
        limits.CheckListCount(body.GetArrayLength());
        var items = new List<DocValue>(body.GetArrayLength());
        foreach (var item in body.EnumerateArray())
        {
            items.Add(ReadValue(item, depth + 1, limits));
        }

        return items;
    }

    private static bool IsMapValue(JsonElement element, out JsonElement inner)
    {
        inner = default;
        // Exactly one key is required, since TryGetProperty alone would also accept a map with
        // other keys beside it.
        if (element.ValueKind == JsonValueKind.Object && element.EnumerateObject().Count() == 1 && element.TryGetProperty("map", out inner))
        {
            return inner.ValueKind == JsonValueKind.Object;
        }

        return false;
    }

    /// <summary>
    /// Returns false for a value that is no transform, leaving it to the caller to read, but throws
    /// when the key names a transform and its body is wrong. The transform is null when the result
    /// is false.
    /// </summary>
    public static bool TryReadTransform(JsonElement element, FieldPath path, int depth, out FieldTransform transform, DocumentLimits? limits = null)
    {
        transform = null!;
        if (element.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        var (kind, body) = SingleKey(element);
        switch (kind)
        {
            case "serverTimestamp":
                if (body.ValueKind != JsonValueKind.True)
                {
                    throw Bad("serverTimestamp", "true");
                }

                // The kind says everything here, so the operand is only a filler.
                transform = new FieldTransform(path, TransformKind.ServerTimestamp, DocValue.Null);
                return true;
            case "increment":
                // The amount is itself a typed value, so its kind is kept: {"integer":1} and
                // {"double":1} give different operands.
                var amount = ReadValue(body, depth + 1, limits);
                if (!amount.IsNumber)
                {
                    throw CloudException.BadRequest("An increment must be an integer or a double.");
                }

                transform = new FieldTransform(path, TransformKind.Increment, amount);
                return true;
            case "arrayUnion" or "arrayRemove":
                var items = ReadArray(body, depth, limits);
                transform = new FieldTransform(path, kind == "arrayUnion" ? TransformKind.ArrayUnion : TransformKind.ArrayRemove, DocValue.Array(items));
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Gives the one key of a value object and its body. Enumerating also sees repeated keys, so
    /// {"integer":1,"integer":2} is refused rather than read as its last entry.
    /// </summary>
    private static (string Kind, JsonElement Body) SingleKey(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw CloudException.BadRequest("A value must be a JSON object with one key naming its kind, for example {\"integer\":5}.");
        }

        string? kind = null;
        JsonElement body = default;
        foreach (var property in element.EnumerateObject())
        {
            if (kind is not null)
            {
                throw CloudException.BadRequest("A value object must have exactly one key.");
            }

            kind = property.Name;
            body = property.Value;
        }

        return kind is null ? throw CloudException.BadRequest("A value object is empty.") : (kind, body);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it in a throw expression.
    /// </summary>
    private static CloudException Bad(string kind, string expected) =>
        CloudException.BadRequest($"A '{kind}' value must be {expected}.");

    public static bool TryParseTimestamp(string text, out long micros)
    {
        micros = 0;
        // The text must end in a capital Z, so a time with an offset such as +02:00 is refused
        // rather than converted. The length test comes first and spares the parser long input.
        if (text.Length > 40 || !text.EndsWith('Z')
            || !DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var time))
        {
            return false;
        }

        // A tick is 100 nanoseconds, so ten make a microsecond. The division drops the rest: 19
        // ticks after the epoch become 1, and 19 before it become -1.
        micros = (time.UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks) / 10;
        return true;
    }

    /// <summary>
    /// Writes six decimals, just enough for microseconds, so TryParseTimestamp reads the same
    /// number back: 1 becomes 1970-01-01T00:00:00.000001Z. The value must lie in the years 1 to
    /// 9999, the range of DateTimeOffset.
    /// </summary>
    public static string FormatTimestamp(long micros) =>
        new DateTimeOffset(DateTimeOffset.UnixEpoch.UtcTicks + micros * 10, TimeSpan.Zero)
            .ToString("yyyy-MM-dd'T'HH:mm:ss.ffffff'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// UtcTicks takes the offset out first, so the same instant gives the same number in any time
    /// zone.
    /// </summary>
    public static long ToMicros(DateTimeOffset time) => (time.UtcTicks - DateTimeOffset.UnixEpoch.UtcTicks) / 10;

    /// <summary>
    /// Fields are written in the dictionary's own enumeration order, without sorting.
    /// </summary>
    public static void WriteFields(Utf8JsonWriter writer, IReadOnlyDictionary<string, DocValue> fields)
    {
        writer.WriteStartObject();
        foreach (var (name, value) in fields)
        {
            writer.WritePropertyName(name);
            WriteValue(writer, value);
        }

        writer.WriteEndObject();
    }

    public static void WriteValue(Utf8JsonWriter writer, DocValue value)
    {
        writer.WriteStartObject();
        switch (value.Kind)
        {
            case ValueKind.Null:
                writer.WriteNull("null");
                break;
            case ValueKind.Boolean:
                writer.WriteBoolean("boolean", value.Boolean);
                break;
            case ValueKind.Integer:
                writer.WriteNumber("integer", value.Integer);
                break;
            case ValueKind.Double:
                // The double 5.0 may be written as plain 5; the "double" key is what keeps its
                // kind when it is read back. The writer throws on NaN and infinity.
                writer.WriteNumber("double", value.Double);
                break;
            case ValueKind.Timestamp:
                writer.WriteString("timestamp", FormatTimestamp(value.TimestampMicros));
                break;
            case ValueKind.String:
                writer.WriteString("string", value.Text);
                break;
            case ValueKind.Array:
                writer.WriteStartArray("array");
                foreach (var item in value.Items)
                {
                    WriteValue(writer, item);
                }

                writer.WriteEndArray();
                break;
            // Map is the fallback, so a kind added to ValueKind needs a case of its own or it is
            // written as a map.
            default:
                writer.WritePropertyName("map");
                WriteFields(writer, value.Fields);
                break;
        }

        writer.WriteEndObject();
    }

    public static string FieldsToJson(IReadOnlyDictionary<string, DocValue> fields) => FieldsToJson(fields, out _);

    /// <summary>The stored form of <paramref name="fields"/>, and its length in bytes as UTF-8.</summary>
    public static string FieldsToJson(IReadOnlyDictionary<string, DocValue> fields, out int utf8Bytes)
    {
        using var buffer = new MemoryStream();
        // The writer is disposed before the buffer is read, because that flushes its last bytes
        // into the stream.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            WriteFields(writer, fields);
        }

        utf8Bytes = (int)buffer.Length;
        // GetBuffer avoids a copy but may be longer than what was written, hence the explicit
        // length.
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Reads a stored document's fields; throws <see cref="CloudException"/> or <see cref="JsonException"/> for one it can't.</summary>
    public static Dictionary<string, DocValue> FieldsFromJson(string json, DocumentLimits? limits = null)
    {
        limits ??= DocumentLimits.Default;
        // Each nested value takes two JSON levels, the object with its kind key and the body
        // inside, so the parser's limit is scaled from the document's, with some room to spare.
        // The parsed document can be disposed on return because the values hold their own strings
        // and numbers.
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 2 * limits.MaxDepth + 8 });
        return ReadFields(document.RootElement, null, null, 0, limits);
    }
}
