namespace Palmgrove.Game.Social;

/// <summary>
/// Where the club ranking's rows come from, a few at a time and in ranking order (most points first), so the screen
/// reads the pages it shows rather than every club. The starter club is never among them.
/// </summary>
public abstract class ClubRankingSource
{
    /// <summary>Up to <paramref name="count"/> clubs after <paramref name="last"/> (from the top when none); fewer only at the end.</summary>
    public abstract Task<List<ClubRankingFetcher.ClubData>> After(ClubRankingFetcher.ClubData? last, int count);

    /// <summary>Up to <paramref name="count"/> clubs before <paramref name="first"/>, the nearest first; fewer only at the top.</summary>
    public abstract Task<List<ClubRankingFetcher.ClubData>> Before(ClubRankingFetcher.ClubData first, int count);

    /// <summary>The listed club called exactly <paramref name="name"/> (letter case included), or none.</summary>
    public abstract Task<ClubRankingFetcher.ClubData?> Named(string name);
}
