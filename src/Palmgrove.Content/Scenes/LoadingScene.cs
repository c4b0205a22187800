using System.Numerics;
using Palmgrove.Content.FirstStart;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Scenery;
using Palmgrove.Game.Boot;
using Palmgrove.Platform.Audio;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes;

/// <summary>
/// The loading screen between the title screen and the camp: the island, a bar and a tune that come after
/// a while, then the camp (or the club founding screen while the first start isn't over).
/// </summary>
public static class LoadingScene
{
    public const string Name = "Loading";

    public static void Build(SceneBuilder scene)
    {
        IslandBackdrop.Build();
        var canvas = ScreenLayout.Canvas("Loading Canvas", 0.5f).transform;
        Widgets.Label(canvas, "Loading Title", "Palmgrove", 72, Color.white, TextAnchor.MiddleCenter)
            .rectTransform.Hang(AnchorPreset.Top, new Vector2(800, 120), new RectOffset(0, 0, 60, 0));

        var bar = Widgets.Panel(canvas, "Loading Bar", new Color(0f, 0f, 0f, 0.45f)).Hang(AnchorPreset.Bottom, new Vector2(700, 28), new RectOffset(0, 0, 0, 60));
        Widgets.Mark(bar, "Fill", new Color(0.98f, 0.82f, 0.30f)).Fill(RectOffset.All(4));

        var music = new GameObject("Loading Music");
        var tune = music.AddComponent<AudioSource>();
        tune.clip = GuideVoice.Question();
        tune.loop = true;

        // On an object of its own: what is kept across loads is the loader, not the bar over the next scene.
        var manager = new GameObject("Game Manager").AddComponent<gameManager>();
        manager.gameObject.tag = InternetWatch.ResetTag;
        manager.loadingBar = bar.gameObject;
        manager.music = music;
        manager.sceneToLoad = CampScene.Name;
        manager.clubSceneName = CreateClubScene.Name;
        new GameObject("Keep Alive").AddComponent<singletoneScript>().gameObject.tag = InternetWatch.ResetTag;
    }
}
