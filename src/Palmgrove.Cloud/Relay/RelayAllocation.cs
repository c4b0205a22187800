using LiteNetLib;

namespace Palmgrove.Cloud.Relay;

/// <summary>
/// One allocation: a host's (with its clients) or a client's (bound to a host's). Mutable; read and changed only
/// under <see cref="RelayHub.Gate"/>.
/// </summary>
internal sealed class RelayAllocation(Guid id, byte[] key, byte[] connectionData, string ownerId, RelayAllocation? host, int maxConnections, DateTimeOffset created)
{
    public Guid Id { get; } = id;
    public byte[] Key { get; } = key;
    public byte[] ConnectionData { get; } = connectionData;
    public string OwnerId { get; } = ownerId;

    /// <summary>The host allocation a client allocation is bound to; null for a host's own.</summary>
    public RelayAllocation? Host { get; } = host;
    public bool IsHost => Host is null;
    public int MaxConnections { get; } = maxConnections;
    public DateTimeOffset Created { get; } = created;
    public string? JoinCode { get; set; }
    public RelayPeerState State { get; set; }
    public LiteNetPeer? Peer { get; set; }

    /// <summary>A connected client's id as its host sees it (1, 2, …; never reused within one host).</summary>
    public uint ConnectionId { get; set; }

    /// <summary>A host's connected clients by connection id.</summary>
    public Dictionary<uint, RelayAllocation> Clients { get; } = [];

    /// <summary>A host's client allocations handed out by a join and not yet connected.</summary>
    public List<RelayAllocation> Waiting { get; } = [];
    public uint NextConnectionId { get; set; } = 1;
    public bool MalformedLogged { get; set; }

    /// <summary>True once this allocation can no longer be connected: closed, or not connected within <paramref name="timeout"/>.</summary>
    public bool IsOver(DateTimeOffset now, TimeSpan timeout) =>
        State == RelayPeerState.Closed || (State == RelayPeerState.Waiting && now - Created > timeout);
}
