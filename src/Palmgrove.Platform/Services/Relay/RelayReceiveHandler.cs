namespace Palmgrove.Platform.Services.Relay;

/// <summary>
/// A relayed frame: on a host, from the client <paramref name="connectionId"/>; on a client, from the host (id
/// <see cref="RelayConnection.HostConnectionId"/>). <paramref name="payload"/> is valid only during the call.
/// </summary>
public delegate void RelayReceiveHandler(uint connectionId, ReadOnlySpan<byte> payload, RelayDelivery delivery);
