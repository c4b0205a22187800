using System.Text;

namespace Palmgrove.Platform.Networking;

/// <summary>Cutting texts to a UTF-8 byte budget without splitting a character.</summary>
public static class FixedStringText
{
    /// <summary>
    /// <paramref name="text"/> when its UTF-8 form fits in <paramref name="maxBytes"/>; otherwise its longest
    /// prefix of whole code points that fits. A surrogate pair counts as one code point and is never split.
    /// </summary>
    public static string Cut(string? text, int maxBytes)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }
        // Most texts are short ASCII; only count exactly when the length could exceed the budget.
        if (text.Length * 3 <= maxBytes || Encoding.UTF8.GetByteCount(text) <= maxBytes)
        {
            return text;
        }
        var used = 0;
        var i = 0;
        while (i < text.Length)
        {
            int size;
            var step = 1;
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                size = 4;
                step = 2;
            }
            else
            {
                // A lone surrogate is written as U+FFFD, three bytes.
                size = c < 0x80 ? 1 : c < 0x800 ? 2 : 3;
            }
            if (used + size > maxBytes)
            {
                break;
            }
            used += size;
            i += step;
        }
        return text[..i];
    }

    /// <summary>Bytes of <paramref name="text"/> in UTF-8.</summary>
    public static int ByteCount(string text) => Encoding.UTF8.GetByteCount(text);
}
