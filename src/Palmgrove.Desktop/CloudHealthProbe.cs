using System.Diagnostics;
using Palmgrove.Platform.Device;

namespace Palmgrove.Desktop;

/// <summary>
/// A computer is connected when its cloud answers: a GET of <c>v1/health</c> with a short timeout. Inside a
/// <see cref="NetworkCut"/> it counts as not connected without asking.
/// </summary>
internal sealed class CloudHealthProbe(Uri cloud, NetworkCut? cut) : IReachabilityProbe, IDisposable
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(1.5);

    readonly HttpClient http = new() { BaseAddress = cloud, Timeout = Timeout };
    readonly Stopwatch sinceLaunch = Stopwatch.StartNew();

    public async Task<bool> IsReachableAsync(CancellationToken cancellation)
    {
        if (cut?.Covers(sinceLaunch.Elapsed) == true)
        {
            return false;
        }
        try
        {
            using var reply = await http.GetAsync("v1/health", cancellation).ConfigureAwait(false);
            return reply.IsSuccessStatusCode;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException && !cancellation.IsCancellationRequested)
        {
            return false;
        }
    }

    public void Dispose() => http.Dispose();
}
