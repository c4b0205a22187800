using Palmgrove.Platform.Timing;

namespace Palmgrove.Platform.Bundles;

/// <summary>A content bundle on its way (from the device's cache or a download); a routine can yield it.</summary>
public sealed class BundleRequest : CustomYieldInstruction
{
    volatile float shareDone;
    volatile bool done;

    /// <summary>The share of the download done, 0 to 1 (1 once finished, also from the cache).</summary>
    public float progress => done ? 1f : shareDone;

    public bool isDone => done;

    /// <summary>Why the bundle could not be had (never the address it was asked at), or null.</summary>
    public string? error { get; private set; }

    /// <summary>The loaded bundle once done without an error.</summary>
    public AssetBundle? assetBundle { get; private set; }

    /// <summary>Whether the bundle came from the device's cache without network.</summary>
    public bool fromCache { get; private set; }

    public override bool keepWaiting => !done;

    internal void Report(float share) => shareDone = Math.Clamp(share, 0f, 1f);

    internal void Succeed(AssetBundle bundle, bool cached)
    {
        assetBundle = bundle;
        fromCache = cached;
        done = true;
    }

    internal void Fail(string reason)
    {
        error = reason;
        done = true;
    }
}
