/*
 * Runs the server with small document limits and drives documents up to and past them. One theory
 * takes its cases from a table of ways to grow a document and repeats a step until the server
 * refuses it. The other tests start from the opposite side, with a stored row that already can't
 * be read, either planted directly or written earlier under larger limits. They check that direct
 * reads report it as DATA_LOSS while listings leave it out and go on.
 */
using System.Collections.Concurrent;
using Palmgrove.Cloud.Documents;

namespace Palmgrove.Cloud.Tests.Documents;

/// <summary>
/// Writes can't leave a document that reading refuses: each way of growing a document is stopped at the write
/// that would cross a limit, and a stored row that can't be read spoils only itself.
/// </summary>
public sealed class DocumentLimitTests
{
    // Small limits, so each limit is reached in a few writes: 8 items or fields, 8 levels, 4 KiB.
    private static readonly DocumentLimits Small = new(MaxDepth: 8, MaxItems: 8, MaxDocumentBytes: 4096);

    /// <summary>
    /// One way of growing a document. Step gets the number of writes accepted so far, starting at
    /// 0, and uses it to make each write different. Accepted is the exact number of steps that must
    /// succeed before one is refused.
    /// </summary>
    private sealed record Growth(string Collection, string Document, Func<int, Task<Reply>> Step, int Accepted);

    /// <summary>
    /// The keys double as the theory's rows through Ways, so an entry added here is run without
    /// further wiring. Each function sets up its players first and returns the step to repeat.
    /// </summary>
    private static readonly Dictionary<string, Func<TestCloud, Task<Growth>>> Growths = new()
    {
        ["a list grown by union"] = async cloud =>
        {
            var ana = await cloud.NewPlayerAsync("Ana");
            // The number must be new each time, since a union skips elements already present.
            // Steps 0 to 7 fill the list to 8 and step 8 would make it nine.
            return new Growth("players", $"players/{ana.Uid}", i => cloud.CommitAsync(ana.IdToken,
                W.Update($"players/{ana.Uid}", "{\"ownedJacketIndex\":{\"arrayUnion\":[" + V.Int(i) + "]}}")), Accepted: 8);
        },
        ["a map grown by merges"] = async cloud =>
        {
            var ana = await cloud.NewPlayerAsync("Ana");
            // Merging keeps the keys of earlier steps, so key0 to key7 pile up to 8 fields; a
            // plain set would replace them and never reach the limit.
            return new Growth("players", $"players/{ana.Uid}", i => cloud.CommitAsync(ana.IdToken,
                W.Set($"players/{ana.Uid}", $$"""{"customization":{{V.Map($$"""{"key{{i}}":{{V.Int(i)}} }""")}} }""", merge: true)), Accepted: 8);
        },
        ["a value written under ever longer paths"] = async cloud =>
        {
            // customization is at depth 1 and each map inside it adds two: a.b.c is the deepest that fits in 8.
            var ana = await cloud.NewPlayerAsync("Ana");
            // Step 0 writes customization.m0, step 1 customization.m0.m1, and so on, each turning
            // the number left by the previous step into a map. Three names reach depth 1 + 3 × 2 =
            // 7; a fourth would need 9.
            return new Growth("players", $"players/{ana.Uid}", i => cloud.CommitAsync(ana.IdToken,
                W.Update($"players/{ana.Uid}", $$"""{"{{string.Join('.', ["customization", .. Enumerable.Range(0, i + 1).Select(n => "m" + n)])}}":{{V.Int(i)}} }""")), Accepted: 3);
        },
        ["a club's members grown by many joins"] = async cloud =>
        {
            var founder = await cloud.NewPlayerAsync("Ana");
            Assert.Equal(200, (await cloud.FoundAsync(founder, "Ana")).Status);
            // The founder is already a member, so seven joins fill the 8 places. Each step brings
            // a new player and changes the player's document and the club's in one commit.
            return new Growth("clubs", "clubs/los_tigres", async i =>
            {
                var joining = await cloud.NewPlayerAsync("Jugador" + i);
                return await cloud.CommitAsync(joining.IdToken,
                    W.Update($"players/{joining.Uid}", """{"playerClub":{"string":"los_tigres"}}"""),
                    W.Update("clubs/los_tigres", "{\"members\":{\"arrayUnion\":[" + V.Str("Jugador" + i) + "]}}"));
            }, Accepted: 7);
        },
        ["a document grown past its size by merges"] = async cloud =>
        {
            var ana = await cloud.NewPlayerAsync("Ana");
            // Each step adds a text of 1000 characters under a new key. Three fit in 4096 bytes
            // beside the other fields and the fourth doesn't, long before the limit of 8 fields is
            // met.
            return new Growth("players", $"players/{ana.Uid}", i => cloud.CommitAsync(ana.IdToken,
                W.Set($"players/{ana.Uid}", $$"""{"customization":{{V.Map($$"""{"text{{i}}":{{V.Str(new string('x', 1000))}} }""")}} }""", merge: true)), Accepted: 3);
        },
    };

