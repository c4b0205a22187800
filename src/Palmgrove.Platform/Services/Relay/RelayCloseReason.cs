namespace Palmgrove.Platform.Services.Relay;

/// <summary>Why a <see cref="RelayConnection"/> closed: the relay's own reasons (1–10, as on the wire), or this device's.</summary>
public enum RelayCloseReason
{
    /// <summary>The relay could not read the connection request.</summary>
    MalformedRequest = 1,

    /// <summary>Unknown allocation or wrong key (the relay does not say which).</summary>
    BadCredentials = 2,

    /// <summary>A client's host has left the relay or never connected.</summary>
    HostGone = 3,

    /// <summary>This allocation is connected already; an allocation connects once.</summary>
    AlreadyConnected = 5,

    /// <summary>Host credentials used as a client's, or the other way round.</summary>
    WrongRole = 6,

    /// <summary>The host's connection to the relay closed, so its clients are closed too.</summary>
    HostLeft = 7,
    RemovedByHost = 8,

    /// <summary>The allocation was not connected within the relay's time for it.</summary>
    Expired = 9,
    ServerStopping = 10,

    /// <summary>This device closed the connection.</summary>
    ClosedLocally = 100,

    /// <summary>The relay never answered.</summary>
    ConnectionFailed = 101,

    /// <summary>The relay stopped answering, or the network went away.</summary>
    ConnectionLost = 102,
}
