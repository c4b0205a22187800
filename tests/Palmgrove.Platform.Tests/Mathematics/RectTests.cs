/*
 * Fixes the edge rules of the 2D rectangle, which is built from its minimum corner and size.
 * Containment takes in the minimum edges but not the maximum ones, overlap needs shared area, and
 * the setters differ in whether they resize or move the rectangle.
 */
using System.Numerics;
using Palmgrove.Platform.Mathematics;

namespace Palmgrove.Platform.Tests.Mathematics;

public sealed class RectTests
{
    /// <summary>
    /// The rectangle reaches from 10 to 40 in x and 20 to 60 in y, so x = 40 and y = 60 are already
    /// outside.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, true)]
    [InlineData(15f, 25f, true)]
    [InlineData(40f, 20f, false)]
    [InlineData(39.9f, 59.9f, true)]
    [InlineData(10f, 60f, false)]
    [InlineData(9.9f, 30f, false)]
    public void ContainsIncludesMinimumEdgesOnly(float px, float py, bool expected) =>
        Assert.Equal(expected, new Rect(10f, 20f, 30f, 40f).Contains(new Vector2(px, py)));

    /// <summary>
    /// Rows two and four share only an edge with the first rectangle, at x = 10 and y = 10, and so
    /// do not overlap.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, 10f, 10f, true)]
    [InlineData(10f, 0f, 5f, 5f, false)]
    [InlineData(-5f, -5f, 20f, 20f, true)]
    [InlineData(0f, 10f, 10f, 1f, false)]
    [InlineData(9.5f, 9.5f, 1f, 1f, true)]
    public void OverlapsNeedsSharedArea(float x, float y, float w, float h, bool expected)
    {
        var a = new Rect(0f, 0f, 10f, 10f);
        var b = new Rect(x, y, w, h);
        Assert.Equal(expected, a.Overlaps(b));
        Assert.Equal(expected, b.Overlaps(a));
    }

    [Fact]
    public void DerivedEdgesAndCentreFollowTheMinimumCorner()
    {
        var r = Rect.MinMaxRect(1f, 2f, 5f, 10f);
        Assert.Equal(new Rect(1f, 2f, 4f, 8f), r);
        Assert.Equal(new Vector2(3f, 6f), r.center);
        Assert.Equal(new Vector2(1f, 2f), r.position);
        Assert.Equal(new Vector2(4f, 8f), r.size);
        Assert.Equal(5f, r.xMax);
        Assert.Equal(10f, r.yMax);
    }

    [Fact]
    public void SettingAnEdgeMovesOnlyThatEdge()
    {
        var r = new Rect(0f, 0f, 10f, 10f) { xMin = 4f, yMax = 6f };
        Assert.Equal(Rect.MinMaxRect(4f, 0f, 10f, 6f), r);

        // Setting the centre moves the rectangle and keeps its size: 6 by 6 about the origin gives
        // -3 to 3.
        r.center = new Vector2(0f, 0f);
        Assert.Equal(Rect.MinMaxRect(-3f, -3f, 3f, 3f), r);
    }
}
