using System.Text.Json.Serialization;

namespace Palmgrove.Platform.Storage;

/// <summary>The converters that give record JSON its shape: whole-valued numbers for integers, vectors as x/y/z objects, unset texts as "".</summary>
internal static class JsonRecordConverters
{
    public static readonly IReadOnlyList<JsonConverter> All =
    [
        new WholeNumberConverter<int>(),
        new WholeNumberConverter<long>(),
        new WholeNumberConverter<short>(),
        new WholeNumberConverter<byte>(),
        new WholeNumberConverter<sbyte>(),
        new WholeNumberConverter<uint>(),
        new WholeNumberConverter<ulong>(),
        new WholeNumberConverter<ushort>(),
        new Vector2JsonConverter(),
        new Vector3JsonConverter(),
        new Vector4JsonConverter(),
        new QuaternionJsonConverter(),
        new EmptyTextConverter(),
    ];
}
