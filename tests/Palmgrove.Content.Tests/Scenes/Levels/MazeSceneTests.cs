using Palmgrove.Content.Scenes.Levels;
using Palmgrove.Game.Levels.Mazes;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Tests.Scenes.Levels;

public sealed class MazeSceneTests
{
    [Fact]
    public void TheMazeLevelCarvesItsMazeOverAFewSecondsWithItsWaysInAndOut()
    {
        using var device = new TestWorld("maze", GameScenes.Build());
        SceneManager.LoadScene(MazeScene.Name);
        device.Steps(2);
        var maze = EngineObject.FindObjectOfType<MazeGenerator>()!;
        Assert.Equal(MazeScene.Width * MazeScene.Depth, EngineObject.FindObjectsOfType<MazeCell>().Length);
        Assert.False(maze.IsBuilt);

        // About a cell a frame: 225 cells take some four seconds.
        Assert.True(device.World.StepUntil(() => maze.IsBuilt, 400));
        Assert.InRange(device.World.Time.FrameCount, MazeScene.Width * MazeScene.Depth, 400);
        var nearRow = Enumerable.Range(0, MazeScene.Width).Where(x => !maze._mazeGrid[x, 0]._backWall!.activeSelf);
        Assert.Equal([2, 7, 11], nearRow);
        Assert.Single(Enumerable.Range(0, MazeScene.Width), x => !maze._mazeGrid[x, MazeScene.Depth - 1]._frontWall!.activeSelf);
        Assert.Empty(device.Logs.Errors);
    }
}
