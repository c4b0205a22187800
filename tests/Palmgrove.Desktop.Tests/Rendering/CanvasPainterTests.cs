using Palmgrove.Desktop.Rendering;
using Palmgrove.Platform.Mathematics;

namespace Palmgrove.Desktop.Tests.Rendering;

public sealed class CanvasPainterTests
{
    [Theory]
    // Masks count y up from the bottom; the scissor box counts down from the top, on a 540-pixel screen.
    [InlineData(600f, 60f, 225f, 315f, 600, 165, 225, 315)]
    [InlineData(0f, 0f, 960f, 540f, 0, 0, 960, 540)]
    // Fractional edges widen to whole pixels, so no touched pixel is cut.
    [InlineData(10.5f, 20.25f, 5f, 5f, 10, 514, 6, 6)]
    [InlineData(5f, 5f, 0f, 10f, 5, 525, 0, 10)]
    public void MaskRectanglesBecomeScissorBoxesCountedFromTheTop(float x, float y, float w, float h, int sx, int sy, int sw, int sh) =>
        Assert.Equal(new CanvasPainter.Scissor(sx, sy, sw, sh), CanvasPainter.ScissorOf(new Rect(x, y, w, h), 540));

    [Fact]
    public void AMaskOfNoAreaHidesEverything() =>
        Assert.True(CanvasPainter.ScissorOf(new Rect(5, 5, 0, 10), 540).Empty);
}
