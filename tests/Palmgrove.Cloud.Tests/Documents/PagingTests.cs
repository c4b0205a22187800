/*
 * Tests how collection reads and queries are cut into pages, put in order and matched to SQLite
 * indexes. Most tests plant documents in a fresh cloud, fetch the pages through WalkAsync, and
 * compare the joined ids with one large page or with an order worked out in the test. The index
 * tests go another way: Plan has QuerySql build the SQL for a query and asks SQLite how it would
 * run it against the cloud's own database file.
 */
using Microsoft.Data.Sqlite;
using Palmgrove.Cloud.Documents;
using Palmgrove.Cloud.Values;

namespace Palmgrove.Cloud.Tests.Documents;

/// <summary>Collection reads come in bounded pages that SQLite filters and orders, walked on by their tokens.</summary>
public sealed class PagingTests
{
    /// <summary>
    /// Calls the given read with null for the first page and then with each token received, until a
    /// reply has none. It asserts status 200 on each page, so callers can go straight to the ids.
    /// </summary>
    private static async Task<List<Reply>> WalkAsync(Func<string?, Task<Reply>> page)
    {
        var pages = new List<Reply>();
        string? token = null;
        do
        {
            var reply = await page(token);
            Assert.True(reply.Status == 200, reply.ToString());
            pages.Add(reply);
            // A cap of 100 pages ends the walk if tokens never run out; the caller's comparison of
            // ids or page counts then fails instead of the test hanging.
            token = reply.Body.TryGetProperty("nextPageToken", out var next) ? next.GetString() : null;
        }
        while (token is not null && pages.Count < 100);
        return pages;
    }

    /// <summary>
    /// Player i gets name n(i mod 7) and club c(i mod 3), so many players share a name or a club
    /// and ties are common. The writes run at once and may land in any order; the zero-padded ids
    /// make id order the same as number order.
    /// </summary>
    private static async Task PlantPlayersAsync(TestCloud cloud, int count)
    {
        await Task.WhenAll(Enumerable.Range(0, count).Select(i => cloud.Server.PutDocumentAsync(
            $"players/p{i:000}", $$"""{"playerName":{{V.Str("n" + (i % 7))}},"playerClub":{{V.Str("c" + (i % 3))}} }""")));
    }

    [Fact]
    public async Task ACollectionReadComesInPagesThatHoldEveryDocumentOnce()
    {
        await using var cloud = await TestCloud.StartAsync();
        await PlantPlayersAsync(cloud, 250);
        var reader = await cloud.SignUpAsync();

        var byDefault = await WalkAsync(token => cloud.GetAsync("players" + (token is null ? "" : "?pageToken=" + token), reader.IdToken));
        // With no pageSize given a page holds 100 documents, so 250 players split into 100, 100
        // and 50.
        Assert.Equal([100, 100, 50], byDefault.Select(p => p.Ids.Count));
        Assert.Equal(Enumerable.Range(0, 250).Select(i => $"p{i:000}"), byDefault.SelectMany(p => p.Ids));
        var small = await WalkAsync(token => cloud.GetAsync("players?pageSize=40" + (token is null ? "" : "&pageToken=" + token), reader.IdToken));
        // 250 players at 40 to a page make six full pages and one of 10.
        Assert.Equal(7, small.Count);
        Assert.Equal(byDefault.SelectMany(p => p.Ids), small.SelectMany(p => p.Ids));
    }

    [Theory]
    [InlineData("players?pageSize=0")]
    [InlineData("players?pageSize=1001")]
    [InlineData("players?pageSize=ten")]
    [InlineData("players?pageToken=not-a-token")]
    [InlineData("players?pageToken=eyJuIjotMSwiaSI6IngifQ")]
    public async Task ABadPageIsRefused(string read)
    {
        // Page sizes of 0 and 1001 are refused, while other reads here use 1000. A size that is no
        // number and a token the server can't use get the same 400 reply.
        await using var cloud = await TestCloud.StartAsync();
        var reader = await cloud.SignUpAsync();
        var reply = await cloud.GetAsync(read, reader.IdToken);
        Assert.Equal((400, "INVALID_ARGUMENT"), (reply.Status, reply.Code));
    }

