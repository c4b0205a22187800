using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Palmgrove.Platform.Services;

// JSON requests to the hosted services. Continuations are not forced off the caller's context, so a call
// made from a World's frame completes back on that World's main thread.
internal sealed class CloudHttp : IDisposable
{
    readonly HttpClient http;

    public CloudHttp(CloudSettings settings)
    {
        Settings = settings;
        http = settings.Handler is { } handler ? new HttpClient(handler, disposeHandler: false) : new HttpClient();
        http.BaseAddress = settings.BaseAddress;
        http.Timeout = settings.RequestTimeout;
    }

    public CloudSettings Settings { get; }

    public async Task<JsonElement> SendAsync(HttpMethod method, string path, Action<Utf8JsonWriter>? body, string? idToken, CancellationToken cancellation = default)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
        {
            var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer))
            {
                body(writer);
            }
            request.Content = new ByteArrayContent(buffer.ToArray());
            request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        }
        return await SendAsync(request, idToken, cancellation);
    }

    public async Task<JsonElement> SendBytesAsync(HttpMethod method, string path, byte[] bytes, string contentType, string? idToken, CancellationToken cancellation = default)
    {
        using var request = new HttpRequestMessage(method, path) { Content = new ByteArrayContent(bytes) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue(contentType);
        return await SendAsync(request, idToken, cancellation);
    }

    // progress gets the bytes read so far and the whole length when the answer gave one; it is called on the
    // thread the read continues on, so it must only record.
    public async Task<byte[]> GetBytesAsync(Uri address, long maxBytes, CancellationToken cancellation, Action<long, long?>? progress = null)
    {
        HttpResponseMessage response;
        try
        {
            response = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancellation);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException && !cancellation.IsCancellationRequested)
        {
            throw Unreachable(ex);
        }
        using (response)
        {
            if (!response.IsSuccessStatusCode)
            {
                throw new CloudException((int)response.StatusCode, "HTTP_" + (int)response.StatusCode, $"The download failed with {(int)response.StatusCode} {response.ReasonPhrase}.");
            }
            if (response.Content.Headers.ContentLength > maxBytes)
            {
                throw new CloudException(413, "PAYLOAD_TOO_LARGE", $"The download is larger than {maxBytes} bytes.");
            }
            var length = response.Content.Headers.ContentLength;
            await using var stream = await response.Content.ReadAsStreamAsync(cancellation);
            var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(chunk, cancellation)) > 0)
            {
                buffer.Write(chunk, 0, read);
                if (buffer.Length > maxBytes)
                {
                    throw new CloudException(413, "PAYLOAD_TOO_LARGE", $"The download is larger than {maxBytes} bytes.");
                }
                progress?.Invoke(buffer.Length, length);
            }
            if (length is { } expected && buffer.Length != expected)
            {
                throw new CloudException(0, CloudException.NetworkErrorCode, $"The download ended after {buffer.Length} of {expected} bytes.");
            }
            return buffer.ToArray();
        }
    }

    // Above this a body waits for the service's go-ahead before it is sent: a body the service refuses as too
    // large then gets its 413 answer, where sending it whole into a closed connection broke the pipe and the
    // refusal read as an unreachable service.
    const long ExpectContinueBytes = 64 * 1024;

    async Task<JsonElement> SendAsync(HttpRequestMessage request, string? idToken, CancellationToken cancellation)
    {
        if (idToken is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", idToken);
        }
        if (request.Content?.Headers.ContentLength > ExpectContinueBytes)
        {
            request.Headers.ExpectContinue = true;
        }
        HttpResponseMessage response;
        try
        {
            response = await http.SendAsync(request, cancellation);
        }
        catch (Exception ex) when ((ex is HttpRequestException || ex is TaskCanceledException) && !cancellation.IsCancellationRequested)
        {
            throw Unreachable(ex);
        }
        using (response)
        {
            // Parsed from the bytes as they came: decoding a large answer (a query's documents) to a string first
            // only to have the parser encode it back cost more than the parse.
            byte[] bytes;
            try
            {
                bytes = await response.Content.ReadAsByteArrayAsync(cancellation);
            }
            catch (Exception ex) when ((ex is HttpRequestException || ex is IOException) && !cancellation.IsCancellationRequested)
            {
                throw Unreachable(ex);
            }
            JsonElement root;
            try
            {
                using var document = bytes.Length == 0 ? JsonDocument.Parse("{}") : JsonDocument.Parse(bytes);
                root = document.RootElement.Clone();
            }
            catch (JsonException)
            {
                throw new CloudException((int)response.StatusCode, "BAD_RESPONSE", $"The service answered {(int)response.StatusCode} with a body that is not JSON.");
            }
            if (response.IsSuccessStatusCode)
            {
                return root;
            }
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("error", out var error) && error.ValueKind == JsonValueKind.Object)
            {
                var code = error.TryGetProperty("code", out var c) ? c.GetString() ?? "UNKNOWN" : "UNKNOWN";
                var message = error.TryGetProperty("message", out var m) ? m.GetString() ?? code : code;
                int? reason = error.TryGetProperty("reason", out var r) && r.ValueKind == JsonValueKind.Number && r.TryGetInt32(out var number) ? number : null;
                throw new CloudException((int)response.StatusCode, code, message) { Reason = reason };
            }
            throw new CloudException((int)response.StatusCode, "HTTP_" + (int)response.StatusCode, $"The service answered {(int)response.StatusCode} {response.ReasonPhrase}.");
        }
    }

    static CloudException Unreachable(Exception ex) =>
        new(0, CloudException.NetworkErrorCode, "The cloud service could not be reached: " + ex.Message, ex);

    public static string Escape(string path) =>
        string.Join('/', path.Split('/').Select(Uri.EscapeDataString));

    public void Dispose() => http.Dispose();
}
