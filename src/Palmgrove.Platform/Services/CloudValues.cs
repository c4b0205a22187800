/*
 * Translates document fields between .NET values and JSON in which each value sits in an object
 * whose property name gives its type. WriteFields and WriteValue go one way, calling WriteValue
 * again for nested items; ReadFields and ReadValue call each other to go back. The type tag keeps
 * whole doubles apart from integers: 5.0 may be written as the bare number 5, yet reads back as a
 * double because its tag says so. No state is kept between calls, and a failed write leaves the
 * caller's writer partway through an object.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Palmgrove.Platform.Services;

// The typed JSON of the document service: {"integer":5}, {"double":0.5}, {"string":"x"}, {"boolean":true},
// {"null":null}, {"timestamp":"…Z"}, {"array":[…]}, {"map":{…}}; writes may carry transforms as field values.
// Reads give long, double, string, bool, null, DateTime (UTC), List<object?> and Dictionary<string, object?>.
internal static class CloudValues
{
    public static void WriteFields(Utf8JsonWriter w, IReadOnlyDictionary<string, object?> fields)
    {
        w.WriteStartObject();
        foreach (var (name, value) in fields)
        {
            w.WritePropertyName(name);
            // Transforms are allowed just at this level. The nested WriteValue calls leave the
            // flag at its false default, so an increment inside a map or array is refused.
            WriteValue(w, value, allowTransforms: true);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// The order of the cases matters: strings and dictionaries are also IEnumerable, so they must
    /// be matched before the list case or they would be written as arrays.
    /// </summary>
    public static void WriteValue(Utf8JsonWriter w, object? value, bool allowTransforms = false)
    {
        w.WriteStartObject();
        switch (value)
        {
            case null:
                w.WriteNull("null");
                break;
            case bool b:
                w.WriteBoolean("boolean", b);
                break;
            case sbyte or byte or short or ushort or int or uint or long:
                w.WriteNumber("integer", Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong u:
                // Values above long.MaxValue throw OverflowException here instead of wrapping to a
                // negative number.
                w.WriteNumber("integer", checked((long)u));
                break;
            case float f:
                // The float is widened to double first, so 0.1f is stored as about 0.10000000149,
                // not 0.1.
                w.WriteNumber("double", Finite(f));
                break;
            case double d:
                w.WriteNumber("double", Finite(d));
                break;
            case decimal m:
                // A decimal is always finite and needs no check, but digits beyond double
                // precision are lost.
                w.WriteNumber("double", (double)m);
                break;
            case string s:
                w.WriteString("string", s);
                break;
            case DateTime t:
                // A DateTime of unspecified kind is taken as local time by ToUniversalTime. The
                // format keeps six decimals and cuts off the rest, so a time can come back up to
                // 0.9 microseconds earlier.
                w.WriteString("timestamp", t.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.ffffff'Z'", CultureInfo.InvariantCulture));
                break;
            case DateTimeOffset o:
                w.WriteString("timestamp", o.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.ffffff'Z'", CultureInfo.InvariantCulture));
                break;
            case FieldValue fv when allowTransforms:
                WriteTransform(w, fv);
                break;
            case FieldValue:
                throw new ArgumentException("Special field values can't be nested inside arrays or maps.");
            case IDictionary<string, object?> map:
                w.WritePropertyName("map");
                w.WriteStartObject();
                foreach (var (k, v) in map)
                {
                    w.WritePropertyName(k);
                    WriteValue(w, v);
                }
                w.WriteEndObject();
                break;
            // Catches dictionaries with other type arguments, such as Dictionary<string, int>,
            // which do not implement IDictionary<string, object?>. Keys are stored as their
            // ToString text.
            case IDictionary dictionary:
                w.WritePropertyName("map");
                w.WriteStartObject();
                foreach (DictionaryEntry e in dictionary)
                {
                    w.WritePropertyName(e.Key.ToString()!);
                    WriteValue(w, e.Value);
                }
                w.WriteEndObject();
                break;
            case IEnumerable list:
                w.WriteStartArray("array");
                foreach (var item in list)
                {
                    WriteValue(w, item);
                }
                w.WriteEndArray();
                break;
            default:
                // Enums, chars and Guids end up here as well; callers must turn them into a number
                // or string first.
                throw new ArgumentException($"A {value.GetType().Name} can't be stored in a document.");
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes into the object WriteValue has already opened and will close, so it adds a single
    /// property: Increment(5) becomes {"increment":{"integer":5}}.
    /// </summary>
    static void WriteTransform(Utf8JsonWriter w, FieldValue value)
    {
        switch (value)
        {
            case FieldValue.IncrementValue inc:
                w.WritePropertyName("increment");
                // The amount keeps its own type tag, so a long increment and a double increment
                // stay distinct on the wire.
                WriteValue(w, inc.By);
                break;
            case FieldValue.ArrayUnionValue union:
                w.WriteStartArray("arrayUnion");
                foreach (var e in union.Elements)
                {
                    WriteValue(w, e);
                }
                w.WriteEndArray();
                break;
            case FieldValue.ArrayRemoveValue remove:
                w.WriteStartArray("arrayRemove");
                foreach (var e in remove.Elements)
                {
                    WriteValue(w, e);
                }
                w.WriteEndArray();
                break;
            default:
                // Only the server timestamp is left for this branch, since FieldValue's private
                // constructor confines subclasses to those nested in it. A new nested kind needs
                // its own case above, or it would be sent as a timestamp.
                w.WriteBoolean("serverTimestamp", true);
                break;
        }
    }

    static double Finite(double d) => double.IsFinite(d) ? d : throw new ArgumentException("Documents hold finite numbers only.");

    public static Dictionary<string, object?> ReadFields(JsonElement fields)
    {
        // Names are matched by exact case, and if a name occurs twice the later value wins.
        var result = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var p in fields.EnumerateObject())
        {
            result[p.Name] = ReadValue(p.Value);
        }
        return result;
    }

    public static object? ReadValue(JsonElement typed)
    {
        // Returns on the first property, so further ones are ignored; the throw after the loop is
        // reached only for an empty object.
        foreach (var p in typed.EnumerateObject())
        {
            return p.Name switch
            {
                "null" => null,
                "boolean" => p.Value.GetBoolean(),
                "integer" => p.Value.GetInt64(),
                "double" => p.Value.GetDouble(),
                "string" => p.Value.GetString(),
                "timestamp" => DateTime.Parse(p.Value.GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal),
                "array" => p.Value.EnumerateArray().Select(ReadValue).ToList(),
                "map" => ReadFields(p.Value),
                _ => throw new CloudException(500, "BAD_RESPONSE", $"Unknown value type '{p.Name}'."),
            };
        }
        throw new CloudException(500, "BAD_RESPONSE", "An empty typed value came back.");
    }
}
