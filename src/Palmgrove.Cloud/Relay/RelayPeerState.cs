namespace Palmgrove.Cloud.Relay;

/// <summary>Where an allocation's relay connection stands.</summary>
internal enum RelayPeerState
{
    Waiting,
    Connected,
    Closed,
}
