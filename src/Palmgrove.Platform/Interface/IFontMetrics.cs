namespace Palmgrove.Platform.Interface;

/// <summary>How wide characters are and how far apart lines are, for laying text out. Units are those of the font size.</summary>
public interface IFontMetrics
{
    /// <summary>The horizontal advance of one character (a Unicode scalar value) at <paramref name="fontSize"/>.</summary>
    float Advance(int codepoint, float fontSize);

    /// <summary>The distance between two lines' tops at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize);
}
