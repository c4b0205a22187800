using Palmgrove.Desktop.Rendering;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Desktop.Tests.Rendering;

public sealed class GlyphMetricsTests
{
    // A font drawn 64 pixels to the em: 'i' narrow, 'm' wide, '?' what a missing character shows as.
    static GlyphMetrics Font() => new([('i', 16f), ('m', 64f), ('?', 32f), (' ', 20f)], 64f, '?', 70f);

    [Theory]
    [InlineData('i', 32f, 8f)]
    [InlineData('m', 32f, 32f)]
    [InlineData('m', 16f, 16f)]
    // A character the font lacks is drawn as '?', so it takes the room of one.
    [InlineData('ñ', 32f, 16f)]
    [InlineData(0x1F600, 64f, 32f)]
    public void AdvancesScaleWithTheSizeAndMissingCharactersMeasureAsTheFallback(int codepoint, float size, float expected) =>
        Assert.Equal(expected, Font().Advance(codepoint, size), 3);

    [Fact]
    public void LinesLeaveRoomForTheDeepestGlyphAndSomeAir()
    {
        var font = Font();
        Assert.True(font.LineHeight(64f) > 70f, $"a line of {font.LineHeight(64f)} pixels cuts the deepest glyph (70)");
        Assert.Equal(font.LineHeight(32f) * 2, font.LineHeight(64f), 3);
        Assert.InRange(font.GlyphTop(64f), 0f, font.LineHeight(64f) - 64f);
    }

    [Fact]
    public void WrappingWithTheFontsAdvancesBreaksWhereTheDrawnGlyphsWouldOverflow()
    {
        // "mmm iii" at 32 pixels: mmm = 96, space = 10, iii = 24; a 110-pixel line holds "mmm" and the space only.
        var lines = TextLayout.BreakLines("mmm iii", 32f, 110f, true, Font());
        Assert.Equal(["mmm", "iii"], lines.Select(l => l.Text));
        Assert.Equal(96f, lines[0].Width, 3);
    }
}
