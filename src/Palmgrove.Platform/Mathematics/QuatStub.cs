/*
 * Turns angles in degrees into System.Numerics quaternions, scaling by D2R because
 * CreateFromAxisAngle takes radians.
 */
using System.Numerics;

namespace Palmgrove.Platform.Mathematics;

// Temporary until the maths branch lands.
public static class Quat
{
    const float D2R = MathF.PI / 180f;

    public static Quaternion Euler(Vector3 d) => Euler(d.X, d.Y, d.Z);

    /// <summary>
    /// The rightmost factor acts first: roll about Z, then pitch about X, then yaw about Y.
    /// Reordering the factors changes the rotation.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * D2R) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * D2R) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * D2R);

    public static Vector3 ToEuler(Quaternion q) => Vector3.Zero;

    public static Quaternion LookRotation(Vector3 forward, Vector3 up) => Quaternion.Identity;

    public static Quaternion FromToRotation(Vector3 a, Vector3 b) => Quaternion.Identity;

    /// <summary>
    /// Normalising lets a non-zero axis have other than unit length.
    /// </summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis) => Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * D2R);
}
