/*
 * Raises the lowest supported version to 2 in the cloud before the intro loads, then waits for the
 * popup and taps its Quit button. The order matters, as the running build has to find the new
 * limit when it checks.
 */
using System.Numerics;
using Palmgrove.Content.Scenes;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Timing;

namespace Palmgrove.Content.Tests.Scenes;

// Its own server: it raises the lowest version that may play.
public sealed class IntroVersionGateTests
{
    [Fact]
    public async Task ABuildOlderThanTheCloudAllowsIsStoppedByThePopupWhoseQuitButtonQuits()
    {
        await using var cloud = await TestCloudServer.StartAsync();
        await cloud.Server.PutDocumentAsync("config/app_version", "{\"min_supported_version\":{\"integer\":2}}");
        using var device = new TestWorld("old build", GameScenes.Build());
        cloud.Connect(device.World);
        var input = new ScriptedInputSource();
        InputState.Of(device.World).Source = input;

        device.World.Scenes.Load(IntroScene.Name);
        var popup = device.World.Objects.AllObjects.Single(o => o.name == "Update Popup");
        await device.PumpUntil(() => popup.activeSelf);
        // Game time stands still from here on, so the tap below also proves that the popup's
        // button works while time is stopped.
        Assert.Equal(0f, Time.timeScale);

        // The card's Quit button, at 650-910 × 250-320 on the reference screen.
        input.TouchDown(0, new Vector2(780, 285));
        device.Step();
        input.TouchUp(0);
        device.Step();
        Assert.True(device.World.QuitRequested);
    }
}
