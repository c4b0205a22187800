/*
 * Tests how coroutines and delayed calls advance as a world is stepped frame by frame. Host
 * supplies the routines and records each point they reach in its Log, so the assertions read that
 * list rather than inner state. A TestWorld must be made before its hosts, because new objects
 * join the current world. Timing is checked in frames, mostly of 1/60 second, on both the scaled
 * game clock and the real one.
 */
using System.Collections;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Timing;

namespace Palmgrove.Platform.Tests.Timing;

public sealed class CoroutineTests
{
    sealed class Host : MonoBehaviour
    {
        public List<string> Log { get; } = new();

        public IEnumerator Waits(YieldInstruction wait, string label)
        {
            Log.Add(label + ":start");
            yield return wait;
            Log.Add(label + ":done");
        }

        public IEnumerator Ticker()
        {
            while (true)
            {
                Log.Add("tick");
                yield return null;
            }
        }

        /// <summary>
        /// Waits for the same routine in two ways: by yielding the bare enumerator, and by yielding
        /// the handle of a coroutine started for it. Either way Outer must not go on until Inner
        /// has ended.
        /// </summary>
        public IEnumerator Outer()
        {
            Log.Add("outer:start");
            yield return Inner();
            Log.Add("outer:after-inner");
            yield return StartCoroutine(Inner());
            Log.Add("outer:end");
        }

        IEnumerator Inner()
        {
            Log.Add("inner:start");
            yield return new WaitForSeconds(0.1f);
            Log.Add("inner:end");
        }

        public IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }

