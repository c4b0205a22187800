using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Palmgrove.Platform.Diagnostics;

namespace Palmgrove.Platform.Services.Relay;

/// <summary>
/// One device's connection to the relay's UDP server, as the host of an allocation or as one of its clients.
/// A host sends to and hears from its clients by relay connection id and is told when they come and go; a client
/// talks only to its host. Nothing happens between calls of <see cref="Poll"/>: every event is raised inside it,
/// on the caller's thread (LiteNetLib keeps its own socket threads, and queues for them).
/// Wire format: docs/cloud-api.md, "Relay over UDP".
/// </summary>
public sealed class RelayConnection : ILiteNetEventListener, IDisposable
{
    /// <summary>The id a client's frames come from and go to: its host.</summary>
    public const uint HostConnectionId = 0;

    /// <summary>The relay's own limit on a frame, its five header bytes included.</summary>
    public const int MaxFrameBytes = 64 * 1024;

    /// <summary>The largest payload of a reliable or sequenced frame.</summary>
    public const int MaxPayloadBytes = MaxFrameBytes - HeaderBytes;

    const int HeaderBytes = 5;
    const byte Version = 1, HostRole = 1, ClientRole = 2;
    const byte DataFrame = 1, ClientConnectedFrame = 2, ClientDisconnectedFrame = 3, DisconnectClientFrame = 4;
    const int AllocationIdBytes = 16, KeyBytes = 32;

    readonly LiteNetManager manager;
    readonly LiteNetPeer? relay;
    readonly Logger? log;
    readonly HashSet<uint> clients = [];
    byte[] scratch = new byte[2048];
    bool malformedLogged;

    RelayConnection(IPEndPoint server, ReadOnlySpan<byte> allocationId, ReadOnlySpan<byte> key, bool isHost, Logger? log)
    {
        IsHost = isHost;
        this.log = log;
        manager = new LiteNetManager(this) { IPv6Enabled = false, AutoRecycle = true };
        if (!manager.Start(IPAddress.Any, IPAddress.IPv6Any, 0))
        {
            throw new IOException("No UDP port could be opened for the relay connection.");
        }

        Span<byte> request = stackalloc byte[2 + AllocationIdBytes + KeyBytes];
        request[0] = Version;
        request[1] = isHost ? HostRole : ClientRole;
        allocationId.CopyTo(request[2..]);
        key.CopyTo(request[(2 + AllocationIdBytes)..]);
        relay = manager.Connect(server, request);
    }

    /// <summary>Connects to <paramref name="server"/> with an allocation's id bytes and key, as its host or as a client.</summary>
    /// <exception cref="ArgumentException">The address is not an IPv4 address and port, or the id or key has the wrong length.</exception>
    public static RelayConnection Connect(RelayServerEndpoint server, ReadOnlySpan<byte> allocationId, ReadOnlySpan<byte> key, bool isHost, Logger? log = null)
    {
        ArgumentNullException.ThrowIfNull(server);
        if (!IPAddress.TryParse(server.Host, out var address) || address.AddressFamily != AddressFamily.InterNetwork || server.Port is < 1 or > 65535)
        {
            throw new ArgumentException($"The relay is reached at an IPv4 address and port, not '{server.Host}:{server.Port}'.", nameof(server));
        }

        if (allocationId.Length != AllocationIdBytes || key.Length != KeyBytes)
        {
            throw new ArgumentException($"A relay allocation id has {AllocationIdBytes} bytes and a key {KeyBytes}.", nameof(allocationId));
        }

        return new RelayConnection(new IPEndPoint(address, server.Port), allocationId, key, isHost, log);
    }

    /// <summary>Connects as the host of <paramref name="allocation"/>.</summary>
    public static RelayConnection ConnectAsHost(Allocation allocation, Logger? log = null)
    {
        ArgumentNullException.ThrowIfNull(allocation);
        return Connect(allocation.RelayServer, allocation.AllocationIdBytes, allocation.Key, isHost: true, log);
    }

    /// <summary>Connects as a client of the host <paramref name="allocation"/> was joined to.</summary>
    public static RelayConnection ConnectAsClient(JoinAllocation allocation, Logger? log = null)
    {
        ArgumentNullException.ThrowIfNull(allocation);
        return Connect(allocation.RelayServer, allocation.AllocationIdBytes, allocation.Key, isHost: false, log);
    }

