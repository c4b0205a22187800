using System.Numerics;
using Palmgrove.Game.Levels.Mazes;
using Palmgrove.Platform.Physics;
using Palmgrove.Testing;

namespace Palmgrove.Game.Tests.Levels.Mazes;

// The blocks a maze's walls are drawn and collided as follow the wall objects the rules switch off.
public sealed class MazeWallRunsTests
{
    const float Height = 3f;

    // Walls placed and sized like the game's hedges, bare objects; the block is a unit box that collides.
    static readonly GameObjectTemplate Cell = new("Cell", go =>
    {
        var cell = go.AddComponent<MazeCell>();
        GameObject Wall(string name, Vector3 at, Vector3 size)
        {
            var wall = new GameObject(name);
            wall.transform.SetParent(go.transform, false);
            wall.transform.localPosition = at + new Vector3(0, Height / 2, 0);
            wall.transform.localScale = size;
            return wall;
        }
        var along = new Vector3(0.4f, Height, 8);
        var across = new Vector3(8, Height, 0.4f);
        cell._leftWall = Wall("Left Wall", new Vector3(-4, 0, 0), along);
        cell._rightWall = Wall("Right Wall", new Vector3(4, 0, 0), along);
        cell._frontWall = Wall("Front Wall", new Vector3(0, 0, 4), across);
        cell._backWall = Wall("Back Wall", new Vector3(0, 0, -4), across);
    });

    static readonly GameObjectTemplate Block = new("Block", go => go.AddComponent<BoxSetCollider>());

    static MazeGenerator Generator(int width, int depth)
    {
        var holder = new GameObject("Maze");
        holder.SetActive(false);
        var g = holder.AddComponent<MazeGenerator>();
        g._mazeCellPrefab = Cell;
        g._wallRunPrefab = Block;
        g._mazeWidth = width;
        g._mazeDepth = depth;
        return g;
    }

    static bool Up(GameObject? wall) => wall!.activeSelf;

    // Every place of every grid line, as (along x?, line, place), and whether a wall of either cell beside it stands.
    static Dictionary<(bool, int, int), bool> Places(MazeGenerator g)
    {
        int w = g._mazeWidth, d = g._mazeDepth;
        var places = new Dictionary<(bool, int, int), bool>();
        for (var line = 0; line <= d; line++)
        {
            for (var x = 0; x < w; x++)
            {
                places[(true, line, x)] = (line < d && Up(g._mazeGrid[x, line]._backWall)) || (line > 0 && Up(g._mazeGrid[x, line - 1]._frontWall));
            }
        }
        for (var line = 0; line <= w; line++)
        {
            for (var z = 0; z < d; z++)
            {
                places[(false, line, z)] = (line < w && Up(g._mazeGrid[line, z]._leftWall)) || (line > 0 && Up(g._mazeGrid[line - 1, z]._rightWall));
            }
        }
        return places;
    }

    // The places each box of an active line covers, read back from where it stands and how long it is.
    static List<(bool, int, int)> Covered(TestWorld w)
    {
        var covered = new List<(bool, int, int)>();
        foreach (var hedge in w.World.Objects.AllObjects.Where(o => o.activeSelf).Select(o => o.GetComponent<BoxSetCollider>()).OfType<BoxSetCollider>())
        {
            foreach (var box in hedge.boxBounds)
            {
                var p = hedge.transform.position + box.center;
                var s = box.size;
                Assert.Equal(Height / 2, p.Y, 3);
                Assert.Equal(Height, s.Y, 3);
                var alongX = s.X > s.Z;
                var length = (int)MathF.Round((alongX ? s.X : s.Z) / 8);
                Assert.InRange(length, 1, MazeWallRuns.Piece);
                var line = (int)MathF.Round(((alongX ? p.Z : p.X) + 4) / 8);
                var first = (int)MathF.Round(((alongX ? p.X : p.Z) - (length * 4) + 4) / 8);
                covered.AddRange(Enumerable.Range(first, length).Select(i => (alongX, line, i)));
            }
        }
        return covered;
    }

    [Theory]
    [InlineData(4, 1, 1)]
    [InlineData(6, 6, 2)]
    [InlineData(9, 13, 3)]
    [InlineData(20, 20, 4)]
    public void TheBlocksCoverExactlyTheStandingWallsFromTheLayoutToTheFinishedMaze(int width, int depth, int seed)
    {
        using var w = new TestWorld(seed: seed);
        var g = Generator(width, depth);
        Assert.True(g.LayOutCells());
        void Check()
        {
            var covered = Covered(w);
            Assert.Equal(covered.Count, covered.Distinct().Count());
            var standing = Places(g).Where(p => p.Value).Select(p => p.Key);
            Assert.Equal(standing.Order(), covered.Order());
        }
        Check();

        // Part way through the walk, after it, and with the openings, loops and the centre room.
        var walk = new RoutineStack(g.GenerateMaze(null, g._mazeGrid[0, 0]));
        for (var steps = 0; steps < width * depth && walk.Step(); steps++)
        {
        }
        Check();
        walk.RunToEnd();
        Check();
        g.OpenEntrancesAndExit();
        g.AddLoops(MazeGenerator.Loops);
        g.ClearCenterArea(MazeGenerator.CenterRadius);
        Check();
    }

    [Fact]
    public void APlayerRunsIntoEveryStandingWallAndThroughEveryOpening()
    {
        using var w = new TestWorld(seed: 5);
        var g = Generator(10, 10);
        new RoutineStack(g.Build()).RunToEnd();
        Assert.True(g.IsBuilt);
        var places = Places(g);
        // A ray from each cell's middle at chest height to its neighbour's middle.
        for (var x = 0; x < 10; x++)
        {
            for (var z = 0; z < 10; z++)
            {
                var from = new Vector3(x * 8, 1.5f, z * 8);
                if (x + 1 < 10)
                {
                    Assert.Equal(places[(false, x + 1, z)], Physics.Raycast(from, Vector3.UnitX, 8));
                }
                if (z + 1 < 10)
                {
                    Assert.Equal(places[(true, z + 1, x)], Physics.Raycast(from, Vector3.UnitZ, 8));
                }
            }
        }
        // The ways in on the near side are open to a player walking up from outside.
        Assert.False(Physics.Raycast(new Vector3(2 * 8, 1.5f, -8), Vector3.UnitZ, 8));
        Assert.True(Physics.Raycast(new Vector3(3 * 8, 1.5f, -8), Vector3.UnitZ, 8));
        Assert.Empty(w.Logs.Errors);
    }
}
