/*
 * Gathers what changed in a tick and writes it out per connection. Tick runs the behaviours,
 * BuildDeltas encodes the dirty variables once into a shared buffer, and FlushPeer copies the
 * ranges a peer should get after that peer's spawns, then sends its Ordered queue. Calls are built
 * between ticks or within one: BeginCall opens a message in the shared call buffer, the caller
 * adds the arguments, and EndServerCall or EndClientCall queues copies. That buffer holds one
 * call, so each must be ended before another begins.
 */
using Palmgrove.Platform.Diagnostics;

namespace Palmgrove.Platform.Networking;

// The send side of a tick. Per connection, in this order: the acceptance and match state for a device that
// just joined, the spawns of the tick (with their values whole), the value changes of the tick, then the
// calls, despawns and ownership changes in the order they were made.
public sealed partial class NetworkManager
{
    readonly List<NetworkVariableBase> dirty = new();
    readonly OutgoingMessages deltas = new();
    /// <summary>
    /// Byte ranges of whole messages in deltas, framing included. Two messages of 12 and 9 bytes
    /// give 0 to 12 and 12 to 21.
    /// </summary>
    readonly List<(NetworkVariableBase Variable, int Start, int End)> deltaRanges = new();
    readonly OutgoingMessages scratch = new();
    readonly OutgoingMessages call = new();
    readonly HashSet<NetworkObject> spawnsThisSend = new();
    // The tick's tickers and peers as they were when it began (a callback may add or drop some), kept between ticks.
    readonly List<NetworkBehaviour> tickingNow = new();
    readonly List<NetworkPeer> peersNow = new();
    /// <summary>
    /// Position returned by Begin, kept here until EndCall closes the same message.
    /// </summary>
    int callStart;

    /// <summary>
    /// Adds without looking for duplicates: a variable added twice in a tick is encoded twice.
    /// </summary>
    internal void MarkDirty(NetworkVariableBase variable) => dirty.Add(variable);

    void Tick()
    {
        tickingNow.AddRange(tickers);
        foreach (var b in tickingNow)
        {
            // An earlier behaviour's tick may have despawned this one since the copy was taken.
            if (b.IsSpawned)
            {
                b.InvokeNetworkTick();
            }
        }
        tickingNow.Clear();
        // Comes after the behaviours have ticked, so values they set go out in this same tick.
        BuildDeltas();
        peersNow.AddRange(peers.Values);
        foreach (var peer in peersNow)
        {
            if (peer.Approved)
            {
                FlushPeer(peer);
            }
        }
        peersNow.Clear();
        // Dirty state is reset only after every peer was served from it. Emptying the ranges also
        // matters for DisconnectClient, whose flush between ticks would otherwise send old changes
        // again.
        foreach (var v in dirty)
        {
            v.ResetDirty();
        }
        dirty.Clear();
        deltas.Clear();
        deltaRanges.Clear();
        NetworkTransport?.Flush();
    }

    void BuildDeltas()
    {
        deltas.Clear();
        deltaRanges.Clear();
        foreach (var v in dirty)
        {
            // Skips variables whose behaviour has despawned since the change, as receivers
            // couldn't resolve the object, and lists with no delta to send.
            if (v.Behaviour is not { IsSpawned: true } b || (v is INetworkListDelta list && !list.HasDeltaToSend))
            {
                continue;
            }
            var start = deltas.Writer.Length;
            var at = deltas.Begin(MessageType.Delta);
            var w = deltas.Writer;
            w.WriteVarUInt(b.NetworkObjectId);
            w.WriteVarUInt((ulong)b.BehaviourIndex);
            w.WriteVarUInt((ulong)v.Index);
            v.WriteDelta(w);
            if (!deltas.End(at, NetworkConfig.MaxMessageBytes))
            {
                world.Log.Write(LogLevel.Error, $"[Netcode] The change of '{v.Name}' on {b.name} is larger than {NetworkConfig.MaxMessageBytes} bytes and was not sent.");
                // With no range recorded, FlushPeer never copies this change to a peer; the other
                // changes still go out.
                continue;
            }
            deltaRanges.Add((v, start, deltas.Writer.Length));
        }
    }

