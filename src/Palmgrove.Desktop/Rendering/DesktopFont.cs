using Palmgrove.Platform.Diagnostics;
using Raylib_cs;

namespace Palmgrove.Desktop.Rendering;

/// <summary>
/// The window's one font, loaded at start: the TrueType font fontconfig finds for DejaVu Sans, with the
/// characters of the game's Spanish and English texts, or Raylib's own font when that fails (one log line).
/// Main thread, window open.
/// </summary>
internal sealed unsafe class DesktopFont : IDisposable
{
    // Glyphs are rendered this many pixels tall into the atlas and scaled down (mipmapped) for smaller texts.
    const int AtlasEmPixels = 64;

    readonly bool own;

    DesktopFont(Font font, bool own, string source)
    {
        Font = font;
        this.own = own;
        Source = source;
        Metrics = MeasureGlyphs(font);
    }

    public Font Font { get; }

    /// <summary>The file the glyphs came from, or "raylib" for the built-in font.</summary>
    public string Source { get; }

    public GlyphMetrics Metrics { get; }

    /// <summary>
    /// Printable ASCII, Latin-1 (¿¡ñáéíóúü…), Latin Extended-A, and the typographic punctuation
    /// (quotes, dashes, ellipsis, bullet, euro) that translated texts tend to carry.
    /// </summary>
    public static IReadOnlyList<int> Codepoints { get; } = Array.AsReadOnly<int>(
    [
        .. Enumerable.Range(0x20, 0x7F - 0x20),
        .. Enumerable.Range(0xA0, 0x17F - 0xA0 + 1),
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC,
    ]);

    /// <summary>Loads the font; logs one line to <paramref name="log"/> when it has to fall back.</summary>
    public static DesktopFont Load(Logger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var file = FontLocator.Find(FontLocator.Family, out var problem);
        if (file is not null)
        {
            var codepoints = Codepoints.ToArray();
            var font = Raylib.LoadFontEx(file, AtlasEmPixels, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                // Mipmaps keep small texts from shimmering when the 64-pixel glyphs are drawn at 14.
                var texture = font.Texture;
                Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
                font.Texture = texture;
                return new DesktopFont(font, true, file);
            }
            problem = $"{file} did not load as a font";
        }
        log.Write(LogLevel.Warning, $"Interface font: {problem}; texts use Raylib's small built-in font.");
        return new DesktopFont(Raylib.GetFontDefault(), false, "raylib");
    }

    static GlyphMetrics MeasureGlyphs(Font font)
    {
        var advances = new List<(int, float)>(font.GlyphCount);
        var deepest = 0f;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            var box = font.Recs[i];
            // Raylib steps by the box width when a glyph has no advance of its own; so do we.
            advances.Add((glyph.Value, glyph.AdvanceX != 0 ? glyph.AdvanceX : box.Width));
            deepest = Math.Max(deepest, glyph.OffsetY + box.Height);
        }
        // Raylib draws '?' for what the font lacks.
        return new GlyphMetrics(advances, Math.Max(1, font.BaseSize), '?', deepest);
    }

    public void Dispose()
    {
        if (own)
        {
            Raylib.UnloadFont(Font);
        }
    }
}
