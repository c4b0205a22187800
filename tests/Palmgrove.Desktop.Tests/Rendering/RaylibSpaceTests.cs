using System.Numerics;
using Palmgrove.Desktop.Rendering;

namespace Palmgrove.Desktop.Tests.Rendering;

public sealed class RaylibSpaceTests
{
    // The depth a flat element is given must be the one the cameras' projection wrote for the same distance,
    // or tags would show through walls just in front of them, or hide behind walls just behind them.
    [Theory]
    [InlineData(0.3f, 1000f, 0.3f)]
    [InlineData(0.3f, 1000f, 2f)]
    [InlineData(0.3f, 1000f, 55f)]
    [InlineData(0.3f, 1000f, 999f)]
    [InlineData(0.01f, 50f, 7.5f)]
    public void AFlatElementsDepthIsTheOneTheProjectionGivesItsDistance(float near, float far, float distance)
    {
        // Raylib's matrices are column-vector maths stored transposed; our eye space looks along +Z, OpenGL's along −Z.
        var projection = Matrix4x4.Transpose(RaylibSpace.Projection(60, 16f / 9f, near, far));
        var clip = Vector4.Transform(new Vector4(0.4f, -0.2f, -distance, 1), projection);
        var expected = ((clip.Z / clip.W) + 1f) / 2f;

        var depth = RaylibSpace.WindowDepth(distance, near, far);
        Assert.Equal(expected, depth, 5);

        var flat = Vector4.Transform(new Vector4(100, 50, -depth, 1), Matrix4x4.Transpose(RaylibSpace.FlatProjection(1280, 720)));
        Assert.Equal(depth, ((flat.Z / flat.W) + 1f) / 2f, 5);
    }

    [Fact]
    public void DepthRunsFromTheNearPlaneToTheFarOneAndStaysInsideThem()
    {
        Assert.Equal(0f, RaylibSpace.WindowDepth(0.3f, 0.3f, 1000f), 5);
        Assert.Equal(1f, RaylibSpace.WindowDepth(1000f, 0.3f, 1000f), 5);
        Assert.Equal(0f, RaylibSpace.WindowDepth(0.01f, 0.3f, 1000f), 5);
        Assert.Equal(1f, RaylibSpace.WindowDepth(5000f, 0.3f, 1000f), 5);
        Assert.True(RaylibSpace.WindowDepth(20f, 0.3f, 1000f) < RaylibSpace.WindowDepth(21f, 0.3f, 1000f));
    }
}
