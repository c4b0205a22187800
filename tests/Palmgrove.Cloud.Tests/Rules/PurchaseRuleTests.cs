/*
 * Runs a table of commits to player documents against a real server and checks that each is
 * answered with 200 or 403. The table maps a case name to the expected status and a function that
 * performs the commit; the theory receives the name and looks the rest up. Each run starts its own
 * server, creates Ana, puts the common starting state into her document and then calls the
 * function. Cases that need another state change it first through the server object, and cases
 * about creation sign up a second account that has no document yet.
 */
namespace Palmgrove.Cloud.Tests.Rules;

/// <summary>
/// What a player may gain in its own document: each case starts from Ana holding 5000 laurels, the classic quad in
/// use and polos 1 and 2, against the seeded catalogue (the frontierless quad at 1500) and garment prices (a polo
/// at 800, a jacket at 1200).
/// </summary>
public sealed class PurchaseRuleTests
{
    /// <summary>
    /// Commit signs with Ana's token, so the rules judge the write as her own, while cases that
    /// prepare state go through Cloud.Server instead.
    /// </summary>
    private sealed record World(TestCloud Cloud, Player Ana)
    {
        public string Doc => $"players/{Ana.Uid}";

        public Task<Reply> Commit(params string[] writes) => Cloud.CommitAsync(Ana.IdToken, writes);
    }

    /// <summary>
    /// The 5000 laurels are the base of the absolute balances below: 4200 is one polo less (5000 -
    /// 800) and 3500 one frontierless quad less (5000 - 1500).
    /// </summary>
    private const string Start = """{"playerName":{"string":"Ana"},"playerLevel":{"integer":1},"laurels":{"integer":5000},"quads":{"array":[{"string":"quad_clasico"}]},"currentQuad":{"string":"quad_clasico"},"ownedPoloIndex":{"array":[{"integer":1},{"integer":2}]}}""";

    /// <summary>
    /// Builds an array of integers for whichever wardrobe field the caller names, shirts included;
    /// Polos(1, 2) gives {"array":[{"integer":1},{"integer":2}]}.
    /// </summary>
    private static string Polos(params int[] numbers) => V.Arr(numbers.Select(n => V.Int(n)).ToArray());

    private static string Quads(params string[] ids) => V.Arr(ids.Select(V.Str).ToArray());

