namespace Palmgrove.Platform.Networking;

/// <summary>Settings of a World's network manager; change them before starting.</summary>
public sealed class NetworkConfig
{
    /// <summary>
    /// Network ticks per second: value changes and calls are sent once per tick. 20 keeps ten walking
    /// players under 4 KB/s per device; interpolation hides the gaps between poses.
    /// </summary>
    public int TickRate { get; set; } = 20;

    /// <summary>Seconds a client waits for the host to accept it, and the host waits for a new connection to introduce itself.</summary>
    public float ConnectTimeoutSeconds { get; set; } = 10f;

    /// <summary>Largest message (one value change, one call, one spawn) in bytes; larger ones are refused when sent and dropped when received.</summary>
    public int MaxMessageBytes { get; set; } = 64 * 1024;

    /// <summary>Largest packet handed to the transport; a tick's messages are split into packets of at most this size.</summary>
    public int MaxPacketBytes { get; set; } = 256 * 1024;

    /// <summary>Bytes a client sends with its connection request, for <see cref="NetworkManager.ConnectionApprovalCallback"/>.</summary>
    public byte[] ConnectionData { get; set; } = [];
}
