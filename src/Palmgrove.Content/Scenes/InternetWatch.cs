using System.Numerics;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Localization;
using Palmgrove.Game.Boot;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Content.Scenes;

/// <summary>
/// The connectivity watch with its no-internet panel, kept for the whole run: the first scene brings it, and so
/// does a scene opened first; one already running stays the only one.
/// </summary>
public static class InternetWatch
{
    /// <summary>The tag of the persistent objects an account change resets.</summary>
    public const string ResetTag = Game.Startup.destroySingletone.Tag;

    public const string PanelName = "No Internet Panel";

    public static InternetCheckPanel Build(World world)
    {
        var L = ContentStringTables.Texts(world, BootScene.Table);
        var watch = new GameObject("Internet Check").AddComponent<InternetCheckPanel>();
        watch.noInternetPanelPrefab = new GameObjectTemplate(PanelName, root =>
        {
            var canvas = ScreenLayout.Canvas("Canvas", 0.5f, root.transform);
            // Over the update popup too: without a connection nothing else can be done.
            canvas.sortingOrder = 200;
            var cover = Widgets.Panel(canvas.transform, "Cover", new Color(0f, 0f, 0f, 0.7f)).Fill();
            var card = Widgets.Panel(cover, "Card", new Color(1f, 0.98f, 0.93f)).Hang(AnchorPreset.Centre, new Vector2(640, 260));
            Widgets.Label(card, "Message", L("no_internet"), 28, new Color(0.10f, 0.16f, 0.24f), TextAnchor.MiddleCenter)
                .rectTransform.Fill(new RectOffset(30, 30, 20, 110));
            Widgets.Button(card, "Close Button", L("close"), new Color(0.78f, 0.12f, 0.10f)).Hang(AnchorPreset.Bottom, new Vector2(320, 64), new RectOffset(0, 0, 0, 26));
        });
        return watch;
    }
}
