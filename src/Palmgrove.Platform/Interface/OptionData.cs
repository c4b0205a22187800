/*
 * Pairs an entry's text with an optional image; both can be set later, without raising any
 * notification.
 */
namespace Palmgrove.Platform.Interface;

/// <summary>One entry of a <see cref="Dropdown"/>.</summary>
public sealed class OptionData
{
    public OptionData(string text = "", Sprite? image = null)
    {
        this.text = text;
        this.image = image;
    }

    public string text { get; set; }

    public Sprite? image { get; set; }
}
