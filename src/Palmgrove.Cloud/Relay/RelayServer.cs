/*
 * Relays UDP frames between a host and its clients, using the allocations that the HTTP side
 * created in the shared hub. A connection request goes through Admit; once accepted, the peer
 * carries its allocation in Tag, which is how the later handlers find it. Received frames are
 * checked and then passed on by Forward with the connection id rewritten, while joins and leaves
 * reach the host as notices. A disconnect closes the allocation and, for a host, all its clients.
 * Allocation state, the scratch buffer and the stopping flag are used under the hub's gate.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using LiteNetLib;

namespace Palmgrove.Cloud.Relay;

/// <summary>
/// The UDP relay. A peer connects with its allocation's id and key; a client's frames reach only its host, tagged
/// with the client's connection id, and a host's frames reach only the client they name. LiteNetLib raises the
/// events on its own threads (unsynced), so every handler takes the hub's lock; nothing here calls into
/// LiteNetLib from outside its own callbacks except start and stop.
/// </summary>
internal sealed class RelayServer : ILiteNetEventListener, IDisposable
{
    private readonly RelayHub hub;
    private readonly CloudServerOptions options;
    private readonly LiteNetManager manager;
    /// <summary>
    /// One buffer serves all forwarded frames, which works only because Forward runs under the
    /// gate. It grows when needed and does not shrink.
    /// </summary>
    private byte[] scratch = new byte[2048];
    private bool stopping;

    public RelayServer(RelayHub hub, CloudServerOptions options)
    {
        this.hub = hub;
        this.options = options;
        // With AutoRecycle the reader goes back to the library after the receive handler returns,
        // so a frame's span must not be kept beyond it.
        manager = new LiteNetManager(this)
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            IPv6Enabled = false,
        };
    }

    /// <summary>Starts listening on the configured address and port, and tells the hub where it can be reached.</summary>
    public void Start()
    {
        // TryParse does no name lookup, so a host name is refused just like an IPv6 address.
        if (!IPAddress.TryParse(options.RelayAddress, out var address) || address.AddressFamily != AddressFamily.InterNetwork)
        {
            throw new ArgumentException($"The relay listens on an IPv4 address, not '{options.RelayAddress}'.");
        }

        if (!manager.Start(address, IPAddress.IPv6Any, options.RelayPort))
        {
            throw new IOException($"The relay could not listen on {options.RelayAddress}:{options.RelayPort}.");
        }

        var shown = options.RelayPublicAddress ?? (address.Equals(IPAddress.Any) ? "127.0.0.1" : options.RelayAddress);
        hub.Endpoint = (shown, manager.LocalPort);
        options.Log?.Invoke($"Palmgrove relay listening on udp {options.RelayAddress}:{manager.LocalPort}");
    }

    public int Port => manager.LocalPort;

    public void Dispose()
    {
        lock (hub.Gate)
        {
            stopping = true;
        }

        // Called after the gate is released, so that handlers waiting for it on the library's
        // threads can finish while the manager stops.
        manager.Stop(sendDisconnectMessages: true);
    }

    public void OnConnectionRequest(LiteConnectionRequest request)
    {
        lock (hub.Gate)
        {
            // A null refusal means admitted, and only then is allocation set.
            var refusal = Admit(request, out var allocation);
            if (refusal is RelayWire.Close reason)
            {
                request.Reject([(byte)reason]);
                return;
            }

            var peer = request.Accept();
            // Set while the gate is held, so a receive or disconnect handler for this peer can't
            // look at Tag before it is there.
            peer.Tag = allocation;
            allocation!.Peer = peer;
            allocation.State = RelayPeerState.Connected;
            if (!allocation.IsHost)
            {
                var host = allocation.Host!;
                // Ids start at 1 and only go up: if clients 1 and 2 joined and 1 left, the next
                // gets 3, so a late host frame for 1 can't reach the newcomer.
                allocation.ConnectionId = host.NextConnectionId++;
                // Moving from Waiting to Clients keeps their sum unchanged, and that sum is what
                // the hub's Join compares with MaxConnections.
                host.Waiting.Remove(allocation);
                host.Clients.Add(allocation.ConnectionId, allocation);
                SendNotice(host, RelayWire.ClientConnected, allocation.ConnectionId);
            }
        }
    }

    public void OnPeerConnected(LiteNetPeer peer)
    {
    }

    public void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
        lock (hub.Gate)
        {
            // Clients closed by their host's departure stop here, so the host's cleanup is not
            // repeated for them.
            if (peer.Tag is not RelayAllocation allocation || allocation.State == RelayPeerState.Closed)
            {
                return;
            }

            allocation.State = RelayPeerState.Closed;
            hub.Forget(allocation);
            if (allocation.IsHost)
            {
                // Mark every client closed first: their own disconnect events then find nothing left to do.
                var clients = allocation.Clients.Values.Concat(allocation.Waiting).ToList();
                // The list is a copy because Forget takes clients out of the host's Waiting while
                // the loop runs.
                foreach (var client in clients)
                {
                    client.State = RelayPeerState.Closed;
                    hub.Forget(client);
                }

                allocation.Clients.Clear();
                // Clients that joined over HTTP but never connected have no peer to disconnect.
                foreach (var client in clients.Where(c => c.Peer is not null))
                {
                    manager.DisconnectPeer(client.Peer!, [(byte)RelayWire.Close.HostLeft]);
                }
            }
            else
            {
                var host = allocation.Host!;
                // Leaving Clients also frees the place for another join.
                if (host.Clients.Remove(allocation.ConnectionId) && host.State == RelayPeerState.Connected)
                {
                    SendNotice(host, RelayWire.ClientDisconnected, allocation.ConnectionId);
                }
            }
        }
    }

    public void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        lock (hub.Gate)
        {
            if (peer.Tag is not RelayAllocation from || from.State != RelayPeerState.Connected || stopping)
            {
                return;
            }

            var frame = reader.GetRemainingBytesSpan();
            if (frame.Length < RelayWire.HeaderBytes || frame.Length > options.RelayMaxFrameBytes)
            {
                Malformed(from, $"a frame of {frame.Length} bytes");
                return;
            }

            // Byte 0 is the type and bytes 1 to 4 are the connection id, lowest byte first: 02 00
            // 00 00 is connection 2. The length check above must come before these reads.
            byte type = frame[0];
            uint id = BinaryPrimitives.ReadUInt32LittleEndian(frame[1..]);
            if (from.IsHost)
            {
                FromHost(from, type, id, frame, deliveryMethod);
            }
            else if (type != RelayWire.Data || id != 0)
            {
                // A client may send only data, with id 0; the relay fills in the real id itself,
                // so a client can't name another connection.
                Malformed(from, $"a client frame of type {type} for connection {id}");
            }
            else if (from.Host!.State == RelayPeerState.Connected)
            {
                Forward(from.Host, from.ConnectionId, frame, deliveryMethod);
            }
        }
    }

    public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        options.Log?.Invoke($"Palmgrove relay: socket error {socketError}");

    public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    public void OnNetworkLatencyUpdate(LiteNetPeer peer, int latency)
    {
    }

    public void OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress)
    {
    }

    public void OnMessageDelivered(LiteNetPeer peer, object userData)
    {
    }

    /// <summary>
    /// Checks a request without changing anything; the caller holds the gate and does the
    /// accepting. The order matters: role and state are answered only after the key has matched.
    /// </summary>
    private RelayWire.Close? Admit(LiteConnectionRequest request, out RelayAllocation? allocation)
    {
        allocation = null;
        if (stopping)
        {
            return RelayWire.Close.ServerStopping;
        }

        var data = request.Data.GetRemainingBytesSpan();
        // The exact length keeps the slices below in range: version, role, allocation id, then
        // key.
        if (data.Length != RelayWire.RequestBytes || data[0] != RelayWire.Version || data[1] is not (RelayWire.HostRole or RelayWire.ClientRole))
        {
            return RelayWire.Close.MalformedRequest;
        }

        var found = hub.Find(new Guid(data.Slice(2, RelayWire.AllocationIdBytes)));
        if (found is null || !CryptographicOperations.FixedTimeEquals(found.Key, data.Slice(2 + RelayWire.AllocationIdBytes, RelayWire.KeyBytes)))
        {
            // An unknown id and a wrong key get the same answer, so a guesser learns nothing from it.
            return RelayWire.Close.BadCredentials;
        }

        if (found.IsHost != (data[1] == RelayWire.HostRole))
        {
            return RelayWire.Close.WrongRole;
        }

        // Needs its own check, since IsOver is false for a connected allocation.
        if (found.State == RelayPeerState.Connected)
        {
            return RelayWire.Close.AlreadyConnected;
        }

        var now = hub.Now;
        // The hub sweeps only during its HTTP calls, so an expired allocation can still be found
        // here. With a timeout of 10 seconds, one exactly 10 seconds old is still admitted.
        if (found.IsOver(now, hub.ConnectTimeout))
        {
            return RelayWire.Close.Expired;
        }

        // A join is possible while the host is still waiting, but the client can connect only
        // after the host has; until then it also gets HostGone.
        if (!found.IsHost && found.Host!.State != RelayPeerState.Connected)
        {
            return RelayWire.Close.HostGone;
        }

        allocation = found;
        return null;
    }

    private void FromHost(RelayAllocation host, byte type, uint id, ReadOnlySpan<byte> frame, DeliveryMethod delivery)
    {
        switch (type)
        {
            case RelayWire.Data:
                // A frame for a client that just left is a normal race, not a fault: dropped quietly.
                if (host.Clients.TryGetValue(id, out var target))
                {
                    Forward(target, 0, frame, delivery);
                }

                break;
            // A disconnect order is a bare header; with any payload it falls through to the
            // malformed case.
            case RelayWire.DisconnectClient when frame.Length == RelayWire.HeaderBytes:
                if (host.Clients.TryGetValue(id, out var dropped) && dropped.Peer is not null)
                {
                    // The client stays in Clients until its disconnect event, which removes it and
                    // sends the host the usual notice.
                    manager.DisconnectPeer(dropped.Peer, [(byte)RelayWire.Close.RemovedByHost]);
                }

                break;
            default:
                Malformed(host, $"a host frame of type {type} and {frame.Length} bytes");
                break;
        }
    }

    private void Forward(RelayAllocation to, uint connectionId, ReadOnlySpan<byte> frame, DeliveryMethod delivery)
    {
        if (scratch.Length < frame.Length)
        {
            // At least doubles: from 2048 bytes, a 3000-byte frame gives 4096 and a 10000-byte
            // frame gives 10000.
            scratch = new byte[Math.Max(frame.Length, scratch.Length * 2)];
        }

        frame.CopyTo(scratch);
        // Overwrites only the id: the sender's towards a host, 0 towards a client. Type and
        // payload stay as received.
        BinaryPrimitives.WriteUInt32LittleEndian(scratch.AsSpan(1), connectionId);
        Send(to, scratch.AsSpan(0, frame.Length), delivery);
    }

    private void SendNotice(RelayAllocation host, byte type, uint connectionId)
    {
        Span<byte> notice = stackalloc byte[RelayWire.HeaderBytes];
        notice[0] = type;
        BinaryPrimitives.WriteUInt32LittleEndian(notice[1..], connectionId);
        // Reliable and ordered, so the host hears of joins and leaves in the order they happened.
        Send(host, notice, DeliveryMethod.ReliableOrdered);
    }

    private void Send(RelayAllocation to, ReadOnlySpan<byte> frame, DeliveryMethod delivery)
    {
        if (to.Peer is null)
        {
            return;
        }

        try
        {
            to.Peer.Send(frame, delivery);
        }
        catch (TooBigPacketException)
        {
            // An unreliable frame that fit the sender's path but not the receiver's; unreliable frames may be lost.
            Malformed(to, $"an unreliable frame of {frame.Length} bytes too large for its path");
        }
    }

    /// <summary>
    /// Logs at most one line per allocation, whatever the kind of fault, and leaves the peer
    /// connected. For a frame too big to send, the allocation named is the receiver's.
    /// </summary>
    private void Malformed(RelayAllocation peer, string what)
    {
        if (peer.MalformedLogged)
        {
            return;
        }

        peer.MalformedLogged = true;
        options.Log?.Invoke($"Palmgrove relay: dropped {what} on allocation {peer.Id} (further ones from it are dropped without a line)");
    }
}
