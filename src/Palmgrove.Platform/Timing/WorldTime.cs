namespace Palmgrove.Platform.Timing;

/// <summary>A World's clocks. Game time is scaled by <see cref="TimeScale"/>; real time is not.</summary>
public sealed class WorldTime
{
    double fixedAccumulator;

    /// <summary>Scaled seconds since the World started (the fixed-step time inside a fixed step).</summary>
    public double GameTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public double FixedTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public int FrameCount { get; private set; }
    public double SceneLoadTime { get; internal set; }
    public bool InFixedStep { get; private set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>A longer real frame counts as this long, so a stall doesn't fling objects.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    float timeScale = 1f;

    /// <summary>0 freezes game time, game-time waits and fixed steps; real-time waits go on.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be a finite number ≥ 0.");
    }

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0)
        {
            realDelta = 0;
        }
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        DeltaTime = Math.Min(realDelta, MaximumDeltaTime) * timeScale;
        GameTime += DeltaTime;
        fixedAccumulator += DeltaTime;
    }

    internal int TakeFixedSteps(int max)
    {
        // A small epsilon keeps 0.02 s frames from missing a step to float rounding.
        var steps = (int)Math.Floor((fixedAccumulator + 1e-7) / FixedDeltaTime);
        if (steps > max)
        {
            fixedAccumulator = 0;
            return max;
        }
        fixedAccumulator = Math.Max(0, fixedAccumulator - steps * FixedDeltaTime);
        return steps;
    }

    internal void BeginFixedStep()
    {
        FixedTime += FixedDeltaTime;
        InFixedStep = true;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
