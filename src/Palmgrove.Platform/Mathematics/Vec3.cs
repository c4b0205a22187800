using System.Numerics;

namespace Palmgrove.Platform.Mathematics;

/// <summary>
/// Helpers and named directions for <see cref="Vector3"/> in world space (left-handed, Y up, forward +Z).
/// Angles are in degrees unless a parameter says radians.
/// </summary>
public static class Vec3
{
    // Below this length a vector has no usable direction.
    private const float MinLength = 1e-5f;

    /// <summary>(0, 0, 0).</summary>
    public static readonly Vector3 Zero = Vector3.Zero;

    /// <summary>(1, 1, 1).</summary>
    public static readonly Vector3 One = Vector3.One;

    /// <summary>(0, 0, 1).</summary>
    public static readonly Vector3 Forward = new(0f, 0f, 1f);

    /// <summary>(0, 0, -1).</summary>
    public static readonly Vector3 Back = new(0f, 0f, -1f);

    /// <summary>(0, 1, 0).</summary>
    public static readonly Vector3 Up = new(0f, 1f, 0f);

    /// <summary>(0, -1, 0).</summary>
    public static readonly Vector3 Down = new(0f, -1f, 0f);

    /// <summary>(1, 0, 0).</summary>
    public static readonly Vector3 Right = new(1f, 0f, 0f);

    /// <summary>(-1, 0, 0).</summary>
    public static readonly Vector3 Left = new(-1f, 0f, 0f);

    /// <summary>Moves current in a straight line towards target by at most maxDistanceDelta, without passing it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 toTarget = target - current;
        float distance = toTarget.Length();
        if (distance <= maxDistanceDelta || distance == 0f)
        {
            return target;
        }

