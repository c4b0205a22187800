/*
 * Checks that commits made at the same time, or based on old reads, lose no update. There are two
 * ways to change a number: an increment, which the server applies to whatever value is current,
 * and a read followed by a commit that lists the version it saw under "reads". In the second way
 * the server compares versions and answers 409 ABORTED on a mismatch, and the client must read
 * again. Version 0 stands for a document that was absent when read.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Palmgrove.Cloud.Tests.Documents;

public sealed class ConcurrencyTests
{
    [Fact]
    public async Task IncrementsFromTwoClientsAddUp()
    {
        await using var cloud = await TestCloud.StartAsync();
        var player = await cloud.NewPlayerAsync("Ana");
        const int PerClient = 40;

        // Two devices of the same player, each with its own connection.
        async Task Device()
        {
            using var http = new HttpClient { BaseAddress = cloud.Server.BaseAddress };
            http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", player.IdToken);
            for (int i = 0; i < PerClient; i++)
            {
                // The commit names no reads, so it can't be aborted for a stale version; both
                // devices may send it freely and each response must succeed.
                var body = "{\"writes\":[" + W.Update($"players/{player.Uid}", """{"playedMatches":{"increment":{"integer":1}}}""") + "]}";
                using var response = await http.PostAsync("/v1/commit", new StringContent(body, Encoding.UTF8, "application/json"));
                Assert.True(response.IsSuccessStatusCode, await response.Content.ReadAsStringAsync());
            }
        }

        await Task.WhenAll(Task.Run(Device), Task.Run(Device));
        var fields = (await cloud.GetAsync($"players/{player.Uid}", player.IdToken)).Fields;
        // Two devices × 40 increments = 80. Any lower number would mean that two commits started
        // from the same old value.
        Assert.Equal(2 * PerClient, fields["playedMatches"].Integer);
    }

    [Fact]
    public async Task CommitWithAStaleReadIsAbortedAndWritesNothing()
    {
        await using var cloud = await TestCloud.StartAsync();
        var player = await cloud.NewPlayerAsync("Ana");
        var path = $"players/{player.Uid}";
        // This version is remembered and then made old by the commit on the next line, which
        // writes 10.
        long seen = (await cloud.GetAsync(path, player.IdToken)).Body.GetProperty("version").GetInt64();
        Assert.Equal(200, (await cloud.CommitAsync(player.IdToken, W.Update(path, """{"playedMatches":{"integer":10}}"""))).Status);

        // The write of 99 would be fine by itself; it is the outdated version under "reads" that
        // must stop it. The value read afterwards must still be 10.
        var stale = await cloud.PostAsync("/v1/commit", $$"""{"writes":[{{W.Update(path, """{"playedMatches":{"integer":99}}""")}}],"reads":[{"path":"{{path}}","version":{{seen}} }]}""", player.IdToken);
        Assert.Equal((409, "ABORTED"), (stale.Status, stale.Code));
        Assert.Equal(10, (await cloud.GetAsync(path, player.IdToken)).Fields["playedMatches"].Integer);
    }

    [Fact]
    public async Task ReadOfAnAbsentDocumentIsCheckedAsVersionZero()
    {
        await using var cloud = await TestCloud.StartAsync();
        var player = await cloud.SignUpAsync();
        var path = $"players/{player.Uid}";
        // The player has signed up but has no document, so the claim of version 0 is true and the
        // set goes through.
        var first = await cloud.PostAsync("/v1/commit", $$"""{"writes":[{{W.Set(path, """{"playedMatches":{"integer":1}}""")}}],"reads":[{"path":"{{path}}","version":0}]}""", player.IdToken);
        Assert.Equal(200, first.Status);
        // The same claim is now false, because the first commit created the document. Without the
        // check this set would silently replace 1 with 2.
        var second = await cloud.PostAsync("/v1/commit", $$"""{"writes":[{{W.Set(path, """{"playedMatches":{"integer":2}}""")}}],"reads":[{"path":"{{path}}","version":0}]}""", player.IdToken);
        Assert.Equal((409, "ABORTED"), (second.Status, second.Code));
    }

    [Fact]
    public async Task TransactionsRetriedUnderContentionLoseNoUpdate()
    {
        await using var cloud = await TestCloud.StartAsync();
        var player = await cloud.NewPlayerAsync("Ana");
        var path = $"players/{player.Uid}";
        // Gives the field a known start of 0, which the workers' reads and the final total depend
        // on.
        await cloud.Server.MergeDocumentAsync(path, """{"playedMatches":{"integer":0}}""");
        const int Workers = 4, Rounds = 10;
        int aborted = 0;

        // Each worker adds 1 to the balance by reading it and writing the sum, as a shop does, retrying on conflict.
        async Task Worker()
        {
            for (int round = 0; round < Rounds; round++)
            {
                // Each round repeats until its commit lands, so a worker adds exactly 10. The cap
                // of 200 attempts turns endless conflict into a failed test instead of a hang.
                for (int attempt = 0; ; attempt++)
                {
                    Assert.True(attempt < 200, "a transaction never got through");
                    // The read must be inside the loop: version and balance come from one reply,
                    // and a retry with the old pair would be aborted again.
                    var read = await cloud.GetAsync(path, player.IdToken);
                    long version = read.Body.GetProperty("version").GetInt64();
                    long balance = read.Fields["playedMatches"].Integer;
                    var commit = await cloud.PostAsync("/v1/commit",
                        $$"""{"writes":[{{W.Update(path, $$"""{"playedMatches":{{V.Int(balance + 1)}} }""")}}],"reads":[{"path":"{{path}}","version":{{version}} }]}""", player.IdToken);
                    if (commit.Status == 200)
                    {
                        break;
                    }

                    // A conflict is the one failure that may be retried; any other code fails the
                    // test here.
                    Assert.Equal("ABORTED", commit.Code);
                    Interlocked.Increment(ref aborted);
                }
            }
        }

        await Task.WhenAll(Enumerable.Range(0, Workers).Select(_ => Task.Run(Worker)));
        // 4 workers × 10 rounds = 40, whatever the number of aborted attempts.
        Assert.Equal(Workers * Rounds, (await cloud.GetAsync(path, player.IdToken)).Fields["playedMatches"].Integer);
    }
}
