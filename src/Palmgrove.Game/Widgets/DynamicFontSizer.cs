using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Widgets;

/// <summary>Shrinks the font of its texts as they get longer, and again whenever a text's content changes.</summary>
public sealed class DynamicFontSizer : MonoBehaviour
{
    public List<Text?> textElements = new();
    public int minFontSize = 130;
    public int maxFontSize = 300;

    readonly Dictionary<Text, string> lastKnownTexts = new();

    protected override void Start()
    {
        foreach (var text in textElements)
        {
            if (text)
            {
                Size(text!);
            }
        }
    }

    protected override void Update()
    {
        foreach (var text in textElements)
        {
            if (text && (!lastKnownTexts.TryGetValue(text!, out var known) || known != text!.text))
            {
                Size(text!);
            }
        }
    }

    /// <summary>The font size for a text of <paramref name="textLength"/> characters: the largest up to four, then 32.5 smaller for each one more.</summary>
    public int CalculateFontSize(int textLength)
    {
        if (textLength <= 4)
        {
            return maxFontSize;
        }
        var size = (int)Math.Round(300.0 - (32.5 * (textLength - 4)), MidpointRounding.ToEven);
        return Math.Clamp(size, minFontSize, Math.Max(minFontSize, maxFontSize));
    }

    void Size(Text text)
    {
        var content = text.text ?? string.Empty;
        lastKnownTexts[text] = content;
        text.fontSize = CalculateFontSize(content.Length);
    }
}
