/*
 * Hangs a button in a canvas's top-left corner, takes its caption from the level string table, and
 * loads the title screen on click through a SceneLoader on the button's own object.
 */
using Palmgrove.Content.Localization;
using System.Numerics;
using Palmgrove.Game.Boot;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Layout;

/// <summary>The way back to the title screen at the top-left corner of a screen that is not a match.</summary>
public static class BackButton
{
    public const string Name = "Back Button";

    static readonly Color Face = new(0.35f, 0.42f, 0.50f, 0.92f);

    public static RectTransform ToTitleScreen(Transform canvas)
    {
        var back = Widgets.Button(canvas, Name, string.Empty, Face, 24)
            .Hang(AnchorPreset.TopLeft, new Vector2(220, 50), new RectOffset(20, 0, 20, 0));
        var L = ContentStringTables.Texts(canvas.World, Scenes.CampScene.LevelTable);
        // The button starts with an empty caption because Compose writes it, again at each
        // language change; the lookup relies on Widgets.Button naming its text child "Label".
        Widgets.Compose(back.Find("Label")!.GetComponent<Text>()!, () => "< " + L("title_screen"));
        var loader = back.gameObject.AddComponent<SceneLoader>();
        back.GetComponent<Button>()!.onClick.AddListener(() => loader.LoadScene(Scenes.TitleScreenScene.Name));
        return back;
    }
}