    /// <summary>
    /// Builds the peer's state messages in scratch and sends them ahead of its Ordered queue. A
    /// client has no spawns to write and goes straight to the value changes.
    /// </summary>
    void FlushPeer(NetworkPeer peer)
    {
        var m = scratch;
        m.Clear();
        if (IsServer)
        {
            // Written at flush time, so the list includes clients who joined or left after this
            // peer was accepted.
            if (peer.JustAccepted)
            {
                var start = m.Begin(MessageType.Accepted);
                m.Writer.WriteVarUInt(peer.ClientId);
                WriteClientList(m.Writer);
                m.End(start, NetworkConfig.MaxMessageBytes);
            }
            spawnsThisSend.Clear();
            foreach (var obj in peer.PendingSpawns)
            {
                // An object may have despawned while it waited, and one queued twice is written
                // once.
                if (!obj.IsSpawned || !spawnsThisSend.Add(obj))
                {
                    continue;
                }
                var start = m.Begin(MessageType.Spawn);
                WriteSpawn(m.Writer, obj);
                if (!m.End(start, NetworkConfig.MaxMessageBytes))
                {
                    world.Log.Write(LogLevel.Error, $"[Netcode] The state of {obj.name} is larger than {NetworkConfig.MaxMessageBytes} bytes; it was not spawned on client {peer.ClientId}.");
                }
            }
            peer.PendingSpawns.Clear();
            if (peer.JustAccepted)
            {
                // Has no body and must follow the spawns: on receiving it, the client destroys
                // scene objects that are still unspawned.
                m.End(m.Begin(MessageType.SyncDone), NetworkConfig.MaxMessageBytes);
                peer.JustAccepted = false;
            }
        }
        foreach (var (v, start, end) in deltaRanges)
        {
            var obj = v.Behaviour!.NetworkObject!;
            // The spawn written above already carries the current values, so the delta would apply
            // the same change a second time.
            if (spawnsThisSend.Contains(obj))
            {
                continue;
            }
            // For an owner-written value of client 2, the host sends to clients 1 and 3 but not
            // back to 2. A value that isn't owner-written goes from the host to all of them and is
            // never sent by a client.
            var ownerWritten = v.WritePerm == NetworkVariableWritePermission.Owner;
            // The host passes an owner's change on to everyone but the owner; a client sends only what it owns.
            if (IsServer ? ownerWritten && obj.OwnerClientId == peer.ClientId : !(ownerWritten && obj.IsOwner))
            {
                continue;
            }
            m.AppendFramed(deltas.Writer.Written[start..end]);
        }
        spawnsThisSend.Clear();
        var transport = NetworkTransport!;
        var max = NetworkConfig.MaxPacketBytes;
        m.SendAll(max, transport, peer.ConnectionId);
        // Going second means a call finds objects spawned in this tick and the tick's new values
        // already sent ahead of it.
        peer.Ordered.SendAll(max, transport, peer.ConnectionId);
        peer.Ordered.Clear();
    }

    /// <summary>
    /// Writes the header in the order FindBehaviour and ReceiveCall read it, then hands out the
    /// shared writer for the arguments.
    /// </summary>
    internal NetWriter BeginCall(NetworkBehaviour behaviour, RpcEntry entry)
    {
        world.AssertMainThread("Called", entry.Name);
        call.Clear();
        callStart = call.Begin(entry.ToServer ? MessageType.ServerRpc : MessageType.ClientRpc);
        call.Writer.WriteVarUInt(behaviour.NetworkObjectId);
        call.Writer.WriteVarUInt((ulong)behaviour.BehaviourIndex);
        call.Writer.WriteVarUInt((ulong)entry.Index);
        return call.Writer;
    }

    bool EndCall(RpcEntry entry)
    {
        if (call.End(callStart, NetworkConfig.MaxMessageBytes))
        {
            return true;
        }
        world.Log.Write(LogLevel.Error, $"[Netcode] {entry.Name} is larger than {NetworkConfig.MaxMessageBytes} bytes and was not sent.");
        return false;
    }

    internal void EndServerCall(RpcEntry entry)
    {
        if (!EndCall(entry))
        {
            return;
        }
        // On a client, peers holds just the host, so this queues one copy. It leaves with the next
        // flush.
        foreach (var peer in peers.Values)
        {
            peer.Ordered.AppendFramed(call.Writer.Written);
        }
    }

    /// <summary>
    /// Queues the call for approved peers and returns whether the caller must also run it on this
    /// machine, which applies to a host that is among the targets. Null targets mean everyone. On a
    /// host with id 0, targets 0, 2, 2 return true and queue one copy for client 2.
    /// </summary>
    internal bool EndClientCall(RpcEntry entry, IReadOnlyList<ulong>? targets)
    {
        if (!EndCall(entry))
        {
            return false;
        }
        if (targets is null)
        {
            foreach (var peer in peers.Values)
            {
                if (peer.Approved)
                {
                    peer.Ordered.AppendFramed(call.Writer.Written);
                }
            }
            return IsHost;
        }
        var runHere = false;
        foreach (var id in targets.Distinct())
        {
            if (id == LocalClientId && IsHost)
            {
                runHere = true;
                continue;
            }
            // An id without an approved peer, such as a client that has left, is passed over
            // silently.
            var peer = peers.Values.FirstOrDefault(p => p.Approved && p.ClientId == id);
            peer?.Ordered.AppendFramed(call.Writer.Written);
        }
        return runHere;
    }

    /// <summary>
    /// Passes when the method doesn't require ownership or the sender owns the object; otherwise it
    /// logs the refusal, so the caller only has to stop.
    /// </summary>
    internal bool CheckCallOwnership(NetworkBehaviour behaviour, RpcEntry entry, ulong sender)
    {
        if (!entry.RequireOwnership || behaviour.OwnerClientId == sender)
        {
            return true;
        }
        world.Log.Write(LogLevel.Warning, $"[Netcode] {entry.Name} on {behaviour.name} from client {sender} refused: only its owner, client {behaviour.OwnerClientId}, may call it.");
        return false;
    }
}
