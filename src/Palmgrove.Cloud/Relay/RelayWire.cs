namespace Palmgrove.Cloud.Relay;

/// <summary>
/// The relay's UDP protocol on top of LiteNetLib (docs/cloud-api.md, "Relay over UDP"). The game's relay client
/// keeps its own copy of these numbers; they change only together.
/// </summary>
internal static class RelayWire
{
    public const byte Version = 1;
    public const byte HostRole = 1;
    public const byte ClientRole = 2;
    public const int AllocationIdBytes = 16;
    public const int KeyBytes = 32;
    public const int ConnectionDataBytes = 16;

    /// <summary>Connection request: version, role, allocation id, key.</summary>
    public const int RequestBytes = 2 + AllocationIdBytes + KeyBytes;

    /// <summary>Every frame: a type byte and a little-endian 32-bit relay connection id; then the payload.</summary>
    public const int HeaderBytes = 5;

    /// <summary>Both ways: a payload to (from the host) or from (to the host) the client named by the id; 0 on a client's own leg.</summary>
    public const byte Data = 1;

    /// <summary>Relay to host: the client with this id has connected.</summary>
    public const byte ClientConnected = 2;

    /// <summary>Relay to host: the client with this id has gone.</summary>
    public const byte ClientDisconnected = 3;

    /// <summary>Host to relay: drop the client with this id.</summary>
    public const byte DisconnectClient = 4;

    /// <summary>Why the relay refuses or closes a connection: the one byte of its reject or disconnect data.</summary>
    public enum Close : byte
    {
        MalformedRequest = 1,
        BadCredentials = 2,
        HostGone = 3,
        AlreadyConnected = 5,
        WrongRole = 6,
        HostLeft = 7,
        RemovedByHost = 8,
        Expired = 9,
        ServerStopping = 10,
    }
}
