using System.Diagnostics;
using Palmgrove.Platform.Diagnostics;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Services;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Testing;

/// <summary>A headless World on a manual clock, with its log captured, entered for the test's lifetime.</summary>
public sealed class TestWorld : IDisposable
{
    readonly WorldScope scope;
    readonly bool ownsFolder;

    public TestWorld(string name = "test", SceneCatalog? scenes = null, string? dataPath = null, int seed = 1)
    {
        ownsFolder = dataPath is null;
        World = new World(new WorldOptions { Name = name, Scenes = scenes, DataPath = dataPath, Seed = seed });
        Logs = World.Log.Capture();
        scope = World.Enter();
    }

    public World World { get; }

    public LogCapture Logs { get; }

    public void Step(float dt = 1f / 60f) => World.Step(dt);

    public void Steps(int frames, float dt = 1f / 60f) => World.StepFrames(frames, dt);

    /// <summary>
    /// Starts <paramref name="flow"/> on this World's main thread (as a component would) and steps frames until it
    /// ends. Waits for real network replies are bounded by <paramref name="timeoutSeconds"/>.
    /// </summary>
    public async Task<T> RunAsync<T>(Func<Task<T>> flow, double timeoutSeconds = 60)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(World.Tasks);
        Task<T> task;
        try
        {
            task = flow();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
        await PumpUntil(() => task.IsCompleted, timeoutSeconds);
        return await task;
    }

    public Task RunAsync(Func<Task> flow, double timeoutSeconds = 60) =>
        RunAsync(async () =>
        {
            await flow();
            return true;
        }, timeoutSeconds);

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds. On a test cloud each frame is followed by a wait for
    /// the requests then under way, so answers are there for the next frame, and it fails after 10 minutes of game
    /// time once <paramref name="timeoutSeconds"/> have passed as well; a World on a real socket of its own steps in real time and fails after <paramref name="timeoutSeconds"/>.
    /// </summary>
    public async Task PumpUntil(Func<bool> condition, double timeoutSeconds = 60)
    {
        if (World.FindService<CloudServices>()?.Settings.Handler is CloudTraffic traffic)
        {
            const int maxFrames = 60 * 600;
            var started = Stopwatch.StartNew();
            for (var frame = 0; !condition(); frame++)
            {
                if (frame >= maxFrames)
                {
                    // Work the game hands to the thread pool (unpacking, hashing) is no cloud request, so the
                    // frames can outrun it on a busy machine: past the frame budget, give it real time too.
                    if (started.Elapsed.TotalSeconds > timeoutSeconds)
                    {
                        throw new TimeoutException($"Nothing happened within {maxFrames} frames and {timeoutSeconds} s.");
                    }
                    await Task.Delay(1);
                }
                World.Step(1f / 60f);
                await traffic.SettleAsync();
            }
            return;
        }
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > timeoutSeconds)
            {
                throw new TimeoutException($"Nothing happened within {timeoutSeconds} s.");
            }
            World.Step(1f / 60f);
            await Task.Delay(1);
        }
    }

    public void Dispose()
    {
        scope.Dispose();
        World.Dispose();
        if (!ownsFolder)
        {
            return;
        }
        TestFolder.Delete(World.DataPath);
    }
}
