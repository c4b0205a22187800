namespace Palmgrove.Game.Matches;

/// <summary>Online matchmaking of a level scene: finds a match of the scene's game mode through the lobby, or hosts one.</summary>
public sealed class JoinMatch : MonoBehaviour
{
    public int MaxPlayers { get; set; } = 10;
    public GameObject? hostUI { get; set; }
    public GameObject? clientUI { get; set; }
    public GameObject? backArrow { get; set; }
    public string gameMode { get; set; } = "Vavavuv";
    public GameObject? lobbyCamera { get; set; }
    public GameObject? loadingObject { get; set; }

    /// <summary>Host only: marks the hosted lobby as started, so no further device is matched into it.</summary>
    public void MarkLobbyAsStarted()
    {
    }
}