    /// <summary>
    /// The index initializer replaces an entry when a name repeats, so a duplicate name would
    /// silently drop the earlier case. Several cases work as pairs: an increment of 677 passes, but
    /// 1001, or 600 + 600 in one commit, doesn't, and neither does an absolute 6000. A union of one
    /// garment passes as a gift while the balance is left out of the write; with the balance set to
    /// 4999 it is refused, as 1 laurel is less than the price.
    /// </summary>
    private static readonly Dictionary<string, (int Status, Func<World, Task<Reply>> Act)> Cases = new()
    {
        ["a garment paid at its price"] = (200, w => w.Commit(W.Update(w.Doc, $$"""{"laurels":{{V.Int(4200)}},"ownedPoloIndex":{{Polos(1, 2, 3)}} }"""))),
        ["a quad paid at its catalogue price"] = (200, w => w.Commit(W.Update(w.Doc, $$"""{"laurels":{{V.Int(3500)}},"quads":{{Quads("quad_clasico", "quad_frontierless")}} }"""))),
        ["a quad bought with exactly its price leaves 0"] = (200, async w =>
        {
            // Lowers the balance to the price itself, so paying lands exactly on 0.
            await w.Cloud.Server.MergeDocumentAsync(w.Doc, """{"laurels":{"integer":1500}}""");
            return await w.Commit(W.Update(w.Doc, $$"""{"laurels":{{V.Int(0)}},"quads":{{Quads("quad_clasico", "quad_frontierless")}} }"""));
        }),
        ["a bought quad chosen in the same write"] = (200, w => w.Commit(W.Update(w.Doc, $$"""{"laurels":{{V.Int(3500)}},"quads":{{Quads("quad_clasico", "quad_frontierless")}},"currentQuad":{{V.Str("quad_frontierless")}} }"""))),
        ["a race-end credit by increment"] = (200, w => w.Commit(W.Update(w.Doc, """{"laurels":{"increment":{"integer":677}}}"""))),
        ["the gift's laurels by increment"] = (200, w => w.Commit(W.Update(w.Doc, """{"laurels":{"increment":{"integer":271}}}"""))),
        ["the gift's garment by a union of one number"] = (200, w => w.Commit(W.Update(w.Doc, """{"ownedJacketIndex":{"arrayUnion":[{"integer":7}]}}"""))),
        ["laurels spent on a club"] = (200, w => w.Commit(W.Update(w.Doc, $$"""{"laurels":{{V.Int(4360)}} }"""))),
        ["the free classic quad to a player without quads"] = (200, async w =>
        {
            // Leaves Ana with no quads field and 0 laurels, so the classic quad can pass only as a
            // free one.
            await w.Cloud.Server.PutDocumentAsync(w.Doc, """{"playerName":{"string":"Ana"},"laurels":{"integer":0}}""");
            return await w.Commit(W.Set(w.Doc, $$"""{"currentQuad":{{V.Str("quad_clasico")}},"quads":{{Quads("quad_clasico")}} }""", merge: true));
        }),
        ["a new document with the starting wardrobe and the free quad"] = (200, async w =>
        {
            // SignUpAsync makes the account but, unlike NewPlayerAsync, no player document, which
            // leaves the path free for the create.
            var bea = await w.Cloud.SignUpAsync();
            return await w.Cloud.CommitAsync(bea.IdToken, W.Create($"players/{bea.Uid}", $$"""{"laurels":{{V.Int(0)}},"ownedShirtIndex":{{Polos(1, 2, 3, 12)}},"quads":{{Quads("quad_clasico")}} }"""));
        }),

        ["a garment for nothing in an absolute list"] = (403, w => w.Commit(W.Update(w.Doc, $$"""{"ownedPoloIndex":{{Polos(1, 2, 3)}} }"""))),
        ["a garment paid below its price"] = (403, w => w.Commit(W.Update(w.Doc, $$"""{"laurels":{{V.Int(4500)}},"ownedPoloIndex":{{Polos(1, 2, 3)}} }"""))),
        ["a union of one garment that also lowers the balance by less than its price"] = (403, w => w.Commit(W.Update(w.Doc, """{"laurels":{"integer":4999},"ownedPoloIndex":{"arrayUnion":[{"integer":5}]}}"""))),
        ["two garments for the price of one"] = (403, w => w.Commit(W.Update(w.Doc, $$"""{"laurels":{{V.Int(4200)}},"ownedPoloIndex":{{Polos(1, 2, 3, 4)}} }"""))),
        ["two gift garments in one write"] = (403, w => w.Commit(W.Update(w.Doc, """{"ownedJacketIndex":{"arrayUnion":[{"integer":7},{"integer":8}]}}"""))),
        ["a quad for nothing"] = (403, w => w.Commit(W.Update(w.Doc, """{"quads":{"arrayUnion":[{"string":"quad_frontierless"}]}}"""))),
        ["a quad paid below its price"] = (403, w => w.Commit(W.Update(w.Doc, $$"""{"laurels":{{V.Int(4000)}},"quads":{{Quads("quad_clasico", "quad_frontierless")}} }"""))),
        ["a quad the catalogue doesn't sell"] = (403, w => w.Commit(W.Update(w.Doc, $$"""{"laurels":{{V.Int(5000)}},"quads":{{Quads("quad_clasico", "quad_dorado_gratis")}} }"""))),
        ["a purchase that would go below 0"] = (403, async w =>
        {
            // One laurel short of the price: 1499 - 1500 = -1. The difference matches the price,
            // so the refusal has to come from the negative result.
            await w.Cloud.Server.MergeDocumentAsync(w.Doc, """{"laurels":{"integer":1499}}""");
            return await w.Commit(W.Update(w.Doc, $$"""{"laurels":{{V.Int(-1)}},"quads":{{Quads("quad_clasico", "quad_frontierless")}} }"""));
        }),
        ["a garment whose category has no price document entry"] = (403, async w =>
        {
            // The polo entry is present but holds text, so there is no integer price to compare
            // with. The write below adds polo 3 and keeps 5000 laurels; an unreadable price must
            // not count as 0.
            await w.Cloud.Server.PutDocumentAsync("config/clothesPrices", """{"polo":{"string":"cheap"}}""");
            return await w.Commit(W.Update(w.Doc, $$"""{"laurels":{{V.Int(5000)}},"ownedPoloIndex":{{Polos(1, 2, 3)}} }"""));
        }),
        ["a balance raised as an absolute value"] = (403, w => w.Commit(W.Update(w.Doc, $$"""{"laurels":{{V.Int(6000)}} }"""))),
        ["an increment beyond one race's credit"] = (403, w => w.Commit(W.Update(w.Doc, """{"laurels":{"increment":{"integer":1001}}}"""))),
        ["two increments in one commit adding past one credit"] = (403, w => w.Commit(
            W.Update(w.Doc, """{"laurels":{"increment":{"integer":600}}}"""),
            W.Update(w.Doc, """{"laurels":{"increment":{"integer":600}}}"""))),
        ["a quad in use that isn't owned"] = (403, w => w.Commit(W.Update(w.Doc, $$"""{"currentQuad":{{V.Str("quad_frontierless")}} }"""))),
        ["a new document with laurels"] = (403, async w =>
        {
            var bea = await w.Cloud.SignUpAsync();
            return await w.Cloud.CommitAsync(bea.IdToken, W.Create($"players/{bea.Uid}", $$"""{"laurels":{{V.Int(100)}} }"""));
        }),
        ["a new document with a garment outside the starting wardrobe"] = (403, async w =>
        {
            var bea = await w.Cloud.SignUpAsync();
            // The whole create is refused, not just the number outside the starting wardrobe.
            return await w.Cloud.CommitAsync(bea.IdToken, W.Create($"players/{bea.Uid}", $$"""{"ownedPoloIndex":{{Polos(1, 9)}} }"""));
        }),
        ["a new document with a quad that costs laurels"] = (403, async w =>
        {
            var bea = await w.Cloud.SignUpAsync();
            // The write has no balance to pay with; a create holding quad_clasico instead is
            // accepted above.
            return await w.Cloud.CommitAsync(bea.IdToken, W.Create($"players/{bea.Uid}", $$"""{"quads":{{Quads("quad_frontierless")}} }"""));
        }),
    };

    /// <summary>
    /// Passes names alone because xUnit can serialize and display strings, which it can't do with
    /// the delegates in the table.
    /// </summary>
    public static TheoryData<string> Rules => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Rules))]
    public async Task PurchaseRuleAnswersAsExpected(string rule)
    {
        // A server for each case keeps changes such as the overwritten price document from
        // reaching the others.
        await using var cloud = await TestCloud.StartAsync();
        var ana = await cloud.NewPlayerAsync("Ana");
        // NewPlayerAsync leaves 0 laurels and no quads. This state goes in through the server
        // because a player's own commit may not raise the balance as an absolute value.
        await cloud.Server.PutDocumentAsync($"players/{ana.Uid}", Start);
        var (status, act) = Cases[rule];
        var reply = await act(new World(cloud, ana));
        Assert.True(reply.Status == status, $"'{rule}' answered {reply}");
    }
}
