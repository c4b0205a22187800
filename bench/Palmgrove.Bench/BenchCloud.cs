using System.Globalization;
using Palmgrove.Cloud;

namespace Palmgrove.Bench;

/// <summary>
/// The cloud the game embeds, on a loopback port with its data in a fresh temporary folder, for the length of one
/// benchmark: disposing it stops the server and removes the folder.
/// </summary>
internal sealed class BenchCloud : IAsyncDisposable
{
    readonly string folder;

    BenchCloud(string folder, CloudServer server)
    {
        this.folder = folder;
        Server = server;
    }

    public CloudServer Server { get; }

    public static async Task<BenchCloud> StartAsync(string benchmark, bool fullSync)
    {
        var folder = Path.Combine(Path.GetTempPath(), $"palmgrove-bench-{benchmark}-" + Guid.NewGuid().ToString("N"));
        var server = await CloudServer.StartAsync(new CloudServerOptions { DataDirectory = folder, Url = "http://127.0.0.1:0", FullSync = fullSync });
        return new BenchCloud(folder, server);
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Prints the median and 99th percentile of <paramref name="sorted"/> latencies as <c>{kind}_p50_ms</c> and <c>{kind}_p99_ms</c>.</summary>
    public static void ReportLatency(string kind, double[] sorted)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{kind}_p50_ms: {Percentile(sorted, 0.50):0.000} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{kind}_p99_ms: {Percentile(sorted, 0.99):0.000} ms"));
    }

    public static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
}
