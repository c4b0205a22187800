using Palmgrove.Platform.Diagnostics;

namespace Palmgrove.Platform.Worlds;

// The frame, in the order every subsystem relies on:
// input → fixed steps (FixedUpdate, physics, physics callbacks) → Update → coroutines and invokes →
// task continuations → LateUpdate → network → render → end-of-frame waits → deferred destroys →
// pending scene load → preferences flush.
public sealed partial class World
{
    /// <summary>Largest number of fixed steps one frame runs; the rest of a long frame's time is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    /// <summary>True while this World is inside <see cref="Step"/>.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Runs one frame that took <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Step(float realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        using var scope = Enter();
        using var context = Tasks.Use();
        InFrame = true;
        try
        {
            Time.BeginFrame(realDeltaSeconds);
            RunPhase(FramePhase.Input);
            Objects.RunPendingStarts();
            RunFixedSteps();
            Objects.RunPendingStarts();
            Objects.RunUpdate();
            Coroutines.ResumeAfterUpdate();
            Tasks.Pump();
            Objects.RunLateUpdate();
            RunPhase(FramePhase.Network);
            RunPhase(FramePhase.Render);
            Coroutines.ResumeEndOfFrame();
            Objects.ProcessDestroys();
            Scenes.ProcessPendingLoad();
            Prefs.FlushIfDirty();
            RunPhase(FramePhase.EndOfFrame);
            Log.Statistics.EndFrame(realDeltaSeconds, Objects.LiveCount);
        }
        catch (Exception ex)
        {
            // Callbacks catch their own; reaching here is an engine fault, which must not stop the loop.
            Log.Exception(ex);
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="deltaSeconds"/> each.</summary>
    public void StepFrames(int frames, float deltaSeconds = 1f / 60f)
    {
        // Entered once for the run: making a World current costs the runtime a small allocation, which a
        // long run of frames needn't pay every frame.
        using var scope = Enter();
        for (var i = 0; i < frames; i++)
        {
            Step(deltaSeconds);
        }
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; false when it didn't within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 1000, float deltaSeconds = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Step(deltaSeconds);
        }
        return condition();
    }

    void RunFixedSteps()
    {
        var steps = Time.TakeFixedSteps(MaxFixedStepsPerFrame);
        for (var i = 0; i < steps; i++)
        {
            Time.BeginFixedStep();
            try
            {
                Objects.RunFixedUpdate();
                Coroutines.ResumeAfterFixedUpdate();
                RunPhase(FramePhase.Physics);
                RunPhase(FramePhase.PhysicsCallbacks);
            }
            finally
            {
                Time.EndFixedStep();
            }
        }
    }
}
