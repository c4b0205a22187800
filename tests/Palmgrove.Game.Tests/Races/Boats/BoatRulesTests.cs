using System.Numerics;
using Palmgrove.Game.Races.Boats;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Scenes;
using Palmgrove.Testing;

namespace Palmgrove.Game.Tests.Races.Boats;

/// <summary>The boat level's pure rules: the wave height, the speed bands and the bots' escape off obstacles.</summary>
public sealed class BoatRulesTests
{
    // (x, z, t, expected without the noise): two sines of phase t + x and t + z at amplitude 0.5.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1.5707964f, 0f, 0f, 0.5f)]
    [InlineData(1.5707964f, 1.5707964f, 0f, 1f)]
    [InlineData(0f, 0f, 1.5707964f, 1f)]
    [InlineData(-1.5707964f, -1.5707964f, 0f, -1f)]
    [InlineData(3f, 7f, 2.5f, -0.39035f)]
    public void TheWaveHeightIsTwoSinesAndTheDriftingNoise(float x, float z, float t, float sines)
    {
        using var world = new TestWorld();
        var sea = new GameObject("Sea").AddComponent<WaveGenerator>();
        var noise = 0.5f * Mathf.PerlinNoise((0.1f * x) + (0.5f * t), (0.1f * z) + (0.5f * t));
        Assert.Equal(sines + noise, sea.Height(x, z, t), 3);
    }

    [Fact]
    public void TheWaveHeightReadsTheSeasSettingsAtEachCall()
    {
        using var world = new TestWorld();
        var sea = new GameObject("Sea").AddComponent<WaveGenerator>();
        Assert.Equal(0.5f * Mathf.PerlinNoise(0, 0), sea.Height(0, 0, 0), 5);
        sea.waveAmplitude = 2f;
        sea.noiseScale = 0f;
        sea.noiseSpeed = 0f;
        Assert.Equal((2f * MathF.Sin(1f)) + (2f * MathF.Sin(2f)) + (2f * Mathf.PerlinNoise(0, 0)), sea.Height(1, 2, 0), 4);
    }

    [Fact]
    public void TwoTouchesClimbFastTo20ThenEverSlowerAndNeverPast72()
    {
        var v = 0f;
        var speeds = new List<float>();
        for (var frame = 0; frame < 20000; frame++)
        {
            v = BoatSpeed.Touch(v, touches: 2);
            speeds.Add(v);
        }
        Assert.Equal(21f, speeds[13], 3);
        Assert.Equal(21.2f, speeds[14], 3);
        Assert.All(speeds, s => Assert.InRange(s, 0, 72.003f));
        Assert.Equal(72f, speeds[^1]);
    }

    // (speed, touches, speed a frame later)
    [Theory]
    [InlineData(0f, 2, 1.5f)]
    [InlineData(19.9f, 2, 21.4f)]
    [InlineData(20f, 2, 20.2f)]
    [InlineData(45f, 2, 45.05f)]
    [InlineData(55f, 2, 55.01f)]
    [InlineData(65f, 2, 65.003f)]
    [InlineData(71.999f, 2, 72.002f)]
    [InlineData(72.002f, 2, 72f)]
    [InlineData(35f, 1, 20f)]
    [InlineData(19.5f, 1, 20.5f)]
    [InlineData(20.5f, 1, 20f)]
    [InlineData(0f, 1, 1f)]
    [InlineData(50f, 0, 47f)]
    [InlineData(40f, 0, 38f)]
    [InlineData(20f, 0, 19f)]
    [InlineData(0.5f, 0, -0.5f)]
    [InlineData(-0.5f, 0, 0f)]
    [InlineData(0f, 0, 0f)]
    public void TouchSpeedBands(float v, int touches, float next) => Assert.Equal(next, BoatSpeed.Touch(v, touches), 4);

    // (speed, accelerator, speed a frame of 0.1 s later)
    [Theory]
    [InlineData(0f, 1f, 1.5f)]
    [InlineData(0f, 0.5f, 0.75f)]
    [InlineData(30f, 2f, 30.2f)]
    [InlineData(30f, 0.1f, 29f)]
    [InlineData(30f, 0f, 29f)]
    [InlineData(30f, -1f, 29f)]
    [InlineData(0.5f, 0f, -0.5f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(80f, 1f, 72f)]
    public void WheelSpeedBands(float v, float accelerate, float next) => Assert.Equal(next, BoatSpeed.Wheel(v, accelerate, 0.1f), 4);

    [Theory]
    [InlineData(0f, 1f, 4f, 1f)]
    [InlineData(0f, 0.1f, 1f / 60f, 0.0016667f)]
    [InlineData(2f, 1f, 100f, 1f)]
    [InlineData(2f, 0f, 1f, 2f)]
    public void TheHeightEasesTowardTheWaveByTheRateAndNeverOvershoots(float current, float rate, float dt, float next) =>
        Assert.Equal(next, BoatFloatUpDownSync.Follow(current, 1f, rate, dt), 4);

    [Fact]
    public void AFaceSquareAcrossThePathSendsTheBotStraightBack()
    {
        var escape = BoatBotController.Reflect(Vector3.UnitZ, -Vector3.UnitZ);
        Assert.Equal(-Vector3.UnitZ, escape);
        // Blended at 0.8 with a waypoint straight ahead, the bot turns back where it came from.
        var direction = BoatBotController.Steer(new Vector3(0, 3, 20), escape);
        Assert.Equal(-1f, direction.Z, 4);
        Assert.Equal(0f, direction.Y);
    }

    // (heading x, z; normal x, y, z; escape x, z)
    [Theory]
    [InlineData(0f, 1f, -0.7071068f, 0f, -0.7071068f, -1f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, -1f, 1f, 0f)]
    [InlineData(0f, 1f, 0f, 0.6f, -0.8f, 0f, -1f)]
    [InlineData(0f, 1f, 0f, 0.8f, -0.6f, 0f, 1f)]
    public void TheEscapeMirrorsTheHeadingInTheFacesUprightPlane(float fx, float fz, float nx, float ny, float nz, float ex, float ez)
    {
        var r = BoatBotController.Reflect(new Vector3(fx, 0, fz), new Vector3(nx, ny, nz));
        // A sloped face counts by its upright part only, not rescaled: a steep one turns the bot, a gentle one not.
        Assert.Equal(ex, r.X, 4);
        Assert.Equal(0f, r.Y);
        Assert.Equal(ez, r.Z, 4);
    }

    [Fact]
    public void WithNoObstacleTheBotHeadsFlatAtItsWaypoint()
    {
        Assert.Equal(Vector3.Zero, BoatBotController.Steer(Vector3.Zero, Vector3.Zero));
        var d = BoatBotController.Steer(new Vector3(3, 4, 0), Vector3.Zero);
        Assert.Equal(new Vector3(0.6f, 0, 0), d);
    }
}
