namespace Palmgrove.Platform.Services.Relay;

/// <summary>How a relayed frame travels; the relay forwards it the way it came.</summary>
public enum RelayDelivery
{
    /// <summary>May be lost, duplicated or reordered; at most one datagram (see <see cref="RelayConnection.MaxUnreliablePayloadBytes"/>).</summary>
    Unreliable,

    /// <summary>May be lost; never older than one already received.</summary>
    Sequenced,

    ReliableUnordered,

    /// <summary>Every frame, in send order: value changes and calls.</summary>
    ReliableOrdered,

    /// <summary>Only the latest is guaranteed.</summary>
    ReliableSequenced,
}
