/*
 * Carries a connection from transport event to match member and out again. HandleTransportEvent
 * creates a NetworkPeer; a client then sends its connect request at once, and the host's
 * ReceiveConnectRequest checks it, assigns an id and marks the peer JustAccepted, leaving the
 * acceptance itself to the next FlushPeer. The client answers in wire order with ReceiveAccepted,
 * the spawns and ReceiveSyncDone. The peers map is keyed by connection id, while clients and
 * connectedIds go by client id and have to change together. Departures run through ClientLeft on
 * the host and EndClientConnection on a client.
 */
using Palmgrove.Platform.Diagnostics;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Networking;

// Connections: the join handshake with its scene check and approval, the match-wide client list, and
// leaving (a client's objects despawn with it).
public sealed partial class NetworkManager
{
    const int MaxSceneNameBytes = 256;
    const int MaxConnectionDataBytes = 4096;
    /// <summary>
    /// Bounds both the clients the host admits and the count ReadClientList accepts, so a full
    /// match still yields a readable list.
    /// </summary>
    const int MaxClients = 4096;

    void HandleTransportEvent(TransportEvent e)
    {
        switch (e.Type)
        {
            case TransportEventType.Connected:
                if (IsServer)
                {
                    // The peer starts unapproved, and Dispatch lets nothing but a ConnectRequest
                    // through until the host has accepted it.
                    peers[e.ConnectionId] = new NetworkPeer(e.ConnectionId, world.Time.UnscaledTime);
                }
                else
                {
                    // A client's one peer is the host. It is approved from the start because Tick
                    // flushes approved peers only.
                    var host = new NetworkPeer(e.ConnectionId, world.Time.UnscaledTime) { ClientId = ServerClientId, Approved = true };
                    peers.Clear();
                    peers[e.ConnectionId] = host;
                    SendConnectRequest(host);
                }
                break;
            case TransportEventType.Data:
                if (peers.TryGetValue(e.ConnectionId, out var peer) && e.Payload is not null)
                {
                    ReceivePacket(peer, e.Payload);
                }
                break;
            case TransportEventType.Disconnected:
                if (IsServer)
                {
                    // An unapproved connection never entered the client lists, so there is nothing
                    // to undo. DisconnectClient removes its peer beforehand, so a later event for
                    // that connection doesn't run ClientLeft twice.
                    if (peers.Remove(e.ConnectionId, out var gone) && gone.Approved)
                    {
                        ClientLeft(gone.ClientId);
                    }
                }
                else
                {
                    EndClientConnection(string.IsNullOrEmpty(e.Reason) ? "Disconnected." : e.Reason);
                }
                break;
        }
    }

    /// <summary>
    /// Uses its own buffer and SendNow instead of waiting for a tick. The fields must stay in the
    /// order ReceiveConnectRequest reads them: version, scene, data length, data.
    /// </summary>
    void SendConnectRequest(NetworkPeer host)
    {
        var messages = new OutgoingMessages();
        var start = messages.Begin(MessageType.ConnectRequest);
        var w = messages.Writer;
        w.WriteVarUInt(ProtocolVersion);
        w.WriteString(FixedStringText.Cut(world.Scenes.ActiveScene.name, MaxSceneNameBytes));
        var data = NetworkConfig.ConnectionData;
        // Count and bytes are capped alike: 5000 bytes of connection data go out as a count of
        // 4096 and the first 4096 bytes.
        w.WriteVarUInt((ulong)Math.Min(data.Length, MaxConnectionDataBytes));
        w.WriteBytes(data.AsSpan(0, Math.Min(data.Length, MaxConnectionDataBytes)));
        messages.End(start, NetworkConfig.MaxMessageBytes);
        SendNow(host, messages);
    }

    void SendNow(NetworkPeer peer, OutgoingMessages messages)
    {
        var transport = NetworkTransport!;
        messages.SendAll(NetworkConfig.MaxPacketBytes, transport, peer.ConnectionId);
        transport.Flush();
    }

