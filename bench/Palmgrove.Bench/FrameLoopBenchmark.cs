/*
 * Fills a World with objects that each carry one Mover, steps it unmeasured to warm up, then times
 * a fixed number of frames. Time and allocation are read around the same frames and printed as
 * averages per frame, with the rate of single updates.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Timing;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Bench;

/// <summary>A headless World of many objects whose one component each moves its transform every Update.</summary>
internal static class FrameLoopBenchmark
{
    const int Objects = 10_000;
    const int Frames = 1_000;
    const int WarmupFrames = 100;

    sealed class Mover : MonoBehaviour
    {
        public float Speed;

        protected override void Update()
        {
            // The position is a struct, so p is a copy and the move takes effect only when it is
            // written back below.
            var p = transform.position;
            p.X += Speed * Time.deltaTime;
            // Jumping back to -100 keeps x bounded however many frames are run.
            if (p.X > 100f)
            {
                p.X = -100f;
            }
            transform.position = p;
        }
    }

    public static int Run(IReadOnlyList<string> args)
    {
        using var world = new World(new WorldOptions { Name = "bench", Seed = 7, FileLog = false });
        using (world.Enter())
        {
            for (var i = 0; i < Objects; i++)
            {
                var go = new GameObject("Mover " + i);
                // Rows of 200 along x: object 450 starts at x -50, z 2.
                go.transform.position = new Vector3(i % 200 - 100, 0, i / 200);
                // Speeds go from 1 to 5 in turn.
                go.AddComponent<Mover>().Speed = 1 + i % 5;
            }
        }
        world.StepFrames(WarmupFrames);

        // Counts this thread's allocations only, so work done on other threads would not show.
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        world.StepFrames(Frames);
        clock.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        var seconds = clock.Elapsed.TotalSeconds;
        var frameMs = seconds * 1000 / Frames;
        var updatesPerSecond = (double)Objects * Frames / seconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"objects: {Objects} count"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames: {Frames} count"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame_ms: {frameMs:0.000} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"updates_per_s: {updatesPerSecond:0} updates/s"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"alloc_per_frame: {(double)allocated / Frames:0} bytes"));
        return 0;
    }
}
