using Palmgrove.Content.Layout;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Matches;

/// <summary>What a level's matchmaking screen says and where its status line and back arrow stand.</summary>
public sealed record MatchmakingTexts(string Hosting, string Joined, string Searching, Rect StatusLine, int StatusSize, Rect BackArrow);

/// <summary>
/// The online matchmaking of a level with the panels it switches: the host and client lines, the searching
/// notice and the back arrow.
/// </summary>
public static class MatchmakingScreen
{
    /// <summary>Builds the matchmaking of <paramref name="gameMode"/>, showing <paramref name="lobbyCamera"/> while it searches.</summary>
    public static JoinMatch Build(string gameMode, GameObject? lobbyCamera, MatchmakingTexts texts)
    {
        var root = ScreenLayout.Canvas("Match Canvas", 0.5f).transform;
        var hostPanel = ScreenLayout.Label(root, "Host Panel", texts.StatusLine, texts.Hosting, texts.StatusSize);
        var clientPanel = ScreenLayout.Label(root, "Client Panel", texts.StatusLine, texts.Joined, texts.StatusSize);
        var loading = ScreenLayout.Label(root, "Loading", new Rect(340, 330, 600, 60), texts.Searching, 36);
        loading.alignment = TextAnchor.MiddleCenter;
        var back = ScreenLayout.Label(root, "Back Arrow", texts.BackArrow, "<", 48);
        back.raycastTarget = true;
        back.gameObject.AddComponent<Button>();

        var matchmaking = new GameObject("Matchmaking").AddComponent<JoinMatch>();
        matchmaking.gameMode = gameMode;
        matchmaking.hostUI = hostPanel.gameObject;
        matchmaking.clientUI = clientPanel.gameObject;
        matchmaking.loadingObject = loading.gameObject;
        matchmaking.lobbyCamera = lobbyCamera;
        matchmaking.backArrow = back.gameObject;
        hostPanel.gameObject.SetActive(false);
        clientPanel.gameObject.SetActive(false);
        return matchmaking;
    }
}
