using System.Numerics;

namespace Palmgrove.Content.Races;

/// <summary>
/// The centre line of the quad circuit: a stadium loop run anticlockwise seen from above. It starts at the
/// origin heading +Z up the start straight (x = 0), turns left round a half circle to the back straight
/// (x = −2R) and comes back round the second half circle. Distances are along the centre line.
/// </summary>
public static class QuadCircuitTrack
{
    /// <summary>Length of each straight.</summary>
    public const float Straight = 80f;

    /// <summary>Radius of the two bends.</summary>
    public const float Radius = 20f;

    /// <summary>Width of the driveable ribbon.</summary>
    public const float Width = 14f;

    static readonly float Bend = MathF.PI * Radius;

    /// <summary>Length of one lap along the centre line.</summary>
    public static float Length => (2 * Straight) + (2 * Bend);

    /// <summary>The centre line and width as the track kits take them.</summary>
    public static TrackLine Line { get; } = new(PointAt, DirectionAt, Length, Width);

    /// <summary>The centre line's point at <paramref name="distance"/> (wrapped to one lap), on the ground.</summary>
    public static Vector3 PointAt(float distance)
    {
        var s = Wrap(distance);
        if (s < Straight)
        {
            return new Vector3(0, 0, s);
        }
        s -= Straight;
        if (s < Bend)
        {
            var a = s / Radius;
            return new Vector3(-Radius + (Radius * MathF.Cos(a)), 0, Straight + (Radius * MathF.Sin(a)));
        }
        s -= Bend;
        if (s < Straight)
        {
            return new Vector3(-2 * Radius, 0, Straight - s);
        }
        s -= Straight;
        var b = MathF.PI + (s / Radius);
        return new Vector3(-Radius + (Radius * MathF.Cos(b)), 0, Radius * MathF.Sin(b));
    }

    /// <summary>The unit direction of travel at <paramref name="distance"/>.</summary>
    public static Vector3 DirectionAt(float distance)
    {
        const float h = 0.05f;
        return Vector3.Normalize(PointAt(distance + h) - PointAt(distance - h));
    }

    static float Wrap(float distance)
    {
        var length = Length;
        var s = distance % length;
        return s < 0 ? s + length : s;
    }
}
