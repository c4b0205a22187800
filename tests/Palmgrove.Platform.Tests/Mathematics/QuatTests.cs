/*
 * Checks the rotation helpers for handedness, order of composition, interpolation and degenerate
 * input. Results are mostly judged by what they do to vectors, or through Approx.SameRotation,
 * because q and -q are the same rotation and comparing components would reject valid answers.
 * Exact equality is kept for the cases that must fall back to the identity. Angles are in degrees,
 * except in the System.Numerics factory calls, which take radians.
 */
using System.Numerics;
using Palmgrove.Platform.Mathematics;

namespace Palmgrove.Platform.Tests.Mathematics;

public sealed class QuatTests
{
    /// <summary>
    /// Each pair turns about two different axes, so swapping the factors would give a different
    /// result and be noticed.
    /// </summary>
    public static TheoryData<Quaternion, Quaternion> RotationPairs => new()
    {
        { Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.1f) },
        { Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -2f), Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 2, 3)), 0.4f) },
    };

    [Theory]
    [MemberData(nameof(RotationPairs))]
    public void ProductAppliesTheRightFactorFirst(Quaternion a, Quaternion b)
    {
        var v = new Vector3(0.3f, -1.2f, 2f);
        Approx.Equal(Vector3.Transform(Vector3.Transform(v, b), a), Vector3.Transform(v, a * b));
    }

    /// <summary>
    /// Each row holds the angles, a vector and where it must end up. Yaw of 90 takes +Z to +X,
    /// pitch of 90 takes +Z down to -Y, and roll of 90 takes +X to +Y.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, 0f, 0f, 1f, -1f, 0f, 0f)]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f, 0f, 0f, -1f)]
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 180f, 0f, 0f, 0f, 1f, 0f, 0f, -1f)]
    public void EulerTurnsAxesTheGameWay(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez) =>
        Approx.Equal(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), Quat.Euler(x, y, z)));

    [Theory]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-20f, 200f, 10f)]
    [InlineData(80f, -120f, -170f)]
    public void EulerAppliesRollThenPitchThenYaw(float x, float y, float z)
    {
        var v = new Vector3(0.5f, 1.5f, -2f);
        // Turns one axis at a time in the order Z, X, Y, about fixed world axes. Another order
        // gives a different vector for these angles.
        Vector3 stepwise = Vector3.Transform(v, Quat.AngleAxis(z, Vec3.Forward));
        stepwise = Vector3.Transform(stepwise, Quat.AngleAxis(x, Vec3.Right));
        stepwise = Vector3.Transform(stepwise, Quat.AngleAxis(y, Vec3.Up));

        Approx.Equal(stepwise, Vector3.Transform(v, Quat.Euler(x, y, z)));
        Approx.SameRotation(Quat.Euler(x, y, z), Quat.Euler(new Vector3(x, y, z)));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-30f, 300f, -45f)]
    [InlineData(89f, 10f, 20f)]
    [InlineData(-89f, 190f, 359f)]
    [InlineData(10f, 720f + 33f, -200f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(45f, 0f, 179.5f)]
    public void ToEulerRoundTripsAwayFromGimbalLock(float x, float y, float z)
    {
        // The angles come back reduced to one positive turn, so -30 returns as 330 and 753 as 33;
        // comparing modulo 360 accepts that, and the loop below checks the reduction itself.
        Vector3 euler = Quat.ToEuler(Quat.Euler(x, y, z));

        Approx.SameAngle(x, euler.X);
        Approx.SameAngle(y, euler.Y);
        Approx.SameAngle(z, euler.Z);
        foreach (float component in new[] { euler.X, euler.Y, euler.Z })
        {
            Assert.InRange(component, 0f, 359.99999f);
        }
    }

    /// <summary>
    /// At a pitch of 90 or -90, yaw and roll turn about the same line, so many pairs describe one
    /// rotation. Only the pitch and the rotation as a whole are compared, with a wider tolerance,
    /// and not yaw and roll by themselves.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 20f, 90f)]
    [InlineData(-90f, 30f, 20f, 270f)]
    [InlineData(90f, -150f, 0f, 90f)]
    public void ToEulerAtStraightUpOrDownKeepsTheRotation(float x, float y, float z, float expectedPitch)
    {
        Quaternion q = Quat.Euler(x, y, z);
        Vector3 euler = Quat.ToEuler(q);

        Approx.SameAngle(expectedPitch, euler.X);
        Approx.SameRotation(q, Quat.Euler(euler), 0.05f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, -1f, 0f, 1f, 0f)]
    [InlineData(1f, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(0f, -3f, 1f, 0f, 1f, 0f)]
    [InlineData(2f, 0f, 5f, 1f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, -1f, 0f)]
    public void LookRotationFacesForwardWithUpTowardsTheHint(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var forward = new Vector3(fx, fy, fz);
        var upHint = new Vector3(ux, uy, uz);
        Quaternion q = Quat.LookRotation(forward, upHint);

        Approx.Equal(1f, q.Length());
        Approx.Equal(Vector3.Normalize(forward), Quat.Forward(q));
        // Forward alone leaves the roll open. The checks from here on fix it: up is square to
        // forward, on the hint's side, and in the plane the two span.
        Vector3 up = Quat.Up(q);
        Approx.Equal(0f, Vector3.Dot(up, Quat.Forward(q)));
        Assert.True(Vector3.Dot(up, upHint) > 0f, $"up {up} faces away from {upHint}");

        // Up stays in the plane of forward and the hint: no sideways lean.
        Approx.Equal(0f, Vector3.Dot(up, Vector3.Cross(upHint, forward)));
    }

    /// <summary>
    /// Leaves out the up hint; the result must carry yaw only, with no roll added.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void LookRotationAlongAYawMatchesEuler(float yaw) =>
        Approx.SameRotation(Quat.Euler(0f, yaw, 0f), Quat.LookRotation(Quat.Forward(Quat.Euler(0f, yaw, 0f))));

    /// <summary>
    /// Here forward runs along the up direction, so their cross product is zero and gives no
    /// sideways axis; normalising it would produce NaN. The roll is free in this case, so only unit
    /// length and facing are checked.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -2f, 0f)]
    public void LookRotationAlongTheUpHintStillFacesForward(float fx, float fy, float fz)
    {
        var forward = new Vector3(fx, fy, fz);
        Quaternion q = Quat.LookRotation(forward);

        Assert.False(float.IsNaN(q.X) || float.IsNaN(q.W));
        Approx.Equal(1f, q.Length());
        Approx.Equal(Vector3.Normalize(forward), Quat.Forward(q));
    }

    /// <summary>
    /// A zero vector names no direction to face, so the answer is the identity.
    /// </summary>
    [Fact]
    public void LookRotationOfZeroIsIdentity() => Assert.Equal(Quaternion.Identity, Quat.LookRotation(Vector3.Zero));

    /// <summary>
    /// For opposite vectors the cross product is zero and any perpendicular axis would do, so these
    /// rows check only where the vector lands. Input lengths, such as 2 and 5, must not matter.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f)]
    [InlineData(0f, 1f, 0f, 0f, -1f, 0f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(1f, 2f, 3f, -1f, -2f, -3f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 2f, 0f, 0f, 5f)]
    [InlineData(1f, -1f, 0.5f, 0.2f, 3f, -1f)]
    public void FromToRotationTurnsFromOntoTo(float ax, float ay, float az, float bx, float by, float bz)
    {
        var from = new Vector3(ax, ay, az);
        var to = new Vector3(bx, by, bz);
        Quaternion q = Quat.FromToRotation(from, to);

        Approx.Equal(1f, q.Length());
        Approx.Equal(Vector3.Normalize(to), Vector3.Transform(Vector3.Normalize(from), q));
    }

    [Fact]
    public void FromToRotationBetweenForwardAndBackTurnsAboutUp()
    {
        Quaternion q = Quat.FromToRotation(Vec3.Forward, Vec3.Back);
        // Up stays in place only when the half turn is about the up axis; about the right axis it
        // would end pointing down.
        Approx.Equal(Vec3.Up, Quat.Up(q));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    [InlineData(3f, 90f)]
    public void SlerpClampsTToTheArc(float t, float expectedYaw) =>
        Approx.SameRotation(Quat.Euler(0f, expectedYaw, 0f), Quat.Slerp(Quaternion.Identity, Quat.Euler(0f, 90f, 0f), t));

    /// <summary>
    /// The arc from identity is 90 degrees, so t = 2 continues to 180 and t = -0.5 goes back to
    /// -45.
    /// </summary>
    [Theory]
    [InlineData(2f, 180f)]
    [InlineData(-0.5f, -45f)]
    public void SlerpUnclampedExtrapolates(float t, float expectedYaw) =>
        Approx.SameRotation(Quat.Euler(0f, expectedYaw, 0f), Quat.SlerpUnclamped(Quaternion.Identity, Quat.Euler(0f, 90f, 0f), t));

    [Theory]
    [InlineData(0.5f, 45f)]
    [InlineData(2f, 90f)]
    public void InterpolationTakesTheShortArcForNegatedTargets(float t, float expectedYaw)
    {
        // Negating all components keeps the rotation but makes the dot product with the identity
        // negative. Interpolating without flipping one sign would go the long way round, so half
        // way would not be 45.
        Quaternion negated = -Quat.Euler(0f, 90f, 0f);
        Approx.SameRotation(Quat.Euler(0f, expectedYaw, 0f), Quat.Slerp(Quaternion.Identity, negated, t));
        Approx.SameRotation(Quat.Euler(0f, expectedYaw, 0f), Quat.Lerp(Quaternion.Identity, negated, t), 0.5f);
    }

    /// <summary>
    /// The target is 90 degrees away: 89.9 stops just short, 90 arrives, and 500 must not go beyond
    /// it.
    /// </summary>
    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(89.9f, 89.9f)]
    [InlineData(90f, 90f)]
    [InlineData(500f, 90f)]
    [InlineData(0f, 0f)]
    public void RotateTowardsStepsWithoutOvershoot(float maxDegrees, float expectedYaw)
    {
        Quaternion target = Quat.Euler(0f, 90f, 0f);
        Quaternion q = Quat.RotateTowards(Quaternion.Identity, target, maxDegrees);

        Approx.SameRotation(Quat.Euler(0f, expectedYaw, 0f), q);
        Assert.True(Quat.Angle(Quaternion.Identity, q) <= maxDegrees + 1e-3f);
    }

    /// <summary>
    /// The angle is that of the single shortest turn, so a yaw of 270 counts as 90 and 360 as 0.
    /// For pitch 40 and roll 30, half the angle has cosine cos 20 · cos 15 = 0.908, which gives
    /// 49.6.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 90f)]
    [InlineData(0f, 270f, 0f, 90f)]
    [InlineData(0f, 180f, 0f, 180f)]
    [InlineData(0f, 0.01f, 0f, 0.01f)]
    [InlineData(0f, 360f, 0f, 0f)]
    [InlineData(40f, 0f, 30f, 49.6f)]
    public void AngleMeasuresTheTurnBetweenRotations(float x, float y, float z, float expected) =>
        Approx.Equal(expected, Quat.Angle(Quaternion.Identity, Quat.Euler(x, y, z)), 0.05f);

    [Fact]
    public void AngleTreatsNegatedQuaternionAsTheSameRotation()
    {
        Quaternion q = Quat.Euler(10f, 20f, 30f);
        Approx.Equal(0f, Quat.Angle(q, -q), 1e-3f);
    }

    [Fact]
    public void InverseUndoesTheRotation()
    {
        Quaternion q = Quat.Euler(10f, 20f, 30f);
        Approx.SameRotation(Quaternion.Identity, q * Quat.Inverse(q));
    }

    /// <summary>
    /// The default quaternion is all zeros and has no length to divide by, so the identity is
    /// returned.
    /// </summary>
    [Fact]
    public void NormalizeOfZeroIsIdentity() => Assert.Equal(Quaternion.Identity, Quat.Normalize(default));

    [Fact]
    public void AxesOfAYawedRotationAreTurnedRight()
    {
        Quaternion q = Quat.Euler(0f, 90f, 0f);
        Approx.Equal(Vec3.Right, Quat.Forward(q));
        Approx.Equal(Vec3.Back, Quat.Right(q));
        Approx.Equal(Vec3.Up, Quat.Up(q));
    }

    /// <summary>
    /// An axis of length 5 must turn as far as one of length 1, and a zero axis gives the identity
    /// whatever the angle.
    /// </summary>
    [Fact]
    public void AngleAxisIgnoresAxisLengthAndTreatsZeroAxisAsNoTurn()
    {
        Approx.SameRotation(Quat.Euler(0f, 90f, 0f), Quat.AngleAxis(90f, new Vector3(0f, 5f, 0f)));
        Assert.Equal(Quaternion.Identity, Quat.AngleAxis(45f, Vector3.Zero));
    }
}
