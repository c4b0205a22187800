using System.Collections.Concurrent;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Timing;

/// <summary>
/// The World's main thread for task continuations: work posted here (from any thread) runs during the
/// World's frame, after the routines. Work posted while the queue is being run waits for the next frame.
/// An exception escaping posted work is logged once.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    readonly World world;
    readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();

    internal MainThreadContext(World world) => this.world = world;

    /// <summary>Work waiting for the next pump.</summary>
    public int Pending => queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Current == this)
        {
            d(state);
            return;
        }
        throw new NotSupportedException("Synchronous calls into a World's main thread aren't supported; post instead.");
    }

    public override SynchronizationContext CreateCopy() => this;

    internal void Pump()
    {
        var count = queue.Count;
        for (var i = 0; i < count && queue.TryDequeue(out var work); i++)
        {
            try
            {
                work.Callback(work.State);
            }
            catch (Exception ex)
            {
                world.Log.Exception(ex);
            }
        }
    }

    /// <summary>Runs <paramref name="action"/> on the World's main thread during a later frame.</summary>
    public void Run(Action action) => Post(static s => ((Action)s!)(), action);
}