    /// <summary>
    /// Reads the whole request, then decides, and changes match state only once nothing can refuse
    /// it any more.
    /// </summary>
    void ReceiveConnectRequest(NetworkPeer peer, NetReader r)
    {
        var version = r.ReadVarUInt();
        var scene = r.ReadString(MaxSceneNameBytes);
        var length = r.ReadCount(MaxConnectionDataBytes);
        var payload = r.ReadBytes(length).ToArray();
        if (!Complete(r))
        {
            Drop(peer, "a connection request that doesn't read");
            return;
        }
        if (peer.Approved)
        {
            Drop(peer, "a second connection request");
            return;
        }
        // The first failed check sets the text and the rest are skipped, so the approval callback
        // sees only requests that passed the built-in checks.
        string? refusal = null;
        var hostScene = world.Scenes.ActiveScene.name;
        if (version != ProtocolVersion)
        {
            refusal = $"Refused: this game build speaks network version {ProtocolVersion}, the device {version}.";
        }
        else if (!string.Equals(scene, hostScene, StringComparison.Ordinal))
        {
            refusal = $"Refused: the device is in scene '{scene}', the host in '{hostScene}'.";
        }
        else if (connectedIds.Count >= MaxClients)
        {
            refusal = "Refused: the match is full.";
        }
        // The id is provisional. The callback is shown it, but nextClientId moves on only after
        // acceptance, so a refused device's id is offered to the next one.
        var clientId = nextClientId;
        if (refusal is null && ConnectionApprovalCallback is { } approve)
        {
            try
            {
                var answer = approve(new ConnectionApprovalRequest(clientId, payload, scene));
                if (!answer.Approved)
                {
                    refusal = string.IsNullOrEmpty(answer.Reason) ? "Refused by the host." : answer.Reason;
                }
            }
            catch (Exception ex)
            {
                // A callback that throws counts as a refusal; the device isn't left waiting or let
                // in undecided.
                world.Log.Exception(ex);
                refusal = "Refused: the host could not decide.";
            }
        }
        if (refusal is not null)
        {
            world.Log.Write(LogLevel.Warning, $"[Netcode] Connection {peer.ConnectionId} {refusal}");
            NetworkTransport!.Disconnect(peer.ConnectionId, refusal);
            // Removing the peer also ends the loop in ReceivePacket, so further messages in the
            // same packet are not handled.
            peers.Remove(peer.ConnectionId);
            return;
        }
        nextClientId++;
        peer.ClientId = clientId;
        peer.Approved = true;
        // FlushPeer reads this flag to write Accepted before the spawns and SyncDone after them,
        // then clears it.
        peer.JustAccepted = true;
        AddClient(clientId);
        // A newcomer needs the objects that already exist, not just those spawned from now on.
        foreach (var obj in spawned.Values)
        {
            peer.PendingSpawns.Add(obj);
        }
        BroadcastClientList(except: peer);
        OnConnectedClientsChanged?.Invoke();
        OnClientConnectedCallback?.Invoke(clientId);
    }

    void AddClient(ulong clientId)
    {
        if (!clients.ContainsKey(clientId))
        {
            connectedIds.Add(clientId);
            clients[clientId] = new NetworkClient(clientId);
        }
    }

    /// <summary>
    /// Queues the full list on each peer's Ordered messages, to leave with its next flush. Peers
    /// still marked JustAccepted are skipped because their Accepted message carries the list as it
    /// stands when it is written.
    /// </summary>
    void BroadcastClientList(NetworkPeer? except)
    {
        foreach (var peer in peers.Values)
        {
            if (!peer.Approved || ReferenceEquals(peer, except) || peer.JustAccepted)
            {
                continue;
            }
            var start = peer.Ordered.Begin(MessageType.ClientList);
            WriteClientList(peer.Ordered.Writer);
            peer.Ordered.End(start, NetworkConfig.MaxMessageBytes);
        }
    }

    void WriteClientList(NetWriter w)
    {
        w.WriteVarUInt((ulong)connectedIds.Count);
        foreach (var id in connectedIds)
        {
            w.WriteVarUInt(id);
        }
    }

    /// <summary>
    /// Returns null if the list breaks off. Bytes left over after it are not noticed here, so
    /// callers also check Complete.
    /// </summary>
    List<ulong>? ReadClientList(NetReader r)
    {
        var count = r.ReadCount(MaxClients);
        var ids = new List<ulong>(count);
        for (var i = 0; i < count && !r.Failed; i++)
        {
            ids.Add(r.ReadVarUInt());
        }
        return r.Failed ? null : ids;
    }

