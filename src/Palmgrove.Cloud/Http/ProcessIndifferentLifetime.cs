using Microsoft.Extensions.Hosting;

namespace Palmgrove.Cloud.Http;

/// <summary>
/// The server's host lifetime: it starts and stops only when <see cref="CloudServer"/> says so. The default one
/// takes the process's Ctrl+C and SIGTERM for itself and stops just the server, so a game that embeds the cloud
/// went on running without it, deaf to both; whoever owns the process (the game, palmgrove-cloud) handles them.
/// </summary>
internal sealed class ProcessIndifferentLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
