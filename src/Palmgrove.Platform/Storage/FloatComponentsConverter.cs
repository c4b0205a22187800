/*
 * Converts a small struct of floats to and from a JSON object, with the per-type parts left to
 * subclasses. Read matches each key through IndexOf, collects the numbers in a buffer and hands
 * the first Count of them to FromComponents. Write goes the other way, letting ToComponents fill
 * the buffer before the keys are written in order.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Palmgrove.Platform.Storage;

/// <summary>
/// A value made of named float components, written as an object such as {"x":1,"y":2,"z":3}.
/// Reading ignores unknown keys and leaves a missing component at 0.
/// </summary>
internal abstract class FloatComponentsConverter<T> : JsonConverter<T>
    where T : struct
{
    /// <summary>
    /// Position is the contract: index 0 is x and index 3 is w, so a subclass with a Count of 2
    /// uses only x and y, and Count can't exceed 4.
    /// </summary>
    private static readonly string[] AllNames = ["x", "y", "z", "w"];

    protected abstract int Count { get; }

    protected abstract T FromComponents(ReadOnlySpan<float> components);

    protected abstract void ToComponents(T value, Span<float> components);

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw new JsonException($"Expected an object for a {typeof(T).Name}, found {reader.TokenType}.");
        }

        Span<float> components = stackalloc float[4];
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            // The key must be matched before the next Read, which moves the reader on to the
            // value.
            var index = IndexOf(ref reader);
            reader.Read();
            if (index < 0)
            {
                // Steps over a nested object or array as a whole, so its inner keys aren't taken
                // for components.
                reader.Skip();
                continue;
            }

            if (reader.TokenType != JsonTokenType.Number)
            {
                throw new JsonException($"Expected a number for {typeof(T).Name}.{AllNames[index]}, found {reader.TokenType}.");
            }

            // A repeated key overwrites the earlier number: {"x":1,"x":5} gives x = 5.
            components[index] = reader.GetSingle();
        }

        return FromComponents(components[..Count]);
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        Span<float> components = stackalloc float[4];
        ToComponents(value, components[..Count]);
        writer.WriteStartObject();
        for (var i = 0; i < Count; i++)
        {
            writer.WriteNumber(AllNames[i], components[i]);
        }

        writer.WriteEndObject();
    }

    private int IndexOf(ref Utf8JsonReader reader)
    {
        for (var i = 0; i < Count; i++)
        {
            if (reader.ValueTextEquals(AllNames[i]))
            {
                return i;
            }
        }

        return -1;
    }
}
