namespace Palmgrove.Platform.Networking;

/// <summary>
/// A transport on an <see cref="InMemoryNetwork"/>: the host listens at an address, clients connect to it.
/// Packets arrive after the network's latency, jitter and resends, in send order per connection.
/// </summary>
public sealed class InMemoryTransport : INetworkTransport
{
    readonly InMemoryNetwork network;
    readonly string address;
    readonly int endpointId;
    readonly Dictionary<int, Link> links = new();
    readonly List<Inbound> inbound = new();
    int nextConnectionId;
    bool listening;
    bool started;
    double now;

    internal InMemoryTransport(InMemoryNetwork network, string address, int endpointId)
    {
        this.network = network;
        this.address = address;
        this.endpointId = endpointId;
    }

    /// <summary>The address it listens at or connects to.</summary>
    public string Address => address;

    public bool IsShutDown { get; private set; }

    /// <summary>Bytes of packets handed to this side so far (for measuring a match's traffic).</summary>
    public long ReceivedBytes { get; private set; }

    /// <summary>Packets handed to this side so far.</summary>
    public long ReceivedPackets { get; private set; }

    public bool StartServer()
    {
        if (started || !network.Listen(address, this))
        {
            return false;
        }
        started = listening = true;
        return true;
    }

    public bool StartClient()
    {
        if (started)
        {
            return false;
        }
        started = true;
        var host = network.FindListener(address);
        if (host is null || host.IsShutDown)
        {
            Deliver(new Link(this, 0, 0), new TransportEvent(TransportEventType.Disconnected, 0, null, $"No host answers at {address}."));
            return true;
        }
        var mine = ++nextConnectionId;
        var theirs = host.Accept(this, mine);
        links[mine] = new Link(host, theirs, 0);
        Deliver(links[mine], new TransportEvent(TransportEventType.Connected, mine));
        return true;
    }

    int Accept(InMemoryTransport client, int clientConnectionId)
    {
        var id = ++nextConnectionId;
        links[id] = new Link(client, clientConnectionId, 0);
        Deliver(links[id], new TransportEvent(TransportEventType.Connected, id));
        return id;
    }

    public void Send(int connectionId, ReadOnlySpan<byte> packet)
    {
        if (IsShutDown || !links.TryGetValue(connectionId, out var link))
        {
            return;
        }
        link.Remote.Deliver(link.Remote.LinkTo(this, link.RemoteConnectionId), new TransportEvent(TransportEventType.Data, link.RemoteConnectionId, packet.ToArray()));
    }

    public void Flush()
    {
    }

    public void Disconnect(int connectionId, string reason)
    {
        if (!links.Remove(connectionId, out var link))
        {
            return;
        }
        var remote = link.Remote;
        remote.Deliver(remote.LinkTo(this, link.RemoteConnectionId), new TransportEvent(TransportEventType.Disconnected, link.RemoteConnectionId, null, reason));
    }

    public void Shutdown()
    {
        if (IsShutDown)
        {
            return;
        }
        // What is queued is already on the wire here; the closing notice queues behind it on each link.
        foreach (var id in links.Keys.ToArray())
        {
            Disconnect(id, "The other side shut down.");
        }
        if (listening)
        {
            network.StopListening(address, this);
        }
        IsShutDown = true;
        inbound.Clear();
    }

    public void Poll(float deltaSeconds, List<TransportEvent> events)
    {
        now += Math.Max(0, deltaSeconds);
        if (IsShutDown)
        {
            return;
        }
        var kept = 0;
        for (var i = 0; i < inbound.Count; i++)
        {
            var entry = inbound[i];
            if (entry.Due > now + 1e-9)
            {
                inbound[kept++] = entry;
                continue;
            }
            var e = entry.Event;
            // A connection closed here drops what was still on its way to it.
            if (e.Type != TransportEventType.Connected && e.ConnectionId != 0 && !links.ContainsKey(e.ConnectionId))
            {
                continue;
            }
            if (e.Type == TransportEventType.Disconnected)
            {
                links.Remove(e.ConnectionId);
            }
            if (e.Payload is { } payload)
            {
                ReceivedBytes += payload.Length;
                ReceivedPackets++;
            }
            network.Record(now, entry.From, endpointId, e.Type.ToString(), e.Payload);
            events.Add(e);
        }
        inbound.RemoveRange(kept, inbound.Count - kept);
    }

    // The link state this side keeps for packets arriving from `sender`; found by the sender's connection id here.
    Link LinkTo(InMemoryTransport sender, int connectionId) =>
        links.TryGetValue(connectionId, out var link) && ReferenceEquals(link.Remote, sender) ? link : new Link(sender, 0, 0);

    void Deliver(Link link, TransportEvent e)
    {
        if (IsShutDown)
        {
            return;
        }
        // Order per connection is kept: a packet never overtakes an earlier one, whatever its own delay.
        var due = Math.Max(now + network.NextDelay(), link.LastDue);
        link.LastDue = due;
        inbound.Add(new Inbound(due, link.Remote.endpointId, e));
    }

    sealed class Link(InMemoryTransport remote, int remoteConnectionId, double lastDue)
    {
        public InMemoryTransport Remote { get; } = remote;
        public int RemoteConnectionId { get; } = remoteConnectionId;
        public double LastDue { get; set; } = lastDue;
    }

    readonly record struct Inbound(double Due, int From, TransportEvent Event);
}
