namespace Palmgrove.Platform.Services.Lobbies;

/// <summary>A member of a lobby (by game-services player id) and when it joined.</summary>
public sealed record LobbyPlayer(string Id, DateTimeOffset Joined);
