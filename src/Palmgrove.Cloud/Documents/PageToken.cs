using System.Buffers.Text;
using System.Text.Json;
using Palmgrove.Cloud.Http;

namespace Palmgrove.Cloud.Documents;

/// <summary>
/// Where the next page of a collection read starts: after the document <see cref="Id"/> (with its sort key when the
/// read is ordered by a field), <see cref="Delivered"/> documents into the read's limit. Sent as an opaque text;
/// a token that doesn't parse is refused with 400, and one from another read only starts that read elsewhere.
/// </summary>
internal sealed record PageToken(int Delivered, SortKey? Key, string Id)
{
    private const int MaxTokenLength = 2048;

    public string Encode()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("n", Delivered);
            if (Key is not null)
            {
                w.WriteNumber("r", Key.Rank);
                w.WriteString("s", Key.ScalarText);
            }

            w.WriteString("i", Id);
            w.WriteEndObject();
        }

        return Base64Url.EncodeToString(buffer.ToArray());
    }

    public static PageToken Parse(string text)
    {
        var bad = CloudException.BadRequest("'pageToken' is not a page token this server gave.");
        if (text.Length is 0 or > MaxTokenLength || !Base64Url.IsValid(text))
        {
            throw bad;
        }

        try
        {
            using var json = JsonDocument.Parse(Base64Url.DecodeFromChars(text));
            var root = json.RootElement;
            JsonIo.OnlyKeys(root, "n", "r", "s", "i");
            if (!root.GetProperty("n").TryGetInt32(out int delivered) || delivered < 0)
            {
                throw bad;
            }

            var id = root.GetProperty("i").GetString() ?? throw bad;
            DocumentPath.CheckId(id);
            SortKey? key = null;
            if (root.TryGetProperty("r", out var rank))
            {
                var scalar = SortKey.ParseScalar(root.GetProperty("s").GetString() ?? "") ?? throw bad;
                key = new SortKey(rank.GetInt64(), scalar);
            }

            return new PageToken(delivered, key, id);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            throw bad;
        }
    }
}
