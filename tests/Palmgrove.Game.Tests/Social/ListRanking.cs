/*
 * Serves ranking pages from a sorted list, standing in for the cloud source so that a test can see
 * how many clubs were requested. After and Before page in either direction from a club found by
 * docId, and both go through Hand, which adds to the Handed total; Named looks up a single club
 * and leaves that total alone.
 */
using Palmgrove.Game.Social;

namespace Palmgrove.Game.Tests.Social;

/// <summary>A ranking held in memory, in the order the screen ranks clubs, that counts the clubs it hands out.</summary>
sealed class ListRanking : ClubRankingSource
{
    readonly List<ClubRankingFetcher.ClubData> clubs;

    public ListRanking(IEnumerable<ClubRankingFetcher.ClubData> clubs) => this.clubs = ClubRankingFetcher.Rank(clubs);

    public int Handed { get; private set; }

    public override Task<List<ClubRankingFetcher.ClubData>> After(ClubRankingFetcher.ClubData? last, int count)
    {
        // FindIndex gives -1 for an unknown club, so adding 1 starts from the top, just as a null
        // last does.
        var from = last is null ? 0 : clubs.FindIndex(c => c.docId == last.docId) + 1;
        return Hand(clubs.Skip(from).Take(count));
    }

    public override Task<List<ClubRankingFetcher.ClubData>> Before(ClubRankingFetcher.ClubData first, int count)
    {
        var at = clubs.FindIndex(c => c.docId == first.docId);
        // Reversing before the second Take hands out the nearest clubs first: with first at index
        // 5 and a count of 2, the result is indexes 4 and 3.
        return Hand(clubs.Take(at).Reverse().Take(count));
    }

    public override Task<ClubRankingFetcher.ClubData?> Named(string name) => Task.FromResult(clubs.FirstOrDefault(c => c.clubName == name));

    Task<List<ClubRankingFetcher.ClubData>> Hand(IEnumerable<ClubRankingFetcher.ClubData> some)
    {
        var list = some.ToList();
        Handed += list.Count;
        return Task.FromResult(list);
    }
}
