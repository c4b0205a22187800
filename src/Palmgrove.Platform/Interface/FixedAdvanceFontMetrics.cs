namespace Palmgrove.Platform.Interface;

/// <summary>
/// The headless stand-in for a font: every character advances the same fraction of the font size. Close
/// enough to a real proportional font for line counts to be plausible, and exact enough for tests.
/// </summary>
public sealed class FixedAdvanceFontMetrics : IFontMetrics
{
    public FixedAdvanceFontMetrics(float advancePerEm = 0.5f, float lineHeightPerEm = 1.2f)
    {
        AdvancePerEm = advancePerEm;
        LineHeightPerEm = lineHeightPerEm;
    }

    public float AdvancePerEm { get; }

    public float LineHeightPerEm { get; }

    public float Advance(int codepoint, float fontSize) => fontSize * AdvancePerEm;

    public float LineHeight(float fontSize) => fontSize * LineHeightPerEm;
}
