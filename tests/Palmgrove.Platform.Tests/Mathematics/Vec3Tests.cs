/*
 * Checks the 3D vector helpers, and the 2D ones beside them where both should behave alike. Most
 * tests are tables of inputs with worked results, covering zero-length input, opposite directions
 * and steps longer than the distance left. Signed angles depend on the frame: in 3D, turns to the
 * right about up are positive, while in 2D counter-clockwise is. The damping test loops, feeding
 * position and velocity back in, and checks each step for overshoot.
 */
using System.Numerics;
using Palmgrove.Platform.Mathematics;

namespace Palmgrove.Platform.Tests.Mathematics;

public sealed class Vec3Tests
{
    [Fact]
    public void NamedDirectionsFollowTheLeftHandedYUpFrame()
    {
        Assert.Equal(new Vector3(0, 0, 1), Vec3.Forward);
        Assert.Equal(new Vector3(1, 0, 0), Vec3.Right);
        Assert.Equal(-Vec3.Forward, Vec3.Back);
        Assert.Equal(-Vec3.Up, Vec3.Down);
        Assert.Equal(-Vec3.Right, Vec3.Left);
        // The cross product formula is the usual one; right = up × forward holds in this order
        // only, and swapping the arguments gives left.
        Assert.Equal(Vec3.Right, Vec3.Cross(Vec3.Up, Vec3.Forward));
    }

    /// <summary>
    /// The cut-off lies between lengths 9e-6 and 2e-5: the shorter vector gives zero, the longer
    /// one still becomes a unit vector.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 4f, 0.6f, 0f, 0.8f)]
    [InlineData(0f, 2e-5f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 9e-6f, 0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void NormalizeGivesZeroForTinyVectors(float x, float y, float z, float ex, float ey, float ez) =>
        Approx.Equal(new Vector3(ex, ey, ez), Vec3.Normalize(new Vector3(x, y, z)));

    /// <summary>
    /// Lengths do not matter, a half turn counts as +180, and a zero vector gives 0 instead of NaN.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 1f, -1f, 0f, 0f, -90f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -3f, 180f)]
    [InlineData(0f, 0f, 2f, 1f, 0f, 1f, 45f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)]
    public void SignedAngleIsPositiveForRightTurnsAboutUp(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        var from = new Vector3(ax, ay, az);
        var to = new Vector3(bx, by, bz);
        Approx.Equal(expected, Vec3.SignedAngle(from, to, Vec3.Up), 1e-3f);
        Approx.Equal(MathF.Abs(expected), Vec3.Angle(from, to), 1e-3f);
    }

    /// <summary>
    /// The cosine of 0.01 degrees rounds to exactly 1 in float, so an angle taken from the
    /// arccosine of a dot product would come out as 0 and fail.
    /// </summary>
    [Fact]
    public void AngleIsAccurateForNearlyParallelVectors() =>
        Approx.Equal(0.01f, Vec3.Angle(Vec3.Forward, Vector3.Transform(Vec3.Forward, Quat.Euler(0f, 0.01f, 0f))), 1e-4f);

    /// <summary>
    /// The normal need not have unit length: for (1, 1, 0) the dot product 5 over the squared
    /// length 2 gives 2.5 along each of x and y. A zero normal gives a zero projection and leaves
    /// the vector whole on the plane.
    /// </summary>
    [Theory]
    [InlineData(2f, 3f, 4f, 0f, 5f, 0f, 0f, 3f, 0f)]
    [InlineData(2f, 3f, 4f, 1f, 1f, 0f, 2.5f, 2.5f, 0f)]
    [InlineData(2f, 3f, 4f, 0f, 0f, 0f, 0f, 0f, 0f)]
    public void ProjectSplitsAVectorAlongAndAcrossANormal(float vx, float vy, float vz, float nx, float ny, float nz, float px, float py, float pz)
    {
        var v = new Vector3(vx, vy, vz);
        var n = new Vector3(nx, ny, nz);
        var along = new Vector3(px, py, pz);

        Approx.Equal(along, Vec3.Project(v, n));
        Approx.Equal(v - along, Vec3.ProjectOnPlane(v, n));
    }

    /// <summary>
    /// The result is d - 2(d·n)n. In the second row d·n is -2, so (0, 0, 2) becomes (0, 0, -2); the
    /// third row runs along the surface and is unchanged.
    /// </summary>
    [Theory]
    [InlineData(1f, -1f, 0f, 0f, 1f, 0f, 1f, 1f, 0f)]
    [InlineData(0f, 0f, 2f, 0f, 0f, -1f, 0f, 0f, -2f)]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 1f, 0f, 0f)]
    public void ReflectBouncesOffTheSurface(float dx, float dy, float dz, float nx, float ny, float nz, float ex, float ey, float ez) =>
        Approx.Equal(new Vector3(ex, ey, ez), Vec3.Reflect(new Vector3(dx, dy, dz), new Vector3(nx, ny, nz)));

