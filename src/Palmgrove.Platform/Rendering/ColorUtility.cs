/*
 * Converts between colours and HTML-style text, with Color32 as the 8-bit middle step in both
 * directions. Parsing takes one of two paths by the first character: text that starts with '#' is
 * checked and decoded as hex digits, and other text is looked up in a fixed name table. Formatting
 * relies on Color32's conversion to clamp and round, and writes no '#', so a caller must prepend
 * one before the result can be parsed again.
 */
using System.Collections.Frozen;
using System.Globalization;

namespace Palmgrove.Platform.Rendering;

/// <summary>Reading and writing colours as HTML-style strings.</summary>
public static class ColorUtility
{
    /// <summary>
    /// Keys ignore case. The values differ from Color's properties in places: "green" here is (0,
    /// 128, 0), while "lime" is the full green that Color.green returns.
    /// </summary>
    private static readonly FrozenDictionary<string, Color32> NamedColors = new Dictionary<string, Color32>(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(255, 0, 0, 255),
        ["cyan"] = new(0, 255, 255, 255),
        ["aqua"] = new(0, 255, 255, 255),
        ["blue"] = new(0, 0, 255, 255),
        ["darkblue"] = new(0, 0, 160, 255),
        ["lightblue"] = new(173, 216, 230, 255),
        ["purple"] = new(128, 0, 128, 255),
        ["yellow"] = new(255, 255, 0, 255),
        ["lime"] = new(0, 255, 0, 255),
        ["fuchsia"] = new(255, 0, 255, 255),
        ["magenta"] = new(255, 0, 255, 255),
        ["white"] = new(255, 255, 255, 255),
        ["silver"] = new(192, 192, 192, 255),
        ["grey"] = new(128, 128, 128, 255),
        ["gray"] = new(128, 128, 128, 255),
        ["black"] = new(0, 0, 0, 255),
        ["orange"] = new(255, 165, 0, 255),
        ["brown"] = new(165, 42, 42, 255),
        ["maroon"] = new(128, 0, 0, 255),
        ["green"] = new(0, 128, 0, 255),
        ["olive"] = new(128, 128, 0, 255),
        ["navy"] = new(0, 0, 128, 255),
        ["teal"] = new(0, 128, 128, 255),
    }.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Parses "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" (hex digits, any case) or a colour name such as
    /// "red" or "teal". Missing alpha means opaque. On failure <paramref name="color"/> is clear black.
    /// </summary>
    public static bool TryParseHtmlString(string? htmlString, out Color color)
    {
        // Set before any check, so each early return of false leaves clear black.
        color = default;
        if (string.IsNullOrEmpty(htmlString))
        {
            return false;
        }

        if (htmlString[0] != '#')
        {
            // The whole string must match a name; surrounding spaces are not trimmed, so " red"
            // fails.
            if (NamedColors.TryGetValue(htmlString, out Color32 named))
            {
                color = named;
                return true;
            }

            return false;
        }

        ReadOnlySpan<char> digits = htmlString.AsSpan(1);
        // HexValue does not reject bad characters, so every digit is checked before any is
        // decoded.
        foreach (char c in digits)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }

        Color32 parsed;
        switch (digits.Length)
        {
            case 3:
            case 4:
                parsed = new Color32(
                    ShortChannel(digits[0]),
                    ShortChannel(digits[1]),
                    ShortChannel(digits[2]),
                    digits.Length == 4 ? ShortChannel(digits[3]) : (byte)255);
                break;
            case 6:
            case 8:
                parsed = new Color32(
                    LongChannel(digits, 0),
                    LongChannel(digits, 2),
                    LongChannel(digits, 4),
                    digits.Length == 8 ? LongChannel(digits, 6) : (byte)255);
                break;
            // Also catches "#" alone, whose empty digit span passes the loop above.
            default:
                return false;
        }

        color = parsed;
        return true;
    }

    /// <summary>"RRGGBB" in upper-case hex, without '#'; components are clamped and rounded to 8 bits.</summary>
    public static string ToHtmlStringRGB(Color color)
    {
        // The conversion limits each channel to 0..255, so two hex digits always suffice: 0.2
        // becomes 51, written "33", and 1.5 becomes "FF".
        Color32 c = color;
        return string.Create(CultureInfo.InvariantCulture, $"{c.r:X2}{c.g:X2}{c.b:X2}");
    }

    /// <summary>"RRGGBBAA" in upper-case hex, without '#'; components are clamped and rounded to 8 bits.</summary>
    public static string ToHtmlStringRGBA(Color color)
    {
        Color32 c = color;
        return string.Create(CultureInfo.InvariantCulture, $"{c.r:X2}{c.g:X2}{c.b:X2}{c.a:X2}");
    }

    // A single digit d stands for dd, so #F00 is #FF0000.
    private static byte ShortChannel(char digit) => (byte)(HexValue(digit) * 17);

    /// <summary>
    /// The high digit comes first: "A0" gives 10 * 16 + 0 = 160, and "FF" gives 255, the most a
    /// byte holds.
    /// </summary>
    private static byte LongChannel(ReadOnlySpan<char> digits, int start) =>
        (byte)((HexValue(digits[start]) * 16) + HexValue(digits[start + 1]));

    /// <summary>
    /// Expects a checked hex digit, as the last arm takes whatever is left to be 'A' to 'F'; 'c'
    /// gives 2 + 10 = 12.
    /// </summary>
    private static int HexValue(char digit) => digit switch
    {
        >= '0' and <= '9' => digit - '0',
        >= 'a' and <= 'f' => digit - 'a' + 10,
        _ => digit - 'A' + 10,
    };
}
