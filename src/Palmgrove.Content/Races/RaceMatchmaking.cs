using Palmgrove.Content.Matches;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Races;

/// <summary>
/// The online matchmaking of a race track, plus the local host that takes over when the game services
/// cannot be reached.
/// </summary>
public static class RaceMatchmaking
{
    static readonly MatchmakingTexts Texts = new("Hosting the race", "Joined the race", "Looking for a race...", new Rect(410, 670, 700, 36), 24, new Rect(20, 640, 80, 60));

    /// <summary>Builds the matchmaking of <paramref name="gameMode"/>, showing <paramref name="lobbyCamera"/> while it searches.</summary>
    public static JoinMatch Build(string gameMode, GameObject? lobbyCamera)
    {
        var matchmaking = MatchmakingScreen.Build(gameMode, lobbyCamera, Texts);
        new GameObject("Local Match Host").AddComponent<LocalMatchHost>();
        return matchmaking;
    }
}
