/*
 * Checks the rules behind the club screens, from static tables to a ranking board that pages and
 * searches. The table tests call static methods directly. The board tests build a
 * ClubRankingFetcher, either with Board, which hands it a finished list, or with Visit, which lets
 * it read its clubs from a ListRanking. They then turn pages or change the search and read the
 * names on the rows through Shown, which steps the world first. A TestWorld is created before the
 * board in each of them, as the board is made of game objects.
 */
using System.Numerics;
using Palmgrove.Game.Social;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Tests.Social;

// The club screens' tables: names refused, grid and member places, labels, prices read back, counters read
// tolerantly, and the ranking's order and paging around the player's club.
public sealed class ClubScreenRulesTests
{
    /// <summary>
    /// The name is judged without its outer spaces, so the padded one passes and five spaces count
    /// as empty. Thirty characters pass and thirty-two don't. The zero-width space is refused
    /// together with the control characters, and NoId is for names of which nothing is left for an
    /// id.
    /// </summary>
    [Theory]
    [InlineData("Los Tigres", ClubNameProblem.None)]
    [InlineData("  Club Náutico  ", ClubNameProblem.None)]
    [InlineData("", ClubNameProblem.Empty)]
    [InlineData("     ", ClubNameProblem.Empty)]
    [InlineData("Los\tTigres", ClubNameProblem.ControlCharacters)]
    [InlineData("Los\u0000Tigres", ClubNameProblem.ControlCharacters)]
    [InlineData("Los\u200bTigres", ClubNameProblem.ControlCharacters)]
    [InlineData("<color=red>Tigres</color>", ClubNameProblem.Markup)]
    [InlineData("Tigres >", ClubNameProblem.Markup)]
    [InlineData("A club name that is far too long", ClubNameProblem.TooLong)]
    [InlineData("abcdefghijklmnopqrstuvwxyz1234", ClubNameProblem.None)]
    [InlineData("¡¿!!", ClubNameProblem.NoId)]
    [InlineData("Клуб", ClubNameProblem.NoId)]
    public void ClubNamesAreChecked(string typed, ClubNameProblem problem) => Assert.Equal(problem, ClubNames.Check(typed));

    /// <summary>
    /// The column is n modulo perRow and the row is n divided by it: with four in a row, entry 3
    /// stands at x = 3 × 400 and entry 4 opens the next row at y = -200. A perRow of zero or less
    /// works as one, which puts entry 2 in the third row instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 0, 0)]
    [InlineData(3, 4, 1200, 0)]
    [InlineData(4, 4, 0, -200)]
    [InlineData(8, 4, 0, -400)]
    [InlineData(2, 0, 0, -400)]
    [InlineData(2, -3, 0, -400)]
    public void PickerEntriesSitInRows(int n, int perRow, float x, float y) =>
        Assert.Equal(new Vector3(x, y, 0), SelectClubFetcher.GridPosition(n, perRow, 400, -200));

    [Fact]
    public void FiveMembersStandInTwoColumns() =>
        Assert.Equal(
            [new Vector3(0, 0, 0), new Vector3(300, 0, 0), new Vector3(0, -50, 0), new Vector3(300, -50, 0), new Vector3(0, -100, 0)],
            Enumerable.Range(0, 5).Select(JoinClub.MemberPosition));

    [Theory]
    [InlineData(0, "#-")]
    [InlineData(3, "#3")]
    public void JoinPanelRanking(int ranking, string label) => Assert.Equal(label, JoinClub.RankingLabel(ranking));

    /// <summary>
    /// Text that is no number reads as the highest int and not as 0, which would pass for a free
    /// club.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("120", 120)]
    [InlineData("640", 640)]
    [InlineData("abc", int.MaxValue)]
    [InlineData("", int.MaxValue)]
    [InlineData(null, int.MaxValue)]
    public void PriceTextsReadBack(string? text, int price)
    {
        using var w = new TestWorld();
        Assert.Equal(price, JoinClub.ParsePriceText(text));
    }

