using System.Numerics;
using Palmgrove.Content.Layout;
using Palmgrove.Content.Levels;
using Palmgrove.Content.Mazes;
using Palmgrove.Content.Scenery;
using Palmgrove.Game.Levels.Mazes;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Interface.Layout;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Scenes.Levels;

/// <summary>
/// A hedge maze on a lawn, carved anew each time the level opens: three ways in on the near (south) side,
/// one way out on the far side, a few loops and an open room in the middle. It is a level of one device:
/// nothing of it goes over the network. The player walks it as the third-person character.
/// </summary>
public static class MazeScene
{
    public const string Name = "Maze";

    public const int Width = 15;
    public const int Depth = 15;

    /// <summary>The middle of the maze's centre room.</summary>
    public static Vector3 Centre => new(Width / 2 * MazeGenerator.CellSize, 0, Depth / 2 * MazeGenerator.CellSize);

    /// <summary>Where a player stands before the maze: in front of the middle entrance.</summary>
    public static Vector3 Start => new((Width - 1) / 2 * MazeGenerator.CellSize, 0, -MazeGenerator.CellSize);

    static readonly Color Lawn = new(0.55f, 0.72f, 0.36f);

    public static void Build(SceneBuilder scene)
    {
        SceneryKit.Sun(new Vector3(55, 35, 0));
        var lawn = (new Vector3(Width, 0, Depth) * MazeGenerator.CellSize) + new Vector3(60, 0, 60);
        var ground = SceneryKit.Block("Ground", new Vector3(Centre.X, -0.5f, Centre.Z), lawn + new Vector3(0, 1, 0), Lawn);
        ground.AddComponent<BoxCollider>();
        // A hedge round the lawn's edge: a player who turns away from the maze can't walk off into the void.
        var (halfX, halfZ) = (lawn.X / 2, lawn.Z / 2);
        foreach (var (at, size) in new[]
        {
            (new Vector3(Centre.X, 0, Centre.Z - halfZ + 0.5f), new Vector3(lawn.X, 1, 1)),
            (new Vector3(Centre.X, 0, Centre.Z + halfZ - 0.5f), new Vector3(lawn.X, 1, 1)),
            (new Vector3(Centre.X - halfX + 0.5f, 0, Centre.Z), new Vector3(1, 1, lawn.Z)),
            (new Vector3(Centre.X + halfX - 0.5f, 0, Centre.Z), new Vector3(1, 1, lawn.Z)),
        })
        {
            var edge = SceneryKit.Block("Lawn Hedge", at + new Vector3(0, MazeCells.WallHeight / 2, 0), size * new Vector3(1, MazeCells.WallHeight, 1), MazeCells.Hedge);
            edge.AddComponent<BoxCollider>();
            edge.layer = ThirdPersonRig.WallLayer;
        }

        var maze = new GameObject("Maze Generator").AddComponent<MazeGenerator>();
        maze._mazeCellPrefab = MazeCells.Template;
        maze._wallRunPrefab = MazeCells.Block;
        maze._mazeWidth = Width;
        maze._mazeDepth = Depth;

        // The player walks in from before the middle entrance, facing the maze; its own camera follows it.
        var hero = new GameObject("Hero");
        hero.transform.position = Start;
        ThirdPersonRig.OfflinePlayer(hero);

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = ScreenLayout.Canvas("Maze Canvas", 0.5f).transform;
        BackButton.ToTitleScreen(canvas);
    }
}
