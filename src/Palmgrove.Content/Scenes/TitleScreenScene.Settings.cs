/*
 * Builds the settings button and the panel it opens, both on one canvas. The panel is a column
 * filled from top to bottom: title, language row, the account rows from AccountSection, close
 * button. It is built once and afterwards only switched on and off, so its components and their
 * state last as long as the screen.
 */
using System.Numerics;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Localization;
using Palmgrove.Game.Widgets;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Localization;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Content.Scenes;

// The settings panel: a button under the camp button opens it over the screen; it holds the language choice and
// the Google account.
public static partial class TitleScreenScene
{
    static void SettingsPanel(World world)
    {
        var L = ContentStringTables.Texts(world, Table);
        var canvas = ScreenLayout.Canvas("Settings Canvas", 0.5f).transform;
        // Raises the open panel above the title screen's other canvases, which it overlaps.
        canvas.GetComponent<Canvas>()!.sortingOrder = 10;
        // Stands between the camp button, which ends at 40 + 64 = 104, and the clubs button, which
        // starts at 200.
        var open = Widgets.Button(canvas, "Settings Button", L("settings"), new Color(0.35f, 0.42f, 0.50f, 0.94f))
            .Hang(AnchorPreset.TopLeft, new Vector2(220, 60), new RectOffset(40, 0, 120, 0));
        Entrance(open, UIAnimationType.SlideBounceInFromLeft, 0.2f);

        // The height fits one open account part: 392 inside the padding holds 48 + 4 * 56 + 30 and
        // five gaps of 18. Showing both parts at once would overflow.
        var panel = Containers.Column(canvas, "Settings Panel", 18, new RectOffset(24, 24, 24, 24), stretch: true)
            .Hang(AnchorPreset.Centre, new Vector2(560, 440));
        panel.gameObject.AddComponent<Image>().color = Card;
        Widgets.Label(panel, "Settings Title", L("settings"), 34, Ink, TextAnchor.MiddleCenter).rectTransform.Fixed(height: 48);

        var row = Containers.Row(panel, "Language Row", 16).Fixed(height: 56);
        Widgets.Label(row, "Language Label", L("language"), 26, Soft).rectTransform.Fixed(width: 150);
        var field = Widgets.Panel(row, "Language Dropdown", Color.white).Flexible();
        var caption = Widgets.Label(field, "Caption", string.Empty, 26, Ink);
        caption.rectTransform.Fill(new RectOffset(14, 14, 0, 0));
        var dropdown = field.gameObject.AddComponent<Dropdown>();
        dropdown.captionText = caption;
        // Options keep the order of AvailableLocales, so an option's index is also its locale's
        // index.
        dropdown.AddOptions([.. LocalizationSettings.AvailableLocales.Select(l => l.NativeName)]);
        var selector = panel.gameObject.AddComponent<LanguageSelector>();
        selector.languageDropdown = dropdown;
        // The choice belongs to this screen's panel, which goes with the screen.
        selector.web = true;

        AccountSection(world, panel, canvas);

        var close = Widgets.Button(panel, "Settings Close Button", L("close"), new Color(0.12f, 0.38f, 0.62f, 0.92f)).Fixed(height: 56);
        close.GetComponent<Button>()!.onClick.AddListener(() => panel.gameObject.SetActive(false));
        // The opening button is a sibling of the panel, so it stays usable while the panel is
        // hidden.
        open.GetComponent<Button>()!.onClick.AddListener(() => panel.gameObject.SetActive(true));
        panel.gameObject.AddComponent<UIAnimator>().animationType = UIAnimationType.UniformGrow;
        panel.gameObject.SetActive(false);
    }
}