    [Theory]
    [InlineData("""{"collection":"players","orderBy":"playerName","direction":"desc","limit":20""")]
    [InlineData("""{"collection":"players","where":[{"field":"playerClub","op":"in","values":[{"string":"c0"},{"string":"c2"}]}],"orderBy":"playerName","limit":30""")]
    [InlineData("""{"collection":"players","where":[{"field":"playerClub","op":"==","value":{"string":"c1"}}]""")]
    [InlineData("""{"collection":"players","where":[{"field":"playerClub","op":"==","value":{"string":"c1"}}],"orderBy":"playerName" """)]
    [InlineData("""{"collection":"players","where":[{"field":"playerClub","op":"==","value":{"string":"c2"}}],"orderBy":"playerName","direction":"desc" """)]
    [InlineData("""{"collection":"players","where":[{"field":"playerName","op":"==","value":{"string":"n3"}}],"orderBy":"playerClub","direction":"desc" """)]
    public async Task AQueryWalkedInSmallPagesGivesWhatOnePageGives(string query)
    {
        // The query strings lack their closing brace on purpose: the test appends pageSize, and a
        // pageToken where there is one, and closes the object itself.
        await using var cloud = await TestCloud.StartAsync();
        await PlantPlayersAsync(cloud, 120);
        var reader = await cloud.SignUpAsync();

        var whole = await cloud.QueryAsync(reader.IdToken, query + ""","pageSize":1000}""");
        // More than 14 ids means at least three pages of 7. The smallest case, name n3 among 120
        // players, has 17 matches and so gives pages of 7, 7 and 3.
        Assert.True(whole.Status == 200 && whole.Ids.Count > 14, whole.ToString());
        // The single page must be the complete answer, or it couldn't serve as the yardstick for
        // the walk.
        Assert.False(whole.Body.TryGetProperty("nextPageToken", out _), whole.ToString());
        var pages = await WalkAsync(token => cloud.QueryAsync(reader.IdToken, query + ""","pageSize":7""" + (token is null ? "" : $",\"pageToken\":\"{token}\"") + "}"));
        // Keeps the comparison meaningful: with one or two pages, carrying on from a middle page
        // would go untested.
        Assert.True(pages.Count > 2, $"{pages.Count} pages");
        Assert.All(pages, p => Assert.True(p.Ids.Count <= 7));
        Assert.Equal(whole.Ids, pages.SelectMany(p => p.Ids));
    }

    [Theory]
    [InlineData("asc")]
    [InlineData("desc")]
    public async Task OneClubsPlayersComeInNameOrder(string direction)
    {
        await using var cloud = await TestCloud.StartAsync();
        await PlantPlayersAsync(cloud, 120);
        var reader = await cloud.SignUpAsync();

        var page = await cloud.QueryAsync(reader.IdToken, $$$"""{"collection":"players","where":[{"field":"playerClub","op":"==","value":{"string":"c1"}}],"orderBy":"playerName","direction":"{{{direction}}}","pageSize":1000}""");
        // Builds the answer without the server: 40 players have i mod 3 equal to 1, sorted by name
        // and then by id. Ascending therefore starts with p007 and p028, both named n0.
        var expected = Enumerable.Range(0, 120).Where(i => i % 3 == 1).Select(i => (Name: "n" + (i % 7), Id: $"p{i:000}"))
            .OrderBy(x => x.Name, StringComparer.Ordinal).ThenBy(x => x.Id, StringComparer.Ordinal).Select(x => x.Id).ToList();
        if (direction == "desc")
        {
            // Reversing the whole list turns the ids within one name around as well, so descending
            // starts with p118, the highest id named n6.
            expected.Reverse();
        }
        Assert.Equal(expected, page.Ids);
    }

