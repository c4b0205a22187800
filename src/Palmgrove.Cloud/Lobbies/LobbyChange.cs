namespace Palmgrove.Cloud.Lobbies;

/// <summary>
/// What a host's update changes: the fields given, and data as a merge (a null value removes its key; keys not
/// named are kept).
/// </summary>
internal sealed record LobbyChange(string? Name, int? MaxPlayers, bool? IsPrivate, IReadOnlyList<KeyValuePair<string, LobbyDataValue?>> Data);
