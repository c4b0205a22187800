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

    /// <summary>
    /// Makes this the thread's context until the returned scope ends (nothing changes when it already is), so
    /// work a callback starts outside a frame (a scene loaded before the loop runs, a host started by a test)
    /// still resumes on the World's main thread rather than on a pool thread. Inside a frame it already is.
    /// </summary>
    internal Scope Use() => world.InFrame ? default : new(this);

    internal readonly struct Scope : IDisposable
    {
        readonly SynchronizationContext? previous;
        readonly bool switched;

        public Scope(MainThreadContext context)
        {
            previous = Current;
            switched = previous != context;
            if (switched)
            {
                SetSynchronizationContext(context);
            }
        }

        public void Dispose()
        {
            if (switched)
            {
                SetSynchronizationContext(previous);
            }
        }
    }

    /// <summary>Runs <paramref name="action"/> on the World's main thread during a later frame.</summary>
    public void Run(Action action) => Post(static s => ((Action)s!)(), action);
}
