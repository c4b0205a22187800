/*
 * Checks that colour text parses into a Color and that colours are written back as hex. Parsed
 * results are compared as Color32, so a float channel is judged by the byte it converts to. The
 * last case joins both directions by sending bytes through the writer and back through the parser.
 */
using Palmgrove.Platform.Rendering;

namespace Palmgrove.Platform.Tests.Rendering;

public sealed class ColorUtilityTests
{
    /// <summary>
    /// In the short forms a digit stands for a doubled pair, so F80 reads as FF, 88, 00, or 255,
    /// 136, 0. Without alpha digits, alpha is 255.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("#00ff7f", 0, 255, 127, 255)]
    [InlineData("#12345678", 0x12, 0x34, 0x56, 0x78)]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("#F808", 255, 136, 0, 136)]
    [InlineData("#aBcDeF", 0xAB, 0xCD, 0xEF, 255)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("Teal", 0, 128, 128, 255)]
    [InlineData("GREY", 128, 128, 128, 255)]
    public void ParsesHexAndNames(string text, byte r, byte g, byte b, byte a)
    {
        Assert.True(ColorUtility.TryParseHtmlString(text, out Color color));
        Assert.Equal(new Color32(r, g, b, a), (Color32)color);
    }

    /// <summary>
    /// The last case uses full-width zeros, which Unicode classes as digits but which aren't hex
    /// digits here.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("FF0000")]
    [InlineData("#FF000")]
    [InlineData("#FF00000")]
    [InlineData("#FF0000000")]
    [InlineData("#GG0000")]
    [InlineData("#FF 000")]
    [InlineData(" #FF0000")]
    [InlineData("#-F0000")]
    [InlineData("reddish")]
    [InlineData("#red")]
    [InlineData("#\uFF10\uFF10\uFF10")]
    public void RejectsMalformedInputAndLeavesClear(string? text)
    {
        Assert.False(ColorUtility.TryParseHtmlString(text, out Color color));
        Assert.Equal(Color.clear, color);
    }

    /// <summary>
    /// Channels are clamped before scaling, so 2 gives FF and -1 gives 00, while 0.5 × 255 = 127.5
    /// is written as 80.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 1f, "FF8000", "FF8000FF")]
    [InlineData(0f, 0f, 0f, 0f, "000000", "00000000")]
    [InlineData(2f, -1f, 0.0392157f, 0.5f, "FF000A", "FF000A80")]
    public void WritesUpperCaseHexWithoutHash(float r, float g, float b, float a, string rgb, string rgba)
    {
        var color = new Color(r, g, b, a);
        Assert.Equal(rgb, ColorUtility.ToHtmlStringRGB(color));
        Assert.Equal(rgba, ColorUtility.ToHtmlStringRGBA(color));
    }

    [Fact]
    public void WrittenHexParsesBack()
    {
        var color = new Color32(1, 128, 254, 77);
        Assert.True(ColorUtility.TryParseHtmlString("#" + ColorUtility.ToHtmlStringRGBA(color), out Color parsed));
        Assert.Equal(color, (Color32)parsed);
    }
}
