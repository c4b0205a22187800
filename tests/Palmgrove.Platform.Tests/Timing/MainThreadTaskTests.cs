using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Timing;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Tests.Timing;

public sealed class MainThreadTaskTests
{
    sealed class Awaiter : MonoBehaviour
    {
        public TaskCompletionSource<int> Source { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public int? ResumedFrame;
        public int? ResumedThread;
        public World? ResumedWorld;
        public bool Started;

        protected override void Update()
        {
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
        Assert.Null(a.ResumedFrame);
        w.Step();

        Assert.Equal(completedFrame + 1, a.ResumedFrame);
        Assert.Equal(Environment.CurrentManagedThreadId, a.ResumedThread);
        Assert.Same(w.World, a.ResumedWorld);
    }

    [Fact]
    public void AFaultedForgottenFlowIsLoggedOnceInItsWorld()
    {
        using var w = new TestWorld();
        Task.FromException(new TimeoutException("cloud unreachable")).Forget();
        w.Steps(2);
        Assert.Single(w.Logs.Errors, e => e.Message.Contains("cloud unreachable", StringComparison.Ordinal));
        Task.FromCanceled(new CancellationToken(true)).Forget();
        w.Steps(2);
        Assert.Single(w.Logs.Errors);
    }
}
