/*
 * Turns text such as "5-10" into a span of seconds and tells whether a time since launch falls
 * inside it.
 */
using System.Globalization;

namespace Palmgrove.Desktop;

/// <summary>The seconds after launch, from <see cref="From"/> to <see cref="To"/>, in which the connection counts as lost.</summary>
internal sealed record NetworkCut(double From, double To)
{
    /// <summary>
    /// The end is exclusive: 5-10 covers 5 and 9.99 but not 10.
    /// </summary>
    public bool Covers(TimeSpan sinceLaunch) => sinceLaunch.TotalSeconds >= From && sinceLaunch.TotalSeconds < To;

    public static bool TryParse(string? text, out NetworkCut? cut)
    {
        cut = null;
        // A minus sign splits too, so "-1-5" gives three parts and fails; null gives one empty
        // part and fails as well.
        var parts = (text ?? "").Split('-');
        if (parts.Length != 2
            || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var from)
            || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var to)
            || !double.IsFinite(from) || !double.IsFinite(to) || from < 0 || to <= from)
        {
            return false;
        }
        cut = new NetworkCut(from, to);
        return true;
    }
}