    [Fact]
    public void PickerClubsReadTheirFieldsTolerantly()
    {
        var bare = ClubData.From("bare", new Dictionary<string, object?>());
        // Members stays null when the field is missing; it doesn't become an empty list.
        Assert.Equal(("Unknown", 0, 0, (List<string>?)null), (bare.ClubName, bare.ClubPoints, bare.ClubRanking, bare.Members));
        var full = ClubData.From("t", new Dictionary<string, object?> { ["clubName"] = "T", ["points"] = 300L, ["ranking"] = "2", ["members"] = new List<object?> { "Ana", 5L } });
        // A ranking stored as the text "2" is read as 2 here, unlike in the ranking screen's own
        // ClubData, where text counts as 0.
        Assert.Equal((300, 2), (full.ClubPoints, full.ClubRanking));
        Assert.Equal(["Ana", "5"], full.Members!);
        Assert.Equal("120", ClubJoinPrice.For(full.ClubPoints));
        Assert.Equal(0, ClubData.From("x", new Dictionary<string, object?> { ["points"] = "lots" }).ClubPoints);
    }

    /// <summary>
    /// One stored value goes into all three counters. Numbers are read, 7.0 as 7, while text,
    /// booleans, null and 1e12, which an int can't hold, become 0.
    /// </summary>
    [Theory]
    [InlineData(12L, 12)]
    [InlineData(7.0, 7)]
    [InlineData("12", 0)]
    [InlineData(true, 0)]
    [InlineData(null, 0)]
    [InlineData(1e12, 0)]
    public void RankingCountersReadTolerantly(object? stored, int read)
    {
        var fields = new Dictionary<string, object?> { ["points"] = stored, ["ranking"] = stored, ["matchesPlayed"] = stored };
        var club = ClubRankingFetcher.ClubData.From("c", fields);
        Assert.Equal((read, read, read), (club.points, club.ranking, club.matchesPlayed));
    }

    [Fact]
    public void OneBadDocumentDoesNotBlankTheRanking()
    {
        var clubs = ClubRankingFetcher.Rank([
            ClubRankingFetcher.ClubData.From("a", new Dictionary<string, object?> { ["clubName"] = "A", ["points"] = 50L }),
            ClubRankingFetcher.ClubData.From("bad", new Dictionary<string, object?> { ["clubName"] = "Bad", ["points"] = new Dictionary<string, object?>() }),
            ClubRankingFetcher.ClubData.From("iniciacion", new Dictionary<string, object?> { ["clubName"] = "Iniciacion", ["points"] = 999L }),
            ClubRankingFetcher.ClubData.From("b", new Dictionary<string, object?> { ["clubName"] = "B", ["points"] = 80L }),
        ]);
        // The starter club is left out in spite of its 999 points. The others go from most points
        // to fewest, and the club whose points are a map counts as 0 and comes last.
        Assert.Equal(["b", "a", "bad"], clubs.Select(c => c.docId));
    }

    /// <summary>
    /// The start is the index less half a page, and not below 0: 10 - 8 / 2 = 6, while 2 - 4
    /// becomes 0. Page sizes 1 and 0 have a half of 0 in whole numbers, so index 5 stays 5.
    /// </summary>
    [Theory]
    [InlineData(10, 8, 6)]
    [InlineData(2, 8, 0)]
    [InlineData(-1, 8, 0)]
    [InlineData(5, 1, 5)]
    [InlineData(5, 0, 5)]
    public void TheFirstPageCentresOnThePlayersClub(int index, int pageSize, int start) =>
        Assert.Equal(start, ClubRankingFetcher.CentredStart(index, pageSize));

