using System.Diagnostics;
using System.Globalization;
using Palmgrove.Cloud;
using Palmgrove.Platform.Services;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Bench;

/// <summary>
/// The player search on the cloud the game embeds, over loopback HTTP, with 10,000 players in 100 clubs: one
/// device searching by name (a page of 7) for words that many names hold, that few hold and that none holds (the
/// whole name index walked), then by club name. Prints latency percentiles per kind.
/// </summary>
internal static class PlayersBenchmark
{
    const int Players = 10_000;
    const int Clubs = 100;
    const int Searches = 600;

    static readonly string[] Syllables = ["ma", "ri", "lo", "pe", "sa", "to", "ne", "cu", "ba", "di", "fe", "go"];

    public static int Run(IReadOnlyList<string> args) => RunAsync().GetAwaiter().GetResult();

    static async Task<int> RunAsync()
    {
        await using var cloud = await BenchCloud.StartAsync("players", fullSync: false);
        var server = cloud.Server;
        for (var c = 0; c < Clubs; c++)
        {
            await server.PutDocumentAsync($"clubs/club{c:000}", $"{{\"clubName\":{{\"string\":\"Club {Name(c * 37)}\"}}}}");
        }
        for (var first = 0; first < Players; first += 500)
        {
            await Task.WhenAll(Enumerable.Range(first, 500).Select(i => server.PutDocumentAsync(
                $"players/p{i:00000}",
                $"{{\"playerName\":{{\"string\":\"{Name(i)} {i}\"}},\"playerLevel\":{{\"integer\":1}},\"playerClub\":{{\"string\":\"club{i % Clubs:000}\"}},\"laurels\":{{\"integer\":0}}}}")));
        }

        var world = new World(new WorldOptions { Name = "searcher", FileLog = false });
        using var services = CloudServices.Configure(world, new CloudSettings { BaseAddress = server.BaseAddress });
        await services.Auth.SignInAnonymouslyAsync();
        // Many names hold "ma", few "9999", none "zzz": a page filled at once, after a long walk, and the walk to the end.
        string[] words = ["ma", "9999", "zzz", "lope", "ri 5"];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"players: {Players} count"));
        await Measure(Searches / 10, i => services.Players.SearchByNameAsync(words[i % words.Length]));
        BenchCloud.ReportLatency("search", await Measure(Searches, i => services.Players.SearchByNameAsync(words[i % words.Length])));
        BenchCloud.ReportLatency("search_none", await Measure(Searches / 3, _ => services.Players.SearchByNameAsync("zzz")));
        BenchCloud.ReportLatency("club_search", await Measure(Searches / 3, i => services.Players.SearchByClubNameAsync(words[i % words.Length])));
        world.Dispose();
        return 0;
    }

    static string Name(int i) => string.Concat(Enumerable.Range(0, 3).Select(k => Syllables[(i * (7 + k * 5) + k * 3) % Syllables.Length]));

    static async Task<double[]> Measure(int count, Func<int, Task<PlayerSearchPage>> search)
    {
        var latencies = new double[count];
        for (var i = 0; i < count; i++)
        {
            var started = Stopwatch.GetTimestamp();
            await search(i);
            latencies[i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }
        Array.Sort(latencies);
        return latencies;
    }
}
