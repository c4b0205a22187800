namespace Palmgrove.Platform.Networking;

/// <summary>Where a direct UDP transport listens or connects.</summary>
public sealed record UdpTransportSettings
{
    /// <summary>The host's address a client connects to.</summary>
    public string Address { get; init; } = "127.0.0.1";

    /// <summary>The UDP port; 0 on a host picks a free one (see <see cref="UdpTransport.LocalPort"/>).</summary>
    public int Port { get; init; } = 7777;

    /// <summary>The local IPv4 address a host listens on (all interfaces by default).</summary>
    public string ListenAddress { get; init; } = "0.0.0.0";

    /// <summary>A connection must present this key; devices of other games or builds are turned away.</summary>
    public string ConnectionKey { get; init; } = "palmgrove";

    /// <summary>Milliseconds of silence after which a connection counts as lost.</summary>
    public int DisconnectTimeoutMs { get; init; } = 5000;

    /// <summary>Seconds a shutdown waits for queued reliable packets to be acknowledged before closing anyway.</summary>
    public float ShutdownLingerSeconds { get; init; } = 1f;
}
