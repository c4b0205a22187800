namespace Palmgrove.Platform.Bundles;

/// <summary>Where content bundles come from when the device has no good copy (the cloud's file store by default).</summary>
public interface IContentBundleSource
{
    /// <summary>The store object an address points at (the cache's key), or null for an address this source refuses.</summary>
    string? ObjectPathOf(string address);

    /// <summary>
    /// Downloads the bundle at <paramref name="address"/>, telling <paramref name="progress"/> the share done (0 to 1;
    /// called on any thread). Fails when the address is refused, the store can't be reached or answers an error.
    /// </summary>
    Task<byte[]> DownloadAsync(string address, long maxBytes, Action<float> progress, CancellationToken cancellation);
}
