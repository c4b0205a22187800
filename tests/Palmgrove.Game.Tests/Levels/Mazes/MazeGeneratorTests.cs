/*
 * Builds mazes of many sizes and seeds and checks the walls that each stage leaves standing. Most
 * tests keep the generator inactive and call its stages by hand in the order of the build: lay out
 * the cells, carve by a random walk, open the entrances and the exit, add loops, clear the centre.
 * Others leave it active, so that stepping frames runs the whole build. The helpers read the maze
 * only from which wall objects are active, and turn that into passages and reachable cells.
 */
using System.Collections;
using System.Numerics;
using Palmgrove.Game.Levels.Mazes;
using Palmgrove.Testing;

namespace Palmgrove.Game.Tests.Levels.Mazes;

public sealed class MazeGeneratorTests
{
    // A bare cell: four wall objects, enough for the rules (the game's cell has hedges and colliders).
    static readonly GameObjectTemplate Cell = new("Cell", go =>
    {
        var cell = go.AddComponent<MazeCell>();
        GameObject Wall(string name)
        {
            var wall = new GameObject(name);
            wall.transform.SetParent(go.transform, false);
            return wall;
        }
        cell._leftWall = Wall("Left");
        cell._rightWall = Wall("Right");
        cell._frontWall = Wall("Front");
        cell._backWall = Wall("Back");
    });

    /// <summary>
    /// Deactivating the holder before the component is added keeps the build from starting by
    /// itself, so a test can inspect the maze between stages. With start set, the build begins once
    /// frames are stepped, by which time the size and cell template are in place.
    /// </summary>
    static MazeGenerator Generator(int width, int depth, bool start = false)
    {
        var holder = new GameObject("Maze");
        if (!start)
        {
            holder.SetActive(false);
        }
        // Wherever the generator stands, the cells stand on the grid from the origin.
        holder.transform.position = new Vector3(13, 2, -7);
        var generator = holder.AddComponent<MazeGenerator>();
        generator._mazeCellPrefab = Cell;
        generator._mazeWidth = width;
        generator._mazeDepth = depth;
        return generator;
    }

    /// <summary>
    /// Returns the number of waits the routine made. Nested routines are kept on a heap-allocated
    /// stack, so a long walk does not deepen the call stack.
    /// </summary>
    static int RunToEnd(IEnumerator routine) => new RoutineStack(routine).RunToEnd();

    static bool Open(GameObject? wall) => !wall!.activeSelf;

    // Passages between neighbouring cells: both walls between them are down.
    static List<((int, int) A, (int, int) B)> Openings(MazeGenerator g)
    {
        var list = new List<((int, int), (int, int))>();
        for (var x = 0; x < g._mazeWidth; x++)
        {
            for (var z = 0; z < g._mazeDepth; z++)
            {
                var c = g._mazeGrid[x, z];
                // Looking only to the right and to the front lists each passage once, from its
                // lower cell. The bounds test comes first, which keeps the neighbour index inside
                // the grid and leaves outer walls, such as entrances, out of the list.
                if (x + 1 < g._mazeWidth && Open(c._rightWall) && Open(g._mazeGrid[x + 1, z]._leftWall))
                {
                    list.Add(((x, z), (x + 1, z)));
                }
                if (z + 1 < g._mazeDepth && Open(c._frontWall) && Open(g._mazeGrid[x, z + 1]._backWall))
                {
                    list.Add(((x, z), (x, z + 1)));
                }
            }
        }
        return list;
    }

    // Walls opened on one side only, between two cells, would be a fault of the carving.
    static int HalfOpen(MazeGenerator g)
    {
        var half = 0;
        for (var x = 0; x < g._mazeWidth; x++)
        {
            for (var z = 0; z < g._mazeDepth; z++)
            {
                var c = g._mazeGrid[x, z];
                // Adds one when exactly one of the two walls between neighbours is down. Such a
                // place is not a passage for Openings, so it has to be counted separately.
                half += x + 1 < g._mazeWidth && Open(c._rightWall) != Open(g._mazeGrid[x + 1, z]._leftWall) ? 1 : 0;
                half += z + 1 < g._mazeDepth && Open(c._frontWall) != Open(g._mazeGrid[x, z + 1]._backWall) ? 1 : 0;
            }
        }
        return half;
    }

    static int Reachable(MazeGenerator g)
    {
        // Each passage is listed in one direction only, so its reverse is added before grouping.
        // Without it the search could not walk back towards lower columns or rows.
        var links = Openings(g).SelectMany(o => new[] { o, (o.B, o.A) }).ToLookup(o => o.Item1, o => o.Item2);
        var seen = new HashSet<(int, int)> { (0, 0) };
        var queue = new Queue<(int, int)>([(0, 0)]);
        while (queue.TryDequeue(out var at))
        {
            foreach (var next in links[at])
            {
                // Add returns false for a cell already met, so each cell is queued at most once
                // and the search ends even when loops make cycles.
                if (seen.Add(next))
                {
                    queue.Enqueue(next);
                }
            }
        }
        return seen.Count;
    }

