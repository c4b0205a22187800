namespace Palmgrove.Platform.Networking;

// One connection as the network manager sees it: on the host a client (pending until approved), on a
// client the host. Holds what waits for the next tick on this connection.
internal sealed class NetworkPeer(int connectionId, double openedAt)
{
    public int ConnectionId { get; } = connectionId;

    public double OpenedAt { get; } = openedAt;

    public ulong ClientId { get; set; }

    public bool Approved { get; set; }

    /// <summary>Approved this tick: the next send opens with the acceptance and the whole match state.</summary>
    public bool JustAccepted { get; set; }

    /// <summary>Objects to spawn on this peer at the next send, in spawn order; they carry their values whole.</summary>
    public List<NetworkObject> PendingSpawns { get; } = new();

    /// <summary>Calls, despawns, ownership and client-list changes, in the order they happened.</summary>
    public OutgoingMessages Ordered { get; } = new();
}
