using System.Globalization;

namespace Palmgrove.Game.Races;

/// <summary>The integer between the first "(" and the first ")" of an object's name: "Waypoint (12)" is 12.</summary>
public static class NameOrdinal
{
    /// <summary>The ordinal of <paramref name="name"/>, or null when the name carries none.</summary>
    public static int? Of(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        var open = name.IndexOf('(', StringComparison.Ordinal);
        var close = name.IndexOf(')', StringComparison.Ordinal);
        if (open < 0 || close <= open)
        {
            return null;
        }
        var inner = name.AsSpan(open + 1, close - open - 1).Trim();
        return int.TryParse(inner, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : null;
    }
}
