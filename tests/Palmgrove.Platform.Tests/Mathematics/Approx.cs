/*
 * Holds the tolerance checks that the maths tests use in place of exact equality, where rounding
 * would make that fail. Each measures one distance or angle, accepts it up to and including the
 * tolerance, and reports both values on failure.
 */
using System.Numerics;
using Palmgrove.Platform.Mathematics;

namespace Palmgrove.Platform.Tests.Mathematics;

/// <summary>Tolerance assertions shared by the maths tests.</summary>
internal static class Approx
{
    public static void Equal(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Bounds the length of the difference, not each component by itself. A NaN fails, since no
    /// comparison with it is true.
    /// </summary>
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Same rotation, whatever the sign of the quaternion.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 1e-2f)
    {
        // Quat.Angle gives 0 between q and -q, which is what makes the sign irrelevant here.
        float angle = Quat.Angle(expected, actual);
        Assert.True(angle <= toleranceDegrees, $"expected {expected}, got {actual} ({angle} degrees apart)");
    }

    /// <summary>Equal angles in degrees modulo 360.</summary>
    public static void SameAngle(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(Mathf.DeltaAngle(expected, actual)) <= tolerance, $"expected {expected}°, got {actual}°");
}
