namespace Palmgrove.Cloud.Lobbies;

/// <summary>A member of a lobby and when it joined.</summary>
internal sealed record LobbyPlayer(string Id, DateTimeOffset Joined);
