using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Numerics;
using Palmgrove.Content.Mazes;
using Palmgrove.Content.Scenery;
using Palmgrove.Game.Levels.Mazes;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Bench;

/// <summary>
/// Building a 101 × 101 maze: the processor time the generator's own steps take over all the frames of the
/// build (laying out 10,201 cells, the carving walk, the openings), its waits between steps not counted.
/// The build's routine runs on a stack as the routine runner keeps it, each step timed on its own; where the
/// build waits a frame would pass, which is counted, not run (the build reads nothing a frame changes), but
/// the physics syncs there as it would before the frame's step, taking in the hedges' changes; that is timed
/// apart, as the physics' share rather than the generator's.
/// </summary>
internal static class MazeBenchmark
{
    const int Side = 101;

    public static int Run(IReadOnlyList<string> args)
    {
        // The desktop game runs without background collection (its project file turns it off), which a
        // build as large as this one feels most; the other benchmarks keep this process's own collector, so
        // the maze is measured in a process of its own set up as the game is.
        if (GCSettings.LatencyMode != GCLatencyMode.Batch)
        {
            return InGameCollector(args);
        }
        // Warm-up: builds of the same size until one has compiled nothing new for half a second of them (at
        // most 20 s), so the figure is of the code as the runtime has optimised it rather than of its first,
        // quickly compiled form. Two builds were not enough: the runtime compiles a hot method again, optimized,
        // a while after it got hot, so the measured build ran partly unoptimized code unless something slow
        // happened to come between (tearing the last build's World down once took a third of a second).
        var warming = Stopwatch.StartNew();
        var quiet = TimeSpan.Zero;
        while (quiet < TimeSpan.FromSeconds(0.5) && warming.Elapsed < TimeSpan.FromSeconds(20))
        {
            var compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
            var round = Stopwatch.StartNew();
            Build(Side, out _, out _, out _, out _, out _);
            quiet = System.Runtime.JitInfo.GetCompiledMethodCount() == compiled ? quiet + round.Elapsed : TimeSpan.Zero;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"maze_warm_up_s: {warming.Elapsed.TotalSeconds:0.0} s"));
        // Five measured builds; each figure is their median, the build time's spread printed beside it, as a
        // single build swings with what else the machine and the collector are doing.
        const int Builds = 5;
        var runs = new (double Ms, double Layout, double Physics, double Collecting)[Builds];
        var frames = 0;
        var open = 0;
        for (var i = 0; i < Builds; i++)
        {
            runs[i].Ms = Build(Side, out frames, out open, out runs[i].Layout, out runs[i].Physics, out runs[i].Collecting);
        }
        static double Median(IEnumerable<double> values) => values.Order().ElementAt(Builds / 2);
        var ms = Median(runs.Select(r => r.Ms));
        var layout = Median(runs.Select(r => r.Layout));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"maze_101_ms: {ms:F1} ms (median of {Builds}; {runs.Min(r => r.Ms):F1}–{runs.Max(r => r.Ms):F1})"));
        // The first step lays out the cells (10,201 copies of the cell, each with four walls) and the hedge blocks over them.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"maze_101_layout_ms: {layout:F1} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"maze_101_carve_and_open_ms: {Median(runs.Select(r => r.Ms - r.Layout)):F1} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"maze_101_physics_sync_ms: {Median(runs.Select(r => r.Physics)):F1} ms"));
        // Of the build's time and the physics', how long the collector held the thread.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"maze_101_gc_pause_ms: {Median(runs.Select(r => r.Collecting)):F1} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"maze_101_frames: {frames}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"maze_101_walls_standing: {open}"));
        return 0;
    }

    static int InGameCollector(IReadOnlyList<string> args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        start.ArgumentList.Add(typeof(MazeBenchmark).Assembly.Location);
        start.ArgumentList.Add("maze");
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["DOTNET_gcConcurrent"] = "0";
        using var process = Process.Start(start)!;
        process.WaitForExit();
        return process.ExitCode;
    }

    static double Build(int side, out int frames, out int standing, out double firstStepMs, out double physicsMs, out double pauseMs)
    {
        using var world = new World(new WorldOptions { Name = "maze", FileLog = false });
        using var scope = world.Enter();
        // The level as it stands before its maze is built: the lawn, a drawn block with a collider, so the
        // World's physics and the cube everything is drawn as exist already, as they do in the level.
        var size = side * MazeGenerator.CellSize;
        SceneryKit.Block("Ground", new Vector3(size / 2, -0.5f, size / 2), new Vector3(size, 1, size), MazeCells.Hedge).AddComponent<BoxCollider>();
        Physics.SyncTransforms();
        var holder = new GameObject("Maze");
        // Inactive, so the generator's own start doesn't run the build a second time.
        holder.SetActive(false);
        var generator = holder.AddComponent<MazeGenerator>();
        generator._mazeCellPrefab = MazeCells.Template;
        generator._wallRunPrefab = MazeCells.Block;
        generator._mazeWidth = side;
        generator._mazeDepth = side;

        var paused = GC.GetTotalPauseDuration();
        var stack = new Stack<IEnumerator>();
        stack.Push(generator.Build());
        var spent = 0L;
        var syncing = 0L;
        frames = 0;
        firstStepMs = -1;
        long started;
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            started = Stopwatch.GetTimestamp();
            var moved = top.MoveNext();
            spent += Stopwatch.GetTimestamp() - started;
            if (firstStepMs < 0)
            {
                firstStepMs = spent * 1000.0 / Stopwatch.Frequency;
            }
            if (!moved)
            {
                stack.Pop();
            }
            else if (top.Current is IEnumerator nested)
            {
                stack.Push(nested);
            }
            else
            {
                frames++;
                started = Stopwatch.GetTimestamp();
                Physics.SyncTransforms();
                syncing += Stopwatch.GetTimestamp() - started;
            }
        }
        started = Stopwatch.GetTimestamp();
        Physics.SyncTransforms();
        syncing += Stopwatch.GetTimestamp() - started;
        physicsMs = syncing * 1000.0 / Stopwatch.Frequency;
        pauseMs = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
        if (!generator.IsBuilt)
        {
            throw new InvalidOperationException("the maze was not built");
        }
        standing = world.Objects.AllObjects.Count(o => o.name.EndsWith(" Wall", StringComparison.Ordinal) && o.activeSelf);
        Directory.Delete(world.DataPath, true);
        return spent * 1000.0 / Stopwatch.Frequency;
    }
}
