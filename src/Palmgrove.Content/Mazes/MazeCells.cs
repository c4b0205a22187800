using System.Numerics;
using Palmgrove.Content.Levels;
using Palmgrove.Game.Levels.Mazes;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Content.Mazes;

/// <summary>
/// The maze's cell, an 8 × 8 square with a hedge wall on each of its four sides, and the hedge line the
/// standing walls are drawn and collided as. A cell's walls are bare objects that carry the hedge's place and
/// size; the maze stretches one box of a line's hedge over every run of them that still stands.
/// </summary>
public static class MazeCells
{
    public const float WallHeight = 3f;
    public const float WallThickness = 0.4f;

    public static readonly Color Hedge = new(0.20f, 0.45f, 0.22f);

    public static readonly GameObjectTemplate Template = new("Maze Cell", go =>
    {
        var cell = go.AddComponent<MazeCell>();
        var half = MazeGenerator.CellSize / 2;
        var across = new Vector3(MazeGenerator.CellSize, WallHeight, WallThickness);
        var along = new Vector3(WallThickness, WallHeight, MazeGenerator.CellSize);
        cell._leftWall = Wall(go, "Left Wall", new Vector3(-half, 0, 0), along);
        cell._rightWall = Wall(go, "Right Wall", new Vector3(half, 0, 0), along);
        cell._frontWall = Wall(go, "Front Wall", new Vector3(0, 0, half), across);
        cell._backWall = Wall(go, "Back Wall", new Vector3(0, 0, -half), across);
    });

    /// <summary>
    /// One grid line's hedge, on the wall layer: the maze puts a box in its set over each run of walls, drawn
    /// as a unit cube of hedge stretched to the box.
    /// </summary>
    public static readonly GameObjectTemplate Block = new("Hedge", go =>
    {
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.SharedMesh(PrimitiveType.Cube);
        go.AddComponent<BoxSetRenderer>().sharedMaterial = go.World.GetService(static w => new Look(w)).Wall;
        go.AddComponent<BoxSetCollider>();
        // The third-person camera comes in front of the hedges rather than looking through them.
        go.layer = ThirdPersonRig.WallLayer;
    });

    // One material for every hedge of a World's mazes.
    sealed class Look(World world)
    {
        public readonly Material Wall = new(world.Name + " Maze Hedge") { color = Hedge };
    }

    static GameObject Wall(GameObject cell, string name, Vector3 centre, Vector3 size)
    {
        var wall = new GameObject(name);
        wall.transform.SetParent(cell.transform, false);
        wall.transform.localPosition = centre + new Vector3(0, WallHeight / 2, 0);
        wall.transform.localScale = size;
        return wall;
    }
}
