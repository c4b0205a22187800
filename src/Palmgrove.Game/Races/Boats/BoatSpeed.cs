namespace Palmgrove.Game.Races.Boats;

/// <summary>
/// How a boat's speed changes in one frame for each input. The steps are per frame, not per second: a boat
/// gains fast up to 20, then ever more slowly up to its top speed of 72.
/// </summary>
public static class BoatSpeed
{
    public const float TopSpeed = 72f;

    /// <summary>The speed one touch holds: a slower boat gains 1 a frame, a faster one drops to it at once.</summary>
    public const float CruiseSpeed = 20f;

    /// <summary>The step of full throttle at speed <paramref name="v"/>, before any scaling by the throttle.</summary>
    public static float BoostStep(float v) => v switch
    {
        < 20f => 1.5f,
        < 40f => 0.2f,
        < 50f => 0.05f,
        < 60f => 0.01f,
        _ => 0.003f,
    };

    /// <summary>Full throttle (two touches, or the wheel's accelerator at <paramref name="throttle"/>).</summary>
    public static float Boost(float v, float throttle = 1f) => v >= TopSpeed ? TopSpeed : v + (BoostStep(v) * throttle);

    /// <summary>One touch: up to 20 by 1 a frame; a faster boat drops to 20.</summary>
    public static float Cruise(float v) => v < CruiseSpeed ? v + 1f : CruiseSpeed;

    /// <summary>No touch: the boat slows by 3, 2 or 1 a frame by its speed, and stops at 0.</summary>
    public static float Coast(float v) => v switch
    {
        > 40f => v - 3f,
        > 20f => v - 2f,
        > 0f => v - 1f,
        _ => 0f,
    };

    /// <summary>
    /// Wheel mode: an accelerator above 0.1 boosts by the bands scaled by it; otherwise the boat slows by 10 a second.
    /// </summary>
    public static float Wheel(float v, float accelerate, float deltaTime)
    {
        var a = Math.Clamp(accelerate, 0f, 1f);
        if (a > 0.1f)
        {
            return Boost(v, a);
        }
        return v > 0f ? v - (10f * deltaTime) : 0f;
    }

    /// <summary>The speed of a touch-and-tilt frame with <paramref name="touches"/> fingers on the screen.</summary>
    public static float Touch(float v, int touches) => touches switch
    {
        >= 2 => Boost(v),
        1 => Cruise(v),
        _ => Coast(v),
    };
}