    // The clubs' points are indexed, so their pages seek the index; the items' field is not.
    [Theory]
    [InlineData("items", "v")]
    [InlineData("clubs", "points")]
    public async Task ValuesOfEveryKindOrderAsTheServerComparesThem(string collection, string field)
    {
        await using var cloud = await TestCloud.StartAsync();
        // Mixes the value kinds with cases that are easy to get wrong: 5 and 5.0 are equal across
        // number types, and the emoji sorts before U+FFFF by UTF-16 units but after it by code
        // point or UTF-8 bytes.
        string[] values =
        [
            V.Str("b"), V.Int(5), """{"null":null}""", V.Dbl(4.5), V.Bool(true), """{"timestamp":"2030-01-01T00:00:00.000000Z"}""", V.Arr(V.Int(1)),
            V.Str("\ud83d\ude00"), V.Str("\uffff"), V.Int(-3), V.Dbl(5.0), V.Bool(false), V.Map("""{"x":{"integer":1}}"""), """{"timestamp":"1999-01-01T00:00:00.000000Z"}""",
        ];
        for (int i = 0; i < values.Length; i++)
        {
            await cloud.Server.PutDocumentAsync($"{collection}/k{i:00}", $$"""{"{{field}}":{{values[i]}} }""");
        }

        var reader = await cloud.SignUpAsync();
        // The expected order comes from ValueOrder.Compare, the server's comparison in C#, so this
        // test holds the SQL ordering to it. Equal values fall back to the id: the integer 5 at
        // k01 comes before the double 5.0 at k10.
        var expected = values.Select((v, i) => (Id: $"k{i:00}", Value: ValueCodec.FieldsFromJson($$"""{"v":{{v}} }""")["v"]))
            .Order(Comparer<(string Id, DocValue Value)>.Create((a, b) => ValueOrder.Compare(a.Value, b.Value) is var c && c != 0 && a.Value.Kind is not (ValueKind.Array or ValueKind.Map) ? c : string.CompareOrdinal(a.Id, b.Id)))
            .Select(x => x.Id).ToList();
        var ascending = await cloud.QueryAsync(reader.IdToken, $$"""{"collection":"{{collection}}","orderBy":"{{field}}","pageSize":1000}""");
        Assert.True(ascending.Status == 200, ascending.ToString());
        Assert.Equal(expected, Planted(ascending.Ids));
        // Neither pages of 2 nor pages of 3 can hold all four numbers, so a token has to carry on
        // inside one kind as well as across kinds.
        var pagedUp = await WalkAsync(token => cloud.QueryAsync(reader.IdToken, $$"""{"collection":"{{collection}}","orderBy":"{{field}}","pageSize":2""" + (token is null ? "" : $",\"pageToken\":\"{token}\"") + "}"));
        Assert.Equal(expected, Planted(pagedUp.SelectMany(p => p.Ids)));
        var paged = await WalkAsync(token => cloud.QueryAsync(reader.IdToken, $$"""{"collection":"{{collection}}","orderBy":"{{field}}","direction":"desc","pageSize":3""" + (token is null ? "" : $",\"pageToken\":\"{token}\"") + "}"));
        // Descending has to be the exact mirror, ties included: k10 comes before k01 here.
        Assert.Equal(Enumerable.Reverse(expected), Planted(paged.SelectMany(p => p.Ids)));
        var fives = await cloud.QueryAsync(reader.IdToken, $$"""{"collection":"{{collection}}","where":[{"field":"{{field}}","op":"in","values":[{"double":5.0},{"boolean":false}]}]}""");
        // The operand 5.0 matches both the integer at k01 and the double at k10, and false matches
        // k11. With no orderBy the ids come in id order.
        Assert.Equal(["k01", "k10", "k11"], fives.Ids);

        // The test cloud holds the starter club, as every cloud does.
        static IEnumerable<string> Planted(IEnumerable<string> ids) => ids.Where(id => id.StartsWith('k'));
    }

    [Fact]
    public async Task APageEndsEarlyOnceItsDocumentsAreLarge()
    {
        await using var cloud = await TestCloud.StartAsync();
        // Four such strings give each document about 880,000 characters of text.
        var text = V.Str(new string('x', 220_000));
        for (int i = 0; i < 6; i++)
        {
            cloud.Plant($"players/big{i}", "{\"customization\":{\"map\":{\"a\":" + text + ",\"b\":" + text + ",\"c\":" + text + ",\"d\":" + text + "}}}");
        }

        var reader = await cloud.SignUpAsync();
        var pages = await WalkAsync(token => cloud.GetAsync("players?pageSize=10" + (token is null ? "" : "&pageToken=" + token), reader.IdToken));
        // The read asks for 10 and only six exist, yet the first page stops at five, some 4.4
        // million characters. The sixth is still reached through the token, so a short page does
        // not mean the end.
        Assert.Equal([5, 1], pages.Select(p => p.Ids.Count));
    }

