using System.Numerics;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Localization;
using Palmgrove.Content.Scenery;
using Palmgrove.Content.Scenes.Levels;
using Palmgrove.Content.Scenes.Matches;
using Palmgrove.Content.Scenes.Races;
using Palmgrove.Game.Boot;
using Palmgrove.Game.Widgets;
using Palmgrove.Game.Widgets.Effects;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes;

/// <summary>
/// The camp on the island, where the loading screen leads: a picker of the levels with a preview of the
/// chosen one and a frame behind its button, a play button and the way back to the title screen.
/// </summary>
public static class CampScene
{
    public const string Name = "Camp";

    /// <summary>The levels' captions and the words around them: Localization/Levels.json, keyed by scene name.</summary>
    public const string LevelTable = "Levels";

    static readonly Color Pick = new(0.12f, 0.38f, 0.62f, 0.92f);
    static readonly Color Frame = new(0.98f, 0.82f, 0.30f);

    /// <summary>The levels the camp offers, each with its preview's colours (ground, sky).</summary>
    public static IReadOnlyList<(string Scene, Color Ground, Color Sky)> Levels { get; } =
    [
        (QuadCircuitScene.Name, new Color(0.45f, 0.36f, 0.22f), new Color(0.53f, 0.77f, 0.93f)),
        (QuadSprintScene.Name, new Color(0.85f, 0.75f, 0.50f), new Color(0.70f, 0.85f, 0.95f)),
        (BoatLevelScene.Name, new Color(0.10f, 0.45f, 0.65f), new Color(0.60f, 0.80f, 0.95f)),
        (WalkaboutMatchScene.Name, new Color(0.25f, 0.55f, 0.25f), new Color(0.95f, 0.75f, 0.55f)),
        (MazeScene.Name, new Color(0.20f, 0.45f, 0.22f), new Color(0.62f, 0.80f, 0.95f)),
        (VavavuvScene.Name, new Color(0.42f, 0.62f, 0.32f), VavavuvScene.Sky),
        (VavavuvScene.SoloName, new Color(0.86f, 0.74f, 0.52f), VavavuvScene.Sky),
        (SodomaScene.Name, new Color(0.86f, 0.72f, 0.48f), new Color(0.95f, 0.72f, 0.45f)),
        (SodomaSoloScene.Name, new Color(0.80f, 0.62f, 0.40f), new Color(0.95f, 0.72f, 0.45f)),
    ];

    public static void Build(SceneBuilder scene)
    {
        IslandBackdrop.Build();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = ScreenLayout.Canvas("Camp Canvas", 0.5f).transform;
        var L = ContentStringTables.Texts(scene.World, LevelTable);
        Widgets.Label(canvas, "Camp Title", L("camp"), 56, Color.white, TextAnchor.MiddleCenter)
            .rectTransform.Hang(AnchorPreset.Top, new Vector2(600, 90), new RectOffset(0, 0, 20, 0));

        var selector = canvas.gameObject.AddComponent<SceneSelector>();
        var column = LevelList(canvas);
        foreach (var (level, ground, sky) in Levels)
        {
            var button = Widgets.Button(column, level + " Pick", L(level), Pick).Fixed(height: 64);
            selector.sceneNames.Add(level);
            selector.selectButtons.Add(button.GetComponent<Button>()!);
            selector.sceneSprites.Add(Preview(level, ground, sky));
        }

        var frame = Widgets.Mark(canvas, "Highlight Frame", Frame).Unmanaged();
        frame.anchorMin = frame.anchorMax = new Vector2(0.5f, 0.5f);
        frame.sizeDelta = new Vector2(316, 80);
        frame.GetComponent<Image>()!.raycastTarget = false;
        // The frame is drawn over the button's own face, so it brings a face of its own inside its border.
        var face = Widgets.Mark(frame, "Face", Pick).Fill(RectOffset.All(8));
        face.GetComponent<Image>()!.raycastTarget = false;
        selector.imageSelector = frame;

        var preview = Containers.Box(canvas, "Preview").Hang(AnchorPreset.Right, new Vector2(480, 270), new RectOffset(0, 60, 0, 0));
        var image = preview.gameObject.AddComponent<Image>();
        selector.previewImage = image;

        var play = Widgets.Button(canvas, "Play Button", L("play"), new Color(0.18f, 0.55f, 0.3f, 0.94f))
            .Hang(AnchorPreset.BottomRight, new Vector2(300, 70), new RectOffset(0, 150, 0, 60));
        play.GetComponent<Button>()!.onClick.AddListener(selector.PlaySelectedScene);

        BackButton.ToTitleScreen(canvas);
    }

    /// <summary>The height of the window the level list shows through, under the title and the way back.</summary>
    public const float ListViewHeight = 570;

    /// <summary>The preference that marks the level list's hint as shown on this device.</summary>
    public const string ListHintKey = "CampLevelListHint";

    // The levels stand taller than the screen leaves them, so they hang in a window under the way back: a drag
    // anywhere in it pulls the list up to its last level, and no lower than where it starts.
    static RectTransform LevelList(Transform canvas)
    {
        var view = Containers.Box(canvas, "Level List").Hang(AnchorPreset.TopLeft, new Vector2(300, ListViewHeight), new RectOffset(40, 0, 100, 0));
        view.gameObject.AddComponent<RectMask2D>();
        // Clear, but there to be pressed, so a drag between two buttons moves the list too.
        view.gameObject.AddComponent<Image>().color = Color.clear;
        var column = Containers.Column(view, "Level Picker", 16).Hang(AnchorPreset.Top, new Vector2(300, Levels.Count * 80));
        var drag = view.gameObject.AddComponent<DragController>();
        drag.movablePanel = column;
        drag.upperLimitY = column.localPosition.Y;

        // Under the window, on the first visit only, a line says the list drags.
        var L = ContentStringTables.Texts(canvas.World, ClothesShopScene.WidgetTable);
        var hint = Widgets.Label(canvas, "Level List Hint", L("level_list_hint"), 20, Color.white);
        hint.rectTransform.Hang(AnchorPreset.BottomLeft, new Vector2(400, 30), new RectOffset(40, 0, 0, 12));
        var once = view.gameObject.AddComponent<ActivarSegunPlayerPrefs>();
        once.playerPrefName = ListHintKey;
        once.objectToActivate = hint.gameObject;
        return column;
    }

    // A drawn postcard of the level: its ground under its sky, with a sun.
    static Sprite Preview(string level, Color ground, Color sky)
    {
        const int W = 96, H = 54;
        var texture = new Texture2D(W, H) { name = level + " Preview" };
        for (var y = 0; y < H; y++)
        {
            for (var x = 0; x < W; x++)
            {
                var sun = ((x - 72) * (x - 72)) + ((y - 40) * (y - 40)) < 49;
                texture.SetPixel(x, y, y < H * 2 / 5 ? ground : sun ? Frame : sky);
            }
        }
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, W, H), new Vector2(0.5f, 0.5f));
    }
}