    public static TheoryData<int, int, int> Sizes()
    {
        var data = new TheoryData<int, int, int>();
        // The first size is the narrowest width allowed with a single row, where the near and far
        // rows are the same cells. Eight sizes with five seeds give 40 cases.
        foreach (var (w, d) in new[] { (4, 1), (4, 4), (5, 3), (6, 6), (7, 12), (15, 15), (23, 9), (40, 40) })
        {
            foreach (var seed in new[] { 1, 2, 3, 17, 99 })
            {
                data.Add(w, d, seed);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheCarvingMakesAPerfectMazeThenTheOpeningsFollowTheirRules(int width, int depth, int seed)
    {
        using var w = new TestWorld(seed: seed);
        var g = Generator(width, depth);
        Assert.True(g.LayOutCells());
        Assert.Empty(Openings(g));
        var waits = RunToEnd(g.GenerateMaze(null, g._mazeGrid[0, 0]));

        // One wait a cell, and before the loops exactly one path between any two cells.
        Assert.Equal(width * depth, waits);
        Assert.All(g._mazeGrid.Cast<MazeCell>(), c => Assert.True(c.IsVisited));
        // A connected maze with one passage fewer than cells has no cycle: 4 × 4 has 16 cells and
        // 15 passages. This count and the reachability check below are needed together, since
        // either alone would also fit a maze that is not perfect.
        Assert.Equal((width * depth) - 1, Openings(g).Count);
        Assert.Equal(width * depth, Reachable(g));
        Assert.Equal(0, HalfOpen(g));
        // The outer walls stand.
        for (var x = 0; x < width; x++)
        {
            Assert.False(Open(g._mazeGrid[x, 0]._backWall));
            Assert.False(Open(g._mazeGrid[x, depth - 1]._frontWall));
        }

        g.OpenEntrancesAndExit();
        var entrances = Enumerable.Range(0, width).Where(x => Open(g._mazeGrid[x, 0]._backWall)).ToArray();
        // For width 23 the columns are 2, 11 and 19. In narrow mazes they can coincide or change
        // order, hence Distinct and Order.
        Assert.Equal(new[] { 2, (width - 1) / 2, width - 4 }.Distinct().Order(), entrances);
        var exits = Enumerable.Range(0, width).Where(x => Open(g._mazeGrid[x, depth - 1]._frontWall)).ToArray();
        if (depth > 1)
        {
            var exit = Assert.Single(exits);
            Assert.InRange(exit, 0, width - 2);
        }
        for (var z = 0; z < depth; z++)
        {
            Assert.False(Open(g._mazeGrid[0, z]._leftWall));
            Assert.False(Open(g._mazeGrid[width - 1, z]._rightWall));
        }

        var before = Openings(g).Count;
        g.AddLoops(MazeGenerator.Loops);
        // A pick may land on a wall that is already open, so the gain can be anything from 0 up to
        // the number of picks.
        Assert.InRange(Openings(g).Count - before, 0, MazeGenerator.Loops);
        Assert.Equal(0, HalfOpen(g));

        g.ClearCenterArea(MazeGenerator.CenterRadius);
        // Integer division picks the upper of two middle cells, and the room reaches two cells
        // each way, cut off at the grid's edge. A 7 × 12 maze clears columns 1 to 5 and rows 4 to
        // 8; a 4 × 4 maze clears every cell, outer walls included.
        int cx = width / 2, cz = depth / 2;
        for (var x = Math.Max(0, cx - 2); x <= Math.Min(width - 1, cx + 2); x++)
        {
            for (var z = Math.Max(0, cz - 2); z <= Math.Min(depth - 1, cz + 2); z++)
            {
                var c = g._mazeGrid[x, z];
                Assert.True(Open(c._leftWall) && Open(c._rightWall) && Open(c._frontWall) && Open(c._backWall), $"cell ({x}, {z}) of the centre room");
            }
        }
    }

    [Fact]
    public void TheExitIsSpreadOverEveryColumnButTheLast()
    {
        var seen = new HashSet<int>();
        // Sixty seeds are enough for each of the four allowed columns to turn up, while column 4,
        // the last, must not. Single also requires exactly one exit in each maze.
        for (var seed = 1; seed <= 60; seed++)
        {
            using var w = new TestWorld(seed: seed);
            var g = Generator(5, 2);
            g.LayOutCells();
            g.OpenEntrancesAndExit();
            seen.Add(Enumerable.Range(0, 5).Single(x => Open(g._mazeGrid[x, 1]._frontWall)));
        }
        Assert.Equal([0, 1, 2, 3], seen.Order());
    }

    /// <summary>
    /// The columns are 2, (width − 1) / 2 and width − 4. Width 4 gives 2, 1 and 0; width 6 gives 2
    /// three times; width 9 gives 2, 4 and 5.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 0, 1, 2 })]
    [InlineData(6, new[] { 2 })]
    [InlineData(9, new[] { 2, 4, 5 })]
    public void EntrancesOnNarrowMazesCoincide(int width, int[] columns)
    {
        using var w = new TestWorld();
        var g = Generator(width, 3);
        g.LayOutCells();
        g.OpenEntrancesAndExit();
        Assert.Equal(columns, Enumerable.Range(0, width).Where(x => Open(g._mazeGrid[x, 0]._backWall)));
    }

    [Fact]
    public void ALoopPickOnAnOpenWallChangesNothing()
    {
        using var w = new TestWorld();
        var g = Generator(4, 1);
        g.LayOutCells();
        RunToEnd(g.GenerateMaze(null, g._mazeGrid[0, 0]));
        // A 4 × 1 maze is a corridor: every inner wall is already open, so loops open nothing new.
        g.AddLoops(40);
        Assert.Equal(3, Openings(g).Count);
    }

    [Fact]
    public void TheCellsStandOnTheGridAndTheirCoordinatesComeFromWhereTheyStand()
    {
        using var w = new TestWorld();
        var g = Generator(5, 4);
        g.LayOutCells();
        // Cells are 8 units apart, so column 3 and row 2 stand at 24 and 16, without the holder's
        // offset. GridOf has to turn that position back into the same pair.
        Assert.Equal(new Vector3(24, 0, 16), g._mazeGrid[3, 2].transform.position);
        Assert.Equal((3, 2), MazeGenerator.GridOf(g._mazeGrid[3, 2]));
    }

    [Fact]
    public void TheBuildSpreadsOverFramesAndOpensEverythingTogetherAfterTheWalk()
    {
        using var w = new TestWorld(seed: 4);
        var g = Generator(8, 8, start: true);
        w.Step();
        Assert.Equal(64, w.World.Objects.AllObjects.Count(o => o.GetComponent<MazeCell>() is not null));
        w.Steps(20);
        var visited = g._mazeGrid.Cast<MazeCell>().Count(c => c.IsVisited);
        // The walk waits once per cell, so about 20 frames visit about 20 of the 64 cells. The
        // range leaves room for the frames spent starting up.
        Assert.InRange(visited, 15, 25);
        Assert.False(g.IsBuilt);
        Assert.True(w.World.StepUntil(() => g.IsBuilt, 200));
        Assert.Empty(w.Logs.Errors);
    }

    [Fact]
    public void ALargestMazeIsCarvedWithoutRunningOutOfStack()
    {
        // 10,201 cells: the walk nests a routine for every cell of its path, up to all of them.
        using var w = new TestWorld(seed: 7);
        var g = Generator(MazeGenerator.MaxSide, MazeGenerator.MaxSide, start: true);
        // One wait per cell sets the frame limit, with 20 frames to spare for the layout and the
        // later stages.
        Assert.True(w.World.StepUntil(() => g.IsBuilt, (MazeGenerator.MaxSide * MazeGenerator.MaxSide) + 20));
        Assert.All(g._mazeGrid.Cast<MazeCell>(), c => Assert.True(c.IsVisited));
        Assert.Empty(w.Logs.Errors);
    }

    /// <summary>
    /// The widths 3 and 102 lie just outside the allowed range of 4 to 101. Zero and negative
    /// widths get the message about the minimum, not the one about the range.
    /// </summary>
    [Theory]
    [InlineData(3, 10, "at least 4")]
    [InlineData(0, 10, "at least 4")]
    [InlineData(-5, 10, "at least 4")]
    [InlineData(10, 0, "out of range")]
    [InlineData(102, 10, "out of range")]
    [InlineData(10, 500, "out of range")]
    public void ASizeOutOfRangeIsRefusedWithOneMessageAndBuildsNothing(int width, int depth, string message)
    {
        using var w = new TestWorld();
        var g = Generator(width, depth, start: true);
        w.Steps(5);
        // The first check finds the expected message exactly once; the second makes sure that no
        // other error was logged beside it.
        Assert.Single(w.Logs.Errors, e => e.Message.Contains(message, StringComparison.Ordinal));
        Assert.Single(w.Logs.Errors);
        Assert.False(g.IsBuilt);
        Assert.DoesNotContain(w.World.Objects.AllObjects, o => o.GetComponent<MazeCell>() is not null);
    }

    [Fact]
    public void TwoDevicesGetDifferentMazes()
    {
        string Layout(int seed)
        {
            // Each layout is built in a world of its own, disposed of before the next one, so the
            // seed is the only difference between the two.
            using var w = new TestWorld(seed: seed);
            var g = Generator(10, 10);
            g.LayOutCells();
            RunToEnd(g.GenerateMaze(null, g._mazeGrid[0, 0]));
            return string.Join(";", Openings(g));
        }
        Assert.NotEqual(Layout(1), Layout(2));
    }
}
