using Palmgrove.Platform.Interface;

namespace Palmgrove.Desktop.Rendering;

/// <summary>
/// The loaded font's advances as plain numbers, so the interface lays text out with the widths the
/// window then draws. A character the font lacks measures as the one drawn in its place, as Raylib does.
/// </summary>
internal sealed class GlyphMetrics : IFontMetrics
{
    // The font's glyphs fill one em from ascender to descender; the rest of a line is air between lines.
    const float LineGapPerEm = 0.15f;

    readonly Dictionary<int, float> advancePerEm;
    readonly float fallbackPerEm;

    /// <param name="advances">Each glyph's codepoint and advance in pixels at <paramref name="emPixels"/>.</param>
    /// <param name="fallback">The codepoint drawn for characters the font lacks.</param>
    /// <param name="deepestPixels">How far the lowest glyph reaches below a line's top, in pixels at <paramref name="emPixels"/>.</param>
    public GlyphMetrics(IEnumerable<(int Codepoint, float Advance)> advances, float emPixels, int fallback, float deepestPixels)
    {
        ArgumentNullException.ThrowIfNull(advances);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(emPixels);
        advancePerEm = new Dictionary<int, float>();
        foreach (var (codepoint, advance) in advances)
        {
            advancePerEm.TryAdd(codepoint, float.IsFinite(advance) ? Math.Max(0f, advance) / emPixels : 0f);
        }
        fallbackPerEm = advancePerEm.TryGetValue(fallback, out var f) ? f : advancePerEm.Values.FirstOrDefault(0.5f);
        LineHeightPerEm = Math.Max(1f, deepestPixels / emPixels) + LineGapPerEm;
    }

    public float LineHeightPerEm { get; }

    public float Advance(int codepoint, float fontSize) => fontSize * (advancePerEm.TryGetValue(codepoint, out var a) ? a : fallbackPerEm);

    public float LineHeight(float fontSize) => fontSize * LineHeightPerEm;

    /// <summary>How far below a line's top its glyph box starts: the line's air is split above and below.</summary>
    public float GlyphTop(float fontSize) => (LineHeight(fontSize) - fontSize) / 2f;
}
