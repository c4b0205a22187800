/*
 * Tests that async code started from a component resumes on the thread that steps its world,
 * inside a later frame. Each helper component awaits a task source that the test completes from
 * another thread, then records where and when it resumed. A null record means it has not resumed
 * yet. The last test covers tasks that are forgotten after they have failed or been cancelled.
 */
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Timing;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Tests.Timing;

public sealed class MainThreadTaskTests
{
    sealed class Awaiter : MonoBehaviour
    {
        /// <summary>
        /// The option keeps SetResult from running the continuation inline on the thread that
        /// completes the task.
        /// </summary>
        public TaskCompletionSource<int> Source { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public int? ResumedFrame;
        public int? ResumedThread;
        public World? ResumedWorld;
        public bool Started;

        protected override void Update()
        {
            // Update runs in each frame, so the flag keeps a second wait from being started.
            if (!Started)
            {
                Started = true;
                Wait().Forget();
            }
        }

        async Task Wait()
        {
            await Source.Task;
            ResumedFrame = Time.frameCount;
            ResumedThread = Environment.CurrentManagedThreadId;
            ResumedWorld = World.Current;
        }
    }

    [Fact]
    public async Task ContinuationsRunOnTheMainThreadInALaterFrame()
    {
        using var w = new TestWorld();
        var a = new GameObject("a").AddComponent<Awaiter>();
        w.Step();
        Assert.True(a.Started);

        // Complete from another thread, as a network reply would.
        await Task.Run(() => a.Source.SetResult(1));
        var completedFrame = Time.frameCount;
        // The task is complete by now, but no frame has run since, so the flow must still be
        // waiting.
        Assert.Null(a.ResumedFrame);
        w.Step();

        Assert.Equal(completedFrame + 1, a.ResumedFrame);
        // The test itself may go on in a different thread after its await. What counts is the
        // thread that called Step, which is this one, as there is no await in between.
        Assert.Equal(Environment.CurrentManagedThreadId, a.ResumedThread);
        Assert.Same(w.World, a.ResumedWorld);
    }

    // Starts its flow in Awake, which can run outside any frame: while a host loads the first scene before
    // its loop, or when code outside the loop adds the component.
    sealed class AwakeAwaiter : MonoBehaviour
    {
        public TaskCompletionSource<int> Source { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public int? ResumedThread;
        public bool ResumedInFrame;

        /// <summary>
        /// Runs as far as the await during Awake itself, so the place where the flow will resume
        /// must already be settled outside a frame.
        /// </summary>
        protected override void Awake() => Wait().Forget();

        async Task Wait()
        {
            await Source.Task;
            ResumedThread = Environment.CurrentManagedThreadId;
            ResumedInFrame = World.Current.InFrame;
        }
    }

    [Theory]
    [InlineData("scene loaded before the first frame")]
    [InlineData("component added outside a frame")]
    public async Task AFlowStartedOutsideAFrameStillResumesOnTheMainThreadInAFrame(string how)
    {
        // Adding the scene to the catalog doesn't load it. Only the first case calls Load, so each
        // case ends up with exactly one waiter, as Single below requires.
        using var w = new TestWorld(scenes: new SceneCatalog().Add("Start", _ => new GameObject("waiter").AddComponent<AwakeAwaiter>()));
        if (how.StartsWith("scene", StringComparison.Ordinal))
        {
            w.World.Scenes.Load("Start");
        }
        else
        {
            new GameObject("waiter").AddComponent<AwakeAwaiter>();
        }
        var a = w.World.Objects.AllObjects.Single(o => o.name == "waiter").GetComponent<AwakeAwaiter>()!;

        // Completed from another thread, as a network reply would be: the flow waits for the World's next frame.
        await Task.Run(() => a.Source.SetResult(1));
        Assert.Null(a.ResumedThread);
        w.Step();
        Assert.Equal(Environment.CurrentManagedThreadId, a.ResumedThread);
        Assert.True(a.ResumedInFrame);
    }

    [Fact]
    public void AFaultedForgottenFlowIsLoggedOnceInItsWorld()
    {
        using var w = new TestWorld();
        Task.FromException(new TimeoutException("cloud unreachable")).Forget();
        w.Steps(2);
        Assert.Single(w.Logs.Errors, e => e.Message.Contains("cloud unreachable", StringComparison.Ordinal));
        // Cancellation is not treated as a failure, so the error count must stay at the one from
        // the timeout above.
        Task.FromCanceled(new CancellationToken(true)).Forget();
        w.Steps(2);
        Assert.Single(w.Logs.Errors);
    }
}
