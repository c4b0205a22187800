using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Timing;

public static class TaskExtensions
{
    /// <summary>
    /// Lets a flow run on without anyone awaiting it: a fault is logged once in the World that started it;
    /// a cancellation is not a fault.
    /// </summary>
    public static void Forget(this Task task)
    {
        var world = World.CurrentOrNull;
        _ = task.ContinueWith(
            t =>
            {
                if (world is null || world.IsDisposed)
                {
                    return;
                }
                world.Tasks.Run(() => world.Log.Exception(t.Exception!.GetBaseException()));
            },
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }
}
