/*
 * Pins down the edge rules of the axis-aligned box: which points and boxes count as inside, and
 * how the box changes when it grows or a corner is set. Most cases measure against the shared
 * UnitBox, while the mutating tests work on their own values.
 */
using System.Numerics;
using Palmgrove.Platform.Mathematics;

namespace Palmgrove.Platform.Tests.Mathematics;

public sealed class BoundsTests
{
    /// <summary>
    /// Built from centre and full size, so it reaches from -1 to 1 on each axis.
    /// </summary>
    private static readonly Bounds UnitBox = new(Vector3.Zero, new Vector3(2f, 2f, 2f));

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(-1f, 0.5f, 1f, true)]
    [InlineData(1.01f, 0f, 0f, false)]
    [InlineData(0f, 0f, -1.5f, false)]
    public void ContainsIncludesTheSurface(float x, float y, float z, bool expected) =>
        Assert.Equal(expected, UnitBox.Contains(new Vector3(x, y, z)));

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(5f, 0.5f, -3f, 1f, 0.5f, -1f)]
    [InlineData(-2f, 2f, 2f, -1f, 1f, 1f)]
    public void ClosestPointClampsOntoTheBox(float x, float y, float z, float ex, float ey, float ez) =>
        Assert.Equal(new Vector3(ex, ey, ez), UnitBox.ClosestPoint(new Vector3(x, y, z)));

    [Theory]
    [InlineData(1.5f, 0f, 0f, 1f, true)]
    [InlineData(2f, 0f, 0f, 2f, true)]
    [InlineData(3.01f, 0f, 0f, 2f, false)]
    [InlineData(0f, -2.5f, 0f, 1f, false)]
    public void IntersectsCountsTouchingBoxes(float cx, float cy, float cz, float size, bool expected)
    {
        // The size argument is half an edge, hence the doubling. Centre 3.01 with 2 reaches from
        // 1.01 to 5.01 and misses the unit box, which ends at 1.
        var other = new Bounds(new Vector3(cx, cy, cz), new Vector3(size * 2f));
        Assert.Equal(expected, UnitBox.Intersects(other));
        Assert.Equal(expected, other.Intersects(UnitBox));
    }

    [Fact]
    public void EncapsulateGrowsJustEnough()
    {
        // Bounds is a struct, so b is a copy and growing it leaves the shared box as it was.
        Bounds b = UnitBox;
        b.Encapsulate(new Vector3(3f, 0f, 0f));
        Assert.Equal(new Vector3(-1f, -1f, -1f), b.min);
        Assert.Equal(new Vector3(3f, 1f, 1f), b.max);
        Assert.Equal(new Vector3(1f, 0f, 0f), b.center);

        // This box spans -6 to -4 in z and stays within b on the other axes, so only the lower z
        // moves.
        b.Encapsulate(new Bounds(new Vector3(0f, 0f, -5f), new Vector3(2f)));
        Assert.Equal(new Vector3(-1f, -1f, -6f), b.min);
        Assert.Equal(new Vector3(3f, 1f, 1f), b.max);

        // The origin is already inside, so the size stays 3 - (-1) = 4, 1 - (-1) = 2 and 1 - (-6)
        // = 7.
        b.Encapsulate(Vector3.Zero);
        Assert.Equal(new Vector3(4f, 2f, 7f), b.size);
    }

    [Fact]
    public void SetMinMaxAndCornerSettersKeepTheOtherCorner()
    {
        var b = default(Bounds);
        // Both corners have z = 3: a flat box is allowed and has an extent of 0 there.
        b.SetMinMax(new Vector3(1f, 2f, 3f), new Vector3(5f, 4f, 3f));
        Assert.Equal(new Vector3(3f, 3f, 3f), b.center);
        Assert.Equal(new Vector3(2f, 1f, 0f), b.extents);

        b.min = Vector3.Zero;
        Assert.Equal(new Vector3(5f, 4f, 3f), b.max);
        Assert.Equal(new Vector3(5f, 4f, 3f), b.size);
    }
}
