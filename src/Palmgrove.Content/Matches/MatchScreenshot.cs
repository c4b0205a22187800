using System.Numerics;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Localization;
using Palmgrove.Game.Widgets;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Content.Matches;

/// <summary>
/// The match's photo button at the top right, under Leave (the P key does the same): a portrait picture of the
/// match camera's view goes to the gallery, and "Saved to the gallery" shows for three seconds under the button.
/// </summary>
public static class MatchScreenshot
{
    /// <summary>The texts' table: Localization/Widgets.json.</summary>
    public const string Table = "Widgets";

    public static HighResScreenshot Build(World world, Transform canvas)
    {
        var L = ContentStringTables.Texts(world, Table);
        var button = Widgets.Button(canvas, "Screenshot Button", L("screenshot"), new Color(0.30f, 0.36f, 0.44f, 0.95f), 22)
            .Hang(AnchorPreset.TopRight, new Vector2(120, 44), new RectOffset(0, 40, 66, 0));
        var saved = Widgets.Label(canvas, "Screenshot Saved", L("screenshot_saved"), 20, Color.white, TextAnchor.MiddleRight);
        saved.rectTransform.Hang(AnchorPreset.TopRight, new Vector2(360, 30), new RectOffset(0, 40, 116, 0));
        saved.gameObject.SetActive(false);
        var capture = button.gameObject.AddComponent<HighResScreenshot>();
        capture.feedbackObject = saved.gameObject;
        button.GetComponent<Button>()!.onClick.AddListener(() => capture.CaptureHighRes());
        return capture;
    }
}
