using Palmgrove.Game.Startup;

namespace Palmgrove.Game.Social;

// The clubs paged through are read a page at a time: a stretch of the ranking that grows at either end as the player
// pages, or the matches of a search, found by reading the ranking on from the top until a page is full. A read for a
// list that a search has since replaced comes to nothing.
public sealed partial class ClubRankingFetcher
{
    /// <summary>Clubs a search looks at per read of the ranking.</summary>
    public const int SearchBatch = 100;

    RankingList slice = new(null, null);
    int reads;

    // The list in hand; replaces the one paged through before, whose reads then come to nothing.
    RankingList StartList(string? pattern)
    {
        slice = new RankingList(source!, pattern);
        currentList = slice.Clubs;
        return slice;
    }

    async Task<bool> Read(Func<Task> read)
    {
        reads++;
        try
        {
            await read();
            return this;
        }
        catch (Exception ex)
        {
            Debug.LogError("Error fetching club data: " + CloudErrors.Describe(ex));
            return false;
        }
        finally
        {
            reads--;
        }
    }

    // Reads what the page at the current start shows and one club past it, so the next button knows whether it leads anywhere.
    async Task ShowPage(RankingList list)
    {
        var start = currentPageStartIndex;
        if (await Read(() => list.ReadTo(start + Page + 1)) && list == slice)
        {
            GeneratePage();
        }
    }

    sealed class RankingList
    {
        readonly ClubRankingSource? source;
        readonly string? pattern;
        // The last club of the ranking a search has looked at.
        ClubData? looked;

        public RankingList(ClubRankingSource? source, string? pattern)
        {
            this.source = source;
            this.pattern = pattern;
        }

        public List<ClubData> Clubs { get; } = new();

        /// <summary>Whether <see cref="Clubs"/> starts at the top of its list and reaches its end; a list nobody reads is whole.</summary>
        public bool AtTop { get; private set; } = true;

        public bool AtEnd { get; private set; }

        // Until it holds count clubs or the end is reached.
        public async Task ReadTo(int count)
        {
            while (source is not null && !AtEnd && Clubs.Count < count)
            {
                if (pattern is null)
                {
                    var asked = count - Clubs.Count;
                    var more = await source.After(Clubs.LastOrDefault(), asked);
                    Clubs.AddRange(more);
                    AtEnd = more.Count < asked;
                    continue;
                }
                var batch = await source.After(looked, SearchBatch);
                looked = batch.LastOrDefault() ?? looked;
                Clubs.AddRange(batch.Where(c => FuzzyMatch(c.clubName, pattern)));
                AtEnd = batch.Count < SearchBatch;
            }
            if (source is null)
            {
                AtEnd = true;
            }
        }

        /// <summary>Reads the clubs round <paramref name="own"/> and gives the start of the page centred on it.</summary>
        public async Task<int> Around(ClubData own, int page)
        {
            var half = page / 2;
            // One more than the page takes tells whether more clubs stand above it.
            var above = await source!.Before(own, half + 1);
            above.Reverse();
            Clubs.AddRange(above);
            Clubs.Add(own);
            AtTop = above.Count <= half;
            return CentredStart(above.Count, page);
        }

        /// <summary>
        /// Reads clubs above the first one read until a page starting at <paramref name="start"/> has a page and one
        /// more above it, or the top; gives how many it put in front.
        /// </summary>
        public async Task<int> ReadBefore(int start, int page)
        {
            var wanted = page + 1 - start;
            if (AtTop || wanted <= 0 || Clubs.Count == 0)
            {
                return 0;
            }
            var above = await source!.Before(Clubs[0], wanted);
            above.Reverse();
            Clubs.InsertRange(0, above);
            AtTop = above.Count < wanted;
            return above.Count;
        }
    }
}
