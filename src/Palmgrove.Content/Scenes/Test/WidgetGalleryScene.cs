/*
 * Builds a test screen that holds the interface widgets side by side. Build goes through them one
 * after another and mostly follows one pattern: a panel for the body, child panels or labels for
 * the moving parts, then the control component, which is given those children. Positions are fixed
 * numbers, so the widgets keep clear of each other only as long as their rectangles do. Checker
 * paints the textures for the picture widgets, and ListRows fills the scrolling column and also
 * serves the touch board scene. Nothing is stored after Build; the components carry on by
 * themselves.
 */
using System.Numerics;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Localization;
using Palmgrove.Game.Widgets;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Localization;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes.Test;

/// <summary>
/// One screen with every interface widget on a 1280 × 720 reference canvas, the texts hung from its
/// top-left corner and the controls standing from its bottom-left, with Spanish and English texts. Objects
/// are named for tests.
/// </summary>
public static class WidgetGalleryScene
{
    /// <summary>
    /// Scenes are loaded by name, so this string has to stay the same as the one the scene is known
    /// by.
    /// </summary>
    public const string Name = "Test/Widget Gallery";

    /// <summary>The texts' table: Localization/Gallery.json.</summary>
    public const string Table = "Gallery";

    /// <summary>
    /// A constant and not a table entry, so it reads the same in both languages. Its inverted
    /// marks, Ñ, ü and accented vowels show at once whether the font has those glyphs.
    /// </summary>
    public const string AccentedSample = "¿Qué tal? ¡Ñandú! Pingüino, árbol, café, jardín";

    /// <summary>
    /// One picture of the loop is made for each colour, in this order, so adding a colour here
    /// lengthens the loop.
    /// </summary>
    static readonly Color[] LoopColours = [new(0.95f, 0.75f, 0.2f), new(0.95f, 0.45f, 0.2f), new(0.85f, 0.2f, 0.35f)];

    /// <summary>
    /// Objects are made back to front: among siblings on a canvas the later one is drawn over the
    /// earlier, which is why the background comes first.
    /// </summary>
    public static void Build(SceneBuilder scene)
    {
        var L = ContentStringTables.Texts(scene.World, Table);

        // Presses and drags reach the controls through the event system, so without it the screen
        // would show but not respond.
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var root = ScreenLayout.Canvas("Gallery Canvas", 0.5f).transform;

        Widgets.Panel(root, "Background", new Color(0.16f, 0.2f, 0.26f)).Fill();
        // Down from the top, the three texts take 20 to 80, 90 to 140 and 150 to 190. The tallest
        // control, the picture loop, reaches 430 + 80 = 510 from the bottom, which is 210 from the
        // top of a 720 screen, so 20 stay free between the two groups.
        Widgets.Label(root, "Title", L("title"), 44, Color.white, TextAnchor.UpperLeft).rectTransform.Hang(AnchorPreset.TopLeft, new Vector2(1200, 60), new RectOffset(40, 0, 20, 0));
        Widgets.Label(root, "Accents", AccentedSample, 36, Color.white, TextAnchor.UpperLeft).rectTransform.Hang(AnchorPreset.TopLeft, new Vector2(1200, 50), new RectOffset(40, 0, 90, 0));
        Widgets.Label(root, "Greeting", L("greeting"), 24, new Color(1f, 0.9f, 0.6f), TextAnchor.UpperLeft).rectTransform.Hang(AnchorPreset.TopLeft, new Vector2(600, 40), new RectOffset(40, 0, 150, 0));

        // The controls stand from the bottom-left corner; the faded swatch hangs at the top right.
        var button = ScreenLayout.Panel(root, "Button", new Rect(40, 440, 240, 60), new Color(0.2f, 0.55f, 0.9f));
        // No listener is added, so a press has only the button's own effect.
        button.gameObject.AddComponent<Button>();
        Widgets.Label(button, "Label", L("button"), 28, Color.white, TextAnchor.MiddleCenter).rectTransform.Fill();

        var toggle = ScreenLayout.Panel(root, "Toggle", new Rect(320, 450, 40, 40), Color.white);
        var check = Widgets.Panel(toggle, "Checkmark", new Color(0.1f, 0.7f, 0.3f)).Hang(AnchorPreset.Centre, new Vector2(24, 24));
        var toggleControl = toggle.gameObject.AddComponent<Toggle>();
        // The checkmark is the part that the toggle shows and hides; the white box around it
        // stays.
        toggleControl.graphic = check.GetComponent<Image>();
        ScreenLayout.Label(root, "Toggle Label", new Rect(370, 450, 200, 40), L("toggle"), 26, Color.white, TextAnchor.MiddleLeft);

        // A check button turns green when pressed and red again; the picture loop beside it runs forward and back.
        var checkButton = ScreenLayout.Panel(root, "Check Button", new Rect(600, 450, 60, 40), Color.white);
        var checkControl = checkButton.gameObject.AddComponent<CheckButton>();
        // CheckButton is driven from outside: the Button on the same object takes the press and
        // calls ToggleCheck.
        checkButton.gameObject.AddComponent<Button>().onClick.AddListener(checkControl.ToggleCheck);
        var loop = ScreenLayout.Panel(root, "Picture Loop", new Rect(690, 430, 80, 80), Color.white);
        var pingPong = loop.gameObject.AddComponent<PingPongSpriteUI>();
        pingPong.targetImage = loop.GetComponent<Image>();
        pingPong.sprites = LoopColours.Select(c => (Sprite?)Sprite.Create(Checker(16, c, Color.white), new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f))).ToList();
        // Sets the first picture by hand, so the image isn't a plain white square before the loop
        // first changes it.
        pingPong.targetImage!.sprite = pingPong.sprites[0];