    /// <summary>
    /// Sets up the list and the start but shows no page; rows appear after a page change or a
    /// search. The child names in the row template matter, because the tests find the texts by
    /// them.
    /// </summary>
    static ClubRankingFetcher Board(int clubs, int start, int pageSize = 8)
    {
        var board = new GameObject("Board").AddComponent<ClubRankingFetcher>();
        board.rankingParent = new GameObject("Rows", typeof(RectTransform)).transform;
        board.rankingSlotPrefab = new GameObjectTemplate("Row", go =>
        {
            go.AddComponent<RectTransform>();
            new GameObject("Name Text", typeof(RectTransform)).AddComponent<Text>().transform.SetParent(go.transform, false);
            new GameObject("Ranking Text", typeof(RectTransform)).AddComponent<Text>().transform.SetParent(go.transform, false);
        });
        board.nextPageButton = new GameObject("Next", typeof(RectTransform)).AddComponent<Button>();
        board.prevPageButton = new GameObject("Previous", typeof(RectTransform)).AddComponent<Button>();
        board.pageSize = pageSize;
        board.currentList = Enumerable.Range(0, clubs).Select(i => new ClubRankingFetcher.ClubData { docId = "c" + i, clubName = "Club " + i, ranking = i + 1 }).ToList();
        board.currentPageStartIndex = start;
        return board;
    }

    /// <summary>
    /// The steps run at once and give a read or a search time to finish. The names are picked
    /// lazily, so a caller that keeps them past the next page change must copy them with ToList.
    /// </summary>
    static IEnumerable<string> Shown(TestWorld w, ClubRankingFetcher board)
    {
        w.Steps(150);
        return board.Rows.Select(r => r.GetComponentsInChildren<Text>().First(t => t.gameObject.name == "Name Text").text);
    }

    // The clubs held whole, or read from the ranking a page at a time round the player's club.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PagesOfEightKeepTheCentredOffset(bool read)
    {
        using var w = new TestWorld();
        var board = read ? Visit(w, 20, "Club 10").Board : Board(20, ClubRankingFetcher.CentredStart(10, 8));
        // A board that was handed its list has built no rows yet, while the one that reads already
        // shows its first page.
        Assert.Equal(read ? Enumerable.Range(6, 8).Select(i => "Club " + i) : [], Shown(w, board));
        board.NextPage();
        // The second page starts at 6 + 8 = 14 and holds the six clubs that are left.
        Assert.Equal(Enumerable.Range(14, 6).Select(i => "Club " + i), Shown(w, board));
        Assert.False(board.nextPageButton!.interactable);
        board.PrevPage();
        Assert.Equal(Enumerable.Range(6, 8).Select(i => "Club " + i), Shown(w, board));
        // Going back from 6 stops at 0 instead of -2, so this page shares Club 6 and Club 7 with
        // the one before.
        board.PrevPage();
        Assert.Equal(Enumerable.Range(0, 8).Select(i => "Club " + i), Shown(w, board));
        Assert.False(board.prevPageButton!.interactable);
        Assert.True(board.nextPageButton.interactable);
        board.PrevPage();
        Assert.Equal(Enumerable.Range(0, 8).Select(i => "Club " + i), Shown(w, board));
        // The stored ranking is shown, not the place in the list.
        Assert.Equal("#1", board.Rows[0].GetComponentsInChildren<Text>().First(t => t.gameObject.name == "Ranking Text").text);
    }

    [Fact]
    public void APageSizeBelowOneStillPagesOneByOne()
    {
        using var w = new TestWorld();
        var board = Board(3, 0, pageSize: 0);
        // With a page size of 0 taken as 1, this moves from Club 0 to Club 1.
        board.NextPage();
        Assert.Equal(["Club 1"], Shown(w, board));
    }