    public static TheoryData<string> Ways => new(Growths.Keys);

    [Theory]
    [MemberData(nameof(Ways))]
    public async Task TheWriteThatWouldCrossALimitIsRefusedAndEverythingStaysReadable(string way)
    {
        await using var cloud = await TestCloud.StartAsync(documentLimits: Small);
        var growth = await Growths[way](cloud);
        // The reader has signed up without a document, so it adds no entry of its own to the
        // collections read below.
        var reader = await cloud.SignUpAsync();
        int accepted = 0;
        Reply refused;
        while (true)
        {
            var reply = await growth.Step(accepted);
            if (reply.Status != 200)
            {
                refused = reply;
                break;
            }

            // Stops at the first write too many, which also keeps the loop from running on if a
            // limit isn't enforced.
            Assert.True(++accepted <= growth.Accepted, $"{way}: write {accepted} was accepted past the limit");
        }

        // The message is checked as well as the status, because a malformed write could also
        // answer 400 and would pass for a limit.
        Assert.True(refused.Status == 400 && refused.Body.GetProperty("error").GetProperty("message").GetString()!.Contains("limit", StringComparison.Ordinal), $"{way}: {refused}");
        Assert.Equal(growth.Accepted, accepted);
        var before = await cloud.GetAsync(growth.Document, reader.IdToken);
        Assert.True(before.Status == 200 && before.Exists, $"{way}: {before}");

        // Refused again, the document is unchanged and still reads, alone and in its collection.
        Assert.Equal(400, (await growth.Step(accepted)).Status);
        // An equal version shows that the refused step stored nothing, not even the same content
        // again.
        var after = await cloud.GetAsync(growth.Document, reader.IdToken);
        Assert.Equal(before.Body.GetProperty("version").GetInt64(), after.Body.GetProperty("version").GetInt64());
        var list = await cloud.GetAsync(growth.Collection, reader.IdToken);
        // Lists hold bare ids, so the collection and the slash are cut off: "clubs/los_tigres"
        // becomes "los_tigres".
        Assert.Contains(growth.Document[(growth.Document.IndexOf('/') + 1)..], list.Ids);
        var query = await cloud.QueryAsync(reader.IdToken, $$"""{"collection":"{{growth.Collection}}","where":[{"field":"__id__","op":"==","value":{{V.Str(growth.Document[(growth.Document.IndexOf('/') + 1)..])}}}]}""");
        Assert.Single(query.Ids);
    }