    /// <summary>
    /// Brings the local lists in line with the host's but keeps the NetworkClient of an id that
    /// stays. Going from 0, 1, 2 to 0, 2, 3 drops 1, creates 3 and leaves the instances for 0 and 2
    /// alone.
    /// </summary>
    void ApplyClientList(List<ulong> ids)
    {
        connectedIds.Clear();
        connectedIds.AddRange(ids);
        foreach (var id in clients.Keys.ToArray())
        {
            if (!ids.Contains(id))
            {
                clients.Remove(id);
            }
        }
        foreach (var id in ids)
        {
            if (!clients.ContainsKey(id))
            {
                clients[id] = new NetworkClient(id);
            }
        }
        // FlushPeer sends spawns ahead of the Ordered queue, so a player object can be spawned
        // before the list naming its owner arrives. It is linked to its client here.
        foreach (var obj in spawned.Values)
        {
            if (obj.IsPlayerObject && clients.TryGetValue(obj.OwnerClientId, out var owner))
            {
                owner.PlayerObject = obj;
            }
        }
        OnConnectedClientsChanged?.Invoke();
    }

    void ReceiveAccepted(NetReader r)
    {
        var clientId = r.ReadVarUInt();
        var ids = ReadClientList(r);
        if (!Complete(r) || ids is null || IsConnectedClient)
        {
            world.Log.Write(LogLevel.Warning, "[Netcode] Dropped an acceptance that doesn't read.");
            return;
        }
        // Set before ApplyClientList, which raises OnConnectedClientsChanged, so handlers already
        // see the local id.
        LocalClientId = clientId;
        IsAccepted = true;
        ApplyClientList(ids);
    }

    /// <summary>
    /// Ends the join. A repeated SyncDone is ignored, so the cleanup and the connected callback
    /// don't run again on a live connection.
    /// </summary>
    void ReceiveSyncDone(NetReader r)
    {
        if (!Complete(r) || IsConnectedClient)
        {
            return;
        }
        IsConnectedClient = true;
        // Scene objects the host no longer has (destroyed before this device joined) go here too.
        foreach (var obj in sceneObjects.Values.ToArray())
        {
            // Every spawn of the initial state precedes SyncDone, so a scene object still
            // unspawned has no counterpart on the host.
            if (obj && !obj.IsSpawned && ReferenceEquals(obj.gameObject.scene, world.Scenes.ActiveScene))
            {
                EngineObject.Destroy(obj.gameObject);
            }
        }
        OnClientConnectedCallback?.Invoke(LocalClientId);
    }

    /// <summary>Host only: disconnects a client; its objects despawn.</summary>
    public void DisconnectClient(ulong clientId, string reason = "Disconnected by the host.")
    {
        if (!IsServer || clientId == ServerClientId)
        {
            return;
        }
        var peer = peers.Values.FirstOrDefault(p => p.Approved && p.ClientId == clientId);
        if (peer is null)
        {
            return;
        }
        // What the tick queued for it still goes first.
        FlushPeer(peer);
        NetworkTransport!.Disconnect(peer.ConnectionId, reason);
        // Goes before ClientLeft so that the client list broadcast there isn't queued for the peer
        // that is leaving.
        peers.Remove(peer.ConnectionId);
        ClientLeft(clientId);
    }

    /// <summary>
    /// Despawns while the client is still listed, then updates the lists, tells the others and
    /// raises the callbacks, which therefore see the match without it. The array copy lets spawned
    /// change during the loop.
    /// </summary>
    void ClientLeft(ulong clientId)
    {
        foreach (var obj in spawned.Values.Where(o => o.OwnerClientId == clientId).ToArray())
        {
            DespawnObject(obj, true);
        }
        connectedIds.Remove(clientId);
        clients.Remove(clientId);
        BroadcastClientList(except: null);
        OnConnectedClientsChanged?.Invoke();
        OnClientDisconnectCallback?.Invoke(clientId);
    }

    void EndClientConnection(string reason)
    {
        // Taken before StopLocally so the callback reports the id this session had.
        var id = LocalClientId;
        world.Log.Write(LogLevel.Info, $"[Netcode] Disconnected from the host: {reason}");
        var transport = NetworkTransport!;
        transport.Shutdown();
        // A transport that hasn't finished shutting down is kept in closingTransports, since
        // StopLocally follows at once.
        if (!transport.IsShutDown)
        {
            closingTransports.Add(transport);
        }
        StopLocally(reason);
        OnClientDisconnectCallback?.Invoke(id);
    }
}
