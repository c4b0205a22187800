using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Palmgrove.Content.Mazes;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Bench;

/// <summary>
/// What making objects costs: the bytes a root object, a child object (made, then parented with its local
/// pose) and a maze cell (its template: the cell and four bare walls, in one build) allocate each, all
/// counted over 10,000 of them; then laying out 10,201 cells in one build, as a 101 × 101 maze does, timed
/// with the build's end (the cells waking) and the collector's pauses within it, the median of 15 layouts
/// after 5 to warm up, each in a World of its own.
/// </summary>
internal static class ObjectsBenchmark
{
    const int Count = 10_000;
    const int Cells = 101 * 101;
    const int WarmUps = 5;
    const int Layouts = 15;

    public static int Run(IReadOnlyList<string> args)
    {
        double root = 0, child = 0, cell = 0;
        var layouts = new List<(double Ms, double EndMs, double PauseMs)>();
        for (var round = 0; round < WarmUps + Layouts; round++)
        {
            (root, child, cell) = Bytes();
            var layout = LayOut();
            if (round >= WarmUps)
            {
                layouts.Add(layout);
            }
        }
        static double Median(IEnumerable<double> values) => values.Order().ElementAt(Layouts / 2);
        Print("objects_root_bytes", root, "B");
        Print("objects_child_bytes", child, "B");
        Print("objects_cell_bytes", cell, "B");
        Print("objects_cells_10201_ms", Median(layouts.Select(l => l.Ms)), "ms");
        Print("objects_cells_10201_end_ms", Median(layouts.Select(l => l.EndMs)), "ms");
        Print("objects_cells_10201_gc_pause_ms", Median(layouts.Select(l => l.PauseMs)), "ms");
        return 0;
    }

    static void Print(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:F1} {unit}"));

    static (double Root, double Child, double Cell) Bytes()
    {
        using var world = new World(new WorldOptions { Name = "objects", FileLog = false });
        try
        {
            using var scope = world.Enter();
            // Held, so that what is counted is what the objects keep as well as what they pass through.
            var keep = new GameObject[Count];
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < Count; i++)
            {
                keep[i] = new GameObject("Root");
            }
            var roots = GC.GetAllocatedBytesForCurrentThread();
            var parent = new GameObject("Parent").transform;
            var counting = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < Count; i++)
            {
                keep[i] = new GameObject("Child");
                keep[i].transform.SetParent(parent, false);
            }
            var children = GC.GetAllocatedBytesForCurrentThread();
            using (world.Objects.BeginBuild())
            {
                for (var i = 0; i < Count; i++)
                {
                    keep[i] = EngineObject.Instantiate(MazeCells.Template, Vector3.Zero, Quaternion.Identity);
                }
            }
            var cells = GC.GetAllocatedBytesForCurrentThread();
            GC.KeepAlive(keep);
            return ((roots - before) / (double)Count, (children - counting) / (double)Count, (cells - children) / (double)Count);
        }
        finally
        {
            Directory.Delete(world.DataPath, true);
        }
    }

    static (double Ms, double EndMs, double PauseMs) LayOut()
    {
        using var world = new World(new WorldOptions { Name = "objects", FileLog = false });
        try
        {
            using var scope = world.Enter();
            var pauses = GC.GetTotalPauseDuration();
            var started = Stopwatch.GetTimestamp();
            long ending;
            using (world.Objects.BeginBuild())
            {
                for (var x = 0; x < 101; x++)
                {
                    for (var z = 0; z < 101; z++)
                    {
                        EngineObject.Instantiate(MazeCells.Template, new Vector3(x * 8, 0, z * 8), Quaternion.Identity);
                    }
                }
                ending = Stopwatch.GetTimestamp();
            }
            var ended = Stopwatch.GetTimestamp();
            return (Stopwatch.GetElapsedTime(started, ended).TotalMilliseconds, Stopwatch.GetElapsedTime(ending, ended).TotalMilliseconds,
                (GC.GetTotalPauseDuration() - pauses).TotalMilliseconds);
        }
        finally
        {
            Directory.Delete(world.DataPath, true);
        }
    }
}
