using System.Globalization;

namespace Palmgrove.Game.Social;

/// <summary>One club of the club picker, read from its document.</summary>
public sealed class ClubData
{
    public string ClubID = "";
    public string ClubName = "Unknown";
    public string? ScarfImageUrl;
    public int ClubPoints;
    public int ClubRanking;
    public List<string>? Members;

    /// <summary>The club of document <paramref name="id"/>; counters that don't read as whole numbers count 0.</summary>
    public static ClubData From(string id, IReadOnlyDictionary<string, object?> fields) => new()
    {
        ClubID = id,
        ClubName = fields.TryGetValue("clubName", out var n) && n is not null ? Convert.ToString(n, CultureInfo.InvariantCulture) ?? "Unknown" : "Unknown",
        ScarfImageUrl = fields.TryGetValue("scarfImageUrl", out var u) && u is not null ? Convert.ToString(u, CultureInfo.InvariantCulture) : null,
        ClubPoints = Counter(fields, "points"),
        ClubRanking = Counter(fields, "ranking"),
        Members = fields.TryGetValue("members", out var m) && m is IEnumerable<object?> list
            ? list.Select(x => Convert.ToString(x, CultureInfo.InvariantCulture) ?? "").ToList()
            : null,
    };

    /// <summary>A counter's text form read as a decimal integer; 0 when absent or unreadable.</summary>
    public static int Counter(IReadOnlyDictionary<string, object?> fields, string name) =>
        fields.TryGetValue(name, out var value) && value is not null
        && int.TryParse(Convert.ToString(value, CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)
            ? number
            : 0;
}
