namespace Palmgrove.Platform.Services.Relay;

/// <summary>Where a <see cref="RelayConnection"/> stands.</summary>
public enum RelayConnectionState
{
    Connecting,
    Connected,
    Closed,
}
