/*
 * Loads the maze level and checks two things: that the maze is carved gradually with its openings
 * in place, and that the surrounding hedge closes the lawn. The first steps the world until the
 * generator reports it is done, and the second casts rays from several spots.
 */
using System.Numerics;
using Palmgrove.Content.Scenes.Levels;
using Palmgrove.Game.Levels.Mazes;
using Palmgrove.Platform.Physics;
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
        // The lower bound catches a maze carved all at once: at a cell a frame, 225 cells can't be
        // done before frame 225.
        Assert.InRange(device.World.Time.FrameCount, MazeScene.Width * MazeScene.Depth, 400);
        // A hidden back wall in the row z = 0 is a way in; the far row is checked for its single
        // missing front wall.
        var nearRow = Enumerable.Range(0, MazeScene.Width).Where(x => !maze._mazeGrid[x, 0]._backWall!.activeSelf);
        Assert.Equal([2, 7, 11], nearRow);
        Assert.Single(Enumerable.Range(0, MazeScene.Width), x => !maze._mazeGrid[x, MazeScene.Depth - 1]._frontWall!.activeSelf);
        Assert.Empty(device.Logs.Errors);
    }

    // Between the maze and the lawn's edge, every way out at a player's height meets the hedge round the lawn.
    [Fact]
    public void AHedgeRoundTheLawnKeepsThePlayerFromWalkingOffIt()
    {
        using var device = new TestWorld("maze", GameScenes.Build());
        SceneManager.LoadScene(MazeScene.Name);
        device.Steps(2);
        // Half the maze's width plus 30 units: the furthest from the centre, along either axis,
        // that a ray may get before it hits something.
        var reach = (MazeScene.Width * MazeGenerator.CellSize / 2) + 30;
        // Sixteen level directions, 22.5 degrees apart.
        var ways = Enumerable.Range(0, 16).Select(i => new Vector3(MathF.Cos(i * MathF.PI / 8), 0, MathF.Sin(i * MathF.PI / 8))).ToArray();
        foreach (var from in new[] { MazeScene.Start, MazeScene.Start + new Vector3(-70, 0, -10), new Vector3(-20, 0, 130), new Vector3(135, 0, 60) })
        {
            foreach (var way in ways)
            {
                var origin = from + new Vector3(0, 1, 0);
                Assert.True(Physics.Raycast(origin, way, out var hit, 400), $"from {origin} toward {way} nothing stands");
                Assert.True(MathF.Abs(hit.point.X - MazeScene.Centre.X) <= reach && MathF.Abs(hit.point.Z - MazeScene.Centre.Z) <= reach, $"from {origin} toward {way} the way runs past the lawn to {hit.point}");
            }
        }
    }
}