    [Theory]
    [InlineData("not JSON", "{\"playerName\":")]
    [InlineData("an unknown value kind", """{"playerName":{"text":"x"}}""")]
    [InlineData("nested past the depth limit", """{"customization":{"map":{"a":{"map":{"b":{"map":{"c":{"map":{"d":{"map":{"e":{"integer":1}}}}}}}}}}}}""")]
    public async Task AStoredRowThatCantBeReadSpoilsOnlyItself(string behaviour, string storedFields)
    {
        // The server writes log lines from its own threads while the test reads them, hence a
        // concurrent queue.
        var log = new ConcurrentQueue<string>();
        await using var cloud = await TestCloud.StartAsync(documentLimits: Small, log: log.Enqueue);
        var ana = await cloud.NewPlayerAsync("Ana");
        var owner = await cloud.SignUpAsync();
        var bruno = await cloud.NewPlayerAsync("Bruno");
        // The row is planted in storage because no commit would accept such fields. Its owner only
        // signed up, so there is no readable document in its place.
        cloud.Plant($"players/{owner.Uid}", storedFields);

        var list = await cloud.GetAsync("players", ana.IdToken);
        Assert.True(list.Status == 200, $"{behaviour}: {list}");
        // The list still answers 200, without the broken row, and in ordinal order of the ids.
        Assert.Equal(new[] { ana.Uid, bruno.Uid }.Order(StringComparer.Ordinal), list.Ids);
        var query = await cloud.QueryAsync(ana.IdToken, """{"collection":"players","orderBy":"playerName"}""");
        // Here the order comes from playerName, so Ana precedes Bruno whichever uid is smaller.
        Assert.Equal([ana.Uid, bruno.Uid], query.Ids);
        Assert.Contains(log, line => line.Contains($"players/{owner.Uid}", StringComparison.Ordinal));

        // Asked for by name, the row can't be skipped quietly: the answer is an error, not
        // "absent".
        var alone = await cloud.GetAsync($"players/{owner.Uid}", ana.IdToken);
        Assert.Equal((500, "DATA_LOSS"), (alone.Status, alone.Code));
        // A merge has to start from the stored fields, so it fails too. Deleting needs none of
        // them, which leaves the owner a way out, while another player is still refused with 403.
        Assert.Equal("DATA_LOSS", (await cloud.CommitAsync(owner.IdToken, W.Set($"players/{owner.Uid}", """{"laurels":{"integer":1}}""", merge: true))).Code);
        Assert.Equal(403, (await cloud.CommitAsync(ana.IdToken, W.Delete($"players/{owner.Uid}"))).Status);
        Assert.Equal(200, (await cloud.CommitAsync(owner.IdToken, W.Delete($"players/{owner.Uid}"))).Status);
        Assert.False((await cloud.GetAsync($"players/{owner.Uid}", ana.IdToken)).Exists);
    }

    [Fact]
    public async Task ADocumentWrittenUnderLargerLimitsIsCheckedAgainWhenTheyAreLowered()
    {
        var folder = TestCloud.NewFolder();
        try
        {
            string uid;
            await using (var first = await TestCloud.StartAsync(folder: folder))
            {
                var ana = await first.NewPlayerAsync("Ana");
                uid = ana.Uid;
                var quads = V.Arr([.. Enumerable.Range(0, 9).Select(i => V.Str("quad" + i))]);
                // Nine quads fit the default limits but are one more than the 8 allowed after the
                // restart. The server's own merge puts them there, outside a player's commit.
                await first.Server.MergeDocumentAsync($"players/{ana.Uid}", $$"""{"quads":{{quads}} }""");
                await first.NewPlayerAsync("Bruno");
            }

            await using var second = await TestCloud.StartAsync(folder: folder, documentLimits: Small);
            var reader = await second.SignUpAsync();
            Assert.Equal("DATA_LOSS", (await second.GetAsync($"players/{uid}", reader.IdToken)).Code);
            var list = await second.GetAsync("players", reader.IdToken);
            // One id must remain, that of Bruno's document, which is within the smaller limits.
            Assert.True(list.Status == 200 && list.Ids.Count == 1 && !list.Ids.Contains(uid), list.ToString());
        }
        finally
        {
            TestCloud.DeleteFolder(folder);
        }
    }
}
