using System.Runtime.CompilerServices;

namespace Palmgrove.Game.Levels.Mazes;

/// <summary>
/// Lays out a grid of cells when it first runs and carves a maze through it by a random depth-first walk,
/// about one cell a frame, then opens three entrances on the near side and an exit on the far side, knocks
/// through extra walls to make loops and clears a room in the centre. Each device builds its own maze.
/// </summary>
public sealed class MazeGenerator : MonoBehaviour
{
    /// <summary>Side of a cell, units; cell (x, z) stands at (8x, 0, 8z).</summary>
    public const float CellSize = 8f;

    /// <summary>The third entrance is at column width − 4, so a narrower maze can't be built.</summary>
    public const int MinWidth = 4;

    public const int MinDepth = 1;

    /// <summary>The largest side either way: 101 × 101 cells are 10,201 cells of five objects each.</summary>
    public const int MaxSide = 101;

    public const int Loops = 40;
    public const int CenterRadius = 2;
    const float StepWait = 0.005f;

    public GameObjectTemplate? _mazeCellPrefab;

    /// <summary>
    /// A grid line's hedge, an object carrying a box set the standing walls along the line are drawn and
    /// collided as, a box over each run of them; without one each cell's wall objects are all there is of the walls.
    /// </summary>
    public GameObjectTemplate? _wallRunPrefab;
    public int _mazeWidth = 15;
    public int _mazeDepth = 15;
    public MazeCell[,] _mazeGrid = new MazeCell[0, 0];

    /// <summary>True once the entrances, exit, loops and centre room are open.</summary>
    public bool IsBuilt { get; private set; }

    // One wait serves every step: a wait carries only its length.
    readonly WaitForSeconds stepWait = new(StepWait);

    protected override void Start() => StartCoroutine(Build());

    /// <summary>The whole build as one routine: cells, the carving walk, then the openings.</summary>
    public IEnumerator Build()
    {
        if (!SizeFits() || !LayOutCells())
        {
            yield break;
        }
        // The walk nests one routine per cell on its path; the routine runner keeps them on a stack of its own.
        yield return GenerateMaze(null, _mazeGrid[0, 0]);
        OpenEntrancesAndExit();
        AddLoops(Loops);
        ClearCenterArea(CenterRadius);
        IsBuilt = true;
    }

    /// <summary>A copy of the cell template for every cell of the grid, all walls standing; false when there is no usable template.</summary>
    public bool LayOutCells()
    {
        if (_mazeCellPrefab is null)
        {
            Debug.LogError("The maze has no cell template; no maze is built.");
            return false;
        }
        _mazeGrid = new MazeCell[_mazeWidth, _mazeDepth];
        // One build for the whole grid: the cells wake together at its end rather than one build each.
        using (World.Objects.BeginBuild())
        {
            for (var x = 0; x < _mazeWidth; x++)
            {
                for (var z = 0; z < _mazeDepth; z++)
                {
                    var cell = Instantiate(_mazeCellPrefab, new Vector3(x * CellSize, 0, z * CellSize), Quaternion.Identity).GetComponent<MazeCell>();
                    if (cell is null)
                    {
                        Debug.LogError("The maze's cell template carries no MazeCell; no maze is built.");
                        return false;
                    }
                    cell.gridX = x;
                    cell.gridZ = z;
                    _mazeGrid[x, z] = cell;
                }
            }
        }
        if (_wallRunPrefab is not null)
        {
            MazeWallRuns.Raise(this, _wallRunPrefab);
        }
        return true;
    }

    /// <summary>Three entrances in the near row (they coincide on narrow mazes) and one exit in the far row, never in its last column.</summary>
    public void OpenEntrancesAndExit()
    {
        foreach (var column in new[] { 2, (_mazeWidth - 1) / 2, _mazeWidth - 4 })
        {
            _mazeGrid[column, 0].ClearBackWall();
        }
        _mazeGrid[Random.Range(0, _mazeWidth - 1), _mazeDepth - 1].ClearFrontWall();
    }

    // A size the build can't take is refused with one message; the level stays playable without a maze.
    bool SizeFits()
    {
        if (_mazeWidth < MinWidth)
        {
            Debug.LogError($"A maze needs a width of at least {MinWidth} cells, not {_mazeWidth}; no maze is built.");
            return false;
        }
        if (_mazeDepth < MinDepth || _mazeWidth > MaxSide || _mazeDepth > MaxSide)
        {
            Debug.LogError($"A maze of {_mazeWidth} × {_mazeDepth} cells is out of range ({MinWidth} to {MaxSide} wide, {MinDepth} to {MaxSide} deep); no maze is built.");
            return false;
        }
        return true;
    }

    /// <summary>The carving walk from <paramref name="currentCell"/>, entered from <paramref name="previousCell"/>; it nests itself for every cell it goes on to.</summary>
    public IEnumerator GenerateMaze(MazeCell? previousCell, MazeCell currentCell)
    {
        currentCell.Visit();
        ClearWalls(previousCell, currentCell);
        yield return stepWait;

        var next = Shuffled(currentCell);
        for (var i = 0; i < next.Count; i++)
        {
            var cell = next[i];
            if (!cell.IsVisited)
            {
                yield return GenerateMaze(currentCell, cell);
            }
        }
    }

