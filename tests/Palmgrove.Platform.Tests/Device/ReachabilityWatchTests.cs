/*
 * Checks that a ReachabilityWatch carries its probe's answers over to the world's device. The test
 * changes the answer while the watch polls every 10 ms, and pumps the world until the device shows
 * the change.
 */
using Palmgrove.Platform.Device;
using Palmgrove.Testing;

namespace Palmgrove.Platform.Tests.Device;

public sealed class ReachabilityWatchTests
{
    // Answers what the test says; a fault counts as no connection.
    sealed class Probe : IReachabilityProbe
    {
        /// <summary>
        /// Volatile because the test changes it while the watch may be reading it on another
        /// thread.
        /// </summary>
        public volatile int Answer = 1;

        public Task<bool> IsReachableAsync(CancellationToken cancellation) => Answer switch
        {
            1 => Task.FromResult(true),
            0 => Task.FromResult(false),
            _ => Task.FromException<bool>(new HttpRequestException("refused")),
        };
    }

    [Fact]
    public async Task TheDevicesReachabilityFollowsTheProbeOnTheMainThread()
    {
        using var w = new TestWorld();
        var probe = new Probe { Answer = 0 };
        using var watch = ReachabilityWatch.Start(w.World, probe, TimeSpan.FromMilliseconds(10));

        await w.PumpUntil(() => w.World.Device.Reachability == NetworkReachability.NotReachable, 10);
        probe.Answer = 1;
        await w.PumpUntil(() => w.World.Device.Reachability != NetworkReachability.NotReachable, 10);
        // 2 makes the probe fault. The device was reachable just before, so the change back can
        // come from the fault alone.
        probe.Answer = 2;
        await w.PumpUntil(() => w.World.Device.Reachability == NetworkReachability.NotReachable, 10);
    }
}
