/*
 * Turns a packet into changes of the match state. ReceivePacket walks the length-prefixed messages
 * and passes each body to Dispatch, which picks a handler by message kind and by whether this side
 * is the server. Value changes and calls both start with an object id and behaviour index, which
 * FindBehaviour resolves. The two readers are shared and reset for each use, so a handler must be
 * done with its reader when it returns and must not re-enter ReceivePacket.
 */
using Palmgrove.Platform.Diagnostics;

namespace Palmgrove.Platform.Networking;

// The receive side: packets are cut into messages by their framing; each message is read whole before
// anything is applied, and one that doesn't read, names something unknown or isn't allowed from its
// sender is dropped with one log line. Nothing from the wire can throw out of here.
public sealed partial class NetworkManager
{
    readonly NetReader packetReader = new([]);
    /// <summary>
    /// Limited to one message's body, so what a handler reads leaves the position of packetReader
    /// untouched.
    /// </summary>
    readonly NetReader bodyReader = new([]);

    /// <summary>
    /// Call it after the last field. Leftover bytes fail the reader too, so a message one byte too
    /// long is rejected just like one that is too short.
    /// </summary>
    static bool Complete(NetReader r)
    {
        if (r.Remaining != 0)
        {
            r.Fail();
        }
        return !r.Failed;
    }

    void Drop(NetworkPeer from, string what)
    {
        // A connection that isn't approved has no client id yet, so it is named by its connection
        // id.
        var sender = IsServer ? from.Approved ? $"client {from.ClientId}" : $"connection {from.ConnectionId}" : "the host";
        world.Log.Write(LogLevel.Warning, $"[Netcode] Dropped {what} from {sender}.");
    }

    internal void ReceivePacket(NetworkPeer peer, byte[] packet)
    {
        if (packet.Length > NetworkConfig.MaxPacketBytes)
        {
            Drop(peer, $"a packet of {packet.Length} bytes");
            return;
        }
        var r = packetReader;
        r.Reset(packet, 0, packet.Length);
        // Checked again before each message, because handling the previous one may have stopped
        // the manager or removed this peer.
        while (r.Remaining > 0 && IsListening && peers.ContainsKey(peer.ConnectionId))
        {
            var length = r.ReadCount(NetworkConfig.MaxMessageBytes);
            // A bad length hides where the next message starts, so the rest of the packet is given
            // up. Messages before it have already been handled.
            if (r.Failed || length < 1 || length > r.Remaining)
            {
                Drop(peer, "a packet whose framing doesn't read");
                return;
            }
            var start = r.Position;
            r.ReadBytes(length);
            // The length includes the kind byte. With start 10 and length 5, byte 10 is the kind
            // and bytes 11 to 14 are the body; length 1 means an empty body.
            bodyReader.Reset(packet, start + 1, length - 1);
            try
            {
                Dispatch(peer, (MessageType)packet[start], bodyReader);
            }
            catch (Exception ex)
            {
                // The outer reader has already stepped past this message, so the loop goes on with
                // the next one.
                world.Log.Exception(ex);
            }
        }
    }

    /// <summary>
    /// Kinds are accepted by direction: a client-bound kind reaching the server, or the reverse,
    /// falls out of the switch and is dropped. So is a Delta or ServerRpc from a peer that isn't
    /// approved yet.
    /// </summary>
    void Dispatch(NetworkPeer peer, MessageType type, NetReader r)
    {
        if (IsServer)
        {
            switch (type)
            {
                case MessageType.ConnectRequest:
                    ReceiveConnectRequest(peer, r);
                    return;
                case MessageType.Delta when peer.Approved:
                    ReceiveDelta(peer, r);
                    return;
                case MessageType.ServerRpc when peer.Approved:
                    ReceiveCall(peer, r, toServer: true);
                    return;
            }
        }
        else
        {
            switch (type)
            {
                case MessageType.Accepted:
                    ReceiveAccepted(r);
                    return;
                case MessageType.SyncDone:
                    ReceiveSyncDone(r);
                    return;
                case MessageType.ClientList:
                    var ids = ReadClientList(r);
                    if (Complete(r) && ids is not null)
                    {
                        ApplyClientList(ids);
                    }
                    else
                    {
                        Drop(peer, "a client list that doesn't read");
                    }
                    return;
                case MessageType.Spawn:
                    ReceiveSpawn(peer, r);
                    return;
                case MessageType.Despawn:
                    ReceiveDespawn(peer, r);
                    return;
                case MessageType.Ownership:
                    ReceiveOwnership(peer, r);
                    return;
                case MessageType.Delta:
                    ReceiveDelta(peer, r);
                    return;
                case MessageType.ClientRpc:
                    ReceiveCall(peer, r, toServer: false);
                    return;
            }
        }
        Drop(peer, $"a message of kind {(byte)type} that isn't expected here");
    }

    /// <summary>
    /// Logs the drop itself before returning null, so callers simply return.
    /// </summary>
    NetworkBehaviour? FindBehaviour(NetworkPeer from, NetReader r, string what)
    {
        var id = r.ReadVarUInt();
        var index = r.ReadCount(MaxBehaviours);
        if (r.Failed)
        {
            Drop(from, $"a {what} that doesn't read");
            return null;
        }
        if (!spawned.TryGetValue(id, out var obj) || index >= obj.Behaviours.Length)
        {
            Drop(from, $"a {what} for unknown object {id}");
            return null;
        }
        return obj.Behaviours[index];
    }

    /// <summary>
    /// Reads object id, behaviour index and variable index in the order BuildDeltas writes them.
    /// </summary>
    void ReceiveDelta(NetworkPeer from, NetReader r)
    {
        var b = FindBehaviour(from, r, "value change");
        if (b is null)
        {
            return;
        }
        var index = r.ReadCount(MaxVariables);
        if (r.Failed || index >= b.Variables.Count)
        {
            Drop(from, $"a value change for an unknown value of {b.name}");
            return;
        }
        var v = b.Variables[index];
        // The host trusts a client only with the values of objects it owns that are owner-written.
        if (IsServer && (v.WritePerm != NetworkVariableWritePermission.Owner || b.OwnerClientId != from.ClientId))
        {
            Drop(from, $"a write to '{v.Name}' of {b.name} that it may not make");
            return;
        }
        // The host marks the value dirty so that its next tick passes the change on to the other
        // clients.
        v.ReadDelta(r, markDirty: IsServer);
        if (r.Failed)
        {
            Drop(from, $"a change of '{v.Name}' of {b.name} that doesn't read");
        }
    }

    void ReceiveCall(NetworkPeer from, NetReader r, bool toServer)
    {
        var b = FindBehaviour(from, r, "call");
        if (b is null)
        {
            return;
        }
        var index = r.ReadCount(byte.MaxValue * 16);
        // The direction must match as well as the index, so a client can't have the server run a
        // method meant for clients.
        if (r.Failed || index >= b.Rpcs.Count || b.Rpcs[index].ToServer != toServer)
        {
            Drop(from, $"a call to an unknown method of {b.name}");
            return;
        }
        var entry = b.Rpcs[index];
        // Checked before the arguments are read. CheckCallOwnership logs a refusal, so no second
        // line is written here.
        if (toServer && !CheckCallOwnership(b, entry, from.ClientId))
        {
            return;
        }
        // The sender's id comes from the connection, not from the message, so a client can't name
        // another as the caller.
        if (!entry.Dispatch(r, toServer ? from.ClientId : ServerClientId))
        {
            Drop(from, $"{entry.Name} with arguments that don't read");
        }
    }
}
