using System.Diagnostics;
using System.Globalization;
using Palmgrove.Cloud;
using Palmgrove.Game.Social;
using Palmgrove.Platform.Services;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Bench;

/// <summary>
/// The club ranking's page query on the cloud the game embeds, over loopback HTTP, with 10,000 clubs: a page of
/// eight clubs by points, highest first, from the top and after clubs all along the list. Prints latency
/// percentiles of the page query, of the screen's first page round a player's club (the club by its name, the
/// clubs above it and below it) and the time of reading the whole ranking once.
/// </summary>
internal static class ClubsBenchmark
{
    const int Clubs = 10_000;
    const int Pages = 600;
    const int PageSize = 8;

    public static int Run(IReadOnlyList<string> args) => RunAsync().GetAwaiter().GetResult();

    static async Task<int> RunAsync()
    {
        await using var cloud = await BenchCloud.StartAsync("clubs", fullSync: false);
        var server = cloud.Server;
        var random = new System.Random(7);
        for (var first = 0; first < Clubs; first += 500)
        {
            await Task.WhenAll(Enumerable.Range(first, 500).Select(i => server.PutDocumentAsync(
                $"clubs/club_{i:00000}",
                $"{{\"clubName\":{{\"string\":\"Club {i}\"}},\"points\":{{\"integer\":{random.Next(0, 5000)}}},\"ranking\":{{\"integer\":0}},\"matchesPlayed\":{{\"integer\":{random.Next(0, 300)}}},\"members\":{{\"array\":[{{\"string\":\"P{i}\"}}]}}}}")));
        }

        var world = new World(new WorldOptions { Name = "ranking", FileLog = false });
        using var services = CloudServices.Configure(world, new CloudSettings { BaseAddress = server.BaseAddress });
        await services.Auth.SignInAnonymouslyAsync();
        var ranking = services.Database.Collection("clubs").OrderByDescending("points");

        // Cursors all along the ranking, taken once: a page starts after one of them.
        var started = Stopwatch.GetTimestamp();
        var all = (await ranking.GetSnapshotAsync()).ToList();
        var fullRead = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        var cursors = Enumerable.Range(0, Pages).Select(_ => all[random.Next(0, all.Count - PageSize)]).ToArray();

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"clubs: {all.Count} count"));
        for (var i = 0; i < Pages / 10; i++)
        {
            await ranking.StartAfter(cursors[i]).Limit(PageSize).GetSnapshotAsync();
        }
        var latencies = new double[Pages];
        for (var i = 0; i < Pages; i++)
        {
            var page = i % 10 == 0 ? ranking.Limit(PageSize) : ranking.StartAfter(cursors[i]).Limit(PageSize);
            var t = Stopwatch.GetTimestamp();
            var rows = await page.GetSnapshotAsync();
            latencies[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            if (rows.Count != PageSize)
            {
                throw new InvalidOperationException("A ranking page came back with " + rows.Count + " clubs.");
            }
        }
        Array.Sort(latencies);
        BenchCloud.ReportLatency("ranking", latencies);

        // The first page of a visit, as the ranking screen reads it, round clubs all along the ranking.
        var centred = new double[Pages / 4];
        for (var i = 0; i < centred.Length; i++)
        {
            var name = cursors[i].GetValue<string>("clubName");
            var t = Stopwatch.GetTimestamp();
            var source = new CloudClubRanking(services.Database);
            var own = await source.Named(name) ?? throw new InvalidOperationException("No club is called " + name + ".");
            var above = await source.Before(own, PageSize / 2 + 1);
            var below = await source.After(own, PageSize - PageSize / 2);
            centred[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            // No cursor is among the last page's clubs, so the clubs below it always fill the page.
            if (below.Count != PageSize - PageSize / 2 || above.Count > PageSize / 2 + 1)
            {
                throw new InvalidOperationException($"A centred ranking page came back with {above.Count} clubs above and {below.Count} below.");
            }
        }
        Array.Sort(centred);
        BenchCloud.ReportLatency("ranking_centred", centred);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ranking_full_read_ms: {fullRead:0.0} ms"));
        world.Dispose();
        return 0;
    }
}
