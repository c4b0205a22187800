namespace Palmgrove.Platform.Services.Lobbies;

/// <summary>
/// A lobby as the service showed it to this device at one moment: data the device may not read is absent.
/// <see cref="AvailableSlots"/> is <see cref="MaxPlayers"/> less the members.
/// </summary>
public sealed record Lobby(
    string Id,
    string Name,
    string HostId,
    int MaxPlayers,
    int AvailableSlots,
    bool IsPrivate,
    DateTimeOffset Created,
    DateTimeOffset LastUpdated,
    IReadOnlyList<LobbyPlayer> Players,
    IReadOnlyDictionary<string, DataObject> Data);
