namespace Palmgrove.Platform.Services;

/// <summary>Where a World's hosted services are and how the game identifies itself to them.</summary>
public sealed class CloudSettings
{
    /// <summary>The loopback address the desktop game uses when no other is given.</summary>
    public const string DefaultAddress = "http://127.0.0.1:5780/";

    /// <summary>The identity stand-in's audience: the web client id the accounts service accepts.</summary>
    public const string DefaultWebClientId = "palmgrove-desktop.apps.palmgrove.local";

    public Uri BaseAddress { get; init; } = new(DefaultAddress);

    public string WebClientId { get; init; } = DefaultWebClientId;

    /// <summary>
    /// What carries the requests; null opens connections to <see cref="BaseAddress"/>. Tests hand in the handler
    /// of a service served in process. The handler is shared and stays open when the services are disposed.
    /// </summary>
    public HttpMessageHandler? Handler { get; init; }

    /// <summary>How long one request may take before it fails as unreachable.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(15);
}
