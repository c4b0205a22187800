namespace Palmgrove.Cloud.Lobbies;

/// <summary>A lobby as one caller may see it at one moment: data it may not read is left out.</summary>
internal sealed record LobbySnapshot(
    string Id,
    string Name,
    string HostId,
    int MaxPlayers,
    bool IsPrivate,
    DateTimeOffset Created,
    DateTimeOffset LastUpdated,
    IReadOnlyList<LobbyPlayer> Players,
    IReadOnlyList<KeyValuePair<string, LobbyDataValue>> Data)
{
    public int AvailableSlots => MaxPlayers - Players.Count;
}
