/*
 * Runs the player search endpoint against a real test server and checks who is found, in what
 * order and with which fields. Each test starts its own cloud, creates players through
 * PlayerAsync, posts a JSON body through SearchAsync and reads the answer back with Names. The
 * caller is a stored player too, so tests pick the caller's name knowing that a match on it must
 * not show up. One test restarts the server on the same data folder, which is why it manages that
 * folder itself.
 */
using System.Text.Json;

namespace Palmgrove.Cloud.Tests.Players;

/// <summary>The player search: by a word of the name or of the club's name, paged, without the caller, four values a player.</summary>
public sealed class PlayerSearchTests
{
    /// <summary>
    /// Takes the body as raw JSON text, so a test can also send bodies of the wrong shape; the
    /// caller is identified by the ID token alone.
    /// </summary>
    private static Task<Reply> SearchAsync(TestCloud cloud, Player by, string body) => cloud.PostAsync("/v1/players/search", body, by.IdToken);

    /// <summary>
    /// Keeps the server's order, so comparing the result with a list also checks the sorting. A
    /// reply without "players", such as an error, throws here and does not read as an empty result.
    /// </summary>
    private static IReadOnlyList<string> Names(Reply reply) =>
        reply.Body.GetProperty("players").EnumerateArray().Select(p => p.GetProperty("playerName").GetString()!).ToList();

    /// <summary>
    /// Creates the player first and merges the club in afterwards, because the document's path
    /// needs the new player's Uid. Without a club the document stays as sign-up left it.
    /// </summary>
    private static async Task<Player> PlayerAsync(TestCloud cloud, string name, string? club = null)
    {
        var player = await cloud.NewPlayerAsync(name);
        if (club is not null)
        {
            // Put in the club as the operator: a player moves into a club only by founding or joining it.
            await cloud.Server.MergeDocumentAsync($"players/{player.Uid}", $$"""{"playerClub":{{V.Str(club)}} }""");
        }

        return player;
    }

    /// <summary>
    /// Words are split on blanks and any one of them is enough: "bel  zo" finds Anabel by "bel" and
    /// Zoe Zorro by "zo". A word may sit inside a name, as "ana" does in Mariana. "%", "_" and the
    /// backslash stand for themselves, so "%" finds just "100%". Case is ignored for "Á" as well,
    /// but the accent counts, so "angel" misses Ángel. In the nine-word row "1" finds "100%" and
    /// the ninth word still finds Zoe Zorro.
    /// </summary>
    [Theory]
    [InlineData("ana", "Ana,Anabel,Mariana")]
    [InlineData("ANA", "Ana,Anabel,Mariana")]
    [InlineData("bel  zo", "Anabel,Zoe Zorro")]
    [InlineData("   ", "")]
    [InlineData("", "")]
    [InlineData("<b>ana</b>", "")]
    [InlineData("ana\u0000", "")]
    [InlineData("%", "100%")]
    [InlineData("'OR'1'='1'--", "")]
    [InlineData("1 2 3 4 5 6 7 8 zorro", "100%,Zoe Zorro")]
    [InlineData("_", "")]
    [InlineData("\\", "")]
    [InlineData("ángel", "Ángel")]
    [InlineData("angel", "")]
    public async Task NameSearchFindsNamesHoldingAWord(string text, string expected)
    {
        await using var cloud = await TestCloud.StartAsync();
        // The caller's own name holds "ana", so the "ana" rows would list a fourth name if the
        // caller were not left out.
        var me = await PlayerAsync(cloud, "Searcher Ana");
        // Mariana, Anabel and Ana are created in the reverse of the expected order, so an answer
        // in order of creation fails.
        foreach (var name in new[] { "Mariana", "Anabel", "Ana", "Bruno", "Zoe Zorro", "100%", "Ángel" })
        {
            await PlayerAsync(cloud, name);
        }

        // The serializer escapes quotes, backslashes and the zero character, so each text reaches
        // the search as valid JSON and is judged as a search text.
        var reply = await SearchAsync(cloud, me, JsonSerializer.Serialize(new { name = text }));
        Assert.True(reply.Status == 200, reply.ToString());
        Assert.Equal(expected, string.Join(",", Names(reply)));
    }

