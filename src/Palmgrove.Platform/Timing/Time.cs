/*
 * Forwards each call to the clocks of whichever World is current, and throws when none is entered.
 */
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Timing;

/// <summary>The current World's clocks (see <see cref="WorldTime"/>).</summary>
public static class Time
{
    static WorldTime T => World.Current.Time;

    /// <summary>Scaled seconds of this frame; the fixed step length inside FixedUpdate.</summary>
    public static float deltaTime => T.InFixedStep ? T.FixedDeltaTime : T.DeltaTime;
    public static float unscaledDeltaTime => T.UnscaledDeltaTime;
    public static float fixedDeltaTime { get => T.FixedDeltaTime; set => T.FixedDeltaTime = value; }
    /// <summary>
    /// Within a fixed step this reads the fixed clock, which advances by whole steps, not the
    /// frame's game time.
    /// </summary>
    public static float time => (float)(T.InFixedStep ? T.FixedTime : T.GameTime);
    public static double timeAsDouble => T.InFixedStep ? T.FixedTime : T.GameTime;
    public static float fixedTime => (float)T.FixedTime;
    public static float unscaledTime => (float)T.UnscaledTime;
    /// <summary>
    /// Moves only when a frame begins, so two reads within one frame are equal.
    /// </summary>
    public static float realtimeSinceStartup => (float)T.UnscaledTime;
    /// <summary>
    /// Subtracts as doubles before narrowing, which keeps precision late in a long session.
    /// </summary>
    public static float timeSinceLevelLoad => (float)(T.GameTime - T.SceneLoadTime);
    public static int frameCount => T.FrameCount;
    /// <summary>
    /// Setting a negative or non-finite scale throws; a new scale first shows in the next frame's
    /// delta.
    /// </summary>
    public static float timeScale { get => T.TimeScale; set => T.TimeScale = value; }
    public static bool inFixedTimeStep => T.InFixedStep;
}
