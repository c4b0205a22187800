/*
 * Checks the scalar maths helpers against hand-worked values: rounding, wrapping, interpolation,
 * stepping, damping and noise. Most tests are tables of inputs and results compared through
 * Approx, with SameAngle where an answer may differ by whole turns. The damping tests instead run
 * a loop that feeds each result and the ref velocity into the next call, and check each step as
 * well as the end. The noise tests check properties such as range, repeatability and period, not
 * particular values.
 */
using Palmgrove.Platform.Mathematics;

namespace Palmgrove.Platform.Tests.Mathematics;

public sealed class MathfTests
{
    /// <summary>
    /// Halves go to the even neighbour, so 2.5 gives 2 but 3.5 gives 4; the cases at 2.49 and 2.51
    /// show that other values still go to the nearest integer.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(-3.5f, -4)]
    [InlineData(0.5f, 0)]
    [InlineData(-0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.49f, 2)]
    [InlineData(2.51f, 3)]
    [InlineData(-2.51f, -3)]
    public void RoundingSendsHalvesToTheEvenNeighbour(float value, int expected)
    {
        Assert.Equal(expected, Mathf.RoundToInt(value));
        Assert.Equal(expected, Mathf.Round(value));
    }

    [Theory]
    [InlineData(-0.5f, -1, 0)]
    [InlineData(-1f, -1, -1)]
    [InlineData(1.2f, 1, 2)]
    [InlineData(3f, 3, 3)]
    public void FloorAndCeilRoundTowardsTheirSide(float value, int floor, int ceil)
    {
        Assert.Equal(floor, Mathf.FloorToInt(value));
        Assert.Equal(ceil, Mathf.CeilToInt(value));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(5f, 1f)]
    [InlineData(-0.001f, -1f)]
    public void SignTreatsZeroAsPositive(float value, float expected) => Assert.Equal(expected, Mathf.Sign(value));

    /// <summary>
    /// The result lies above -180 and up to 180, so half a turn gives +180 in either direction.
    /// From 10 to 350 the raw difference is 340, and 340 - 360 = -20 is the shorter way.
    /// </summary>
    [Theory]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(180f, 0f, 180f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(0f, -190f, 170f)]
    [InlineData(720f, 1f, 1f)]
    [InlineData(0f, 359f, -1f)]
    [InlineData(-1e-8f, 0f, 0f)]
    public void DeltaAngleIsTheShortestTurnInHalfOpenRange(float current, float target, float expected)
    {
        float delta = Mathf.DeltaAngle(current, target);
        Approx.Equal(expected, delta);
        // The lower limit sits just above -180, so a half turn reported with the wrong sign fails
        // here too.
        Assert.InRange(delta, -179.9999f, 180f);
    }

    /// <summary>
    /// For -1e-8, adding 360 rounds to exactly 360 in float, which is outside the range, so the
    /// expected answer is 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 360f, 359f)]
    [InlineData(725f, 360f, 5f)]
    [InlineData(360f, 360f, 0f)]
    [InlineData(-1e-8f, 360f, 0f)]
    [InlineData(2.5f, 1f, 0.5f)]
    public void RepeatWrapsIntoHalfOpenRange(float t, float length, float expected) =>
        Approx.Equal(expected, Mathf.Repeat(t, length));

    /// <summary>
    /// With length 2 the pattern repeats every 4 units: 3 is one past the top and gives 1, and -1
    /// mirrors to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(3f, 1f)]
    [InlineData(4f, 0f)]
    [InlineData(5f, 1f)]
    [InlineData(-1f, 1f)]
    public void PingPongBouncesBetweenZeroAndLength(float t, float expected) =>
        Approx.Equal(expected, Mathf.PingPong(t, 2f));

    [Theory]
    [InlineData(1.5f, 10f, 15f)]
    [InlineData(-1f, 0f, -10f)]
    [InlineData(0.25f, 2.5f, 2.5f)]
    public void LerpClampsWhileLerpUnclampedExtrapolates(float t, float clamped, float unclamped)
    {
        Approx.Equal(clamped, Mathf.Lerp(0f, 10f, t));
        Approx.Equal(unclamped, Mathf.LerpUnclamped(0f, 10f, t));
    }