    [Fact]
    public void ASearchForNothingBuildsNoRowsAndLeavesBothButtonsUnusable()
    {
        using var w = new TestWorld();
        var board = Board(3, 0);
        board.source = new ListRanking([.. board.currentList, new ClubRankingFetcher.ClubData { docId = "n", clubName = "Ñandú Club" }]);
        // The outer spaces are ignored and both sides are folded, so this finds "Ñandú Club"
        // alone.
        board.OnSearchValueChanged(" ñandu ");
        Assert.Equal(["Ñandú Club"], Shown(w, board));
        board.OnSearchValueChanged("zzz");
        Assert.Empty(Shown(w, board));
        Assert.False(board.nextPageButton!.interactable || board.prevPageButton!.interactable);
    }

    // A visit of the ranking: twenty clubs, Club 0 with the most points, the player's club named own.
    static (ClubRankingFetcher Board, ListRanking Source) Visit(TestWorld w, int clubs, string own, int pageSize = 8)
    {
        var board = Board(0, 0, pageSize);
        board.currentList = new();
        var source = new ListRanking(Enumerable.Range(0, clubs)
            .Select(i => new ClubRankingFetcher.ClubData { docId = $"c{i:00}", clubName = "Club " + i, points = 1000 - i, ranking = i + 1 })
            .Append(new ClubRankingFetcher.ClubData { docId = "iniciacion", clubName = "Iniciacion", points = 5000 }));
        board.source = source;
        board.playerClubName = own;
        w.Step();
        return (board, source);
    }

    /// <summary>
    /// Four clubs stand above the player's where there are that many: Club 5 starts the page at 1,
    /// and Club 19 at 15 with five rows left. An empty name, an unlisted one and the starter club
    /// start at the top.
    /// </summary>
    [Theory]
    [InlineData("Club 10", 6)]
    [InlineData("Club 2", 0)]
    [InlineData("Club 4", 0)]
    [InlineData("Club 5", 1)]
    [InlineData("Club 19", 15)]
    [InlineData("", 0)]
    [InlineData("Not Listed", 0)]
    [InlineData("Iniciacion", 0)]
    public void TheFirstPageReadIsCentredOnThePlayersClub(string own, int first)
    {
        using var w = new TestWorld();
        var (board, source) = Visit(w, 20, own);
        var shown = Shown(w, board).ToList();
        Assert.Equal(Enumerable.Range(first, Math.Min(8, 20 - first)).Select(i => "Club " + i), shown);
        Assert.Equal(first > 0, board.prevPageButton!.interactable);
        Assert.Equal(first + 8 < 20, board.nextPageButton!.interactable);
        // The page and a club on either side of it, not the whole ranking.
        Assert.InRange(source.Handed, shown.Count, shown.Count + 2);
    }

    [Fact]
    public void ASearchReadsTheRankingOnUntilItsPageIsFullAndClearingItStartsFromTheTop()
    {
        using var w = new TestWorld();
        var (board, source) = Visit(w, 450, "Club 200");
        Shown(w, board);
        // The expected names come from the matcher itself, so what is tested here is the reading
        // and paging, not the matching.
        var matching = Enumerable.Range(0, 450).Select(i => "Club " + i).Where(n => ClubRankingFetcher.FuzzyMatch(n, "club 1")).ToList();
        // The first page has already taken clubs from the source, so the search is measured by the
        // difference.
        var before = source.Handed;
        board.OnSearchValueChanged(" club 1");
        var pages = new List<List<string>> { Shown(w, board).ToList() };
        // The first page needs only the first read of the ranking.
        Assert.Equal(ClubRankingFetcher.SearchBatch, source.Handed - before);
        while (board.nextPageButton!.interactable)
        {
            board.NextPage();
            pages.Add(Shown(w, board).ToList());
        }
        Assert.Equal(matching, pages.SelectMany(p => p));
        // A page without rows would mean that Next was offered with no match left.
        Assert.All(pages, p => Assert.InRange(p.Count, 1, 8));
        board.OnSearchValueChanged("");
        // Clearing the search goes to the first club, not back to the page around Club 200.
        Assert.Equal(Enumerable.Range(0, 8).Select(i => "Club " + i), Shown(w, board));
        Assert.False(board.prevPageButton!.interactable);
    }
}
