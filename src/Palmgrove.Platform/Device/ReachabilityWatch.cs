using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Device;

/// <summary>
/// Keeps a World's <see cref="DeviceState.Reachability"/> up to date from a probe asked every
/// <see cref="Interval"/> off the frame: the answer is written on the World's main thread, so a frame never
/// waits on the network. Disposing stops it.
/// </summary>
public sealed class ReachabilityWatch : IDisposable
{
    readonly World world;
    readonly IReachabilityProbe probe;
    readonly CancellationTokenSource stop = new();

    ReachabilityWatch(World world, IReachabilityProbe probe, TimeSpan interval)
    {
        this.world = world;
        this.probe = probe;
        Interval = interval;
    }

    /// <summary>How long the watch waits between two answers.</summary>
    public TimeSpan Interval { get; }

    /// <summary>Starts asking <paramref name="probe"/> for <paramref name="world"/>.</summary>
    public static ReachabilityWatch Start(World world, IReachabilityProbe probe, TimeSpan interval)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(probe);
        var watch = new ReachabilityWatch(world, probe, interval);
        _ = Task.Run(watch.RunAsync);
        return watch;
    }

    async Task RunAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            bool reachable;
            try
            {
                reachable = await probe.IsReachableAsync(stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception)
            {
                reachable = false;
            }
            var state = reachable ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            world.Tasks.Run(() =>
            {
                if (!world.IsDisposed)
                {
                    world.Device.Reachability = state;
                }
            });
            try
            {
                await Task.Delay(Interval, stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    // The source is only cancelled: the loop may still be reading its token.
    public void Dispose() => stop.Cancel();
}
