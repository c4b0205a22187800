namespace Palmgrove.Platform.Networking;

/// <summary>What a transport reports when polled.</summary>
public enum TransportEventType
{
    /// <summary>A connection opened (on the host: a device connected; on a client: the host answered).</summary>
    Connected,
    /// <summary>A packet arrived on a connection, in send order.</summary>
    Data,
    /// <summary>A connection closed, failed to open, or timed out; <see cref="TransportEvent.Reason"/> says why.</summary>
    Disconnected,
}
