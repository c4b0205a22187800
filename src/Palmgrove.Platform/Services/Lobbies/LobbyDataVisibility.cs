namespace Palmgrove.Platform.Services.Lobbies;

/// <summary>Who may read a lobby data value: anyone, the lobby's members, or its host only.</summary>
public enum LobbyDataVisibility
{
    Public,
    Member,
    Private,
}
