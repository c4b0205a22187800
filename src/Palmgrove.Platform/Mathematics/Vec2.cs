using System.Numerics;

namespace Palmgrove.Platform.Mathematics;

/// <summary>Helpers for <see cref="Vector2"/>, e.g. interface positions (origin bottom-left, y up). Angles in degrees.</summary>
public static class Vec2
{
    private const float MinLength = 1e-5f;

    /// <summary>Linear interpolation; t is clamped to [0, 1].</summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + ((b - a) * Mathf.Clamp01(t));

    /// <summary>Linear interpolation; t may leave [0, 1].</summary>
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => a + ((b - a) * t);

    /// <summary>Moves current in a straight line towards target by at most maxDistanceDelta, without passing it.</summary>
    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        Vector2 toTarget = target - current;
        float distance = toTarget.Length();
        if (distance <= maxDistanceDelta || distance == 0f)
        {
            return target;
        }

        return current + (toTarget / distance * maxDistanceDelta);
    }

    /// <summary>Distance between two points.</summary>
    public static float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);

    /// <summary>Unsigned angle between two directions in degrees (0..180); 0 if either is zero.</summary>
    public static float Angle(Vector2 from, Vector2 to) => MathF.Abs(SignedAngle(from, to));

    /// <summary>Angle from <paramref name="from"/> to <paramref name="to"/> in degrees, positive counter-clockwise (x towards y).</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        float cross = (from.X * to.Y) - (from.Y * to.X);
        return MathF.Atan2(cross, Vector2.Dot(from, to)) * Mathf.Rad2Deg;
    }

    /// <summary>The vector, shortened to <paramref name="maxLength"/> if longer.</summary>
    public static Vector2 ClampMagnitude(Vector2 vector, float maxLength)
    {
        float sqrLength = vector.LengthSquared();
        if (sqrLength > maxLength * maxLength)
        {
            return vector / MathF.Sqrt(sqrLength) * maxLength;
        }

        return vector;
    }

    /// <summary>Unit vector in the same direction; the zero vector when the length is below 1e-5.</summary>
    public static Vector2 Normalize(Vector2 v)
    {
        float length = v.Length();
        return length > MinLength ? v / length : Vector2.Zero;
    }

    /// <summary>The vector turned 90 degrees counter-clockwise: (-y, x).</summary>
    public static Vector2 Perpendicular(Vector2 direction) => new(-direction.Y, direction.X);
}