    public bool IsHost { get; }

    public RelayConnectionState State { get; private set; }

    /// <summary>Why the connection closed; null while it is open.</summary>
    public RelayCloseReason? CloseReason { get; private set; }

    /// <summary>On a host: the relay connection ids of its connected clients.</summary>
    public IReadOnlyCollection<uint> Clients => clients;

    /// <summary>The largest payload of an unreliable or sequenced frame (one datagram); 0 until connected.</summary>
    public int MaxUnreliablePayloadBytes => State == RelayConnectionState.Connected && relay is not null ? relay.GetMaxSinglePacketSize(DeliveryMethod.Unreliable) - HeaderBytes : 0;

    /// <summary>Reliable frames sent and not yet acknowledged by the relay.</summary>
    public int PendingReliableFrames => relay is null || State != RelayConnectionState.Connected ? 0 : relay.GetPacketsCountInReliableQueue(ordered: true) + relay.GetPacketsCountInReliableQueue(ordered: false);

    /// <summary>The relay accepted the connection.</summary>
    public event Action? Connected;

    /// <summary>The connection closed without this device asking (refused, host left, removed, lost).</summary>
    public event Action<RelayCloseReason>? Closed;

    /// <summary>On a host: a client connected, with its relay connection id.</summary>
    public event Action<uint>? ClientConnected;

    /// <summary>On a host: a client left.</summary>
    public event Action<uint>? ClientDisconnected;

    public event RelayReceiveHandler? Received;

    /// <summary>Raises every event that arrived since the last call. Call once a frame (or more often).</summary>
    public void Poll() => manager.PollEvents();

    /// <summary>
    /// Sends <paramref name="payload"/> to the client <paramref name="connectionId"/> (from a host) or to
    /// <see cref="HostConnectionId"/> (from a client). False when not connected, or the client is not (or no
    /// longer) connected.
    /// </summary>
    /// <exception cref="ArgumentException">The payload is larger than the delivery allows, or a client named another peer than its host.</exception>
    public bool Send(uint connectionId, ReadOnlySpan<byte> payload, RelayDelivery delivery)
    {
        if (!IsHost && connectionId != HostConnectionId)
        {
            throw new ArgumentException("A relay client talks only to its host (connection id 0).", nameof(connectionId));
        }

        bool oneDatagram = delivery is RelayDelivery.Unreliable or RelayDelivery.Sequenced;
        int limit = oneDatagram && State == RelayConnectionState.Connected ? MaxUnreliablePayloadBytes : MaxPayloadBytes;
        if (payload.Length > limit)
        {
            throw new ArgumentException($"A {delivery} relay payload holds at most {limit} bytes, not {payload.Length}.", nameof(payload));
        }

        if (State != RelayConnectionState.Connected || (IsHost && !clients.Contains(connectionId)))
        {
            return false;
        }

        if (scratch.Length < HeaderBytes + payload.Length)
        {
            scratch = new byte[HeaderBytes + payload.Length];
        }

        scratch[0] = DataFrame;
        BinaryPrimitives.WriteUInt32LittleEndian(scratch.AsSpan(1), connectionId);
        payload.CopyTo(scratch.AsSpan(HeaderBytes));
        relay!.Send(scratch.AsSpan(0, HeaderBytes + payload.Length), ToMethod(delivery));
        return true;
    }

    /// <summary>From a client: sends to its host.</summary>
    public bool SendToHost(ReadOnlySpan<byte> payload, RelayDelivery delivery) => Send(HostConnectionId, payload, delivery);

