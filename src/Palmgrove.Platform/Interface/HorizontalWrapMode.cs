namespace Palmgrove.Platform.Interface;

/// <summary>What a text does with lines wider than its rectangle.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Break lines at spaces (and inside words too long for a line).</summary>
    Wrap,
    /// <summary>Keep each line whole; it runs past the rectangle.</summary>
    Overflow,
}
