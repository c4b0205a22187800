namespace Palmgrove.Game.Levels.Mazes;

/// <summary>One 8 × 8 cell of a maze with its four walls; carving clears walls and never puts one back.</summary>
public sealed class MazeCell : MonoBehaviour
{
    public GameObject? _leftWall;
    public GameObject? _rightWall;
    public GameObject? _frontWall;
    public GameObject? _backWall;

    public bool IsVisited { get; private set; }

    public void Visit() => IsVisited = true;

    public void ClearLeftWall() => Clear(_leftWall);

    public void ClearRightWall() => Clear(_rightWall);

    public void ClearFrontWall() => Clear(_frontWall);

    public void ClearBackWall() => Clear(_backWall);

    static void Clear(GameObject? wall)
    {
        if (wall.IsAlive())
        {
            wall.SetActive(false);
        }
    }
}
