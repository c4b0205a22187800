using Palmgrove.Platform.Services;

namespace Palmgrove.Game.Social;

/// <summary>
/// The ranking read from the cloud's clubs by points, a page at a time; a page goes on after the club before it,
/// which the cloud finds in its index of points, so a page deep in the ranking costs what the first one does.
/// </summary>
public sealed class CloudClubRanking : ClubRankingSource
{
    readonly CloudDatabase db;
    // A page starts after a club's own document (its id and points), as the cloud gave it.
    readonly Dictionary<string, DocumentSnapshot> seen = new(StringComparer.Ordinal);

    public CloudClubRanking(CloudDatabase db) => this.db = db;

    Query Ranking(bool fromTheTop) => fromTheTop ? db.Collection("clubs").OrderByDescending("points") : db.Collection("clubs").OrderBy("points");

    public override Task<List<ClubRankingFetcher.ClubData>> After(ClubRankingFetcher.ClubData? last, int count) => Take(Ranking(true), last, count);

    public override Task<List<ClubRankingFetcher.ClubData>> Before(ClubRankingFetcher.ClubData first, int count) => Take(Ranking(false), first, count);

    public override async Task<ClubRankingFetcher.ClubData?> Named(string name)
    {
        foreach (var doc in await db.Collection("clubs").WhereEqualTo("clubName", name).GetSnapshotAsync())
        {
            // Only a club the ranking lists: one with points, and not the starter club.
            if (doc.ContainsField("points") && Listed(doc) is { } club)
            {
                return club;
            }
        }
        return null;
    }

    // Reads on past the starter club, so a page holds as many listed clubs as it can.
    async Task<List<ClubRankingFetcher.ClubData>> Take(Query order, ClubRankingFetcher.ClubData? after, int count)
    {
        var clubs = new List<ClubRankingFetcher.ClubData>();
        var from = after is null ? null : seen.GetValueOrDefault(after.docId);
        if (after is not null && from is null)
        {
            throw new InvalidOperationException("The ranking can only go on after a club it read.");
        }
        while (clubs.Count < count)
        {
            var asked = count - clubs.Count;
            var query = from is null ? order : order.StartAfter(from);
            var page = await query.Limit(asked).GetSnapshotAsync();
            foreach (var doc in page)
            {
                if (Listed(doc) is { } club)
                {
                    clubs.Add(club);
                }
                from = doc;
            }
            if (page.Count < asked)
            {
                break;
            }
        }
        return clubs;
    }

    ClubRankingFetcher.ClubData? Listed(DocumentSnapshot doc)
    {
        if (doc.ToDictionary() is not { } fields)
        {
            return null;
        }
        seen[doc.Id] = doc;
        var club = ClubRankingFetcher.ClubData.From(doc.Id, fields);
        return ClubNames.IsStarterClubName(club.clubName) ? null : club;
    }
}
