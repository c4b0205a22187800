using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Palmgrove.Platform.Storage;

/// <summary>
/// Reads and writes plain data records as JSON text: public instance fields only, in declaration
/// order, numbers in invariant culture and shortest round-trip form, vectors and quaternions as
/// objects with "x", "y", "z" ("w") keys, an unset text written as "". Thread-safe; pure.
/// </summary>
public static class JsonUtility
{
    // One options instance holds the per-type metadata cache, so field lookups happen once per type.
    private static readonly JsonSerializerOptions Options = CreateOptions();

    private static readonly JsonWriterOptions PrettyWriter = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonWriterOptions CompactWriter = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Writes <paramref name="obj"/> (its runtime type) as JSON text; indented when <paramref name="prettyPrint"/>, otherwise with no whitespace.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="obj"/> is null.</exception>
    public static string ToJson(object obj, bool prettyPrint = false)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, prettyPrint ? PrettyWriter : CompactWriter))
        {
            JsonSerializer.Serialize(writer, obj, obj.GetType(), Options);
        }

        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Reads a <typeparamref name="T"/> from JSON text; keys missing from the text keep the field's initial value, unknown keys are ignored.</summary>
    /// <exception cref="JsonException">The text is not well-formed JSON or a value does not fit its field.</exception>
    public static T? FromJson<T>(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return JsonSerializer.Deserialize<T>(json, Options);
    }

    /// <summary>Reads an instance of <paramref name="type"/> from JSON text; see <see cref="FromJson{T}(string)"/>.</summary>
    /// <exception cref="JsonException">The text is not well-formed JSON or a value does not fit its field.</exception>
    public static object? FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(type);
        return JsonSerializer.Deserialize(json, type, Options);
    }

    /// <summary>
    /// Sets the fields of <paramref name="target"/> named in the JSON object; fields the text does not
    /// name keep their current values. Nested records named in the text are replaced whole.
    /// The text is checked in full before any field changes.
    /// </summary>
    /// <exception cref="JsonException">The text is not a well-formed JSON object or a value does not fit its field.</exception>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(target);
        var info = Options.GetTypeInfo(target.GetType());
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            throw new ArgumentException($"{target.GetType()} is not a record with fields.", nameof(target));
        }

        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException($"Expected a JSON object to overwrite {target.GetType().Name}, found {document.RootElement.ValueKind}.");
        }

        // Convert everything first so a bad value leaves the target untouched.
        var updates = new List<(JsonPropertyInfo Field, object? Value)>();
        foreach (var entry in document.RootElement.EnumerateObject())
        {
            var field = FindField(info, entry.Name);
            if (field?.Set is null)
            {
                continue;
            }

            updates.Add((field, entry.Value.Deserialize(field.PropertyType, Options)));
        }

        foreach (var (field, value) in updates)
        {
            field.Set!(target, value);
        }
    }

    private static JsonPropertyInfo? FindField(JsonTypeInfo info, string name)
    {
        foreach (var property in info.Properties)
        {
            if (property.Name == name)
            {
                return property;
            }
        }

        return null;
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { KeepWritablePublicFields } },
        };
        foreach (var converter in JsonRecordConverters.All)
        {
            options.Converters.Add(converter);
        }

        options.MakeReadOnly();
        return options;
    }

    // Records carry their data in public fields; properties are computed views and are never written.
    private static void KeepWritablePublicFields(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        for (var i = info.Properties.Count - 1; i >= 0; i--)
        {
            if (info.Properties[i].AttributeProvider is not FieldInfo field
                || field.IsInitOnly
                || field.IsDefined(typeof(NonSerializedAttribute), inherit: false))
            {
                info.Properties.RemoveAt(i);
            }
        }
    }
}
