using System.Numerics;
using Palmgrove.Game.Races;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

using Palmgrove.Content.Layout;

namespace Palmgrove.Content.Races;

/// <summary>
/// What a quad race adds to a track and its vehicles: every racer's tracker and, on players, the pickup
/// counter; the race manager with its live ranking rows, the end board and its done button.
/// </summary>
public static class RaceKit
{
    const float RowHeight = 64f;

    static readonly Color RowBacking = new(0f, 0f, 0f, 0.5f);
    static readonly Color BoardBacking = new(0.05f, 0.1f, 0.2f, 0.85f);
    static readonly Color Gold = new(1f, 0.82f, 0.2f);

    /// <summary>One live ranking row: place, name and, on circuits, the laps.</summary>
    public static readonly GameObjectTemplate LiveRow = new("Ranking Slot", root =>
        BuildRow(root, ("TextPosition", 0, 56), ("TextName", 60, 200), ("TextLaps", 264, 40), ("TextVueltas", 304, 60)));

    /// <summary>One end board row: place, name and the race points won.</summary>
    public static readonly GameObjectTemplate EndRow = new("End Ranking Slot", root =>
        BuildRow(root, ("TextPosition", 0, 70), ("TextName", 80, 300), ("TextPoints", 390, 110)));

    /// <summary>Gives a vehicle template its race tracker and, for players, the track triggers and pickups.</summary>
    public static void AttachRacer(GameObject root, bool bot)
    {
        root.AddComponent<TriggerDetectorScript>();
        if (!bot)
        {
            root.AddComponent<TriggerPowerUp>();
        }
    }

    /// <summary>Registers the quad race's network templates, the player's quad, the bot and the laurel; every device of the match does the same.</summary>
    public static void RegisterTemplates(SceneBuilder scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.Network.AddNetworkTemplate(QuadTemplates.Player);
        scene.Network.AddNetworkTemplate(QuadTemplates.Bot);
        scene.Network.AddNetworkTemplate(Pickups.Laurel);
    }

    /// <summary>The race manager and its canvas: live rows top left, the end board in the middle, hidden done button.</summary>
    public static RaceManagerScript BuildRaceManager(bool circuit, int totalLaps)
    {
        var canvasObject = new GameObject("Race Canvas", typeof(RectTransform));
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = 5;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        var ranking = Element(canvasObject.transform, "Ranking", new Vector2(20, 720 - 20 - RowHeight), Vector2.Zero);

        var board = Element(canvasObject.transform, "End Board", new Vector2(340, 110), new Vector2(600, 520));
        var image = board.gameObject.AddComponent<Image>();
        image.color = BoardBacking;
        image.raycastTarget = false;
        board.gameObject.SetActive(false);
        var title = Label(board, "Title", new Rect(0, 450, 600, 60), "RESULTS", 40, Gold);
        title.alignment = TextAnchor.MiddleCenter;
        var rows = Element(board, "End Ranking", new Vector2(50, 450 - RowHeight), Vector2.Zero);

        var done = Element(canvasObject.transform, "Done Button", new Vector2(540, 40), new Vector2(200, 60));
        done.gameObject.AddComponent<Image>().color = new Color(0.15f, 0.7f, 0.3f);
        var button = done.gameObject.AddComponent<Button>();
        Label(done, "Label", new Rect(0, 0, 200, 60), "DONE", 32, Color.white).alignment = TextAnchor.MiddleCenter;
        button.onClick.AddListener(LeaveRace);
        done.gameObject.SetActive(false);

        var managerObject = new GameObject("RaceManager");
        managerObject.AddComponent<NetworkObject>();
        var manager = managerObject.AddComponent<RaceManagerScript>();
        manager.circuit = circuit;
        manager.totalLaps = totalLaps;
        manager.rankingSlotPrefab = LiveRow;
        manager.rankingSlotPos = ranking;
        manager.endRankingSlotPrefab = EndRow;
        manager.endRankingSlotPos = rows;
        manager.endCanvasPrefab = null;
        manager.doneButton = done.gameObject;
        // The board's backing shows with the race end; its rows follow on the manager's timing.
        var reveal = managerObject.AddComponent<EndBoardReveal>();
        reveal.board = board.gameObject;
        reveal.liveRanking = ranking.gameObject;
        return manager;
    }

    static void LeaveRace()
    {
        NetworkManager.Singleton.Shutdown("The race is over.");
        SceneManager.LoadScene(GameScenes.HomeScene);
    }

    static void BuildRow(GameObject root, params (string Name, float X, float Width)[] texts)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(texts[^1].X + texts[^1].Width, RowHeight - 6);
        var backing = root.AddComponent<Image>();
        backing.color = RowBacking;
        backing.raycastTarget = false;
        foreach (var (name, x, width) in texts)
        {
            var label = Label(rt, name, new Rect(x, 0, width, RowHeight - 6), name == "TextVueltas" ? "laps" : "", 28, name == "TextPosition" ? Gold : Color.white);
            label.alignment = TextAnchor.MiddleLeft;
        }
    }

    static Text Label(Transform parent, string name, Rect at, string text, int size, Color colour) =>
        ScreenLayout.Label(parent, name, at, text, size, colour);

    static RectTransform Element(Transform parent, string name, Vector2 at, Vector2 size) =>
        ScreenLayout.Element(parent, name, new Rect(at, size));
}
