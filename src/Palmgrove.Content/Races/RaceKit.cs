using System.Numerics;
using Palmgrove.Game.Races;
using Palmgrove.Platform.Audio;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

using Palmgrove.Content.Layout;

namespace Palmgrove.Content.Races;

/// <summary>
/// What a quad race adds to a track and its vehicles: every racer's tracker and, on players, the pickup
/// counter; the race manager with its live ranking rows, the end board and its done button; the laurel
/// pickup and the laurel manager over the track's pickup points.
/// </summary>
public static class RaceKit
{
    public const string LaurelName = "Laurel";
    const float RowHeight = 64f;

    static readonly Color RowBacking = new(0f, 0f, 0f, 0.5f);
    static readonly Color BoardBacking = new(0.05f, 0.1f, 0.2f, 0.85f);
    static readonly Color Gold = new(1f, 0.82f, 0.2f);
    static readonly Color LaurelGreen = new(0.2f, 0.75f, 0.3f);

    /// <summary>One live ranking row: place, name and, on circuits, the laps.</summary>
    public static readonly GameObjectTemplate LiveRow = new("Ranking Slot", root =>
        BuildRow(root, ("TextPosition", 0, 56), ("TextName", 60, 200), ("TextLaps", 264, 40), ("TextVueltas", 304, 60)));

    /// <summary>One end board row: place, name and the race points won.</summary>
    public static readonly GameObjectTemplate EndRow = new("End Ranking Slot", root =>
        BuildRow(root, ("TextPosition", 0, 70), ("TextName", 80, 300), ("TextPoints", 390, 110)));

    /// <summary>The laurel pickup: a networked trigger with a green ring to see it by.</summary>
    public static readonly GameObjectTemplate Laurel = new(LaurelName, root =>
    {
        root.AddComponent<NetworkObject>();
        var trigger = root.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 1.2f;
        trigger.center = new Vector3(0, 1, 0);
        root.AddComponent<Laurel>();
        var ring = GameObject.CreatePrimitive(PrimitiveType.Cylinder);
        ring.name = "Laurel Ring";
        ring.transform.SetParent(root.transform, false);
        ring.transform.localPosition = new Vector3(0, 1, 0);
        ring.transform.localEulerAngles = new Vector3(90, 0, 0);
        ring.transform.localScale = new Vector3(1, 0.08f, 1);
        ring.GetComponent<MeshRenderer>()!.material!.color = LaurelGreen;
        // A trigger of its own would be a second pickup volume.
        EngineObject.DestroyImmediate(ring.GetComponent<Collider>());
    });

    /// <summary>Gives a vehicle template its race tracker and, for players, the track triggers and pickups.</summary>
    public static void AttachRacer(GameObject root, bool bot)
    {
        root.AddComponent<TriggerDetectorScript>();
        if (!bot)
        {
            root.AddComponent<TriggerPowerUp>();
        }
    }

    /// <summary>Shows a player's collected laurels on <paramref name="canvas"/>, under the speedometer, with a chime for each.</summary>
    public static void AttachPickupCounter(GameObject root, Transform canvas)
    {
        var pickups = root.GetComponent<TriggerPowerUp>()!;
        pickups.laurelText = Label(canvas, "Laurel Text", new Rect(1000, 90, 250, 50), "0", 36, LaurelGreen);
        pickups.laurelText.alignment = TextAnchor.MiddleRight;
        pickups.laurelCollectClip = ProceduralClips.Beep(1320f, 0.12f);
    }

    /// <summary>Registers the race's network templates; every device of the match does the same.</summary>
    public static void RegisterTemplates(NetworkManager manager) => manager.AddNetworkTemplate(Laurel);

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

    /// <summary>The laurel manager over pickup points at <paramref name="points"/>.</summary>
    public static LaurelManager BuildLaurels(IEnumerable<Vector3> points)
    {
        var parent = new GameObject("Laurel Points");
        var n = 0;
        foreach (var at in points)
        {
            var point = new GameObject($"Laurel Point ({++n})");
            point.transform.SetParent(parent.transform, false);
            point.transform.position = at;
        }
        var manager = new GameObject("LaurelManager").AddComponent<LaurelManager>();
        manager.laurelPrefab = Laurel;
        manager.laurelParent = parent.transform;
        return manager;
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
