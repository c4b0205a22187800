using System.Text.Json;

namespace Palmgrove.Platform.Services;

/// <summary>The file store of a World: uploads to a path and the public download address of a stored object.</summary>
public sealed class FileStorage
{
    readonly CloudHttp http;
    readonly CloudAuth auth;

    internal FileStorage(CloudHttp http, CloudAuth auth)
    {
        this.http = http;
        this.auth = auth;
    }

    /// <summary>Uploads <paramref name="bytes"/> to <paramref name="path"/> (e.g. "scarves/scarf_{id}.png"); returns its download address.</summary>
    public async Task<string> UploadAsync(string path, byte[] bytes, string contentType = "image/png")
    {
        var token = await auth.TokenForRequestAsync();
        var answer = await http.SendBytesAsync(HttpMethod.Put, "v1/files/" + CloudHttp.Escape(path), bytes, contentType, token);
        return DownloadUrlOf(answer, path);
    }

    /// <summary>The download address of a stored object; fails with NOT_FOUND when there is none.</summary>
    public async Task<string> GetDownloadUrlAsync(string path)
    {
        var answer = await http.SendAsync(HttpMethod.Get, "v1/fileinfo/" + CloudHttp.Escape(path), null, null);
        return DownloadUrlOf(answer, path);
    }

    /// <summary>Whether <paramref name="address"/> points into this store (the only addresses pictures are fetched from).</summary>
    public bool IsStoreAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && Uri.Compare(uri, http.Settings.BaseAddress, UriComponents.SchemeAndServer, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) == 0
        && uri.AbsolutePath.StartsWith("/v1/files/", StringComparison.Ordinal);

    /// <summary>Downloads a store object by its address, refusing other hosts and anything larger than <paramref name="maxBytes"/>.</summary>
    public Task<byte[]> DownloadAsync(string address, long maxBytes, CancellationToken cancellation = default) =>
        DownloadAsync(address, maxBytes, null, cancellation);

    /// <summary>
    /// As <see cref="DownloadAsync(string, long, CancellationToken)"/>, telling <paramref name="progress"/> the bytes
    /// read so far and the whole length when the store gave one (called off the main thread: record only). A body
    /// shorter than the length the store announced fails as a broken connection.
    /// </summary>
    public Task<byte[]> DownloadAsync(string address, long maxBytes, Action<long, long?>? progress, CancellationToken cancellation = default) =>
        IsStoreAddress(address)
            ? http.GetBytesAsync(new Uri(address), maxBytes, cancellation, progress)
            : Task.FromException<byte[]>(new CloudException(400, "ADDRESS_REFUSED", "Only addresses of the game's file store are downloaded."));

    /// <summary>
    /// The object path a store address points at ("assetbundles/bigassets"), without its query (an access token);
    /// null for an address outside this store.
    /// </summary>
    public string? ObjectPathOf(string? address) =>
        IsStoreAddress(address) ? Uri.UnescapeDataString(new Uri(address!).AbsolutePath["/v1/files/".Length..]) : null;

    string DownloadUrlOf(JsonElement answer, string path) =>
        answer.TryGetProperty("downloadUrl", out var url) && url.GetString() is { } s
            ? s
            : new Uri(http.Settings.BaseAddress, "v1/files/" + CloudHttp.Escape(path)).ToString();
}
