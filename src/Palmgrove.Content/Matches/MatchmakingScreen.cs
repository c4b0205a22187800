using System.Numerics;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Localization;
using Palmgrove.Game.Matches;
using Palmgrove.Game.Widgets;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Matches;

/// <summary>
/// What a level's matchmaking screen says (keys of the <see cref="MatchmakingScreen.Table"/> table) and where its status
/// line and back arrow stand.
/// </summary>
public sealed record MatchmakingTexts(string Hosting, string Joined, string Searching, Rect StatusLine, int StatusSize, Rect BackArrow);

/// <summary>
/// The online matchmaking of a level with the panels it switches: the host and client lines with their
/// Leave buttons, the searching notice and the back arrow, and beside them the hand-made starts.
/// </summary>
public static class MatchmakingScreen
{
    /// <summary>The texts' table: Localization/Matches.json.</summary>
    public const string Table = "Matches";

    /// <summary>Builds the matchmaking of <paramref name="gameMode"/>, showing <paramref name="lobbyCamera"/> while it searches.</summary>
    public static JoinMatch Build(string gameMode, GameObject? lobbyCamera, MatchmakingTexts texts)
    {
        var root = ScreenLayout.Canvas("Match Canvas", 0.5f).transform;
        var L = ContentStringTables.Texts(root.World, Table);
        var hostPanel = ScreenLayout.Label(root, "Host Panel", texts.StatusLine, L(texts.Hosting), texts.StatusSize);
        var clientPanel = ScreenLayout.Label(root, "Client Panel", texts.StatusLine, L(texts.Joined), texts.StatusSize);
        var loading = ScreenLayout.Label(root, "Loading", new Rect(340, 330, 600, 60), L(texts.Searching), 36);
        loading.alignment = TextAnchor.MiddleCenter;
        WaitingDots(loading.rectTransform);
        var back = ScreenLayout.Label(root, "Back Arrow", texts.BackArrow, "<", 48);
        back.raycastTarget = true;
        var backButton = back.gameObject.AddComponent<Button>();

        var matchmaking = new GameObject("Matchmaking").AddComponent<JoinMatch>();
        // Back and Leave both leave the level: a host first takes its lobby down, a client leaves its match.
        void Leave()
        {
            matchmaking.SalirDeLaPartida();
            SceneManager.LoadScene(GameScenes.HomeScene);
        }
        backButton.onClick.AddListener(Leave);
        foreach (var panel in new[] { hostPanel, clientPanel })
        {
            LeaveButton(panel.transform, texts.StatusLine).onClick.AddListener(Leave);
        }
        matchmaking.gameMode = gameMode;
        matchmaking.hostUI = hostPanel.gameObject;
        matchmaking.clientUI = clientPanel.gameObject;
        matchmaking.loadingObject = loading.gameObject;
        matchmaking.lobbyCamera = lobbyCamera;
        matchmaking.backArrow = back.gameObject;
        hostPanel.gameObject.SetActive(false);
        clientPanel.gameObject.SetActive(false);
        LocalMatchScreen.Build(root, matchmaking, texts.BackArrow, texts.StatusLine, texts.StatusSize);
        MatchScreenshot.Build(matchmaking.World, root);
        return matchmaking;
    }

    /// <summary>Seconds each picture of the searching notice's dots shows.</summary>
    public const float DotsStep = 0.3f;

    // Three dots under the searching notice, the lit one running back and forth while the search goes on.
    static void WaitingDots(RectTransform notice)
    {
        var dots = ScreenLayout.Panel(notice, "Waiting Dots", new Rect(255, -30, 90, 30), Color.white);
        var image = dots.GetComponent<Image>()!;
        image.raycastTarget = false;
        var loop = dots.gameObject.AddComponent<PingPongSpriteUI>();
        loop.targetImage = image;
        loop.velocidad = DotsStep;
        for (var lit = 0; lit < 3; lit++)
        {
            loop.sprites.Add(Sprite.Create(Dots(lit), new Rect(0, 0, 30, 10), new Vector2(0.5f, 0.5f)));
        }
        image.sprite = loop.sprites[0];
    }

    static Texture2D Dots(int lit)
    {
        var texture = new Texture2D(30, 10) { name = "Waiting Dots " + lit };
        for (var y = 0; y < 10; y++)
        {
            for (var x = 0; x < 30; x++)
            {
                var dx = (x % 10) - 4.5f;
                var dy = y - 4.5f;
                var inDot = (dx * dx) + (dy * dy) <= 12f;
                texture.SetPixel(x, y, !inDot ? Color.clear : x / 10 == lit ? Color.white : new Color(1f, 1f, 1f, 0.35f));
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>A Leave button right after a status line of <paramref name="line"/>'s size.</summary>
    public static Button LeaveButton(Transform statusLine, Rect line)
    {
        var rt = ScreenLayout.Panel(statusLine, "Leave Button", new Rect(line.width + 10, (line.height - 44) / 2, 120, 44), new Color(0.30f, 0.36f, 0.44f, 0.95f));
        var button = rt.gameObject.AddComponent<Button>();
        ScreenLayout.Label(rt, "Label", new Rect(0, 0, 120, 44), ContentStringTables.Texts(statusLine.World, Table)("leave"), 22, Color.white, TextAnchor.MiddleCenter);
        return button;
    }
}
