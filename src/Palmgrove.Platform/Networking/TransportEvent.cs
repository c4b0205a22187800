namespace Palmgrove.Platform.Networking;

/// <summary>One thing a transport reports: a connection opened, a packet, a connection closed.</summary>
/// <param name="Type">What happened.</param>
/// <param name="ConnectionId">The transport's id of the connection (a client has one, to the host).</param>
/// <param name="Payload">The packet, for <see cref="TransportEventType.Data"/>.</param>
/// <param name="Reason">Why a connection closed, for <see cref="TransportEventType.Disconnected"/>.</param>
public readonly record struct TransportEvent(TransportEventType Type, int ConnectionId, byte[]? Payload = null, string? Reason = null);