    [Theory]
    [InlineData("players", """{"collection":"players","orderBy":"playerName","limit":100}""", "documents_players_playerName")]
    [InlineData("players", """{"collection":"players","where":[{"field":"playerClub","op":"in","values":[{"string":"a"},{"string":"b"}]}],"limit":50}""", "documents_players_playerClub")]
    [InlineData("clubs", """{"collection":"clubs","orderBy":"points","direction":"desc"}""", "documents_clubs_points")]
    [InlineData("clubs", """{"collection":"clubs","where":[{"field":"clubName","op":"==","value":{"string":"Los Tigres"}}]}""", "documents_clubs_clubName")]
    public async Task TheGamesReadsUseTheirIndexes(string collection, string query, string index)
    {
        await using var cloud = await TestCloud.StartAsync();
        await PlantPlayersAsync(cloud, 10);
        using var json = System.Text.Json.JsonDocument.Parse(query);
        Assert.StartsWith(collection, RequestParser.ParseQuery(json.RootElement).Collection.Text, StringComparison.Ordinal);
        // Looks at SQLite's plan and not at timing or results, because a full scan would return
        // the same documents and go unnoticed.
        var plan = Plan(cloud, query);
        Assert.Contains(plan, step => step.Contains(index, StringComparison.Ordinal));
    }

    // A page deep in the ranking starts its walks of the points index at the club before it, not at the top.
    [Theory]
    [InlineData("desc", "<")]
    [InlineData("asc", ">")]
    public async Task APageAfterAClubSeeksThePointsIndex(string direction, string past)
    {
        await using var cloud = await TestCloud.StartAsync();
        // The cursor is just a value and an id, so club_05000 need not exist; the query is only
        // planned. Going down from it, what remains is clubs at 2500 with a smaller id, then
        // numbers below 2500, then kinds of a lower rank.
        var plan = Plan(cloud, $$"""{"collection":"clubs","orderBy":"points","direction":"{{direction}}","limit":8,"startAfter":{"id":"club_05000","value":{"integer":2500} } }""");

        var walks = plan.Where(step => step.StartsWith("SEARCH documents", StringComparison.Ordinal)).ToList();
        // One index search for each of those three ranges. They are told apart below by how the
        // constraint SQLite reports for each one ends.
        Assert.Equal(3, walks.Count);
        Assert.All(walks, step => Assert.Contains("USING INDEX documents_clubs_points (parent=?", step, StringComparison.Ordinal));
        Assert.Contains(walks, step => step.Contains($"AND id{past}?)", StringComparison.Ordinal));
        // The other two seek past the club's points, and past their kind, on the points' key columns.
        var (rank, scalar) = QuerySql.IndexedKey("clubs", "points");
        Assert.Contains(walks, step => step.EndsWith($"{rank}=? AND {scalar}{past}?)", StringComparison.Ordinal));
        Assert.Contains(walks, step => !step.Contains($"{rank}=?", StringComparison.Ordinal) && step.EndsWith($"{rank}{past}?)", StringComparison.Ordinal));
        // Each walk reads the index in order; only the few rows a walk hands over are sorted, to merge the three.
        Assert.All(plan.Select((step, i) => (step, i)).Where(x => x.step.Contains("TEMP B-TREE", StringComparison.Ordinal)),
            x => Assert.StartsWith("SCAN (subquery", plan[x.i - 1], StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns SQLite's plan for a query as text, one entry per step in the order reported; the
    /// sort check above relies on that order. The query itself is not run, so the tables may be
    /// almost empty.
    /// </summary>
    private static List<string> Plan(TestCloud cloud, string query)
    {
        using var json = System.Text.Json.JsonDocument.Parse(query);
        var (sql, parameters) = QuerySql.Build(RequestParser.ParseQuery(json.RootElement));
        using var connection = new SqliteConnection($"Data Source={Path.Combine(cloud.Folder, "cloud.db")};Pooling=False");
        connection.Open();
        using var explain = connection.CreateCommand();
        explain.CommandText = "EXPLAIN QUERY PLAN " + sql;
        // Microsoft.Data.Sqlite throws when a parameter in the SQL has no value, even if the
        // statement is only explained.
        foreach (var (name, value) in parameters)
        {
            explain.Parameters.AddWithValue(name, value);
        }

        var plan = new List<string>();
        using var rows = explain.ExecuteReader();
        while (rows.Read())
        {
            // Column 3 of EXPLAIN QUERY PLAN is the detail text that names the table, the index
            // and its constraints.
            plan.Add(rows.GetString(3));
        }

        return plan;
    }
}
