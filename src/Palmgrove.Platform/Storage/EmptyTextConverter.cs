using System.Text.Json;
using System.Text.Json.Serialization;

namespace Palmgrove.Platform.Storage;

/// <summary>Texts: an unset text is written as "" so readers never meet a JSON null; a null read back stays null.</summary>
internal sealed class EmptyTextConverter : JsonConverter<string>
{
    public override bool HandleNull => true;

    public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.Null ? null : reader.GetString();

    public override void Write(Utf8JsonWriter writer, string? value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value ?? string.Empty);
}
