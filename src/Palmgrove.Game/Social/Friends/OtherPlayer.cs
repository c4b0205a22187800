using System.Globalization;

namespace Palmgrove.Game.Social.Friends;

/// <summary>
/// What the friend screens show of another player's document: name, level, gender and club id. Another player's
/// document is outside input: a field that is missing or of the wrong kind takes the new player's value ("", level
/// 1, male, no club) and the screen goes on.
/// </summary>
public sealed record OtherPlayer(string Name, int Level, bool Male, string? Club)
{
    public static OtherPlayer Read(IReadOnlyDictionary<string, object?>? fields) => new(
        Text(fields, "playerName") ?? "",
        ReadLevel(fields),
        fields is not null && fields.TryGetValue("maleGender", out var male) && male is bool b ? b : true,
        Text(fields, "playerClub"));

    static string? Text(IReadOnlyDictionary<string, object?>? fields, string key) =>
        fields is not null && fields.TryGetValue(key, out var value) && value is string s ? s : null;

    static int ReadLevel(IReadOnlyDictionary<string, object?>? fields)
    {
        if (fields is null || !fields.TryGetValue("playerLevel", out var value))
        {
            return 1;
        }
        return value switch
        {
            long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
            int i => i,
            double d when double.IsFinite(d) && d == Math.Floor(d) && Math.Abs(d) <= int.MaxValue => (int)d,
            string s when int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) => parsed,
            _ => 1,
        };
    }
}