    /// <summary>
    /// The vector has length 5, so a limit of 2 scales it by 0.4 to (1.2, 1.6), and a limit of 0
    /// gives zero.
    /// </summary>
    [Theory]
    [InlineData(3f, 4f, 2f, 1.2f, 1.6f)]
    [InlineData(3f, 4f, 10f, 3f, 4f)]
    [InlineData(3f, 4f, 0f, 0f, 0f)]
    public void ClampMagnitudeShortensOnlyLongVectors(float x, float z, float max, float ex, float ez)
    {
        Approx.Equal(new Vector3(ex, 0f, ez), Vec3.ClampMagnitude(new Vector3(x, 0f, z), max));
        Approx.Equal(new Vector2(ex, ez), Vec2.ClampMagnitude(new Vector2(x, z), max));
    }

    [Theory]
    [InlineData(2f, 2f)]
    [InlineData(5f, 5f)]
    [InlineData(50f, 5f)]
    public void MoveTowardsStopsAtTheTarget(float maxDistance, float expectedTravel)
    {
        // The target is 5 units from the origin, which is why the expected travel is divided by 5
        // below; a step of 50 still ends on the target.
        var target = new Vector3(3f, 0f, 4f);
        Approx.Equal(target * (expectedTravel / 5f), Vec3.MoveTowards(Vector3.Zero, target, maxDistance));
        Approx.Equal(new Vector2(3f, 4f) * (expectedTravel / 5f), Vec2.MoveTowards(Vector2.Zero, new Vector2(3f, 4f), maxDistance));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(2f, 10f)]
    public void LerpClampsT(float t, float expectedX)
    {
        Approx.Equal(new Vector3(expectedX, 0f, 0f), Vec3.Lerp(Vector3.Zero, new Vector3(10f, 0f, 0f), t));
        Approx.Equal(new Vector2(expectedX, 0f), Vec2.Lerp(Vector2.Zero, new Vector2(10f, 0f), t));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 10f, -4f, 3f, 0f, 0.3f, float.PositiveInfinity, 1f / 60f)]
    [InlineData(5f, 5f, 5f, -5f, 0f, 5f, 0f, 0.1f, float.PositiveInfinity, 1f)]
    [InlineData(0f, 0f, 0f, 100f, 0f, 0f, 0f, 0.5f, 20f, 0.02f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 100f, 0.3f, float.PositiveInfinity, 0.02f)]
    public void SmoothDampConvergesWithoutOvershoot(
        float cx, float cy, float cz, float tx, float ty, float tz, float startSpeed, float smoothTime, float maxSpeed, float dt)
    {
        var current = new Vector3(cx, cy, cz);
        var target = new Vector3(tx, ty, tz);
        // Taken once from the starting point and kept fixed, so the sign of the dot product in the
        // loop tells whether the target was passed along the original line.
        Vector3 approach = target - current;
        // The starting speed points at the target, which makes the last row, at 100 units a second
        // over a distance of 1, a test against shooting past.
        Vector3 velocity = Vector3.Normalize(approach) * startSpeed;
        for (int step = 0; step < 3000; step++)
        {
            current = Vec3.SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, dt);
            // The small negative allowance covers rounding once the position has all but reached
            // the target.
            Assert.True(Vector3.Dot(target - current, approach) >= -1e-4f, $"passed the target at step {step}: {current}");
        }

        Approx.Equal(target, current, 1e-3f);
    }

    /// <summary>
    /// Direction and length are blended separately: halfway from length 1 to length 2 points at 45
    /// degrees with length 1.5. A t of 4 is clamped to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(0.5f, 0.7071068f, 0.7071068f, 1.5f)]
    [InlineData(1f, 0f, 1f, 2f)]
    [InlineData(4f, 0f, 1f, 2f)]
    public void SlerpTurnsDirectionAndBlendsLength(float t, float ex, float ez, float expectedLength)
    {
        Vector3 result = Vec3.Slerp(Vec3.Right, Vec3.Forward * 2f, t);
        Approx.Equal(new Vector3(ex, 0f, ez) * expectedLength, result);
    }

    [Fact]
    public void SlerpBetweenOppositeDirectionsStaysOnTheSphere()
    {
        // Opposite vectors share no single plane of rotation, so the test does not say which way
        // the midpoint points, only that it keeps unit length and is square to the start.
        Vector3 half = Vec3.Slerp(Vec3.Forward, Vec3.Back, 0.5f);
        Approx.Equal(1f, half.Length());
        Approx.Equal(0f, Vector3.Dot(half, Vec3.Forward));
    }

    /// <summary>
    /// Turn and length have separate limits. PI / 6 turns 30 degrees and 0.5 lengthens 1 to 1.5;
    /// larger limits stop at the target's 90 degrees and length 3, and zero limits change nothing.
    /// </summary>
    [Theory]
    [InlineData(MathF.PI / 6f, 0.5f, 30f, 1.5f)]
    [InlineData(MathF.PI, 0.5f, 90f, 1.5f)]
    [InlineData(MathF.PI / 6f, 10f, 30f, 3f)]
    [InlineData(0f, 0f, 0f, 1f)]
    public void RotateTowardsTurnsAndGrowsWithoutOvershoot(float maxRadians, float maxMagnitude, float expectedDegrees, float expectedLength)
    {
        Vector3 result = Vec3.RotateTowards(Vec3.Forward, Vec3.Right * 3f, maxRadians, maxMagnitude);
        Approx.Equal(expectedDegrees, Vec3.SignedAngle(Vec3.Forward, result, Vec3.Up), 1e-3f);
        Approx.Equal(expectedLength, result.Length());
    }

    /// <summary>
    /// The half turn gives +180, not -180, and a zero vector gives 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(1f, 0f, 0f, -1f, -90f)]
    [InlineData(1f, 0f, -1f, 0f, 180f)]
    [InlineData(0f, 0f, 1f, 0f, 0f)]
    public void Vec2SignedAngleIsCounterClockwise(float ax, float ay, float bx, float by, float expected)
    {
        var from = new Vector2(ax, ay);
        var to = new Vector2(bx, by);
        Approx.Equal(expected, Vec2.SignedAngle(from, to), 1e-3f);
        Approx.Equal(MathF.Abs(expected), Vec2.Angle(from, to), 1e-3f);
    }

    [Fact]
    public void Vec2PerpendicularTurnsCounterClockwise()
    {
        Assert.Equal(new Vector2(0f, 1f), Vec2.Perpendicular(new Vector2(1f, 0f)));
        // A length of 1e-6 is too short to normalise and gives zero, like the tiny vectors in 3D.
        Assert.Equal(Vector2.Zero, Vec2.Normalize(new Vector2(1e-6f, 0f)));
        Approx.Equal(5f, Vec2.Distance(Vector2.Zero, new Vector2(3f, 4f)));
    }
}
