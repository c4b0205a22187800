using System.Numerics;

namespace Palmgrove.Platform.Mathematics;

/// <summary>
/// Rotation helpers for <see cref="Quaternion"/> in world space (left-handed, Y up, forward +Z).
/// Angles are in degrees. Euler angles apply Z (roll) first, then X (pitch), then Y (yaw);
/// positive yaw turns right seen from above, positive pitch tips forward downwards.
/// </summary>
public static class Quat
{
    /// <summary>Rotation from Euler angles in degrees, applied Z, then X, then Y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        Quaternion pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Mathf.Deg2Rad);
        Quaternion yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Mathf.Deg2Rad);
        Quaternion roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Mathf.Deg2Rad);

        // a * b rotates by b first, so the rightmost factor is applied first.
        return yaw * pitch * roll;
    }

    /// <summary>Rotation from Euler angles in degrees (x pitch, y yaw, z roll), applied Z, then X, then Y.</summary>
    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// Euler angles in degrees, each in [0, 360), that <see cref="Euler(float, float, float)"/> turns back into
    /// the same rotation. Looking straight up or down, the roll is folded into the yaw and reported as 0.
    /// </summary>
    public static Vector3 ToEuler(Quaternion rotation)
    {
        Quaternion q = Normalize(rotation);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, q);
        Vector3 right = Vector3.Transform(Vector3.UnitX, q);
        Vector3 up = Vector3.Transform(Vector3.UnitY, q);

        float horizontal = MathF.Sqrt((forward.X * forward.X) + (forward.Z * forward.Z));
        float pitch = MathF.Atan2(-forward.Y, horizontal);
        float yaw;
        float roll;

        if (horizontal > 1e-5f)
        {
            yaw = MathF.Atan2(forward.X, forward.Z);
            roll = MathF.Atan2(right.Y, up.Y);
        }
        else
        {
            // Forward is vertical: yaw and roll turn about the same axis. Keep roll at 0 and read
            // the yaw from where the right vector points.
            yaw = MathF.Atan2(-right.Z, right.X);
            roll = 0f;
        }

        return new Vector3(
            Mathf.Repeat(pitch * Mathf.Rad2Deg, 360f),
            Mathf.Repeat(yaw * Mathf.Rad2Deg, 360f),
            Mathf.Repeat(roll * Mathf.Rad2Deg, 360f));
    }

    /// <summary>Rotation of <paramref name="degrees"/> about <paramref name="axis"/>; identity for a zero axis.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        Vector3 unit = Vec3.Normalize(axis);
        if (unit == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        return Quaternion.CreateFromAxisAngle(unit, degrees * Mathf.Deg2Rad);
    }

    /// <summary>Rotation whose forward is <paramref name="forward"/> with up tilted towards world up.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// Rotation whose forward is <paramref name="forward"/> and whose up lies as close to <paramref name="up"/>
    /// as possible. Identity for a zero forward; when forward is parallel to up, the shortest turn from
    /// world forward is used instead.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = Vec3.Normalize(forward);
        if (f == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        Vector3 right = Vector3.Cross(up, f);
        float rightLength = right.Length();
        if (rightLength < 1e-6f)
        {
            return FromToRotation(Vector3.UnitZ, f);
        }

        right /= rightLength;
        Vector3 u = Vector3.Cross(f, right);

        // Rows are the images of the basis vectors, matching Vector3.Transform's row-vector convention.
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>
    /// Shortest rotation turning direction <paramref name="from"/> into <paramref name="to"/>. For opposite
    /// directions it turns 180 degrees about an axis perpendicular to both (vertical when possible).
    /// </summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = Vec3.Normalize(from);
        Vector3 b = Vec3.Normalize(to);
        if (a == Vector3.Zero || b == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        float dot = Vector3.Dot(a, b);
        if (dot < -0.999999f)
        {
            Vector3 axis = Vector3.UnitY - (a * a.Y);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.UnitX - (a * a.X);
            }

            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        // Half-way construction: axis * sin(θ/2), cos(θ/2) up to a common scale.
        Vector3 cross = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }

    /// <summary>Spherical interpolation along the shorter arc; t is clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>Spherical interpolation along the shorter arc; t outside [0, 1] extrapolates.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = Normalize(a);
        b = Normalize(b);
        float dot = Quaternion.Dot(a, b);
        if (dot < 0f)
        {
            b = -b;
            dot = -dot;
        }

        if (dot > 0.9995f)
        {
            return Normalize(a + ((b - a) * t));
        }

        float theta = MathF.Acos(dot);
        float sinTheta = MathF.Sin(theta);
        float wa = MathF.Sin((1f - t) * theta) / sinTheta;
        float wb = MathF.Sin(t * theta) / sinTheta;
        return Normalize((a * wa) + (b * wb));
    }

    /// <summary>Normalised linear interpolation along the shorter arc; t is clamped to [0, 1].</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Mathf.Clamp01(t);
        if (Quaternion.Dot(a, b) < 0f)
        {
            b = -b;
        }

        return Normalize((a * (1f - t)) + (b * t));
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegreesDelta"/>, without passing it.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle == 0f || maxDegreesDelta >= angle)
        {
            return to;
        }

        return SlerpUnclamped(from, to, maxDegreesDelta / angle);
    }

    /// <summary>Angle in degrees (0..180) of the turn between two rotations; q and -q count as equal.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        Quaternion relative = Quaternion.Inverse(Normalize(a)) * Normalize(b);
        float vectorLength = new Vector3(relative.X, relative.Y, relative.Z).Length();
        return 2f * MathF.Atan2(vectorLength, MathF.Abs(relative.W)) * Mathf.Rad2Deg;
    }

    /// <summary>The opposite rotation.</summary>
    public static Quaternion Inverse(Quaternion rotation) => Quaternion.Inverse(rotation);

    /// <summary>Unit-length copy; identity for a (near) zero quaternion.</summary>
    public static Quaternion Normalize(Quaternion rotation)
    {
        float length = rotation.Length();
        return length < 1e-8f ? Quaternion.Identity : rotation * (1f / length);
    }

    /// <summary>The rotation's forward: rotation · (0, 0, 1).</summary>
    public static Vector3 Forward(Quaternion rotation) => Vector3.Transform(Vector3.UnitZ, rotation);

    /// <summary>The rotation's right: rotation · (1, 0, 0).</summary>
    public static Vector3 Right(Quaternion rotation) => Vector3.Transform(Vector3.UnitX, rotation);

    /// <summary>The rotation's up: rotation · (0, 1, 0).</summary>
    public static Vector3 Up(Quaternion rotation) => Vector3.Transform(Vector3.UnitY, rotation);
}