    /// <summary>Host only: has the relay drop one of its clients (the host then hears it left).</summary>
    public void DisconnectClient(uint connectionId)
    {
        if (!IsHost)
        {
            throw new InvalidOperationException("Only the host of an allocation drops its clients.");
        }

        if (State != RelayConnectionState.Connected || !clients.Contains(connectionId))
        {
            return;
        }

        Span<byte> frame = stackalloc byte[HeaderBytes];
        frame[0] = DisconnectClientFrame;
        BinaryPrimitives.WriteUInt32LittleEndian(frame[1..], connectionId);
        relay!.Send(frame, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// Closes the connection and its socket at once; the relay hears of it. Frames not yet acknowledged may be
    /// lost, so a caller that must flush waits until <see cref="PendingReliableFrames"/> is 0 (polling) first.
    /// </summary>
    public void Dispose()
    {
        if (State != RelayConnectionState.Closed)
        {
            State = RelayConnectionState.Closed;
            CloseReason = RelayCloseReason.ClosedLocally;
        }

        clients.Clear();
        manager.Stop(sendDisconnectMessages: true);
    }

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
    {
        State = RelayConnectionState.Connected;
        Connected?.Invoke();
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
        if (State == RelayConnectionState.Closed)
        {
            return;
        }

        byte code = disconnectInfo.AdditionalData is { AvailableBytes: 1 } data ? data.GetByte() : (byte)0;
        var reason = disconnectInfo.Reason switch
        {
            DisconnectReason.ConnectionRejected or DisconnectReason.RemoteConnectionClose when code is >= 1 and <= 10 => (RelayCloseReason)code,
            DisconnectReason.ConnectionFailed or DisconnectReason.ConnectionRejected => RelayCloseReason.ConnectionFailed,
            DisconnectReason.DisconnectPeerCalled => RelayCloseReason.ClosedLocally,
            _ => RelayCloseReason.ConnectionLost,
        };
        State = RelayConnectionState.Closed;
        CloseReason = reason;
        clients.Clear();
        Closed?.Invoke(reason);
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        var frame = reader.GetRemainingBytesSpan();
        if (frame.Length < HeaderBytes)
        {
            Malformed($"a frame of {frame.Length} bytes");
            return;
        }

        uint id = BinaryPrimitives.ReadUInt32LittleEndian(frame[1..]);
        switch (frame[0])
        {
            case DataFrame when IsHost ? clients.Contains(id) : id == HostConnectionId:
                Received?.Invoke(id, frame[HeaderBytes..], FromMethod(deliveryMethod));
                break;
            case DataFrame when IsHost:
                // An unreliable frame may overtake the reliable notice of its client's arrival, and a frame may
                // trail its client's departure; neither is a fault, and neither has a known sender to give it to.
                break;
            case ClientConnectedFrame when IsHost && frame.Length == HeaderBytes:
                if (clients.Add(id))
                {
                    ClientConnected?.Invoke(id);
                }

                break;
            case ClientDisconnectedFrame when IsHost && frame.Length == HeaderBytes:
                if (clients.Remove(id))
                {
                    ClientDisconnected?.Invoke(id);
                }

                break;
            default:
                Malformed($"a frame of type {frame[0]} for connection {id}");
                break;
        }
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        log?.Write(LogLevel.Warning, $"Relay connection: socket error {socketError}");

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency)
    {
    }

    // Nobody connects to a relay connection; the relay is the only peer.
    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.RejectForce();

    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress)
    {
    }

    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData)
    {
    }

    void Malformed(string what)
    {
        if (malformedLogged)
        {
            return;
        }

        malformedLogged = true;
        log?.Write(LogLevel.Warning, $"Relay connection: dropped {what} from the relay (further ones are dropped without a line)");
    }

    static DeliveryMethod ToMethod(RelayDelivery delivery) => delivery switch
    {
        RelayDelivery.Unreliable => DeliveryMethod.Unreliable,
        RelayDelivery.Sequenced => DeliveryMethod.Sequenced,
        RelayDelivery.ReliableUnordered => DeliveryMethod.ReliableUnordered,
        RelayDelivery.ReliableSequenced => DeliveryMethod.ReliableSequenced,
        _ => DeliveryMethod.ReliableOrdered,
    };

    static RelayDelivery FromMethod(DeliveryMethod method) => method switch
    {
        DeliveryMethod.Unreliable => RelayDelivery.Unreliable,
        DeliveryMethod.Sequenced => RelayDelivery.Sequenced,
        DeliveryMethod.ReliableUnordered => RelayDelivery.ReliableUnordered,
        DeliveryMethod.ReliableSequenced => RelayDelivery.ReliableSequenced,
        _ => RelayDelivery.ReliableOrdered,
    };
}
