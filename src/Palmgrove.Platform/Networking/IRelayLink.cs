namespace Palmgrove.Platform.Networking;

/// <summary>
/// What a relayed transport needs from the relay service's client: where the relay listens for this
/// allocation and the bytes that bind this peer to it. The relay forwards packets only between an
/// allocation's host and its clients, so the host and every client each present their own binding.
/// The relay client of the hosted services provides it, and the relayed transport (an
/// <see cref="INetworkTransport"/> built on LiteNetLib like <see cref="UdpTransport"/>) connects through it.
/// </summary>
public interface IRelayLink
{
    /// <summary>The relay's address (a host name or IP address).</summary>
    string RelayAddress { get; }

    /// <summary>The relay's UDP port.</summary>
    int RelayPort { get; }

    /// <summary>True for the allocation's host, false for a client that joined by code.</summary>
    bool IsHost { get; }

    /// <summary>The allocation id and key proof this peer presents when it connects (opaque to the transport).</summary>
    ReadOnlyMemory<byte> BindToken { get; }
}
