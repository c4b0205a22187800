using System.Diagnostics;

namespace Palmgrove.Testing;

// The session's clock: every device steps one frame of 1/60 s in turn. Over real UDP the frames keep pace with
// real time, so the wire's delays mean what they say in game time.
public sealed partial class DeviceSession
{
    readonly Stopwatch realTime = new();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            KeepPace();
            foreach (var d in devices)
            {
                d.World.Step(FrameSeconds);
            }
            Frame++;
        }
    }

    /// <summary>Steps whole frames for <paramref name="seconds"/> of game time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / FrameSeconds));

    /// <summary>Steps until <paramref name="condition"/> holds; fails naming <paramref name="what"/> after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, string what, int maxFrames = 1200)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            Step();
        }
        if (!condition())
        {
            throw new TimeoutException($"Not reached within {maxFrames} frames: {what}. {Tail()}");
        }
    }

    /// <summary>Steps <paramref name="frames"/> frames, after each waiting for the cloud requests then under way to be answered.</summary>
    public async Task StepAsync(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
            await SettleCloud();
        }
    }

    /// <summary>
    /// Steps until <paramref name="condition"/> holds while cloud requests are under way: after each frame it waits
    /// for the requests then in flight to be answered, so the answers are there for the next frame. Fails naming
    /// <paramref name="what"/> after <paramref name="maxFrames"/>.
    /// </summary>
    public async Task StepUntilAsync(Func<bool> condition, string what, int maxFrames = 3600)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            Step();
            await SettleCloud();
        }
        if (!condition())
        {
            throw new TimeoutException($"Not reached within {maxFrames} frames: {what}. {Tail()}");
        }
    }

    Task SettleCloud() => Cloud?.Traffic.SettleAsync() ?? Task.CompletedTask;

    /// <summary>
    /// For real sockets (the relay, direct UDP): steps every device by the real time that passed until
    /// <paramref name="condition"/> holds; fails naming <paramref name="what"/> after <paramref name="seconds"/> of real time.
    /// </summary>
    public void PumpReal(Func<bool> condition, string what, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(seconds))
            {
                throw new TimeoutException($"Timed out after {seconds} s waiting until {what}. {Tail()}");
            }
            var now = clock.Elapsed;
            foreach (var d in devices)
            {
                d.World.Step(Math.Min((float)(now - last).TotalSeconds, 1f / 20f));
            }
            last = now;
            Thread.Yield();
        }
    }

    /// <summary>Steps every device through <paramref name="seconds"/> of game time in quarter-second frames (a World takes at most a third of a second a frame).</summary>
    public void Jump(float seconds)
    {
        for (var passed = 0f; passed < seconds - 1e-4f; passed += 0.25f)
        {
            foreach (var d in devices)
            {
                d.World.Step(0.25f);
            }
            Frame += 15;
        }
    }

    // Over UDP a frame starts no earlier than its time on the session's clock: packets are on the wire in real time.
    void KeepPace()
    {
        if (!Udp)
        {
            return;
        }
        if (!realTime.IsRunning)
        {
            realTime.Start();
            return;
        }
        var due = TimeSpan.FromSeconds((Frame + 1) * (double)FrameSeconds) - realTime.Elapsed;
        if (due > TimeSpan.Zero)
        {
            Thread.Sleep(due);
        }
    }

    // The last lines each device logged, for a failure's message.
    string Tail() => string.Join(" | ", devices.Select(d => d.World.Name + ": " + string.Join("; ", d.Logs.Entries.TakeLast(6))));
}
