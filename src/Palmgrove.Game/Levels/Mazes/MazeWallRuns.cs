namespace Palmgrove.Game.Levels.Mazes;

/// <summary>
/// What a player sees and runs into of a maze's walls: each straight grid line carries a block over every
/// run of standing walls along it, at most <see cref="Piece"/> walls long, so a new grid of 101 × 101 cells
/// stands as some 2,600 blocks rather than 40,804 walls, and a cleared wall replaces the block it stood in by
/// the pieces on either side of the gap. The cells' wall objects stay what the maze's rules read and switch
/// off; a place on a line stands while either of the two cells that share it keeps its wall there.
/// </summary>
internal sealed class MazeWallRuns
{
    /// <summary>
    /// The longest block, in walls. Blocks that cross lie on each other at the corners, and the physics finds
    /// every block a new one lies on as it joins, so a block as long as the maze would make each cut in it
    /// cost as much as its length.
    /// </summary>
    public const int Piece = 8;

    readonly MazeGenerator maze;
    readonly GameObjectTemplate block;
    // Lines along x (one per row boundary, 0..depth) come first, then lines along z (0..width); each place
    // on a line holds the run over it, or null where the line is open.
    readonly Run?[][] runs;
    // Blocks of runs that were cut, switched off to stand for a later run.
    readonly Stack<GameObject> spare = new();

    sealed record Run(int Start, int End, GameObject Block);

    MazeWallRuns(MazeGenerator maze, GameObjectTemplate block)
    {
        this.maze = maze;
        this.block = block;
        var width = maze._mazeWidth;
        var depth = maze._mazeDepth;
        runs = new Run?[depth + 1 + width + 1][];
        for (var line = 0; line < runs.Length; line++)
        {
            var length = line <= depth ? width : depth;
            runs[line] = new Run?[length];
            for (var start = 0; start < length; start += Piece)
            {
                Stand(line, start, Math.Min(start + Piece, length));
            }
        }
    }

    /// <summary>Blocks standing now, over every run of standing walls.</summary>
    public int Standing { get; private set; }

    /// <summary>Stands blocks over every line of the grid and has its cells report their cleared walls to them.</summary>
    public static void Raise(MazeGenerator maze, GameObjectTemplate block)
    {
        foreach (var cell in maze._mazeGrid)
        {
            if (cell._leftWall is null || cell._rightWall is null || cell._frontWall is null || cell._backWall is null)
            {
                Debug.LogError("The maze's cell template lacks a wall; the walls are not drawn as blocks.");
                return;
            }
        }
        var walls = new MazeWallRuns(maze, block);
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
        if (runs[line][place] is not { } run || Stands(line, place))
        {
            return;
        }
        runs[line][place] = null;
        // The pieces either side of the gap get blocks of their own, spare ones where there are; the cut block
        // is switched off to stand for a later run.
        if (place > run.Start)
        {
            Stand(line, run.Start, place);
        }
        if (place + 1 < run.End)
        {
            Stand(line, place + 1, run.End);
        }
        run.Block.SetActive(false);
        spare.Push(run.Block);
        Standing--;
    }

    // A block joins the physics where it stands and at its size, never at the origin to be moved after.
    void Stand(int line, int start, int end)
    {
        var (position, scale) = Pose(line, start, end);
        GameObject made;
        if (spare.TryPop(out var reused))
        {
            reused.transform.position = position;
            reused.transform.localScale = scale;
            reused.SetActive(true);
            made = reused;
        }
        else
        {
            using (maze.World.Objects.BeginBuild())
            {
                made = EngineObject.Instantiate(block, position, Quaternion.Identity);
                made.transform.localScale = scale;
            }
        }
        Array.Fill(runs[line], new Run(start, end, made), start, end - start);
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

    // A block takes the size and height of the cell's wall it stands for, stretched along its line.
    (Vector3 Position, Vector3 Scale) Pose(int line, int start, int end)
    {
        var depth = maze._mazeDepth;
        var grid = maze._mazeGrid;
        var alongX = line <= depth;
        var first = alongX
            ? (line < depth ? grid[start, line]._backWall : grid[start, line - 1]._frontWall)
            : (line - depth - 1 < maze._mazeWidth ? grid[line - depth - 1, start]._leftWall : grid[line - depth - 2, start]._rightWall);
        var wall = first!.transform;
        var count = end - start;
        var scale = wall.localScale;
        var shift = (count - 1) * MazeGenerator.CellSize / 2;
        return alongX
            ? (wall.position + new Vector3(shift, 0, 0), scale with { X = scale.X * count })
            : (wall.position + new Vector3(0, 0, shift), scale with { Z = scale.Z * count });
    }
}
