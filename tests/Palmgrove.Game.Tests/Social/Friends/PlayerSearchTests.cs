/*
 * Tests PlayerSearch in two ways: through a device connected to the test cloud, and directly
 * through its static Keywords and Score. The device tests type with Change, wait with Settle until
 * the expected number of searches has started and the latest is complete, then read the rows under
 * contentParent. SearchesStarted counts up over the life of the component, so each Settle call
 * names the running total and not the number of new searches.
 */
using Palmgrove.Game.Social.Friends;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Services;
using static Palmgrove.Game.Tests.Social.Friends.FriendsWorld;

namespace Palmgrove.Game.Tests.Social.Friends;

public sealed class PlayerSearchTests
{
    static PlayerSearch Search(FriendsWorld w) => w.Build(() =>
    {
        var search = new GameObject("Search").AddComponent<PlayerSearch>();
        search.contentParent = new GameObject("Rows", typeof(RectTransform)).transform;
        search.playerNamePrefab = Row("Row");
        return search;
    });

    /// <summary>
    /// The handler is called by hand instead of through an input field, so the device's World has
    /// to be entered for the call.
    /// </summary>
    static void Change(FriendsWorld w, PlayerSearch search, string text)
    {
        using (w.Device.World.Enter())
        {
            search.OnSearchInputChanged(text);
        }
    }

    /// <summary>
    /// Takes the running total because a search starts only after a pause in typing: right after a
    /// change, Searching may still be the completed task of the search before. The two extra steps
    /// give the rows time to settle.
    /// </summary>
    static async Task Settle(FriendsWorld w, PlayerSearch search, int started)
    {
        await w.Device.PumpUntil(() => search.SearchesStarted == started && search.Searching.IsCompleted);
        w.Device.Steps(2);
    }

    [Fact]
    public async Task TypingStartsOneSearchAfterAPauseAndOnlySpacesClearTheRows()
    {
        await using var w = await StartAsync("Ana");
        await w.Player("bruno", Named("Bruno", level: 3));
        var search = Search(w);
        w.Device.Step();
        // A step passes between the texts, yet each change begins the pause anew, so no search has
        // started when the loop ends and just one follows for "bru".
        foreach (var text in new[] { "b", "br", "bru" })
        {
            Change(w, search, text);
            w.Device.Step();
        }
        Assert.Equal(0, search.SearchesStarted);
        await Settle(w, search, 1);
        Assert.Equal([("Bruno", "3", "Sin club")], Rows(search.contentParent!));

        Change(w, search, "   ");
        // Sixty steps leave ample time for a search to start if the spaces had asked for one; the
        // total staying at 1 shows that they did not.
        w.Device.Steps(60);
        Assert.Equal(1, search.SearchesStarted);
        Assert.Empty(Rows(search.contentParent!));
    }

    [Fact]
    public async Task ANewerSearchCancelsAnOlderOneWhoseRowsNeverShow()
    {
        await using var w = await StartAsync("Ana");
        await w.Player("bruno", Named("Bruno"));
        await w.Player("cris", Named("Cris"));
        var search = Search(w);
        w.Device.Step();
        Change(w, search, "bru");
        // Steps until the first search has really begun, since a change made during the pause
        // would replace the text without there being a search to cancel.
        while (search.SearchesStarted == 0)
        {
            w.Device.Step();
        }
        // "bru" is under way; "cris" replaces it before its answer is shown.
        Change(w, search, "cris");
        var seen = new List<string>();
        // Looks at the rows after each frame, because a row of the older search that appeared
        // briefly would be gone by the end. The limit of 120 frames keeps a stuck search from
        // looping forever here.
        for (var frame = 0; frame < 120 && !(search.SearchesStarted == 2 && search.Searching.IsCompleted); frame++)
        {
            w.Device.Step();
            seen.AddRange(Rows(search.contentParent!).Select(r => r.Name));
        }
        await Settle(w, search, 2);
        Assert.DoesNotContain("Bruno", seen);
        Assert.Equal([("Cris", "1", "Sin club")], Rows(search.contentParent!));
    }

    [Fact]
    public async Task NameHitsAndClubMembersAreListedOnceEachAtMostSevenWithTheirClubNames()
    {
        await using var w = await StartAsync("Ana");
        await w.Cloud.Server.PutDocumentAsync("clubs/tigres", """{"clubName":{"string":"Los Tigres"}}""");
        await w.Player("t1", Named("Tigre Uno") + ""","playerClub":{"string":"tigres"}""");
        await w.Player("t2", Named("Pepa") + ""","playerClub":{"string":"tigres"}""");
        // Zoe's club id has no club document, so her row is expected to read "Sin club" when she
        // is searched for below.
        await w.Player("t3", Named("Zoe") + ""","playerClub":{"string":"gone"}""");
        var search = Search(w);
        w.Device.Step();
        Change(w, search, "tigre");
        await Settle(w, search, 1);
        // Pepa is a member only: her name lacks the word (score -1), so she comes before the name hit (score 0).
        Assert.Equal([("Pepa", "1", "Los Tigres"), ("Tigre Uno", "1", "Los Tigres")], Rows(search.contentParent!));

        // Nine players named Pepe, together with Pepa from above, make ten names that contain
        // "pep", more than the MaxRows that may be shown.
        for (var i = 0; i < 9; i++)
        {
            await w.Player($"p{i}", Named($"Pepe {i}"));
        }
        Change(w, search, "pep");
        await Settle(w, search, 2);
        Assert.Equal(PlayerSearch.MaxRows, Rows(search.contentParent!).Count);
        Change(w, search, "zoe");
        await Settle(w, search, 3);
        Assert.Equal([("Zoe", "1", "Sin club")], Rows(search.contentParent!));
    }

    /// <summary>
    /// Only the space character separates words: runs of spaces give no empty words, and a tab
    /// stays inside its word, so "a\tb c" yields two keywords.
    /// </summary>
    [Theory]
    [InlineData("ana  bel", "ana|bel")]
    [InlineData("  ANA ", "ana")]
    [InlineData("   ", "")]
    [InlineData("a\tb c", "a\tb|c")]
    public void KeywordsAreTheLowerCasedWordsBetweenSpaces(string text, string expected) =>
        Assert.Equal(expected, string.Join("|", PlayerSearch.Keywords(text)));

    /// <summary>
    /// A score is the sum of each keyword's position in the name, with -1 for a keyword that is
    /// absent, and lower scores come first. Anabel and Mariana tie at 3, and as OrderBy is stable
    /// they keep their order in the input.
    /// </summary>
    [Fact]
    public void RowsGoByWhereTheWordsStandInTheName()
    {
        // "Ana" lacks "bel" (0 + -1), "Anabel" holds both (0 + 3), "Mariana" holds only "ana" (4 + -1).
        var keywords = PlayerSearch.Keywords("ana bel");
        Assert.Equal([-1, 3, 3], new[] { "Ana", "Anabel", "Mariana" }.Select(n => PlayerSearch.Score(n, keywords)));
        var hits = new[] { "Anabel", "Mariana", "Ana" }.Select(n => new PlayerSearchResult(n, n, 1, "")).ToList();
        Assert.Equal(["Ana", "Anabel", "Mariana"], hits.OrderBy(h => PlayerSearch.Score(h.Name, keywords)).Select(h => h.Name));
    }
}
