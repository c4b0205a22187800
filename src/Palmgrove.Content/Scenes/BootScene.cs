/*
 * Lays out the boot screen and hands its moving parts to the component that fetches the content
 * bundle. Build makes the camera, the event system and the canvas first, then the progress bar and
 * a hidden error panel, and last the downloader, which receives references to those widgets.
 * Nothing here updates the bar or opens the next scene; the downloader is given the address, the
 * scene name and the widgets for that. BundleAddress works out the address from the cloud settings
 * alone.
 */
using System.Numerics;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Localization;
using Palmgrove.Game.Boot;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Services;

namespace Palmgrove.Content.Scenes;

/// <summary>
/// The scene the game starts in: the content bundle comes from the device's cache or the cloud with a bar filling,
/// then the intro opens. A bundle that can't be had says why, with a button to try again. Kept plain (no island)
/// so its first frame is drawn at once.
/// </summary>
public static class BootScene
{
    public const string Name = "Boot";

    /// <summary>The texts' table: Localization/Boot.json.</summary>
    public const string Table = "Boot";

    static readonly Color Sky = new(0.16f, 0.50f, 0.72f);
    static readonly Color Sun = new(0.98f, 0.82f, 0.30f);
    static readonly Color Warning = new(0.78f, 0.12f, 0.10f);

    public static void Build(SceneBuilder scene)
    {
        var L = ContentStringTables.Texts(scene.World, Table);
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.backgroundColor = Sky;
        new GameObject("EventSystem").AddComponent<EventSystem>();

        var canvas = ScreenLayout.Canvas("Boot Canvas", 0.5f).transform;
        Widgets.Label(canvas, "Title", "Palmgrove", 110, Color.white, TextAnchor.MiddleCenter)
            .rectTransform.Hang(AnchorPreset.Centre, new Vector2(900, 160), new RectOffset(0, 0, 0, 140));
        Widgets.Label(canvas, "Getting Ready", L("getting"), 30, Color.white, TextAnchor.MiddleCenter)
            .rectTransform.Hang(AnchorPreset.Centre, new Vector2(900, 50), new RectOffset(0, 0, 60, 0));

        var bar = Widgets.Panel(canvas, "Bundle Bar", new Color(0f, 0f, 0f, 0.45f)).Hang(AnchorPreset.Centre, new Vector2(700, 28), new RectOffset(0, 0, 160, 0));
        // Inset by 4 on each side, so in the 700 by 28 bar the fill has at most 692 by 20.
        var fill = Widgets.Mark(bar, "Fill", Sun).Fill(RectOffset.All(4));
        var percent = Widgets.Label(canvas, "Bundle Percent", "0 %", 24, Color.white, TextAnchor.MiddleCenter);
        percent.rectTransform.Hang(AnchorPreset.Centre, new Vector2(200, 40), new RectOffset(0, 0, 230, 0));

        var error = Widgets.Panel(canvas, "Bundle Error", new Color(1f, 0.98f, 0.93f)).Hang(AnchorPreset.Centre, new Vector2(760, 300));
        Widgets.Label(error, "Heading", L("failed"), 30, Warning, TextAnchor.MiddleCenter).rectTransform.Hang(AnchorPreset.StretchTop, new Vector2(0, 60), new RectOffset(20, 20, 20, 0));
        var reason = Widgets.Label(error, "Reason", "", 20, new Color(0.10f, 0.16f, 0.24f), TextAnchor.UpperCenter);
        // The insets keep the reason clear of its neighbours: in a panel 300 high it gets 300 - 90
        // - 100 = 110, below the heading that ends at 80 and above the button that reaches 88 from
        // the bottom.
        reason.rectTransform.Fill(new RectOffset(30, 30, 90, 100));
        var retry = Widgets.Button(error, "Retry Button", L("retry"), new Color(0.12f, 0.38f, 0.62f)).Hang(AnchorPreset.Bottom, new Vector2(300, 64), new RectOffset(0, 0, 0, 24));
        // Hidden only as a whole, so activating this one object brings back heading, reason and
        // button together.
        error.gameObject.SetActive(false);

        // The fields are set after AddComponent returns, so anything the component ran during that
        // call would still find them unset.
        var downloader = new GameObject("Asset Bundle Downloader").AddComponent<AssetBundleDownloader>();
        // The path is resolved against the base address by Uri's rules: a base path of "/api/" is
        // kept, while "/api" without the closing slash loses its last segment.
        downloader.bundleURL = BundleAddress(CloudServices.Of(scene.World).Settings);
        downloader.nextSceneName = IntroScene.Name;
        downloader.progressFill = fill;
        downloader.progressText = percent;
        downloader.errorPanel = error.gameObject;
        downloader.errorText = reason;
        downloader.retryButton = retry.GetComponent<Button>();

        InternetWatch.Build(scene.World);
    }

    /// <summary>The bundle's download address in the configured cloud's file store.</summary>
    public static string BundleAddress(CloudSettings settings) =>
        new Uri(settings.BaseAddress, "v1/files/" + AssetBundleDownloader.BundlePath).ToString();
}
