using Palmgrove.Platform.Physics;

namespace Palmgrove.Game.Levels.Mazes;

/// <summary>
/// What a player sees and runs into of a maze's walls: each straight grid line is one object whose box set
/// holds a box over every run of standing walls along it, at most <see cref="Piece"/> walls long, so a new
/// grid of 101 × 101 cells stands as some 2,600 boxes on 204 objects rather than 40,804 walls, and a cleared
/// wall replaces the box it stood in by the pieces on either side of the gap, without making or switching
/// any object. The cells' wall objects stay what the maze's rules read and switch off; a place on a line
/// stands while either of the two cells that share it keeps its wall there.
/// </summary>
internal sealed class MazeWallRuns
{
    /// <summary>
    /// The longest box, in walls. Boxes that cross lie on each other at the corners, and the physics finds
    /// every box a new one lies on as it joins, so a box as long as the maze would make each cut in it
    /// cost as much as its length.
    /// </summary>
    public const int Piece = 8;

    readonly MazeGenerator maze;
    // Lines along x (one per row boundary, 0..depth) come first, then lines along z (0..width); each line's
    // boxes, and for each place on a line the run over it (none, End 0, where the line is open).
    readonly BoxSetCollider[] lines;
    readonly Run[][] runs;

    readonly record struct Run(int Start, int End, int Box)
    {
        public bool Stands => End > 0;
    }

    // Where each side's wall stands from its cell and its size: the cells are copies of one template laid
    // CellSize apart, so the first cell's walls tell every cell's.
    readonly Vector3 origin;
    readonly (Vector3 Offset, Vector3 Scale)[] sides;

    MazeWallRuns(MazeGenerator maze, BoxSetCollider[] lines)
    {
        this.maze = maze;
        this.lines = lines;
        var first = maze._mazeGrid[0, 0];
        origin = first.transform.position;
        sides = new (Vector3, Vector3)[4];
        foreach (var (side, wall) in new[] { (MazeCell.Side.Left, first._leftWall!), (MazeCell.Side.Right, first._rightWall!), (MazeCell.Side.Front, first._frontWall!), (MazeCell.Side.Back, first._backWall!) })
        {
            sides[(int)side] = (wall.transform.position - origin, wall.transform.localScale);
        }
        var width = maze._mazeWidth;
        var depth = maze._mazeDepth;
        runs = new Run[lines.Length][];
        for (var line = 0; line < runs.Length; line++)
        {
            var length = line <= depth ? width : depth;
            runs[line] = new Run[length];
            for (var start = 0; start < length; start += Piece)
            {
                Stand(line, start, Math.Min(start + Piece, length));
            }
        }
    }

    /// <summary>Boxes standing now, over every run of standing walls.</summary>
    public int Standing { get; private set; }

    /// <summary>
    /// Lays a copy of <paramref name="line"/> (an object carrying a <see cref="BoxSetCollider"/>) along every
    /// line of the grid with boxes over its walls, and has the cells report their cleared walls to them.
    /// </summary>
    public static void Raise(MazeGenerator maze, GameObjectTemplate line)
    {
        foreach (var cell in maze._mazeGrid)
        {
            if (cell._leftWall is null || cell._rightWall is null || cell._frontWall is null || cell._backWall is null)
            {
                Debug.LogError("The maze's cell template lacks a wall; the walls are not drawn as blocks.");
                return;
            }
        }
        var lines = new BoxSetCollider[maze._mazeDepth + 1 + maze._mazeWidth + 1];
        using (maze.World.Objects.BeginBuild())
        {
            for (var i = 0; i < lines.Length; i++)
            {
                var made = EngineObject.Instantiate(line, Vector3.Zero, Quaternion.Identity);
                if (made.GetComponent<BoxSetCollider>() is not { } set)
                {
                    Debug.LogError("The maze's hedge line carries no box set; the walls are not drawn as blocks.");
                    EngineObject.Destroy(made);
                    return;
                }
                lines[i] = set;
            }
        }
        var walls = new MazeWallRuns(maze, lines);
        foreach (var cell in maze._mazeGrid)
        {
            cell.runs = walls;
        }
    }

    /// <summary>Cuts the gap a cleared wall leaves, once neither cell beside it keeps a wall there.</summary>
    public void Cleared(MazeCell cell, MazeCell.Side side)
    {
        var (x, z) = (cell.gridX, cell.gridZ);
        var (line, place) = side switch
        {
            MazeCell.Side.Back => (z, x),
            MazeCell.Side.Front => (z + 1, x),
            MazeCell.Side.Left => (maze._mazeDepth + 1 + x, z),
            _ => (maze._mazeDepth + 1 + x + 1, z),
        };
        var run = runs[line][place];
        if (!run.Stands || Stands(line, place))
        {
            return;
        }
        runs[line][place] = default;
        // The pieces either side of the gap get boxes of their own.
        lines[line].RemoveBox(run.Box);
        if (place > run.Start)
        {
            Stand(line, run.Start, place);
        }
        if (place + 1 < run.End)
        {
            Stand(line, place + 1, run.End);
        }
        Standing--;
    }

    void Stand(int line, int start, int end)
    {
        var (position, scale) = Pose(line, start, end);
        Array.Fill(runs[line], new Run(start, end, lines[line].AddBox(position, scale)), start, end - start);
        Standing++;
    }

    // A place on a line stands while a wall object of either cell beside it is active.
    bool Stands(int line, int place)
    {
        var depth = maze._mazeDepth;
        var grid = maze._mazeGrid;
        if (line <= depth)
        {
            return (line < depth && Up(grid[place, line]._backWall))
                || (line > 0 && Up(grid[place, line - 1]._frontWall));
        }
        var x = line - depth - 1;
        return (x < maze._mazeWidth && Up(grid[x, place]._leftWall))
            || (x > 0 && Up(grid[x - 1, place]._rightWall));
    }

    static bool Up(GameObject? wall) => wall.IsAlive() && wall.activeSelf;

    // A box takes the size and height of the cell's wall it stands for, stretched along its line.
    (Vector3 Position, Vector3 Scale) Pose(int line, int start, int end)
    {
        var depth = maze._mazeDepth;
        var alongX = line <= depth;
        var (x, z, side) = alongX
            ? (line < depth ? (start, line, MazeCell.Side.Back) : (start, line - 1, MazeCell.Side.Front))
            : (line - depth - 1 < maze._mazeWidth ? (line - depth - 1, start, MazeCell.Side.Left) : (line - depth - 2, start, MazeCell.Side.Right));
        var (offset, scale) = sides[(int)side];
        var position = origin + new Vector3(x * MazeGenerator.CellSize, 0, z * MazeGenerator.CellSize) + offset;
        var count = end - start;
        var shift = (count - 1) * MazeGenerator.CellSize / 2;
        return alongX
            ? (position + new Vector3(shift, 0, 0), scale with { X = scale.X * count })
            : (position + new Vector3(0, 0, shift), scale with { Z = scale.Z * count });
    }
}
