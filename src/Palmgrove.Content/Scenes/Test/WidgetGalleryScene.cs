using System.Numerics;
using Palmgrove.Content.Localization;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Localization;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes.Test;

/// <summary>
/// One screen with every interface widget, laid out on a 1280 × 720 reference canvas from its bottom-left
/// corner, with Spanish and English texts. Objects are named for tests.
/// </summary>
public static class WidgetGalleryScene
{
    public const string Name = "Test/Widget Gallery";

    /// <summary>The texts' table: Localization/Gallery.json.</summary>
    public const string Table = "Gallery";

    public const string AccentedSample = "¿Qué tal? ¡Ñandú! Pingüino, árbol, café, jardín";

    public static void Build(SceneBuilder scene)
    {
        var L = ContentStringTables.Texts(scene.World, Table);

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new GameObject("Gallery Canvas", typeof(RectTransform));
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        var root = canvasObject.transform;

        Panel(root, "Background", new Rect(0, 0, 1280, 720), new Color(0.16f, 0.2f, 0.26f));
        Label(root, "Title", new Rect(40, 640, 1200, 60), L("title"), 44, Color.white);
        Label(root, "Accents", new Rect(40, 580, 1200, 50), AccentedSample, 36, Color.white);
        Label(root, "Greeting", new Rect(40, 530, 600, 40), L("greeting"), 24, new Color(1f, 0.9f, 0.6f));

        var button = Panel(root, "Button", new Rect(40, 440, 240, 60), new Color(0.2f, 0.55f, 0.9f));
        button.gameObject.AddComponent<Button>();
        Label(button, "Label", new Rect(40, 440, 240, 60), L("button"), 28, Color.white, TextAnchor.MiddleCenter);

        var toggle = Panel(root, "Toggle", new Rect(320, 450, 40, 40), Color.white);
        var check = Panel(toggle, "Checkmark", new Rect(328, 458, 24, 24), new Color(0.1f, 0.7f, 0.3f));
        var toggleControl = toggle.gameObject.AddComponent<Toggle>();
        toggleControl.graphic = check.GetComponent<Image>();
        Label(root, "Toggle Label", new Rect(370, 450, 200, 40), L("toggle"), 26, Color.white, TextAnchor.MiddleLeft);

        var slider = Panel(root, "Slider", new Rect(40, 370, 400, 24), new Color(0.3f, 0.3f, 0.35f));
        var fill = Panel(slider, "Fill", new Rect(40, 370, 0, 24), new Color(0.95f, 0.6f, 0.2f));
        fill.sizeDelta = Vector2.Zero;
        fill.anchoredPosition = Vector2.Zero;
        fill.GetComponent<Image>()!.raycastTarget = false;
        var sliderControl = slider.gameObject.AddComponent<Slider>();
        sliderControl.fillRect = fill;
        sliderControl.value = 0.4f;

        var dropdown = Panel(root, "Dropdown", new Rect(480, 360, 260, 44), Color.white);
        var caption = Label(dropdown, "Caption", new Rect(490, 360, 240, 44), string.Empty, 24, Color.black, TextAnchor.MiddleLeft);
        var dropdownControl = dropdown.gameObject.AddComponent<Dropdown>();
        dropdownControl.captionText = caption;
        dropdownControl.AddOptions(LocalizationSettings.AvailableLocales.Select(l => l.NativeName).ToList());

        var field = Panel(root, "Name Field", new Rect(40, 280, 400, 50), Color.white);
        var fieldText = Label(field, "Text", new Rect(50, 280, 380, 50), string.Empty, 26, Color.black, TextAnchor.MiddleLeft);
        var placeholder = Label(field, "Placeholder", new Rect(50, 280, 380, 50), L("name"), 26, Color.gray, TextAnchor.MiddleLeft);
        var fieldControl = field.gameObject.AddComponent<InputField>();
        fieldControl.textComponent = fieldText;
        fieldControl.placeholder = placeholder;
        fieldControl.characterLimit = 20;

        var view = Panel(root, "Scroll View", new Rect(800, 80, 300, 420), new Color(0.1f, 0.12f, 0.16f));
        view.gameObject.AddComponent<RectMask2D>();
        var content = Panel(view, "Content", new Rect(800, 500 - 1200, 300, 1200), new Color(0.12f, 0.14f, 0.2f));
        for (var i = 0; i < 20; i++)
        {
            var row = Panel(content, "Row " + i, new Rect(810, 500 - ((i + 1) * 60), 280, 50), i % 2 == 0 ? new Color(0.25f, 0.3f, 0.4f) : new Color(0.3f, 0.36f, 0.48f));
            row.GetComponent<Image>()!.raycastTarget = false;
            Label(row, "Label", new Rect(820, 500 - ((i + 1) * 60), 260, 50), $"Fila {i + 1} · Row {i + 1}", 22, Color.white, TextAnchor.MiddleLeft);
        }
        var bar = Panel(root, "Scrollbar", new Rect(1110, 80, 20, 420), new Color(0.2f, 0.2f, 0.24f));
        var handle = Panel(bar, "Handle", new Rect(1110, 80, 20, 420), new Color(0.7f, 0.7f, 0.75f));
        handle.sizeDelta = Vector2.Zero;
        handle.anchoredPosition = Vector2.Zero;
        var scrollbar = bar.gameObject.AddComponent<Scrollbar>();
        scrollbar.handleRect = handle;
        scrollbar.direction = SliderDirection.BottomToTop;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.verticalScrollbar = scrollbar;

        var picture = Panel(root, "Image", new Rect(40, 80, 160, 160), Color.white);
        picture.GetComponent<Image>()!.sprite = Sprite.Create(Checker(64, new Color(0.9f, 0.3f, 0.3f), Color.white), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f));
        var raw = Element(root, "Raw Image", new Rect(240, 80, 160, 160));
        raw.gameObject.AddComponent<RawImage>().texture = Checker(32, new Color(0.2f, 0.4f, 0.9f), new Color(0.9f, 0.9f, 0.2f));

