using System.Diagnostics;
using System.Globalization;
using Palmgrove.Cloud;
using Palmgrove.Platform.Services;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Bench;

/// <summary>
/// The hosted services over loopback HTTP: 8 concurrent clients, each its own device and account, doing
/// single-document gets, merges, increments, a 100-document query, and a filtered, ordered page of 10 out of
/// 10,000 player documents (query_10k). Prints throughput and latency per kind.
/// </summary>
internal static class CloudBenchmark
{
    const int Clients = 8;
    const int QueryDocuments = 100;
    const int ManyPlayers = 10_000;
    const int ManyClubs = 100;

    static readonly (string Kind, int PerClient)[] Kinds = { ("get", 3000), ("merge", 1000), ("increment", 1000), ("query", 300), ("query_10k", 300) };

    public static int Run(IReadOnlyList<string> args) => RunAsync(args).GetAwaiter().GetResult();

    static async Task<int> RunAsync(IReadOnlyList<string> args)
    {
        var fullSync = !args.Contains("--no-full-sync");
        await using var cloud = await BenchCloud.StartAsync("cloud", fullSync);
        var server = cloud.Server;
        var fields = "{\"playerName\":{\"string\":\"bench\"},\"playerClub\":{\"string\":\"bench_club\"},\"laurels\":{\"integer\":0}}";
        for (var i = 0; i < QueryDocuments; i++)
        {
            await server.PutDocumentAsync($"players/bench{i:000}", fields);
        }
        // The crowd the 10k query pages through: names in no particular order, a hundred clubs of a hundred.
        for (var first = 0; first < ManyPlayers; first += 500)
        {
            await Task.WhenAll(Enumerable.Range(first, 500).Select(i => server.PutDocumentAsync(
                $"players/crowd{i:00000}",
                $"{{\"playerName\":{{\"string\":\"p{(i * 7919) % ManyPlayers:00000}\"}},\"playerClub\":{{\"string\":\"club{i % ManyClubs:000}\"}},\"laurels\":{{\"integer\":{i}}}}}")));
        }
        var devices = new List<(World World, CloudServices Services, DocumentReference Doc)>();
        for (var i = 0; i < Clients; i++)
        {
            var world = new World(new WorldOptions { Name = "client" + i, FileLog = false });
            var services = CloudServices.Configure(world, new CloudSettings { BaseAddress = server.BaseAddress });
            var user = await services.Auth.SignInAnonymouslyAsync();
            var doc = services.Database.Collection("players").Document(user.UserId);
            await doc.CreateAsync(new Dictionary<string, object?> { ["playerName"] = "c" + i, ["laurels"] = 0, ["playedMatches"] = 0 });
            devices.Add((world, services, doc));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"clients: {Clients} count"));
        Console.WriteLine($"full_sync: {(fullSync ? 1 : 0)} flag");
        foreach (var (kind, perClient) in Kinds)
        {
            await WarmUp(devices, kind, Math.Max(20, perClient / 10));
            var (latencies, elapsed) = await Measure(devices, kind, perClient);
            var all = latencies.SelectMany(l => l).Order().ToArray();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{kind}_ops_per_s: {all.Length / elapsed.TotalSeconds:0} ops/s"));
            BenchCloud.ReportLatency(kind, all);
        }
        foreach (var d in devices)
        {
            d.Services.Dispose();
            d.World.Dispose();
        }
        return 0;
    }

    // Unmeasured rounds first, so the figures don't include the JIT warming up this path. One short round was not
    // enough: the runtime compiles a hot method again, optimized, only after it has been called for a while, and
    // then once more with what it learned from the calls, so the measured round still ran partly unoptimized code
    // and its figures moved by a third from one run to the next. Rounds go on until the JIT has compiled nothing
    // for half a second of them (at most 20 s in all).
    static async Task WarmUp(List<(World World, CloudServices Services, DocumentReference Doc)> devices, string kind, int perClient)
    {
        var settled = TimeSpan.FromSeconds(0.5);
        var quiet = TimeSpan.Zero;
        var warming = Stopwatch.StartNew();
        while (quiet < settled && warming.Elapsed < TimeSpan.FromSeconds(20))
        {
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
            var (_, elapsed) = await Measure(devices, kind, perClient);
            quiet = System.Runtime.JitInfo.GetCompiledMethodCount() == compiled ? quiet + elapsed : TimeSpan.Zero;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{kind}_warm_up_s: {warming.Elapsed.TotalSeconds:0.0} s"));
    }

    static async Task<(List<double>[] Latencies, TimeSpan Elapsed)> Measure(List<(World World, CloudServices Services, DocumentReference Doc)> devices, string kind, int perClient)
    {
        var latencies = new List<double>[Clients];
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(devices.Select((d, c) => Task.Run(async () =>
        {
            var own = latencies[c] = new List<double>(perClient);
            var query = d.Services.Database.Collection("players").WhereEqualTo("playerClub", "bench_club").Limit(QueryDocuments);
            var players = d.Services.Database.Collection("players");
            for (var i = 0; i < perClient; i++)
            {
                var started = Stopwatch.GetTimestamp();
                switch (kind)
                {
                    case "get":
                        await d.Doc.GetSnapshotAsync();
                        break;
                    case "merge":
                        await d.Doc.SetAsync(new Dictionary<string, object?> { ["gainedPoints"] = i }, SetOptions.MergeAll);
                        break;
                    case "increment":
                        await d.Doc.UpdateAsync("playedMatches", FieldValue.Increment(1));
                        break;
                    case "query_10k":
                        var page = await players.WhereEqualTo("playerClub", $"club{(c * 31 + i) % ManyClubs:000}").OrderBy("playerName").Limit(10).GetSnapshotAsync();
                        if (page.Count != 10)
                        {
                            throw new InvalidOperationException($"The 10k query returned {page.Count} documents.");
                        }
                        break;
                    default:
                        var result = await query.GetSnapshotAsync();
                        if (result.Count != QueryDocuments)
                        {
                            throw new InvalidOperationException($"The query returned {result.Count} documents.");
                        }
                        break;
                }
                own.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
        })));
        clock.Stop();
        return (latencies, clock.Elapsed);
    }
}