        var slider = ScreenLayout.Panel(root, "Slider", new Rect(40, 370, 400, 24), new Color(0.3f, 0.3f, 0.35f));
        // The slider sets its fill's anchors from its value.
        var fill = ScreenLayout.Panel(slider, "Fill", new Rect(0, 0, 0, 0), new Color(0.95f, 0.6f, 0.2f));
        // The fill covers part of the slider, so it lets presses through to the slider's own
        // panel.
        fill.GetComponent<Image>()!.raycastTarget = false;
        var sliderControl = slider.gameObject.AddComponent<Slider>();
        sliderControl.fillRect = fill;
        // Set after the fill is assigned, so there is a fill to move. On a range of 0 to 1 it
        // covers 0.4 × 400 = 160 of the width.
        sliderControl.value = 0.4f;

        var dropdown = ScreenLayout.Panel(root, "Dropdown", new Rect(480, 360, 260, 44), Color.white);
        var caption = Widgets.Label(dropdown, "Caption", string.Empty, 24, Color.black, TextAnchor.MiddleLeft);
        caption.rectTransform.Fill(new RectOffset(10, 10, 0, 0));
        var dropdownControl = dropdown.gameObject.AddComponent<Dropdown>();
        dropdownControl.captionText = caption;
        // One option for each available locale, in the same order, so an option's index is also
        // the locale's index in that list. No listener is added here, so this code does nothing
        // with the choice.
        dropdownControl.AddOptions(LocalizationSettings.AvailableLocales.Select(l => l.NativeName).ToList());

        var field = ScreenLayout.Panel(root, "Name Field", new Rect(40, 280, 400, 50), Color.white);
        var fieldText = Widgets.Label(field, "Text", string.Empty, 26, Color.black, TextAnchor.MiddleLeft);
        // Text and placeholder share the same insets, so the hint and the typed name start at the
        // same place.
        fieldText.rectTransform.Fill(new RectOffset(10, 10, 0, 0));
        var placeholder = Widgets.Label(field, "Placeholder", L("name"), 26, Color.gray, TextAnchor.MiddleLeft);
        placeholder.rectTransform.Fill(new RectOffset(10, 10, 0, 0));
        var fieldControl = field.gameObject.AddComponent<InputField>();
        fieldControl.textComponent = fieldText;
        fieldControl.placeholder = placeholder;
        fieldControl.characterLimit = 20;

