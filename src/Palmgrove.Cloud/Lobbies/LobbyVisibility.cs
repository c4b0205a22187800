namespace Palmgrove.Cloud.Lobbies;

/// <summary>Who may read a lobby data value: anyone, the lobby's members, or its host only.</summary>
internal enum LobbyVisibility
{
    Public,
    Member,
    Private,
}
