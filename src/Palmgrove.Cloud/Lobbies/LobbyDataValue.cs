namespace Palmgrove.Cloud.Lobbies;

/// <summary>One lobby data value and who may read it.</summary>
internal sealed record LobbyDataValue(string Value, LobbyVisibility Visibility);