        var stick = Panel(root, "Joystick", new Rect(460, 60, 200, 200), new Color(1f, 1f, 1f, 0.25f));
        var knob = Panel(stick, "Handle", new Rect(520, 120, 80, 80), new Color(1f, 1f, 1f, 0.8f));
        knob.anchorMin = knob.anchorMax = new Vector2(0.5f, 0.5f);
        // Centred on its pivot, so the stick's offsets move the knob's centre.
        knob.pivot = new Vector2(0.5f, 0.5f);
        knob.anchoredPosition = Vector2.Zero;
        knob.GetComponent<Image>()!.raycastTarget = false;
        stick.gameObject.AddComponent<Joystick>().handle = knob;

        var faded = Panel(root, "Faded Group", new Rect(1140, 560, 120, 60), new Color(0.9f, 0.2f, 0.6f));
        faded.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
    }

    static Texture2D Checker(int size, Color a, Color b)
    {
        var texture = new Texture2D(size, size) { name = "checker" };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                texture.SetPixel(x, y, ((x / 8) + (y / 8)) % 2 == 0 ? a : b);
            }
        }
        texture.Apply();
        return texture;
    }

    // An element placed at a screen rectangle of the reference canvas (bottom-left origin).
    static RectTransform Element(Transform parent, string name, Rect at)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = at.size;
        var origin = Origin(parent);
        rt.anchoredPosition = at.position - origin;
        return rt;
    }

    static Vector2 Origin(Transform t)
    {
        var origin = Vector2.Zero;
        for (var p = t; p is RectTransform rt && p.gameObject.GetComponent<Canvas>() is null; p = p.parent)
        {
            origin += rt.anchoredPosition;
        }
        return origin;
    }

    static RectTransform Panel(Transform parent, string name, Rect at, Color color)
    {
        var rt = Element(parent, name, at);
        rt.gameObject.AddComponent<Image>().color = color;
        return rt;
    }

    static Text Label(Transform parent, string name, Rect at, string content, int size, Color color, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var text = Element(parent, name, at).gameObject.AddComponent<Text>();
        text.text = content;
        text.fontSize = size;
        text.color = color;
        text.alignment = alignment;
        text.raycastTarget = false;
        return text;
    }
}
