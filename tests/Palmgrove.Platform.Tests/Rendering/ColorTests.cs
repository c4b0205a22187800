/*
 * Checks Color arithmetic, interpolation and its conversions to HSV, Vector4 and the byte-based
 * Color32. The conversions are run in both directions where a round trip should give back the
 * start value, and edge rows cover wrapping, clamping and rounding.
 */
using System.Numerics;
using Palmgrove.Platform.Rendering;

namespace Palmgrove.Platform.Tests.Rendering;

public sealed class ColorTests
{
    /// <summary>
    /// Hue is a fraction of a full turn. For (0.2, 0.4, 0.3) the spread is 0.2 and green leads, so
    /// hue is (2 + 0.1 / 0.2) / 6 = 0.41667, saturation 0.2 / 0.4 and value 0.4. With red leading
    /// and blue above green, hue would be negative and wraps to 0.91667. Greys have no hue and
    /// report 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 2f / 3f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 5f / 6f, 1f, 1f)]
    [InlineData(1f, 0.5f, 0f, 1f / 12f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0.2f, 0.4f, 0.3f, 0.4166667f, 0.5f, 0.4f)]
    [InlineData(0.6f, 0.2f, 0.4f, 0.9166667f, 2f / 3f, 0.6f)]
    public void HsvRoundTripsThroughRgb(float r, float g, float b, float h, float s, float v)
    {
        var rgb = new Color(r, g, b);
        Color.RGBToHSV(rgb, out float hue, out float saturation, out float value);
        Assert.Equal(h, hue, 4);
        Assert.Equal(s, saturation, 4);
        Assert.Equal(v, value, 4);

        Color back = Color.HSVToRGB(hue, saturation, value);
        Assert.Equal(r, back.r, 4);
        Assert.Equal(g, back.g, 4);
        Assert.Equal(b, back.b, 4);
        Assert.Equal(1f, back.a);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(-1f)]
    public void HsvHueWrapsToRed(float hue) => Assert.Equal(Color.red, Color.HSVToRGB(hue, 1f, 1f));

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(2f, 1f)]
    public void LerpClampsT(float t, float expected) =>
        Assert.Equal(new Color(expected, expected, expected, 1f), Color.Lerp(Color.black, Color.white, t));

    [Fact]
    public void ArithmeticWorksPerComponent()
    {
        var c = new Color(0.5f, 0.25f, 1f, 1f);
        Assert.Equal(new Color(0.5f, 0f, 0f, 1f), c * Color.red);
        // Alpha is scaled along with the other channels, and results may leave the range 0 to 1,
        // as the negative values below also show.
        Assert.Equal(new Color(1f, 0.5f, 2f, 2f), c * 2f);
        Assert.Equal(c * 2f, 2f * c);
        Assert.Equal(new Color(1.5f, 1.25f, 2f, 2f), c + Color.white);
        Assert.Equal(new Color(-0.5f, -0.75f, 0f, 0f), c - Color.white);
        Assert.Equal(new Color(0.25f, 0.125f, 0.5f, 0.5f), c / 2f);
        Assert.True(Color.gray == Color.grey);
        Assert.True(Color.clear != Color.black);
    }

    [Fact]
    public void ConvertsToAndFromVector4()
    {
        // The declared types of v and c trigger the implicit conversions, which must keep the
        // order r, g, b, a.
        Vector4 v = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), v);
        Color c = v;
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), c);
    }

    /// <summary>
    /// Channels are scaled by 255 and rounded to the nearest byte: 0.5 gives 127.5 and becomes 128,
    /// 0.499 gives 127.2 and becomes 127. Values outside 0 to 1 are held to the ends, and NaN
    /// becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(0.499f, 127)]
    [InlineData(1.5f, 255)]
    [InlineData(-0.2f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(100f / 255f, 100)]
    public void Color32RoundsAndClampsEachChannel(float channel, byte expected)
    {
        Color32 c = new Color(channel, channel, channel, channel);
        Assert.Equal(new Color32(expected, expected, expected, expected), c);
    }

    [Fact]
    public void Color32RoundTripsEveryByte()
    {
        for (int i = 0; i <= 255; i++)
        {
            // Red, green and blue get differing values for nearly all i, so swapped channels would
            // show up as well as rounding loss.
            var original = new Color32((byte)i, (byte)(255 - i), (byte)(i / 2), (byte)i);
            Color asFloat = original;
            Assert.Equal(original, (Color32)asFloat);
        }
    }
}
