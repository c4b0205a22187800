using System.Diagnostics;
using System.Globalization;
using Palmgrove.Cloud;
using Palmgrove.Platform.Services;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Bench;

/// <summary>
/// The club ranking's page query on the cloud the game embeds, over loopback HTTP, with 10,000 clubs: a page of
/// eight clubs by points, highest first, from the top and after clubs all along the list. Prints latency
/// percentiles of the page query and the time of reading the whole ranking once.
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
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ranking_full_read_ms: {fullRead:0.0} ms"));
        world.Dispose();
        return 0;
    }
}
