using Palmgrove.Platform.Services;

namespace Palmgrove.Platform.Bundles;

// Bundles from the cloud's file store: only the store's own addresses are downloaded.
internal sealed class StoreBundleSource(FileStorage storage) : IContentBundleSource
{
    public string? ObjectPathOf(string address) => storage.ObjectPathOf(address);

    public Task<byte[]> DownloadAsync(string address, long maxBytes, Action<float> progress, CancellationToken cancellation) =>
        storage.DownloadAsync(address, maxBytes, (read, length) => progress(length is > 0 ? (float)read / length.Value : 0f), cancellation);
}
