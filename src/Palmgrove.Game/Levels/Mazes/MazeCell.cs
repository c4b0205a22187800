namespace Palmgrove.Game.Levels.Mazes;

/// <summary>One 8 × 8 cell of a maze with its four walls; carving clears walls and never puts one back.</summary>
public sealed class MazeCell : MonoBehaviour
{
    public GameObject? _leftWall;
    public GameObject? _rightWall;
    public GameObject? _frontWall;
    public GameObject? _backWall;

    // Where the generator laid the cell, and the blocks its walls are drawn and collided as (when it has them).
    internal int gridX;
    internal int gridZ;
    internal MazeWallRuns? runs;

    internal enum Side
    {
        Left,
        Right,
        Front,
        Back,
    }

    public bool IsVisited { get; private set; }

    public void Visit() => IsVisited = true;

    public void ClearLeftWall() => Clear(_leftWall, Side.Left);

    public void ClearRightWall() => Clear(_rightWall, Side.Right);

    public void ClearFrontWall() => Clear(_frontWall, Side.Front);

    public void ClearBackWall() => Clear(_backWall, Side.Back);

    void Clear(GameObject? wall, Side side)
    {
        if (wall.IsAlive() && wall.activeSelf)
        {
            wall.SetActive(false);
            runs?.Cleared(this, side);
        }
    }
}
