/*
 * Steps a World's routines and makes its delayed calls, timed by that World's clock. Start adds a
 * routine to the running list and at once drives it through Advance to its first wait, which
 * SetWait records on the Coroutine. The three resume methods pass over the list, each taking the
 * wait kinds of its phase, and Ready decides which routines go on. Delayed calls have their own
 * list, worked off after the routines in ResumeAfterUpdate. Stopping and cancelling only set
 * flags, so entries keep their places during a pass; the lists are cleaned up afterwards.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Palmgrove.Platform.Diagnostics;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Timing;

/// <summary>
/// The routines and delayed calls of a World. Routines resume after Update (waits on game time, real time,
/// conditions, other routines and tasks), after FixedUpdate, or at the end of the frame; nested routines run
/// on an explicit stack. A routine ends when its object is deactivated or destroyed.
/// </summary>
public sealed class CoroutineScheduler
{
    /// <summary>
    /// Static and so shared by all Worlds, hence the concurrent dictionary. Failed lookups are
    /// cached too, as null.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    readonly World world;
    /// <summary>
    /// Finished routines stay listed until ResumeEndOfFrame removes them, which is why RunningCount
    /// filters them out.
    /// </summary>
    readonly List<Coroutine> running = new();
    readonly List<Invocation> invocations = new();
    bool anyFinished;

    internal CoroutineScheduler(World world) => this.world = world;

    /// <summary>Routines still running.</summary>
    public int RunningCount => running.Count(c => !c.IsFinished);

    internal Coroutine? Start(MonoBehaviour owner, IEnumerator? routine, string? methodName)
    {
        if (routine is null)
        {
            world.Log.Write(LogLevel.Error, "StartCoroutine was given no routine.");
            return null;
        }
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            world.Log.Write(LogLevel.Error, $"Coroutine couldn't be started because the game object '{owner.gameObject.name}' is inactive!");
            return null;
        }
        var co = new Coroutine(owner, routine, methodName);
        // Listed before its first step, so a Stop called from inside that step can find it.
        // Advance runs before Start returns, so the caller may receive a routine that has already
        // finished.
        running.Add(co);
        Advance(co);
        return co;
    }

    internal Coroutine? StartByName(MonoBehaviour owner, string methodName, object? argument)
    {
        var method = Find(owner.GetType(), methodName);
        if (method is null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType) || method.GetParameters().Length > 1)
        {
            world.Log.Write(LogLevel.Error, $"Coroutine '{methodName}' couldn't be started: {owner.GetType().Name} has no such routine.");
            return null;
        }
        var args = method.GetParameters().Length == 1 ? new[] { argument } : null;
        // For an iterator method this only creates the enumerator; its body first runs in Start. A
        // null result is logged there.
        var routine = (IEnumerator?)method.Invoke(owner, args);
        return Start(owner, routine, methodName);
    }

    internal void Stop(MonoBehaviour owner, Coroutine? co)
    {
        if (co is not null && ReferenceEquals(co.Owner, owner))
        {
            Finish(co);
        }
    }

    internal void Stop(MonoBehaviour owner, IEnumerator? routine)
    {
        foreach (var co in running)
        {
            // Compares the outermost enumerator only; passing one that is nested inside a routine
            // stops nothing.
            if (ReferenceEquals(co.Owner, owner) && ReferenceEquals(co.Routine, routine))
            {
                Finish(co);
            }
        }
    }

    internal void Stop(MonoBehaviour owner, string methodName)
    {
        foreach (var co in running)
        {
            if (ReferenceEquals(co.Owner, owner) && NameOf(co) == methodName)
            {
                Finish(co);
            }
        }
    }

    internal void StopAll(MonoBehaviour owner)
    {
        foreach (var co in running)
        {
            if (ReferenceEquals(co.Owner, owner))
            {
                Finish(co);
            }
        }
    }

    // A routine made by calling an iterator method carries the method's name in its generated type: "<Name>d__3".
    static string? NameOf(Coroutine co)
    {
        if (co.MethodName is not null)
        {
            return co.MethodName;
        }
        // For "<Blink>d__3" the brackets are at 0 and 6, and the slice 1..6 gives "Blink". A
        // hand-written enumerator class has no such brackets and yields null, so it can't be
        // stopped by name.
        var typeName = co.Routine.GetType().Name;
        var open = typeName.IndexOf('<', StringComparison.Ordinal);
        var close = typeName.IndexOf('>', StringComparison.Ordinal);
        return open >= 0 && close > open ? typeName[(open + 1)..close] : null;
    }

    /// <summary>
    /// Can be called repeatedly. It empties the stack, so code that has just run a step must check
    /// IsFinished before it touches the stack again.
    /// </summary>
    void Finish(Coroutine co)
    {
        if (!co.IsFinished)
        {
            co.IsFinished = true;
            co.Stack.Clear();
            anyFinished = true;
        }
    }

    internal void ResumeAfterUpdate()
    {
        ResumeWhere(static k => k is not (Coroutine.WaitKind.EndOfFrame or Coroutine.WaitKind.FixedUpdate));
        // Runs after the routines, so a call scheduled by a routine with no delay is made in this
        // same pass.
        RunInvocations();
    }

    internal void ResumeAfterFixedUpdate() => ResumeWhere(static k => k == Coroutine.WaitKind.FixedUpdate);

    internal void ResumeEndOfFrame()
    {
        ResumeWhere(static k => k == Coroutine.WaitKind.EndOfFrame);
        if (anyFinished)
        {
            anyFinished = false;
            running.RemoveAll(static c => c.IsFinished);
        }
    }

    void ResumeWhere(Func<Coroutine.WaitKind, bool> phase)
    {
        // The count is fixed up front: a routine started during the pass has already taken its
        // first step in Start and must not be resumed again by the same pass. With 3 entries, a
        // new one at index 3 waits for a later pass.
        var count = running.Count;
        for (var i = 0; i < count && i < running.Count; i++)
        {
            var co = running[i];
            if (co.IsFinished || !phase(co.Kind))
            {
                continue;
            }
            // An inactive owner ends the routine for good instead of pausing it; activating the
            // object again doesn't bring it back.
            if (co.Owner.destroyed || !co.Owner.gameObject.activeInHierarchy)
            {
                Finish(co);
                continue;
            }
            if (Ready(co))
            {
                Advance(co);
            }
        }
    }

    bool Ready(Coroutine co)
    {
        var t = world.Time;
        // For these two kinds the phase itself is the condition. The frame check below is passed
        // over, so a routine waiting on FixedUpdate can resume in several fixed steps of one
        // frame.
        if (co.Kind is Coroutine.WaitKind.EndOfFrame or Coroutine.WaitKind.FixedUpdate)
        {
            return true;
        }
        // Holds even a zero-second wait or an already completed task until the next frame.
        if (t.FrameCount < co.NotBeforeFrame)
        {
            return false;
        }
        try
        {
            // The 1e-9 slack stops rounding in the clock sums from costing an extra frame. A
            // failed or cancelled Task also counts as completed, so the routine resumes and can
            // look at the task itself.
            return co.Kind switch
            {
                Coroutine.WaitKind.NextFrame => true,
                Coroutine.WaitKind.GameTime => t.GameTime + 1e-9 >= co.Until,
                Coroutine.WaitKind.RealTime => t.UnscaledTime + 1e-9 >= co.Until,
                Coroutine.WaitKind.Custom => !((CustomYieldInstruction)co.WaitTarget!).keepWaiting,
                Coroutine.WaitKind.Routine => ((Coroutine)co.WaitTarget!).IsFinished,
                Coroutine.WaitKind.Task => ((Task)co.WaitTarget!).IsCompleted,
                _ => true,
            };
        }
        catch (Exception ex)
        {
            world.Log.Exception(ex);
            Finish(co);
            return false;
        }
    }

    /// <summary>
    /// Steps the innermost enumerator until it yields something to wait for or the whole stack is
    /// done. If A yields B, B is pushed and starts at once; when B ends, it is popped and A
    /// continues within the same call.
    /// </summary>
    void Advance(Coroutine co)
    {
        while (!co.IsFinished)
        {
            var top = co.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                world.Log.Exception(ex);
                // An exception in a nested routine ends the whole stack; the outer enumerators
                // don't get to catch it.
                Finish(co);
                return;
            }
            if (co.IsFinished)
            {
                return; // stopped from inside its own step
            }
            if (!moved)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0)
                {
                    Finish(co);
                    return;
                }
                continue; // the caller of a nested routine goes on at once
            }
            if (top.Current is IEnumerator nested)
            {
                co.Stack.Push(nested);
                continue;
            }
            SetWait(co, top.Current);
            return;
        }
    }

    void SetWait(Coroutine co, object? yielded)
    {
        var t = world.Time;
        // A wait set in frame 10 can't be over before frame 11.
        co.NotBeforeFrame = t.FrameCount + 1;
        co.WaitTarget = yielded;
        switch (yielded)
        {
            case WaitForSeconds w:
                co.Kind = Coroutine.WaitKind.GameTime;
                // The deadline counts from the moment of the yield: 2 seconds yielded at game time
                // 5.0 end at 7.0.
                co.Until = t.GameTime + w.Seconds;
                break;
            case WaitForSecondsRealtime r:
                co.Kind = Coroutine.WaitKind.RealTime;
                co.Until = t.UnscaledTime + r.Seconds;
                break;
            case CustomYieldInstruction:
                co.Kind = Coroutine.WaitKind.Custom;
                break;
            case Coroutine:
                co.Kind = Coroutine.WaitKind.Routine;
                break;
            case Task:
                co.Kind = Coroutine.WaitKind.Task;
                break;
            case WaitForEndOfFrame:
                co.Kind = Coroutine.WaitKind.EndOfFrame;
                co.NotBeforeFrame = t.FrameCount;
                break;
            case WaitForFixedUpdate:
                co.Kind = Coroutine.WaitKind.FixedUpdate;
                break;
            default:
                // Null lands here, and so does any object without a case above.
                co.Kind = Coroutine.WaitKind.NextFrame;
                break;
        }
    }

    internal void Invoke(MonoBehaviour owner, string methodName, float delay, float repeatRate)
    {
        var method = Find(owner.GetType(), methodName);
        // Find also accepts methods with one parameter, for routines; a delayed call has no
        // argument to pass, so they are refused here.
        if (method is null || method.GetParameters().Length != 0)
        {
            world.Log.Write(LogLevel.Error, $"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        invocations.Add(new Invocation(owner, methodName, method, world.Time.GameTime + Math.Max(0, delay), repeatRate));
    }

    internal void CancelInvoke(MonoBehaviour owner, string? methodName)
    {
        foreach (var inv in invocations)
        {
            if (ReferenceEquals(inv.Owner, owner) && (methodName is null || inv.Name == methodName))
            {
                // Only flagged, because an invoked method may cancel while RunInvocations is
                // walking the list by index.
                inv.Cancelled = true;
            }
        }
    }

    internal bool IsInvoking(MonoBehaviour owner, string? methodName) =>
        invocations.Any(inv => !inv.Cancelled && ReferenceEquals(inv.Owner, owner) && (methodName is null || inv.Name == methodName));

    void RunInvocations()
    {
        if (invocations.Count == 0)
        {
            return;
        }
        var now = world.Time.GameTime;
        // Calls added by the methods invoked below fall outside this count and wait for the next
        // pass, so a method that schedules itself with no delay can't loop forever.
        var count = invocations.Count;
        for (var i = 0; i < count; i++)
        {
            var inv = invocations[i];
            if (inv.Cancelled || inv.Owner.destroyed)
            {
                inv.Cancelled = true;
                continue;
            }
            // Unlike a routine, a call whose owner is inactive is kept and runs once the owner is
            // active again and the time has come.
            if (inv.Due > now + 1e-9 || !inv.Owner.gameObject.activeInHierarchy)
            {
                continue;
            }
            if (inv.Rate > 0)
            {
                // Steps from the planned time, not from now, so repeats don't drift. With Due 1.0,
                // Rate 0.5 and now 1.7, the call runs once and Due becomes 1.5, leaving the missed
                // repeat for the next pass.
                inv.Due += inv.Rate;
            }
            else
            {
                // Marked before the call, so IsInvoking no longer counts this entry while the
                // method runs, and the method may schedule itself anew.
                inv.Cancelled = true;
            }
            try
            {
                inv.Method.Invoke(inv.Owner, null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                // Reflection wraps what the method threw; the inner exception is the useful one.
                // The loop goes on, and a repeating call stays scheduled after a failure.
                world.Log.Exception(ex.InnerException);
            }
        }
        invocations.RemoveAll(static inv => inv.Cancelled);
    }

    static MethodInfo? Find(Type type, string name) => Methods.GetOrAdd((type, name), static key =>
    {
        // Walks from the derived type upwards one level at a time, because a lookup on the derived
        // type alone wouldn't return private methods of its base classes. The most derived match
        // wins.
        for (var t = key.Item1; t is not null; t = t.BaseType)
        {
            var m = t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .FirstOrDefault(m => m.Name == key.Item2 && m.GetParameters().Length <= 1);
            if (m is not null)
            {
                return m;
            }
        }
        return null;
    });

    sealed class Invocation(MonoBehaviour owner, string name, MethodInfo method, double due, float rate)
    {
        public MonoBehaviour Owner { get; } = owner;
        public string Name { get; } = name;
        public MethodInfo Method { get; } = method;
        public double Due { get; set; } = due;
        public float Rate { get; } = rate;
        /// <summary>
        /// Set by CancelInvoke, after a single call has come due, or when the owner is destroyed;
        /// the entry is dropped at the end of the next RunInvocations.
        /// </summary>
        public bool Cancelled { get; set; }
    }
}