    /// <summary>
    /// A falling range works too: (12 - 20) / (10 - 20) = 0.8. When both ends are equal the answer
    /// is 0, not the NaN that 0 / 0 would give.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 15f, 0.5f)]
    [InlineData(10f, 20f, 30f, 1f)]
    [InlineData(10f, 20f, 0f, 0f)]
    [InlineData(20f, 10f, 12f, 0.8f)]
    [InlineData(5f, 5f, 5f, 0f)]
    public void InverseLerpFindsClampedFraction(float a, float b, float value, float expected) =>
        Approx.Equal(expected, Mathf.InverseLerp(a, b, value));

    /// <summary>
    /// From 0 to 270 the shorter way is -90, so halfway is -45, which SameAngle accepts as 315. A t
    /// of 2 is clamped and ends on the target.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 0f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 270f, 0.5f, 315f)]
    [InlineData(0f, 90f, 2f, 90f)]
    public void LerpAngleGoesTheShorterWay(float a, float b, float t, float expected) =>
        Approx.SameAngle(expected, Mathf.LerpAngle(a, b, t));

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(10f, 0f, 4f, 6f)]
    [InlineData(9.5f, 10f, 1f, 10f)]
    public void MoveTowardsStopsAtTarget(float current, float target, float maxDelta, float expected) =>
        Approx.Equal(expected, Mathf.MoveTowards(current, target, maxDelta));

    /// <summary>
    /// The two angles are 20 degrees apart across zero, so a step of 5 from 350 gives 355, while a
    /// step of 30 is cut short at 10.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    public void MoveTowardsAngleTurnsTheShorterWayAndStops(float current, float target, float maxDelta, float expected) =>
        Approx.SameAngle(expected, Mathf.MoveTowardsAngle(current, target, maxDelta));

    /// <summary>
    /// The tolerance follows the size of the values: a gap of about 1e-4 passes near 1000, yet
    /// 1e-30 does not count as 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f + 1e-7f, true)]
    [InlineData(1000f, 1000.0001f, true)]
    [InlineData(1f, 1.001f, false)]
    [InlineData(0f, 1e-30f, false)]
    [InlineData(0f, 0f, true)]
    public void ApproximatelyAllowsOnlyRoundingNoise(float a, float b, bool expected) =>
        Assert.Equal(expected, Mathf.Approximately(a, b));

    /// <summary>
    /// The curve is 3t² - 2t³ scaled to the range: t = 0.25 gives 0.1875 - 0.03125 = 0.15625, so
    /// 1.5625 out of 10.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(0.25f, 1.5625f)]
    [InlineData(1f, 10f)]
    [InlineData(3f, 10f)]
    public void SmoothStepEasesAndClamps(float t, float expected) => Approx.Equal(expected, Mathf.SmoothStep(0f, 10f, t));

    /// <summary>
    /// An empty array gives 0 for both instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3f, -1f, 2f }, -1f, 3f)]
    [InlineData(new[] { 7f }, 7f, 7f)]
    [InlineData(new float[0], 0f, 0f)]
    public void MinAndMaxOfManyValues(float[] values, float min, float max)
    {
        Assert.Equal(min, Mathf.Min(values));
        Assert.Equal(max, Mathf.Max(values));
    }

    /// <summary>
    /// The rows include a time step ten times the smoothing time, a capped speed, and starting
    /// speeds already heading for the target, where an overshoot is most likely.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f, 0.3f, float.PositiveInfinity, 1f / 60f)]
    [InlineData(10f, -5f, 0f, 0.1f, float.PositiveInfinity, 0.02f)]
    [InlineData(0f, 10f, 0f, 0.1f, float.PositiveInfinity, 1f)]
    [InlineData(0f, 100f, 0f, 0.2f, 50f, 0.02f)]
    [InlineData(5f, 5.001f, 0f, 1f, float.PositiveInfinity, 0.5f)]
    [InlineData(0f, 1f, 100f, 0.3f, float.PositiveInfinity, 0.02f)]
    [InlineData(0f, -1f, -40f, 0.5f, float.PositiveInfinity, 0.1f)]
    public void SmoothDampConvergesWithoutOvershoot(
        float start, float target, float startVelocity, float smoothTime, float maxSpeed, float dt)
    {
        float current = start;
        float velocity = startVelocity;
        // Multiplying by this sign lets the same two checks serve rising and falling targets.
        float direction = MathF.Sign(target - start);
        for (int step = 0; step < 2000; step++)
        {
            float next = Mathf.SmoothDamp(current, target, ref velocity, smoothTime, maxSpeed, dt);
            Assert.True((target - next) * direction >= 0f, $"passed the target at step {step}: {next}");
            Assert.True((next - current) * direction >= 0f, $"moved away at step {step}");
            if (startVelocity == 0f)
            {
                // A cap of 50 with a 0.02 step allows 1 unit a step, plus a little for rounding.
                // With an infinite cap the check passes for any finite step.
                Assert.True(MathF.Abs(next - current) <= (maxSpeed * dt) + 1e-3f, $"too fast at step {step}");
            }

            current = next;
        }

        Approx.Equal(target, current, 1e-3f);
    }

    [Fact]
    public void SmoothDampWithNoElapsedTimeStaysPut()
    {
        // A zero time step must return the current value exactly and leave the velocity alone;
        // deriving a speed by dividing by that step would spoil it.
        float velocity = 3f;
        Assert.Equal(1f, Mathf.SmoothDamp(1f, 10f, ref velocity, 0.3f, float.PositiveInfinity, 0f));
        Assert.Equal(3f, velocity);
    }

    [Fact]
    public void SmoothDampAngleCrossesZeroTheShortWay()
    {
        float angle = 350f;
        float velocity = 0f;
        for (int step = 0; step < 500; step++)
        {
            float next = Mathf.SmoothDampAngle(angle, 10f, ref velocity, 0.2f, float.PositiveInfinity, 0.02f);
            // The angle is fed back without wrapping, so it climbs from 350 to 370, which is 10
            // one turn further on. Hence the limit of 370 here and the comparison modulo 360 after
            // the loop.
            Assert.True(next >= angle && next <= 370f, $"step {step} went to {next}");
            angle = next;
        }

        Approx.SameAngle(10f, angle);
    }

    [Fact]
    public void PerlinNoiseStaysInUnitRangeAndIsHalfOnLatticePoints()
    {
        // The two start at opposite ends of the range so that samples can only draw them apart.
        float min = 1f;
        float max = 0f;
        for (int i = -300; i < 300; i++)
        {
            for (int j = -300; j < 300; j++)
            {
                float n = Mathf.PerlinNoise(i * 0.173f, j * 0.219f + 1000f);
                Assert.InRange(n, 0f, 1f);
                min = MathF.Min(min, n);
                max = MathF.Max(max, n);
            }

            // Both arguments are whole numbers here, unlike the fractional steps sampled above; at
            // such points the noise has to be exactly 0.5.
            Assert.Equal(0.5f, Mathf.PerlinNoise(i, i * 3));
        }

        // A field that barely moves would pass the range check trivially.
        Assert.True(max - min > 0.5f, $"noise only spans [{min}, {max}]");
    }

    [Theory]
    [InlineData(0.3f, 0.7f)]
    [InlineData(12.25f, -3.5f)]
    [InlineData(-100.9f, 55.1f)]
    [InlineData(4096.5f, 0.5f)]
    public void PerlinNoiseIsDeterministicAndContinuous(float x, float y)
    {
        float n = Mathf.PerlinNoise(x, y);
        Assert.Equal(n, Mathf.PerlinNoise(x, y));
        // The nudge of 1e-3 is still larger than the gap between neighbouring floats at 4096.5,
        // about 0.0005, so the input really changes in that row too.
        Assert.True(MathF.Abs(n - Mathf.PerlinNoise(x + 1e-3f, y)) < 0.01f);
        Assert.True(MathF.Abs(n - Mathf.PerlinNoise(x, y + 1e-3f)) < 0.01f);
    }

    /// <summary>
    /// Compared to five decimals because adding 256 to 3.3 rounds away some of its lower bits.
    /// </summary>
    [Fact]
    public void PerlinNoiseRepeatsEvery256Units() =>
        Assert.Equal(Mathf.PerlinNoise(3.3f, 7.7f), Mathf.PerlinNoise(3.3f + 256f, 7.7f - 256f), 5);
}
