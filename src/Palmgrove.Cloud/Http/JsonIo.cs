/*
 * Takes a request body in under a byte limit and turns it into a checked JsonDocument, and builds
 * the JSON of answers and errors. ReadBodyAsync gets the bytes from ReadBytesAsync, parses them,
 * then has StringsAreText scan them again. A handler passes the root to OnlyKeys and then picks
 * fields with RequireString or OptionalString. Bad input leaves as a CloudException, which
 * WriteErrorAsync can turn into an answer through WriteAsync. No state is kept between calls.
 */
using System.Buffers;
using System.Text.Json;
using System.Text.Unicode;
using Microsoft.AspNetCore.Http;

namespace Palmgrove.Cloud.Http;

/// <summary>Reads bounded JSON bodies and writes JSON answers and errors.</summary>
internal static class JsonIo
{
    /// <summary>
    /// Shared by the parser and the scan in StringsAreText, so a body that Parse accepted can't
    /// fail the scan for its depth.
    /// </summary>
    private const int MaxDepth = 64;

    /// <summary>
    /// The caller owns the returned document and must dispose it.
    /// </summary>
    public static async Task<JsonDocument> ReadBodyAsync(HttpContext context, int maxBytes)
    {
        var bytes = await ReadBytesAsync(context, maxBytes).ConfigureAwait(false);
        if (bytes.Length == 0)
        {
            throw CloudException.BadRequest("The request needs a JSON body.");
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = MaxDepth });
        }
        catch (JsonException)
        {
            throw new CloudException(400, "MALFORMED_JSON", "The request body is not well-formed JSON.");
        }

        // Runs only after Parse has accepted the same bytes: the scan catches no JsonException, so
        // it relies on the structure being sound.
        if (!StringsAreText(bytes))
        {
            // The caller never receives this document, so it has to be released here.
            document.Dispose();
            throw new CloudException(400, "MALFORMED_JSON", "A string or key of the request body is not text: invalid UTF-8, or an escaped lone surrogate.");
        }

        return document;
    }

    // The parser checks a body's structure but not that its strings are text: invalid UTF-8, or an escape of one
    // half of a surrogate pair, only fails when a handler reads the string, deep inside it. So every string and key
    // is checked once here, where the body enters; unescaped ones (nearly all) without being decoded.
    private static bool StringsAreText(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { MaxDepth = MaxDepth });
        while (reader.Read())
        {
            if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName))
            {
                continue;
            }

            // Without escapes the raw bytes are the text itself, so checking them as UTF-8 is
            // enough.
            if (!reader.ValueIsEscaped)
            {
                if (!Utf8.IsValid(reader.ValueSpan))
                {
                    return false;
                }

                continue;
            }

            try
            {
                reader.GetString();
            }
            catch (InvalidOperationException)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Returns the whole body, at most maxBytes long; an empty body gives an empty array, which
    /// ReadBodyAsync refuses.
    /// </summary>
    public static async Task<byte[]> ReadBytesAsync(HttpContext context, int maxBytes)
    {
        // Without a Content-Length the comparison with null is false, and the limit is enforced in
        // the buffered loop instead.
        if (context.Request.ContentLength > maxBytes)
        {
            throw CloudException.TooLarge($"The request body is larger than {maxBytes} bytes.");
        }

        // A body that states its length is read straight into an array of that size; asking the growing buffer for
        // 16 KiB up front made every small request allocate and copy far more than it carried.
        if (context.Request.ContentLength is { } length)
        {
            var exact = new byte[length];
            int filled = 0;
            while (filled < exact.Length)
            {
                // One read may bring only part of the body: of 10 stated bytes, 4 may come first
                // and 6 on the next turn, each written after the last.
                int got = await context.Request.Body.ReadAsync(exact.AsMemory(filled), context.RequestAborted).ConfigureAwait(false);
                if (got == 0)
                {
                    throw CloudException.BadRequest("The request body ended before its stated length.");
                }

                filled += got;
            }

            return exact;
        }

        var buffer = new ArrayBufferWriter<byte>(4096);
        while (true)
        {
            var memory = buffer.GetMemory(4096);
            int read = await context.Request.Body.ReadAsync(memory, context.RequestAborted).ConfigureAwait(false);
            if (read == 0)
            {
                return buffer.WrittenSpan.ToArray();
            }

            buffer.Advance(read);
            // Checked after every read because the total isn't known beforehand; the buffer can
            // therefore pass the limit by one read before the request is refused.
            if (buffer.WrittenCount > maxBytes)
            {
                throw CloudException.TooLarge($"The request body is larger than {maxBytes} bytes.");
            }
        }
    }

    public static async Task WriteAsync(HttpContext context, int status, Action<Utf8JsonWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        // Disposing the writer flushes it, so the count and bytes used below are complete. The
        // response is untouched until then: a callback that throws leaves it free for an error
        // answer.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            body(writer);
        }

        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength = buffer.WrittenCount;
        await context.Response.Body.WriteAsync(buffer.WrittenMemory, context.RequestAborted).ConfigureAwait(false);
    }

    public static Task WriteErrorAsync(HttpContext context, CloudException error) =>
        WriteAsync(context, error.Status, w =>
        {
            w.WriteStartObject();
            w.WriteStartObject("error");
            w.WriteNumber("status", error.Status);
            w.WriteString("code", error.Code);
            w.WriteString("message", error.Message);
            if (error.Reason is int reason)
            {
                w.WriteNumber("reason", reason);
            }

            w.WriteEndObject();
            w.WriteEndObject();
        });

    public static string RequireString(JsonElement root, string name, int maxLength)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.String)
        {
            throw CloudException.BadRequest($"The field '{name}' (a string) is required.");
        }

        var text = value.GetString()!;
        // Length counts UTF-16 units, so an emoji outside the basic plane takes two of maxLength.
        return text.Length is > 0 && text.Length <= maxLength ? text : throw CloudException.BadRequest($"The field '{name}' must hold 1 to {maxLength} characters.");
    }

    public static string? OptionalString(JsonElement root, string name, int maxLength)
    {
        // An explicit null counts as absent, but an empty string or a number goes on to
        // RequireString and is refused.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        return RequireString(root, name, maxLength);
    }

    /// <summary>
    /// Refuses JSON object keys the endpoint doesn't know, so a misspelt option fails loudly, and keys given twice,
    /// of which a reader would see only one.
    /// </summary>
    public static void OnlyKeys(JsonElement root, params string[] allowed)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw CloudException.BadRequest("The request body must be a JSON object.");
        }

        // A shift count of a ulong wraps at 64, so a key at index 64 would share the bit of index
        // 0 and be reported as a repeat.
        if (allowed.Length > 64)
        {
            throw new ArgumentException("An endpoint's keys are counted in one 64-bit mask.", nameof(allowed));
        }

        ulong seen = 0;
        foreach (var property in root.EnumerateObject())
        {
            // The match is exact, including case.
            int index = Array.IndexOf(allowed, property.Name);
            if (index < 0)
            {
                throw CloudException.BadRequest($"Unknown field '{Values.FieldPath.Shorten(property.Name)}'.");
            }

            // The key at index 1 has bit 2: after keys 0 and 1, seen is 3, and a second key 1
            // finds its bit already set.
            ulong bit = 1UL << index;
            if ((seen & bit) != 0)
            {
                throw CloudException.BadRequest($"The field '{property.Name}' is given twice.");
            }

            seen |= bit;
        }
    }
}
