using System.Text;

namespace Palmgrove.Platform.Interface;

/// <summary>Plain-text rules and line breaking for interface texts (pure functions).</summary>
public static class TextLayout
{
    /// <summary>
    /// The text as it is shown: control characters and broken surrogate halves are dropped, line breaks
    /// ("\n") kept. Nothing is read as markup, since names typed on other devices are shown as they are.
    /// </summary>
    public static string PlainText(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }
        StringBuilder? kept = null;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            var pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            var drop = (char.IsControl(c) && c != '\n') || (char.IsSurrogate(c) && !pair);
            if (drop && kept is null)
            {
                kept = new StringBuilder(text.Length);
                kept.Append(text, 0, i);
            }
            if (!drop)
            {
                kept?.Append(c);
                if (pair)
                {
                    kept?.Append(text[i + 1]);
                }
            }
            if (pair)
            {
                i++;
            }
        }
        return kept?.ToString() ?? text;
    }

    /// <summary>
    /// Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> (when
    /// <paramref name="wrap"/>): at spaces, and inside a word that alone is too wide. Each "\n" starts a line.
    /// </summary>
    public static List<(string Text, float Width)> BreakLines(string text, float fontSize, float maxWidth, bool wrap, IFontMetrics metrics)
    {
        ArgumentNullException.ThrowIfNull(metrics);
        var lines = new List<(string, float)>();
        foreach (var paragraph in (text ?? string.Empty).Split('\n'))
        {
            if (!wrap || !(maxWidth > 0))
            {
                lines.Add((paragraph, Measure(paragraph, fontSize, metrics)));
                continue;
            }
            BreakParagraph(paragraph, fontSize, maxWidth, metrics, lines);
        }
        return lines;
    }

    /// <summary>The width of one line of text.</summary>
    public static float Measure(string text, float fontSize, IFontMetrics metrics)
    {
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            width += metrics.Advance(rune.Value, fontSize);
        }
        return width;
    }

    static void BreakParagraph(string paragraph, float fontSize, float maxWidth, IFontMetrics metrics, List<(string, float)> lines)
    {
        var line = new StringBuilder();
        var lineWidth = 0f;
        var firstLine = lines.Count;
        var i = 0;
        void Flush()
        {
            var kept = line.ToString().TrimEnd(' ');
            lines.Add((kept, kept.Length == line.Length ? lineWidth : Measure(kept, fontSize, metrics)));
            line.Clear();
            lineWidth = 0f;
        }

        while (i < paragraph.Length)
        {
            // The next piece: a run of spaces, or a word up to the next space.
            var start = i;
            var isSpace = paragraph[i] == ' ';
            while (i < paragraph.Length && (paragraph[i] == ' ') == isSpace)
            {
                i++;
            }
            var piece = paragraph[start..i];
            var pieceWidth = Measure(piece, fontSize, metrics);
            if (lineWidth + pieceWidth <= maxWidth)
            {
                line.Append(piece);
                lineWidth += pieceWidth;
                continue;
            }
            if (isSpace)
            {
                // Spaces at a break are swallowed.
                if (line.Length > 0)
                {
                    Flush();
                }
                continue;
            }
            if (line.Length > 0)
            {
                Flush();
            }
            if (pieceWidth <= maxWidth)
            {
                line.Append(piece);
                lineWidth = pieceWidth;
                continue;
            }
            // A word wider than the line is cut between characters; each line takes at least one.
            foreach (var rune in piece.EnumerateRunes())
            {
                var w = metrics.Advance(rune.Value, fontSize);
                if (line.Length > 0 && lineWidth + w > maxWidth)
                {
                    Flush();
                }
                line.Append(rune.ToString());
                lineWidth += w;
            }
        }
        if (line.Length > 0 || lines.Count == firstLine)
        {
            Flush();
        }
    }
}