    [Fact]
    public async Task AnswerHoldsOnlyIdNameLevelAndClubAndLeavesTheCallerOut()
    {
        await using var cloud = await TestCloud.StartAsync();
        var ana = await PlayerAsync(cloud, "Ana", club: "los_tigres");
        var anabel = await PlayerAsync(cloud, "Anabel", club: "los_tigres");
        var reply = await SearchAsync(cloud, ana, """{"name":"ana"}""");
        // Both players match "ana" and share a club; a single result therefore means the caller
        // was dropped.
        var player = Assert.Single(reply.Body.GetProperty("players").EnumerateArray());
        // Compares the whole list of property names in order, so an extra field in the answer
        // fails the test just as a missing one does.
        Assert.Equal(["id", "playerName", "playerLevel", "playerClub"], player.EnumerateObject().Select(p => p.Name));
        Assert.Equal(anabel.Uid, player.GetProperty("id").GetString());
        Assert.Equal(1, player.GetProperty("playerLevel").GetInt32());
        Assert.Equal("los_tigres", player.GetProperty("playerClub").GetString());
    }

    [Fact]
    public async Task MissingOrWrongKindLevelAndClubReadAsANewPlayers()
    {
        await using var cloud = await TestCloud.StartAsync();
        var me = await PlayerAsync(cloud, "Me");
        // The level is stored as a string and the club as an integer. The search must still
        // answer, with level 1 and an empty club.
        cloud.Plant("players/old1", """{"playerName":{"string":"Oldie"},"playerLevel":{"string":"high"},"playerClub":{"integer":4}}""");
        var reply = await SearchAsync(cloud, me, """{"name":"old"}""");
        var player = Assert.Single(reply.Body.GetProperty("players").EnumerateArray());
        Assert.Equal(1, player.GetProperty("playerLevel").GetInt32());
        Assert.Equal("", player.GetProperty("playerClub").GetString());
    }

