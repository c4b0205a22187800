using Palmgrove.Platform.Input;
using Palmgrove.Platform.Scenes;
using Palmgrove.Testing;

namespace Palmgrove.Content.Tests;

/// <summary>A device showing one of the game's scenes on a screen of the given size, with scripted input.</summary>
public static class SceneDevice
{
    public static (TestWorld Device, ScriptedInputSource Input) Open(string scene, int width = 1280, int height = 720)
    {
        var device = new TestWorld(scene, GameScenes.Build());
        device.World.Device.ScreenWidth = width;
        device.World.Device.ScreenHeight = height;
        SceneManager.LoadScene(scene);
        device.Steps(2);
        var input = new ScriptedInputSource();
        InputState.Of(device.World).Source = input;
        return (device, input);
    }
}
