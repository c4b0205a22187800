/*
 * Tests what queries select and in which order, over HTTP against a cloud started for each case.
 * The theory runs its queries on the seeded item catalogue listed below, so a change to that
 * catalogue changes the expected ids. The other tests create players first, to cover a missing
 * order field, a cursor among equal names, and collections nested under a document. Where values
 * tie, the expected order follows the document id compared ordinally.
 */
namespace Palmgrove.Cloud.Tests.Documents;

public sealed class QueryTests
{
    // The seeded quad catalogue: id, index, price.
    //   quad_clasico 0 0, quad_frontierless 1 1500, model2_rojo 2 400, model2_azul 3 400, model2_verde 4 600, model2_dorado 5 1200.
    [Theory]
    [InlineData("no order gives document-id order", """{"collection":"items"}""", "model2_azul,model2_dorado,model2_rojo,model2_verde,quad_clasico,quad_frontierless")]
    [InlineData("order by a field", """{"collection":"items","orderBy":"index"}""", "quad_clasico,quad_frontierless,model2_rojo,model2_azul,model2_verde,model2_dorado")]
    [InlineData("descending with a limit", """{"collection":"items","orderBy":"index","direction":"desc","limit":2}""", "model2_dorado,model2_verde")]
    [InlineData("equal ties break on the document id", """{"collection":"items","orderBy":"price"}""", "quad_clasico,model2_azul,model2_rojo,model2_verde,model2_dorado,quad_frontierless")]
    [InlineData("start after a tied document", """{"collection":"items","orderBy":"price","startAfter":{"value":{"integer":400},"id":"model2_azul"},"limit":2}""", "model2_rojo,model2_verde")]
    [InlineData("start after without an order goes by id", """{"collection":"items","startAfter":{"id":"model2_verde"}}""", "quad_clasico,quad_frontierless")]
    [InlineData("equal filter", """{"collection":"items","where":[{"field":"price","op":"==","value":{"integer":400}}]}""", "model2_azul,model2_rojo")]
    [InlineData("equal filter matches a double of the same value", """{"collection":"items","where":[{"field":"price","op":"==","value":{"double":400.0}}]}""", "model2_azul,model2_rojo")]
    [InlineData("equal filter of another kind matches nothing", """{"collection":"items","where":[{"field":"price","op":"==","value":{"string":"400"}}]}""", "")]
    [InlineData("in filter with an order", """{"collection":"items","where":[{"field":"price","op":"in","values":[{"integer":1500},{"integer":0}]}],"orderBy":"index"}""", "quad_clasico,quad_frontierless")]
    [InlineData("in filter on the document id", """{"collection":"items","where":[{"field":"__id__","op":"in","values":[{"string":"quad_clasico"},{"string":"model2_azul"},{"string":"nope"}]}]}""", "model2_azul,quad_clasico")]
    [InlineData("equal filter on the document id", """{"collection":"items","where":[{"field":"__id__","op":"==","value":{"string":"model2_verde"}}]}""", "model2_verde")]
    [InlineData("filters combine", """{"collection":"items","where":[{"field":"price","op":"==","value":{"integer":400}},{"field":"index","op":"==","value":{"integer":3}}]}""", "model2_azul")]
    [InlineData("ordering by a field no document has leaves all out", """{"collection":"items","orderBy":"weight"}""", "")]
    public async Task QueryReturnsTheExpectedDocuments(string behaviour, string query, string expected)
    {
        // In the tied cases two items cost 400: model2_azul precedes model2_rojo by id, although
        // its index is higher. Starting after 400 and model2_azul must therefore still give
        // model2_rojo before moving on to model2_verde at 600.
        await using var cloud = await TestCloud.StartAsync();
        // The null token sends the query without a signed-in user, which the items collection
        // accepts; the player queries below pass a token.
        var reply = await cloud.QueryAsync(null, query);
        Assert.True(reply.Status == 200, $"{behaviour}: {reply}");
        // Joining the ids checks content, order and count in one comparison, and a failure shows
        // both lists in full.
        Assert.Equal(expected, string.Join(",", reply.Ids));
    }

