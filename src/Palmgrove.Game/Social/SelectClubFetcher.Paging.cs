using Palmgrove.Game.Startup;
using Palmgrove.Platform.Services;

namespace Palmgrove.Game.Social;

// The clubs come a read at a time in the cloud's order; another read follows once the grid's last row comes near the
// bottom of its view, or while the rows (a search's few matches) don't fill it, until every club has been read.
public sealed partial class SelectClubFetcher
{
    /// <summary>Clubs asked of the cloud per read.</summary>
    public int clubsPerRead = 24;

    /// <summary>Clubs asked per read while a search looks for its matches.</summary>
    public const int SearchRead = 100;

    string search = "";
    DocumentSnapshot? lastRead;
    bool started;
    bool reading;
    bool allRead;

    /// <summary>Whether every club has been read (or a read failed, which ends the reading for this visit).</summary>
    public bool AllRead => allRead;

    int Rows => (entries.Count + Math.Max(1, scarvesPerRow) - 1) / Math.Max(1, scarvesPerRow);

    float RowHeight => Math.Max(1f, Math.Abs(spacingY));

    protected override void Update()
    {
        if (scarvesParent is null)
        {
            return;
        }
        // The grid slides up at most until its last row shows at the bottom of the view.
        if (scroll is not null)
        {
            scroll.maxY = Math.Max(0, (Rows * RowHeight) - viewHeight);
        }
        if (started && !reading && !allRead && LastRowNear())
        {
            ReadMore().Forget();
        }
    }

    // Whether the view shows, or nearly shows, the last row: how far the grid slid up, plus the view, reaches it.
    bool LastRowNear()
    {
        var slid = scarvesParent!.localPosition.Y - initialParentPosition.Y;
        return slid + viewHeight + RowHeight >= Rows * RowHeight;
    }

    async Task ReadMore()
    {
        if (reading)
        {
            return;
        }
        reading = true;
        var added = new List<ClubData>();
        try
        {
            // A search may have to look at many clubs to fill its rows, so it reads more at a time.
            var asked = search.Length > 0 ? Math.Max(clubsPerRead, SearchRead) : Math.Max(1, clubsPerRead);
            var clubs = FirestorePlayerData.db.Collection("clubs").Limit(asked);
            var page = await (lastRead is null ? clubs : clubs.StartAfter(lastRead)).GetSnapshotAsync();
            foreach (var doc in page)
            {
                lastRead = doc;
                if (doc.ToDictionary() is { } fields && ClubData.From(doc.Id, fields) is var club && !ClubNames.IsStarterClubName(club.ClubName))
                {
                    added.Add(club);
                }
            }
            allRead = page.Count < asked;
        }
        catch (Exception ex)
        {
            Debug.LogError("Failed to fetch clubs: " + CloudErrors.Describe(ex));
            allRead = true;
        }
        finally
        {
            reading = false;
        }
        if (!this)
        {
            return;
        }
        allClubs.AddRange(added);
        // The first read is shown by the start; later ones join the grid at its end.
        if (started)
        {
            AddEntries(Matching(added));
        }
        started = true;
    }
}
