namespace Palmgrove.Game.Matches;

/// <summary>Online matchmaking of a level scene: finds a match of the scene's game mode through the lobby, or hosts one.</summary>
public sealed class JoinMatch : MonoBehaviour
{
    /// <summary>Host only: marks the hosted lobby as started, so no further device is matched into it.</summary>
    public void MarkLobbyAsStarted()
    {
    }
}
