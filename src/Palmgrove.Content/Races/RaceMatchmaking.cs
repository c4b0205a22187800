using System.Numerics;
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Races;

/// <summary>
/// The online matchmaking of a race track with the panels it switches: the host and client lines, the
/// "looking for a race" notice and the back arrow, plus the local host that takes over when the game
/// services cannot be reached.
/// </summary>
public static class RaceMatchmaking
{
    /// <summary>Builds the matchmaking of <paramref name="gameMode"/>, showing <paramref name="lobbyCamera"/> while it searches.</summary>
    public static JoinMatch Build(string gameMode, GameObject? lobbyCamera)
    {
        var canvasObject = new GameObject("Match Canvas", typeof(RectTransform));
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        var root = canvasObject.transform;

        var hostPanel = Label(root, "Host Panel", new Rect(110, 670, 700, 36), "Hosting the race", 24);
        var clientPanel = Label(root, "Client Panel", new Rect(110, 670, 700, 36), "Joined the race", 24);
        var loading = Label(root, "Loading", new Rect(340, 330, 600, 60), "Looking for a race...", 36);
        loading.alignment = TextAnchor.MiddleCenter;
        var back = Label(root, "Back Arrow", new Rect(20, 640, 80, 60), "<", 48);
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

        new GameObject("Local Match Host").AddComponent<LocalMatchHost>();
        return matchmaking;
    }

    static Text Label(Transform parent, string name, Rect at, string content, int size)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = at.size;
        rt.anchoredPosition = at.position;
        var text = go.AddComponent<Text>();
        text.text = content;
        text.fontSize = size;
        text.color = Color.white;
        text.raycastTarget = false;
        return text;
    }
}
