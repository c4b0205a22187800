namespace Palmgrove.Game.Social;

/// <summary>The laurel price of joining a club, by the club's points, as the text the screens show.</summary>
public static class ClubJoinPrice
{
    public static string For(long points) => points switch
    {
        < 300 => "0",
        <= 900 => "120",
        <= 1200 => "240",
        _ => "640",
    };

    public static int Laurels(long points) => int.Parse(For(points), System.Globalization.CultureInfo.InvariantCulture);
}