    [Fact]
    public async Task SearchFollowsRenamesDeletionsAndFindsPlayersStoredBeforeTheSearchExisted()
    {
        // The folder is made here and handed to both servers, so the second one opens what the
        // first one stored.
        var folder = TestCloud.NewFolder();
        try
        {
            // Declared outside the first server's block because their tokens are used again on the
            // second server.
            Player me, ana;
            await using (var cloud = await TestCloud.StartAsync(folder: folder))
            {
                me = await PlayerAsync(cloud, "Me");
                ana = await PlayerAsync(cloud, "Ana");
                await PlayerAsync(cloud, "Bea");
            }

            // A data folder from before the search: no name table, no triggers.
            using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(folder, "cloud.db")};Pooling=False"))
            {
                // Pooling is off in the connection string, so disposing the connection really
                // closes the file before the next server opens it and before the folder is
                // deleted.
                connection.Open();
                using var drop = connection.CreateCommand();
                // There is no IF EXISTS, so renaming a trigger or the table makes this throw,
                // where otherwise the test could pass on a folder that was not changed.
                drop.CommandText = "DROP TRIGGER player_names_insert; DROP TRIGGER player_names_update; DROP TRIGGER player_names_delete; DROP TABLE player_names;";
                drop.ExecuteNonQuery();
            }

            await using (var cloud = await TestCloud.StartAsync(folder: folder))
            {
                // Ana was stored by the first server and the name table is gone, so she can be
                // found only if this start rebuilt the table from the stored players.
                Assert.Equal(["Ana"], Names(await SearchAsync(cloud, me, """{"name":"an"}""")));
                // After the rename the old name must stop matching and the new one must start;
                // checking one alone would miss a stale or a missing entry.
                Assert.Equal(200, (await cloud.CommitAsync(ana.IdToken, W.Update($"players/{ana.Uid}", """{"playerName":{"string":"Zed"}}"""))).Status);
                Assert.Empty(Names(await SearchAsync(cloud, me, """{"name":"an"}""")));
                Assert.Equal(["Zed"], Names(await SearchAsync(cloud, me, """{"name":"zed"}""")));
                // A write that leaves the name and club as they were leaves the player findable.
                Assert.Equal(200, (await cloud.CommitAsync(ana.IdToken, W.Update($"players/{ana.Uid}", """{"playedMatches":{"integer":3}}"""))).Status);
                Assert.Equal(["Zed"], Names(await SearchAsync(cloud, me, """{"name":"zed"}""")));
                Assert.Equal(200, (await cloud.CommitAsync(ana.IdToken, W.Delete($"players/{ana.Uid}"))).Status);
                Assert.Empty(Names(await SearchAsync(cloud, me, """{"name":"zed"}""")));
            }
        }
        finally
        {
            TestCloud.DeleteFolder(folder);
        }
    }

    [Fact]
    public async Task PagesGoOnInNameOrderUntilTheLast()
    {
        await using var cloud = await TestCloud.StartAsync();
        var me = await PlayerAsync(cloud, "Me");
        // The two-digit padding makes text order equal number order; unpadded, "Pablo 10" would
        // sort before "Pablo 2".
        var names = Enumerable.Range(0, 17).Select(i => $"Pablo {i:D2}").ToList();
        // Creating the names backwards keeps the order of creation from passing as name order.
        foreach (var name in names.AsEnumerable().Reverse())
        {
            await PlayerAsync(cloud, name);
        }

        // Sorts right after the Pablos without matching, so a last page that runs on past the
        // matches would show it.
        await PlayerAsync(cloud, "Quique");
        var seen = new List<string>();
        string? token = null;
        int pages = 0;
        do
        {
            // The null token of the first request is filtered out, so that request has no
            // pageToken field at all.
            var reply = await SearchAsync(cloud, me, JsonSerializer.Serialize(new Dictionary<string, object?> { ["name"] = "pablo", ["pageSize"] = 5, ["pageToken"] = token }.Where(p => p.Value is not null).ToDictionary()));
            Assert.True(reply.Status == 200, reply.ToString());
            seen.AddRange(Names(reply));
            // A reply without nextPageToken marks the last page and ends the loop.
            token = reply.Body.TryGetProperty("nextPageToken", out var next) ? next.GetString() : null;
            pages++;
        }
        while (token is not null);
        Assert.Equal(names, seen);
        // 17 names at 5 a page give 5, 5, 5 and 2, so the fourth page must already come without a
        // token.
        Assert.Equal(4, pages);
    }

    [Fact]
    public async Task ClubSearchLooksAtEveryClubNotOnlyTheFirstFifty()
    {
        await using var cloud = await TestCloud.StartAsync();
        var me = await PlayerAsync(cloud, "Me");
        for (int i = 0; i < 60; i++)
        {
            // Only club_59, the last of the 60, has a name holding "delfin"; a search that stopped
            // after 50 clubs would find nobody.
            cloud.Plant($"clubs/club_{i:D2}", $$"""{"clubName":{{V.Str(i == 59 ? "Los Delfines" : $"Club {i:D2}")}} }""");
        }

        await PlayerAsync(cloud, "Zara", club: "club_59");
        await PlayerAsync(cloud, "Alba", club: "club_59");
        await PlayerAsync(cloud, "Other", club: "club_03");
        var reply = await SearchAsync(cloud, me, """{"club":"delfin"}""");
        Assert.True(reply.Status == 200, reply.ToString());
        Assert.Equal(["Alba", "Zara"], Names(reply));
        // A blank club text has no words and so finds nobody, not even the players who have no
        // club.
        Assert.Empty(Names(await SearchAsync(cloud, me, """{"club":"   "}""")));
    }

    /// <summary>
    /// In order: both kinds of search at once, neither kind, a name that is not a string, an empty
    /// page, a token the server did not issue, and a field the search does not know.
    /// </summary>
    [Theory]
    [InlineData("""{"name":"a","club":"b"}""", 400)]
    [InlineData("""{}""", 400)]
    [InlineData("""{"name":5}""", 400)]
    [InlineData("""{"name":"a","pageSize":0}""", 400)]
    [InlineData("""{"name":"a","pageToken":"nonsense"}""", 400)]
    [InlineData("""{"name":"a","orderBy":"laurels"}""", 400)]
    public async Task BadSearchesAreRefused(string body, int status)
    {
        await using var cloud = await TestCloud.StartAsync();
        var me = await PlayerAsync(cloud, "Me");
        Assert.Equal(status, (await SearchAsync(cloud, me, body)).Status);
        // Does not depend on the row: a name of 201 characters is refused too.
        Assert.Equal(400, (await SearchAsync(cloud, me, JsonSerializer.Serialize(new { name = new string('a', 201) }))).Status);
    }

    [Fact]
    public async Task SearchNeedsASignedInCaller()
    {
        await using var cloud = await TestCloud.StartAsync();
        // The body is a well-formed search, so the 401 can come only from the missing token.
        Assert.Equal(401, (await cloud.PostAsync("/v1/players/search", """{"name":"a"}""")).Status);
    }
}
