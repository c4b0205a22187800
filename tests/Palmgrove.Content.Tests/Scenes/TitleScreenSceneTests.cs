using System.Numerics;
using Palmgrove.Content.Scenes;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Tests.Scenes;

public sealed class TitleScreenSceneTests
{
    public static TheoryData<int, string> Levels()
    {
        var data = new TheoryData<int, string>();
        for (var i = 0; i < TitleScreenScene.Levels.Count; i++)
        {
            data.Add(i, TitleScreenScene.Levels[i]);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EachLevelButtonOpensItsLevel(int index, string level)
    {
        using var device = new TestWorld("start", GameScenes.Build());
        SceneManager.LoadScene(TitleScreenScene.Name);
        var input = new ScriptedInputSource();
        InputState.Of(device.World).Source = input;
        device.Step();

        // The buttons stand 300×64 at x 40, one above the other 80 apart, from y 40 up, on a 1280×720 screen.
        input.TouchDown(0, new Vector2(190, 72 + (80 * index)));
        device.Step();
        input.TouchUp(0);
        device.Steps(2);

        Assert.Equal(level, SceneManager.GetActiveScene().name);
    }
}
