/*
 * Proves that the wiring check can fail and that its message tells where the gap is. The theory
 * loads a small scene with a deliberate gap, with the check watching from before the load, steps
 * the world twice, and looks for the expected fault in the text of the failure.
 */
using Palmgrove.Game.Matches;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Scenes;
using Xunit.Sdk;

namespace Palmgrove.Content.Tests;

public sealed class SceneWiringTests
{
    // Two fixture scenes the game's check must refuse: a button nobody listens to, and a starter without its label.
    static SceneCatalog Fixtures() => new SceneCatalog()
        .Add("Unwired Button", _ =>
        {
            var canvas = new GameObject("Canvas", typeof(RectTransform));
            canvas.AddComponent<Canvas>();
            var play = new GameObject("Play", typeof(RectTransform));
            play.transform.SetParent(canvas.transform, false);
            play.AddComponent<Button>();
        })
        .Add("Starter Without Label", _ =>
        {
            var starter = new GameObject("StartMatch");
            starter.AddComponent<NetworkObject>();
            // The beep is set here, which leaves countdownText as the gap the second case expects.
            starter.AddComponent<StartMatch>().countdownBeep = Platform.Audio.ProceduralClips.Beep();
        });

    [Theory]
    [InlineData("Unwired Button", "scene 'Unwired Button', object 'Canvas/Play', Button.onClick: no listener")]
    [InlineData("Starter Without Label", "scene 'Starter Without Label', object 'StartMatch', StartMatch.countdownText: not set")]
    public void TheCheckFailsAFixtureSceneNamingSceneObjectAndField(string scene, string fault)
    {
        using var device = new TestWorld("device", Fixtures());
        SceneWiring.Watch(device.World);
        device.World.Scenes.Load(scene);
        device.Steps(2);

        // ThrowsAny takes exceptions derived from XunitException too, and Contains leaves room for
        // other faults in the same message.
        var failure = Assert.ThrowsAny<XunitException>(() => SceneWiring.AssertWired(device.World));
        Assert.Contains(fault, failure.Message, StringComparison.Ordinal);
    }
}
