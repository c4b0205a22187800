using System.Numerics;
using Palmgrove.Content.Layout;
using Palmgrove.Game.Widgets;
using Palmgrove.Game.Widgets.Effects;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes.Test;

/// <summary>
/// The touch widgets on one 1280 × 720 screen: a board of pictures to drag, pinch and twist, with buttons that add
/// more; a drawer at the bottom that drags up and down above its floor; and a numbered list on the right that
/// slides up and down while the pointer is held. Objects are named for tests.
/// </summary>
public static class TouchBoardScene
{
    public const string Name = "Test/Touch Board";

    /// <summary>The list's overflow: how far its column may slide up.</summary>
    public const float ListOverflow = 1200 - 560;

    /// <summary>The preference that marks the tip as shown.</summary>
    public const string TipKey = "TouchBoardTip";

    static readonly Color[] StickerColours = [new(0.9f, 0.3f, 0.3f), new(0.3f, 0.7f, 0.35f), new(0.25f, 0.45f, 0.9f)];

    public static void Build(SceneBuilder scene)
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var root = ScreenLayout.Canvas("Board Canvas", 0.5f).transform;
        Widgets.Panel(root, "Background", new Color(0.16f, 0.2f, 0.26f)).Fill();

        var board = ScreenLayout.Panel(root, "Board", new Rect(40, 160, 700, 520), new Color(0.22f, 0.27f, 0.34f));
        // Centred on its middle, where added pictures come in.
        board.pivot = new Vector2(0.5f, 0.5f);
        board.anchoredPosition = new Vector2(40 + 350, 160 + 260);
        var sprites = StickerColours.Select(c => (Sprite?)Sprite.Create(Stripes(c), new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f))).ToList();
        var editor = board.gameObject.AddComponent<Imageeditor>();
        editor.canvasTransform = board;
        editor.sprites = sprites;
        editor.imagePrefab = Sticker();
        for (var i = 0; i < sprites.Count; i++)
        {
            var index = i;
            var add = ScreenLayout.Panel(root, "Add Sticker " + (i + 1), new Rect(40 + (i * 130), 80, 110, 60), StickerColours[i]);
            Widgets.Label(add, "Label", "+" + (i + 1), 28, Color.white, TextAnchor.MiddleCenter).rectTransform.Fill();
            var button = add.gameObject.AddComponent<Button>();
            button.onClick.AddListener(() => editor.SpawnImage(index));
            editor.spawnButton ??= button;
        }
        // Two pictures are on the board from the start, the second partly over the first.
        foreach (var (index, at) in new[] { (0, new Vector2(-120, 40)), (1, new Vector2(0, -20)) })
        {
            var sticker = EngineObject.Instantiate(editor.imagePrefab, board);
            ((RectTransform)sticker.transform).anchoredPosition = at;
            sticker.GetComponent<Image>()!.sprite = sprites[index];
        }

        // A tip over the board on the first visit only, and a spinner beside the list.
        var tip = ScreenLayout.Label(root, "Tip", new Rect(40, 684, 700, 32), "Drag a picture; pinch and twist it with two fingers.", 22, Color.white);
        var once = root.gameObject.AddComponent<ActivarSegunPlayerPrefs>();
        once.playerPrefName = TipKey;
        once.objectToActivate = tip.gameObject;
        var spinner = ScreenLayout.Panel(root, "Spinner", new Rect(1140, 560, 80, 80), StickerColours[2]);
        // It turns about its middle.
        spinner.pivot = new Vector2(0.5f, 0.5f);
        spinner.anchoredPosition = new Vector2(1180, 600);
        spinner.gameObject.AddComponent<rotationScript>().velocidadDeRotacion = new Vector3(0, 0, -90);

        // The drawer stands at its track's foot, so its floor is 0 whatever the screen's size.
        var track = ScreenLayout.Element(root, "Drawer Track", new Rect(440, 0, 300, 480));
        var drawer = ScreenLayout.Panel(track, "Drawer", new Rect(0, 0, 300, 70), new Color(0.95f, 0.8f, 0.45f));
        Widgets.Label(drawer, "Grip", "^ ^ ^", 30, new Color(0.3f, 0.2f, 0.1f), TextAnchor.MiddleCenter).rectTransform.Fill();
        var drag = drawer.gameObject.AddComponent<DragController>();
        drag.movablePanel = drawer;
        drag.upperLimitY = 0;

        var view = ScreenLayout.Panel(root, "List View", new Rect(800, 80, 300, 560), new Color(0.1f, 0.12f, 0.16f));
        view.gameObject.AddComponent<RectMask2D>();
        var column = ScreenLayout.Panel(view, "List", new Rect(0, 560 - 1200, 300, 1200), new Color(0.12f, 0.14f, 0.2f));
        WidgetGalleryScene.ListRows(column, i => (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        var scroll = Widgets.ListScroll(view, column, ListOverflow);
    }

    static GameObjectTemplate Sticker() => new("Sticker", go =>
    {
        // Added pictures come in at the board's middle.
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(160, 160);
        go.AddComponent<Image>();
        go.AddComponent<TouchImageManipulator>();
    });

    static Texture2D Stripes(Color colour)
    {
        var texture = new Texture2D(32, 32) { name = "stripes" };
        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 32; x++)
            {
                texture.SetPixel(x, y, (x + y) / 4 % 2 == 0 ? colour : Color.white);
            }
        }
        texture.Apply();
        return texture;
    }
}
