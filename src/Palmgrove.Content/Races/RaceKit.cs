using Palmgrove.Content.Localization;
using Palmgrove.Content.Matches;
using System.Numerics;
using Palmgrove.Game.Races;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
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
        BuildRow(root, 4, ("TextPosition", 56), ("TextName", 180), ("TextLaps", 40), ("TextVueltas", 80)));

    /// <summary>One end board row: place, name and the race points won.</summary>
    public static readonly GameObjectTemplate EndRow = new("End Ranking Slot", root =>
        BuildRow(root, 10, ("TextPosition", 70), ("TextName", 300), ("TextPoints", 110)));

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
        // The rows hang down from the ranking's and the board's top-left points; the race manager spaces them.
        var ranking = Containers.Box(canvasObject.transform, "Ranking").Hang(AnchorPreset.TopLeft, Vector2.Zero, new RectOffset(20, 0, 20 + RowHeight, 0));

        var board = Containers.Box(canvasObject.transform, "End Board").Hang(AnchorPreset.Centre, new Vector2(600, 520), new RectOffset(0, 0, 0, 20));
        var image = board.gameObject.AddComponent<Image>();
        image.color = BoardBacking;
        image.raycastTarget = false;
        board.gameObject.SetActive(false);
        var L = ContentStringTables.Texts(board.World, MatchmakingScreen.Table);
        var title = Widgets.Label(board, "Title", L("results"), 40, Gold, TextAnchor.MiddleCenter);
        title.rectTransform.Hang(AnchorPreset.StretchTop, new Vector2(0, 60), new RectOffset(0, 0, 10, 0));
        var rows = Containers.Box(board, "End Ranking").Hang(AnchorPreset.TopLeft, Vector2.Zero, new RectOffset(50, 0, 70 + RowHeight, 0));

        var done = Widgets.Button(canvasObject.transform, "Done Button", L("done"), new Color(0.15f, 0.7f, 0.3f), 32).Hang(AnchorPreset.Bottom, new Vector2(200, 60), new RectOffset(0, 0, 0, 40));
        done.gameObject.GetComponent<Button>()!.onClick.AddListener(LeaveRace);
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

    // A row of texts of fixed widths, as wide as they are, placed from the row's bottom-left by the manager.
    static void BuildRow(GameObject root, float spacing, params (string Name, float Width)[] texts)
    {
        var rt = root.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(texts.Sum(t => t.Width) + (spacing * (texts.Length - 1)), RowHeight - 6);
        var line = root.AddComponent<HorizontalLayoutGroup>();
        line.spacing = spacing;
        line.stretchChildren = true;
        var backing = root.AddComponent<Image>();
        backing.color = RowBacking;
        backing.raycastTarget = false;
        var L = ContentStringTables.Texts(rt.World, MatchmakingScreen.Table);
        foreach (var (name, width) in texts)
        {
            var label = Widgets.Label(rt, name, name == "TextVueltas" ? L("laps") : "", 28, name == "TextPosition" ? Gold : Color.white, TextAnchor.MiddleLeft);
            label.rectTransform.Fixed(width: width);
        }
    }
}