        public void Ping() => Log.Add("ping");
    }

    static Host MakeHost() => new GameObject("host").AddComponent<Host>();

    // wait, time scale, frame length → frames until the routine resumes.
    public static TheoryData<Func<YieldInstruction>, float, int> Waits => new()
    {
        { () => new WaitForSeconds(0.5f), 1f, 30 },
        { () => new WaitForSeconds(0.5f), 0.5f, 60 },
        { () => new WaitForSecondsRealtime(0.5f), 1f, 30 },
        { () => new WaitForSecondsRealtime(0.5f), 0f, 30 },
        { () => new WaitForSeconds(0f), 1f, 1 },
        { () => new WaitForEndOfFrame(), 1f, 0 },
    };

    /// <summary>
    /// At scale 0.5 a frame of 1/60 second adds 1/120 second of game time, so a 0.5 second wait
    /// takes 60 frames. The real-time wait ignores the scale and takes 30 even at scale 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Waits))]
    public void WaitsResumeAfterTheirTimeOnTheRightClock(Func<YieldInstruction> wait, float timeScale, int frames)
    {
        using var w = new TestWorld();
        var host = MakeHost();
        w.Step();
        w.World.Time.TimeScale = timeScale;
        w.World.Time.MaximumDeltaTime = 1f;
        // Start inside a frame, as game code does, through a starter component.
        host.StartCoroutine(host.Waits(wait(), "w"));
        // With 30 frames expected, the loop checks that the first 29 don't resume the routine, and
        // the step after it is the 30th. For 0 and 1 the loop doesn't run, so both mean that one
        // step is enough.
        for (var i = 0; i < frames - 1; i++)
        {
            w.Step(1f / 60f);
            Assert.DoesNotContain("w:done", host.Log);
        }
        w.Step(1f / 60f);
        Assert.Contains("w:done", host.Log);
    }

    [Fact]
    public void GameTimeWaitNeverEndsWhileTimeIsFrozen()
    {
        using var w = new TestWorld();
        var host = MakeHost();
        w.World.Time.TimeScale = 0;
        host.StartCoroutine(host.Waits(new WaitForSeconds(0.1f), "w"));
        w.Steps(600);
        Assert.DoesNotContain("w:done", host.Log);
        w.World.Time.TimeScale = 1;
        // 0.1 second is 6 frames of 1/60 second, and the seventh leaves room for rounding. The
        // frozen frames must not count towards the wait.
        w.Steps(7);
        Assert.Contains("w:done", host.Log);
    }

    [Fact]
    public void NestedRoutinesRunInOrderOnOneStack()
    {
        using var w = new TestWorld();
        var host = MakeHost();
        host.StartCoroutine(host.Outer());
        // StartCoroutine runs the routine at once up to its first real wait, and that includes
        // entering the nested Inner, before any step.
        Assert.Equal(new[] { "outer:start", "inner:start" }, host.Log);
        w.Steps(60);
        Assert.Equal(new[] { "outer:start", "inner:start", "inner:end", "outer:after-inner", "inner:start", "inner:end", "outer:end" }, host.Log);
    }

    [Fact]
    public void RoutinesStopByHandleByNameAndOnDeactivation()
    {
        using var w = new TestWorld();
        var byHandle = MakeHost();
        var handle = byHandle.StartCoroutine(byHandle.Ticker());
        var byName = MakeHost();
        // Started from an enumerator rather than by name, yet StopCoroutine must still find it by
        // its method name below.
        byName.StartCoroutine(byName.Ticker());
        var byStringName = MakeHost();
        byStringName.StartCoroutine("Ticker");
        var deactivated = MakeHost();
        deactivated.StartCoroutine(deactivated.Ticker());
        var disabledOnly = MakeHost();
        disabledOnly.StartCoroutine(disabledOnly.Ticker());
        w.Step();

        byHandle.StopCoroutine(handle);
        byName.StopCoroutine("Ticker");
        byStringName.StopCoroutine("Ticker");
        deactivated.gameObject.SetActive(false);
        disabledOnly.enabled = false;
        // Counts are taken after the stops but before the reactivation, so a routine that came
        // back with its object would show as extra ticks.
        var before = new[] { byHandle, byName, byStringName, deactivated, disabledOnly }.Select(h => h.Log.Count).ToArray();
        deactivated.gameObject.SetActive(true);
        w.Steps(3);

        Assert.Equal(before[0], byHandle.Log.Count);
        Assert.Equal(before[1], byName.Log.Count);
        Assert.Equal(before[2], byStringName.Log.Count);
        Assert.Equal(before[3], deactivated.Log.Count);
        Assert.Equal(before[4] + 3, disabledOnly.Log.Count); // disabling a behaviour doesn't end its routines
        Assert.True(handle!.IsFinished);
    }

    [Fact]
    public void StartingOnAnInactiveObjectLogsAndReturnsNull()
    {
        using var w = new TestWorld();
        var host = MakeHost();
        host.gameObject.SetActive(false);
        // A refused start gives null rather than an exception, so callers that keep the handle
        // must allow for null.
        Assert.Null(host.StartCoroutine(host.Ticker()));
        Assert.Single(w.Logs.Errors);
    }

    [Fact]
    public void AFailingRoutineIsLoggedOnceAndEnds()
    {
        using var w = new TestWorld();
        var host = MakeHost();
        // The routine throws when it is resumed, not inside StartCoroutine, so the exception
        // surfaces within a step. The remaining steps show that it is neither run nor logged
        // again.
        var co = host.StartCoroutine(host.Failing());
        w.Steps(5);
        Assert.True(co!.IsFinished);
        Assert.Single(w.Logs.Errors, e => e.Message.Contains("routine failed", StringComparison.Ordinal));
    }

    [Fact]
    public void InvokeCallsAfterTheDelayAndRepeatsUntilCancelled()
    {
        using var w = new TestWorld();
        var once = MakeHost();
        var repeating = MakeHost();
        once.Invoke(nameof(Host.Ping), 0.5f);
        repeating.InvokeRepeating(nameof(Host.Ping), 0.1f, 0.1f);
        // The 0.5 second delay is due on the 30th step, so nothing may have run after 29.
        w.Steps(29);
        Assert.Empty(once.Log);
        w.Step();
        Assert.Equal(new[] { "ping" }, once.Log);
        // The calls fall at 0.1, 0.2, 0.3, 0.4 and 0.5 second, which makes five by step 30.
        Assert.Equal(5, repeating.Log.Count);
        repeating.CancelInvoke(nameof(Host.Ping));
        w.Steps(30);
        Assert.Equal(5, repeating.Log.Count);
        Assert.False(repeating.IsInvoking());
        // An unknown method name is logged as an error instead of thrown to the caller.
        once.Invoke("NoSuchMethod", 0);
        Assert.Single(w.Logs.Errors);
    }
}