    [Fact]
    public async Task DocumentsLackingTheOrderedFieldAreLeftOut()
    {
        await using var cloud = await TestCloud.StartAsync();
        var withQuad = await cloud.NewPlayerAsync("Ana");
        var without = await cloud.NewPlayerAsync("Bruno");
        // Gives currentQuad to Ana's document alone. Bruno's stays as NewPlayerAsync made it.
        Assert.Equal(200, (await cloud.CommitAsync(withQuad.IdToken, W.Update($"players/{withQuad.Uid}", """{"quads":{"array":[{"string":"quad_clasico"}]},"currentQuad":{"string":"quad_clasico"}}"""))).Status);

        // Bruno is the one asking, so his own document is missing from the answer because it lacks
        // the field, not because of who reads.
        var reply = await cloud.QueryAsync(without.IdToken, """{"collection":"players","orderBy":"currentQuad"}""");
        Assert.Equal([withQuad.Uid], reply.Ids);
    }

    [Fact]
    public async Task StartAfterPagesThroughEqualNamesWithoutSkippingOrRepeating()
    {
        await using var cloud = await TestCloud.StartAsync();
        var uids = new List<string>();
        // With one name shared by all 250 players, the ordered value never moves on and the id
        // alone has to carry the cursor.
        for (int i = 0; i < 250; i++)
        {
            uids.Add((await cloud.NewPlayerAsync("Igual")).Uid);
        }

        var reader = await cloud.SignUpAsync();
        var seen = new List<string>();
        string? cursor = null;
        // Expects pages of 100, 100 and 50, then an empty fourth that ends the loop. The bound of
        // 10 stops a cursor that makes no progress; the repeated ids then fail the final
        // comparison.
        for (int page = 0; page < 10; page++)
        {
            // The cursor carries the ordered value together with the id of the last document seen.
            // By name alone, the next page would either skip the remaining players called Igual or
            // start them over.
            var after = cursor is null ? "" : $$""","startAfter":{"value":{"string":"Igual"},"id":"{{cursor}}"}""";
            var reply = await cloud.QueryAsync(reader.IdToken, $$"""{"collection":"players","orderBy":"playerName","limit":100{{after}} }""");
            Assert.Equal(200, reply.Status);
            if (reply.Ids.Count == 0)
            {
                break;
            }

            seen.AddRange(reply.Ids);
            cursor = reply.Ids[^1];
        }

        // Equality with the sorted uids rules out gaps, repeats and a wrong order at once.
        Assert.Equal(uids.Order(StringComparer.Ordinal), seen);
    }

    [Fact]
    public async Task SubCollectionReadListsOnlyItsOwnDocuments()
    {
        await using var cloud = await TestCloud.StartAsync();
        var ana = await cloud.NewPlayerAsync("Ana");
        var bruno = await cloud.NewPlayerAsync("Bruno");
        // Bruno asks Ana, and Ana's acceptance writes both lists.
        Assert.Equal(200, (await cloud.CommitAsync(bruno.IdToken, W.Set($"players/{ana.Uid}/friendRequests/{bruno.Uid}", "{}"))).Status);
        // Ana signs a single commit that writes to her own list and to Bruno's. It has to follow
        // Bruno's request, because friend documents are accepted only where a request exists.
        Assert.Equal(200, (await cloud.CommitAsync(ana.IdToken,
            W.Set($"players/{ana.Uid}/friends/{bruno.Uid}", $$"""{"friendUID":{{V.Str(bruno.Uid)}} }"""),
            W.Set($"players/{bruno.Uid}/friends/{ana.Uid}", $$"""{"friendUID":{{V.Str(ana.Uid)}} }"""))).Status);

        var list = await cloud.GetAsync($"players/{ana.Uid}/friends", ana.IdToken);
        // Bruno's request, also stored under Ana's document, and the entry for Ana in Bruno's list
        // must both stay out.
        Assert.Equal([bruno.Uid], list.Ids);
        var players = await cloud.GetAsync("players", ana.IdToken);
        // A read of the top collection must not pick up the friend documents nested under its
        // players.
        Assert.Equal(new[] { ana.Uid, bruno.Uid }.Order(StringComparer.Ordinal), players.Ids);
    }
}