    // The unvisited neighbours in a stable sort on random keys: equal keys keep the order +x, −x, +z, −z.
    // Kept in values of four places rather than lists, as every cell of the walk makes one.
    Order Shuffled(MazeCell cell)
    {
        var order = default(Order);
        var around = Neighbours(cell);
        for (var i = 0; i < around.Count; i++)
        {
            if (!around[i].IsVisited)
            {
                order.Add(around[i], Random.value);
            }
        }
        return order;
    }

    public IEnumerable<MazeCell> GetUnvisitedCells(MazeCell currentCell) => Neighbours(currentCell).Where(c => !c.IsVisited);

    public IEnumerable<MazeCell> GetVisitedNeighbors(MazeCell cell) => Neighbours(cell).Where(c => c.IsVisited);

    // The in-grid neighbours in the order +x, −x, +z, −z.
    Four Neighbours(MazeCell cell)
    {
        var around = default(Four);
        var (x, z) = GridOf(cell);
        if (x + 1 < _mazeWidth)
        {
            around.Add(_mazeGrid[x + 1, z]);
        }
        if (x - 1 >= 0)
        {
            around.Add(_mazeGrid[x - 1, z]);
        }
        if (z + 1 < _mazeDepth)
        {
            around.Add(_mazeGrid[x, z + 1]);
        }
        if (z - 1 >= 0)
        {
            around.Add(_mazeGrid[x, z - 1]);
        }
        return around;
    }

    [InlineArray(4)]
    struct Cells
    {
        MazeCell cell;
    }

    [InlineArray(4)]
    struct Keys
    {
        float key;
    }

    struct Four
    {
        Cells cells;

        public int Count { get; private set; }

        public readonly MazeCell this[int i] => cells[i];

        public void Add(MazeCell cell) => cells[Count++] = cell;

        public readonly List<MazeCell> Where(Func<MazeCell, bool> keep)
        {
            var list = new List<MazeCell>(Count);
            for (var i = 0; i < Count; i++)
            {
                if (keep(cells[i]))
                {
                    list.Add(cells[i]);
                }
            }
            return list;
        }
    }

    struct Order
    {
        Cells cells;
        Keys keys;

        public int Count { get; private set; }

        public readonly MazeCell this[int i] => cells[i];

        // Slides the cell in after every key smaller than or equal to its own.
        public void Add(MazeCell cell, float key)
        {
            var at = Count++;
            for (; at > 0 && keys[at - 1] > key; at--)
            {
                cells[at] = cells[at - 1];
                keys[at] = keys[at - 1];
            }
            cells[at] = cell;
            keys[at] = key;
        }
    }

    /// <summary>A cell's grid coordinates from where it stands (to the nearest cell, halves to even).</summary>
    public static (int X, int Z) GridOf(MazeCell cell)
    {
        var p = cell.transform.position;
        return (Mathf.RoundToInt(p.X / CellSize), Mathf.RoundToInt(p.Z / CellSize));
    }

    public void ClearWalls(MazeCell? previousCell, MazeCell currentCell)
    {
        if (previousCell is null)
        {
            return;
        }
        var from = previousCell.transform.position;
        var to = currentCell.transform.position;
        if (from.X < to.X)
        {
            previousCell.ClearRightWall();
            currentCell.ClearLeftWall();
        }
        else if (from.X > to.X)
        {
            previousCell.ClearLeftWall();
            currentCell.ClearRightWall();
        }
        else if (from.Z < to.Z)
        {
            previousCell.ClearFrontWall();
            currentCell.ClearBackWall();
        }
        else if (from.Z > to.Z)
        {
            previousCell.ClearBackWall();
            currentCell.ClearFrontWall();
        }
    }

    public void AddLoops(int count)
    {
        for (var i = 0; i < count; i++)
        {
            var cell = _mazeGrid[Random.Range(0, _mazeWidth), Random.Range(0, _mazeDepth)];
            var visited = GetVisitedNeighbors(cell).ToList();
            if (visited.Count > 0)
            {
                ClearWalls(cell, visited[Random.Range(0, visited.Count)]);
            }
        }
    }

    public void ClearCenterArea(int centerRadius)
    {
        var cx = _mazeWidth / 2;
        var cz = _mazeDepth / 2;
        for (var i = cx - centerRadius; i <= cx + centerRadius; i++)
        {
            for (var j = cz - centerRadius; j <= cz + centerRadius; j++)
            {
                if (i >= 0 && i < _mazeWidth && j >= 0 && j < _mazeDepth)
                {
                    var cell = _mazeGrid[i, j];
                    cell.ClearLeftWall();
                    cell.ClearRightWall();
                    cell.ClearFrontWall();
                    cell.ClearBackWall();
                }
            }
        }
    }
}