        return current + (toTarget / distance * maxDistanceDelta);
    }

    /// <summary>Linear interpolation; t is clamped to [0, 1].</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + ((b - a) * Mathf.Clamp01(t));

    /// <summary>Linear interpolation; t may leave [0, 1].</summary>
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => a + ((b - a) * t);

    /// <summary>Distance between two points.</summary>
    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    /// <summary>Length of the vector.</summary>
    public static float Magnitude(Vector3 v) => v.Length();

    /// <summary>Squared length of the vector.</summary>
    public static float SqrMagnitude(Vector3 v) => v.LengthSquared();

    /// <summary>Unit vector in the same direction; the zero vector when the length is below 1e-5.</summary>
    public static Vector3 Normalize(Vector3 v)
    {
        float length = v.Length();
        return length > MinLength ? v / length : Vector3.Zero;
    }

    /// <summary>Unsigned angle between two directions, in degrees (0..180); 0 if either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to) =>
        MathF.Atan2(Vector3.Cross(from, to).Length(), Vector3.Dot(from, to)) * Mathf.Rad2Deg;

    /// <summary>
    /// Angle from <paramref name="from"/> to <paramref name="to"/> in degrees, positive when the turn is
    /// clockwise looking down <paramref name="axis"/> (so turning forward to right about up is +90).
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        Vector3 cross = Vector3.Cross(from, to);
        return MathF.Atan2(cross.Length(), Vector3.Dot(from, to)) * Mathf.Rad2Deg * Mathf.Sign(Vector3.Dot(axis, cross));
    }

    /// <summary>The part of <paramref name="vector"/> along <paramref name="onNormal"/>; zero for a zero normal.</summary>
    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        float sqrLength = onNormal.LengthSquared();
        if (sqrLength < MinLength * MinLength)
        {
            return Vector3.Zero;
        }

        return onNormal * (Vector3.Dot(vector, onNormal) / sqrLength);
    }

    /// <summary>The part of <paramref name="vector"/> lying in the plane through the origin with the given normal.</summary>
    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal) => vector - Project(vector, planeNormal);

    /// <summary>Reflects a direction off a surface with the given unit normal.</summary>
    public static Vector3 Reflect(Vector3 inDirection, Vector3 inNormal) =>
        inDirection - (2f * Vector3.Dot(inNormal, inDirection) * inNormal);

    /// <summary>The vector, shortened to <paramref name="maxLength"/> if longer.</summary>
    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        float sqrLength = vector.LengthSquared();
        if (sqrLength > maxLength * maxLength)
        {
            return vector / MathF.Sqrt(sqrLength) * maxLength;
        }

        return vector;
    }

    /// <summary>Component-wise product.</summary>
    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

    /// <summary>Component-wise minimum.</summary>
    public static Vector3 Min(Vector3 a, Vector3 b) => Vector3.Min(a, b);

    /// <summary>Component-wise maximum.</summary>
    public static Vector3 Max(Vector3 a, Vector3 b) => Vector3.Max(a, b);

    /// <summary>Cross product; in this left-handed space Cross(Up, Forward) is Right.</summary>
    public static Vector3 Cross(Vector3 a, Vector3 b) => Vector3.Cross(a, b);

    /// <summary>Dot product.</summary>
    public static float Dot(Vector3 a, Vector3 b) => Vector3.Dot(a, b);

    /// <summary>
    /// Moves current towards target like a critically damped spring reaching it in about
    /// <paramref name="smoothTime"/> seconds, never passing it; speed capped at <paramref name="maxSpeed"/>.
    /// Keep <paramref name="currentVelocity"/> between calls.
    /// </summary>
    public static Vector3 SmoothDamp(
        Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return current;
        }

        smoothTime = Mathf.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));

        Vector3 originalTarget = target;
        Vector3 change = ClampMagnitude(current - target, maxSpeed * smoothTime);
        target = current - change;

        Vector3 temp = (currentVelocity + (omega * change)) * deltaTime;
        currentVelocity = (currentVelocity - (omega * temp)) * decay;
        Vector3 output = target + ((change + temp) * decay);

        // Passed the target: the result lies beyond it along the original approach.
        if (Vector3.Dot(originalTarget - current, output - originalTarget) > 0f)
        {
            output = originalTarget;
            currentVelocity = Vector3.Zero;
        }

        return output;
    }

    /// <summary>
    /// Interpolates direction along the great circle and length linearly; t is clamped to [0, 1].
    /// </summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Mathf.Clamp01(t);
        float lengthA = a.Length();
        float lengthB = b.Length();
        if (lengthA < MinLength || lengthB < MinLength)
        {
            return LerpUnclamped(a, b, t);
        }

        Vector3 dirA = a / lengthA;
        Vector3 dirB = b / lengthB;
        float angle = MathF.Atan2(Vector3.Cross(dirA, dirB).Length(), Vector3.Dot(dirA, dirB));
        Vector3 direction = Rotate(dirA, dirB, angle * t);
        return direction * Mathf.LerpUnclamped(lengthA, lengthB, t);
    }

    /// <summary>
    /// Turns current towards target by at most <paramref name="maxRadiansDelta"/> and changes its length by at
    /// most <paramref name="maxMagnitudeDelta"/>, without passing the target.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadiansDelta, float maxMagnitudeDelta)
    {
        float lengthCurrent = current.Length();
        float lengthTarget = target.Length();
        if (lengthCurrent < MinLength || lengthTarget < MinLength)
        {
            return MoveTowards(current, target, maxMagnitudeDelta);
        }

        Vector3 dirCurrent = current / lengthCurrent;
        Vector3 dirTarget = target / lengthTarget;
        float angle = MathF.Atan2(Vector3.Cross(dirCurrent, dirTarget).Length(), Vector3.Dot(dirCurrent, dirTarget));
        Vector3 direction = angle <= maxRadiansDelta ? dirTarget : Rotate(dirCurrent, dirTarget, maxRadiansDelta);
        return direction * Mathf.MoveTowards(lengthCurrent, lengthTarget, maxMagnitudeDelta);
    }

    // Turns the unit vector from by radians in the plane it shares with the unit vector to.
    private static Vector3 Rotate(Vector3 from, Vector3 to, float radians)
    {
        Vector3 axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-12f)
        {
            if (Vector3.Dot(from, to) > 0f)
            {
                return from;
            }

            // Opposite directions share every plane; choose one containing the vertical when possible.
            axis = Vector3.Cross(from, MathF.Abs(from.Y) < 0.99f ? Up : Right);
        }

        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), radians);
        return Vector3.Transform(from, turn);
    }
}
