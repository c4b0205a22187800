using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Palmgrove.Platform.Storage;

/// <summary>
/// Integers of any width. Reading also takes a whole value written with a fraction or exponent
/// (2.0, 1e3), as other writers of the same files emit; a true fraction or an out-of-range value is an error.
/// </summary>
internal sealed class WholeNumberConverter<T> : JsonConverter<T>
    where T : struct, IBinaryInteger<T>
{
    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.Number)
        {
            throw new JsonException($"Expected a number for a {typeof(T).Name}, found {reader.TokenType}.");
        }

        if (reader.TryGetDecimal(out var number))
        {
            if (decimal.Truncate(number) != number)
            {
                throw new JsonException($"Expected a whole number for a {typeof(T).Name}, found {number.ToString(CultureInfo.InvariantCulture)}.");
            }

            try
            {
                return T.CreateChecked(number);
            }
            catch (OverflowException)
            {
                throw OutOfRange(number.ToString(CultureInfo.InvariantCulture));
            }
        }

        throw OutOfRange(reader.GetDouble().ToString("R", CultureInfo.InvariantCulture));
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        if (T.IsNegative(value))
        {
            writer.WriteNumberValue(long.CreateChecked(value));
        }
        else
        {
            writer.WriteNumberValue(ulong.CreateChecked(value));
        }
    }

    private static JsonException OutOfRange(string text) =>
        new($"The number {text} is outside the range of a {typeof(T).Name}.");
}