        var view = ScreenLayout.Panel(root, "Scroll View", new Rect(800, 80, 300, 420), new Color(0.1f, 0.12f, 0.16f));
        // Cuts the column off at the view's edges; 780 of its 1200 would otherwise show below the
        // view.
        view.gameObject.AddComponent<RectMask2D>();
        // Taller than the view, its top at the view's top; its rows stand in a column.
        var content = ScreenLayout.Panel(view, "Content", new Rect(0, 420 - 1200, 300, 1200), new Color(0.12f, 0.14f, 0.2f));
        // The caption function receives an index from 0, so it adds 1 itself: the object "Row 0"
        // reads "Fila 1 · Row 1".
        ListRows(content, i => $"Fila {i + 1} · Row {i + 1}");
        var bar = ScreenLayout.Panel(root, "Scrollbar", new Rect(1110, 80, 20, 420), new Color(0.2f, 0.2f, 0.24f));
        // The scrollbar sets its handle's anchors from the view's position.
        var handle = ScreenLayout.Panel(bar, "Handle", new Rect(0, 0, 0, 0), new Color(0.7f, 0.7f, 0.75f));
        var scrollbar = bar.gameObject.AddComponent<Scrollbar>();
        scrollbar.handleRect = handle;
        // Upward, to match y, so the handle is at the top of the bar when the column's top is in
        // view.
        scrollbar.direction = SliderDirection.BottomToTop;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        // The column is as wide as the view, 300, so only the vertical way has anything to scroll:
        // 1200 - 420 = 780.
        scroll.horizontal = false;
        scroll.verticalScrollbar = scrollbar;

        var picture = ScreenLayout.Panel(root, "Image", new Rect(40, 80, 160, 160), Color.white);
        // The 64 pixels are stretched to 160, or 2.5 times, so the checks of 8 appear 20 wide,
        // eight to a side.
        picture.GetComponent<Image>()!.sprite = Sprite.Create(Checker(64, new Color(0.9f, 0.3f, 0.3f), Color.white), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f));
        var raw = ScreenLayout.Element(root, "Raw Image", new Rect(240, 80, 160, 160));
        // A raw image takes the texture directly, with no sprite. Here 32 pixels fill 160, so the
        // checks appear 40 wide, four to a side.
        raw.gameObject.AddComponent<RawImage>().texture = Checker(32, new Color(0.2f, 0.4f, 0.9f), new Color(0.9f, 0.9f, 0.2f));

        var stick = ScreenLayout.Panel(root, "Joystick", new Rect(460, 60, 200, 200), new Color(1f, 1f, 1f, 0.25f));
        // Centred on its pivot, so the stick's offsets move the knob's centre.
        var knob = Widgets.Mark(stick, "Handle", new Color(1f, 1f, 1f, 0.8f)).Hang(AnchorPreset.Centre, new Vector2(80, 80));
        stick.gameObject.AddComponent<Joystick>().handle = knob;

        var faded = Widgets.Panel(root, "Faded Group", new Color(0.9f, 0.2f, 0.6f)).Hang(AnchorPreset.TopRight, new Vector2(120, 60), new RectOffset(0, 20, 100, 0));
        // The group's alpha multiplies that of everything under it, so the opaque swatch shows at
        // half strength.
        faded.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
    }

    /// <summary>Twenty rows of 50 in a column of 1200, striped, each with its caption.</summary>
    internal static void ListRows(RectTransform content, Func<int, string> caption)
    {
        // The layout group places the rows, so the loop gives each one only a height and no
        // position.
        var rows = content.gameObject.AddComponent<VerticalLayoutGroup>();
        rows.padding = RectOffset.All(10);
        rows.spacing = 10;
        rows.stretchChildren = true;
        for (var i = 0; i < 20; i++)
        {
            var row = Widgets.Mark(content, "Row " + i, i % 2 == 0 ? new Color(0.25f, 0.3f, 0.4f) : new Color(0.3f, 0.36f, 0.48f)).Fixed(height: 50);
            Widgets.Label(row, "Label", caption(i), 22, Color.white, TextAnchor.MiddleLeft).rectTransform.Fill(new RectOffset(10, 10, 0, 0));
        }
    }

    /// <summary>
    /// Paints a square texture in checks of 8 pixels, with colour a in the corner at (0, 0). A size
    /// that is a multiple of 16 gives whole pairs of checks.
    /// </summary>
    static Texture2D Checker(int size, Color a, Color b)
    {
        var texture = new Texture2D(size, size) { name = "checker" };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Whole-number division gives the check's column and row, and an even sum picks a:
                // (0, 0) gives 0 and a, (8, 0) gives 1 and b, (8, 8) gives 2 and a again.
                texture.SetPixel(x, y, ((x / 8) + (y / 8)) % 2 == 0 ? a : b);
            }
        }
        // SetPixel changes only the copy in memory; Apply sends the finished pixels to the
        // graphics side, once for the whole picture.
        texture.Apply();
        return texture;
    }
}
