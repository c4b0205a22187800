namespace Palmgrove.Platform.Networking;

/// <summary>A connected client as every device knows it: its id and its player object.</summary>
public sealed class NetworkClient
{
    internal NetworkClient(ulong clientId) => ClientId = clientId;

    public ulong ClientId { get; }

    /// <summary>The client's player object while one is spawned, else null.</summary>
    public NetworkObject? PlayerObject { get; internal set; }
}
