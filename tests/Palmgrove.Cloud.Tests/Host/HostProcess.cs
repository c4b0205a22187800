using System.Diagnostics;

namespace Palmgrove.Cloud.Tests.Host;

/// <summary>palmgrove-cloud as its own process, started the way an operator starts it.</summary>
internal static class HostProcess
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);

    /// <summary>Starts the host on a free port and returns once it printed its address.</summary>
    public static async Task<(Process Host, Uri Address)> StartAsync(string folder, params string[] options)
    {
        var host = Launch(["--data", folder, "--urls", "http://127.0.0.1:0", .. options]);
        host.ErrorDataReceived += (_, _) => { };
        host.BeginErrorReadLine();
        using var limit = new CancellationTokenSource(StartLimit);
        try
        {
            while (true)
            {
                var line = await host.StandardOutput.ReadLineAsync(limit.Token)
                    ?? throw new InvalidOperationException($"palmgrove-cloud exited with {host.ExitCode} before printing its address");
                if (line.StartsWith("listening on ", StringComparison.Ordinal))
                {
                    return (host, new Uri(line["listening on ".Length..]));
                }
            }
        }
        catch (OperationCanceledException)
        {
            host.Kill();
            throw new TimeoutException($"palmgrove-cloud printed no address within {StartLimit.TotalSeconds} s");
        }
    }

    /// <summary>Runs the host to its end (for <c>--help</c> and refused options) and returns its exit code and output.</summary>
    public static async Task<(int ExitCode, string Output)> RunAsync(params string[] arguments)
    {
        using var host = Launch(arguments);
        var output = host.StandardOutput.ReadToEndAsync();
        var errors = host.StandardError.ReadToEndAsync();
        await host.WaitForExitAsync().WaitAsync(StartLimit);
        return (host.ExitCode, await output + await errors);
    }

    /// <summary>Kills a started host and waits for it to be gone.</summary>
    public static async Task StopAsync(Process host)
    {
        host.Kill();
        await host.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
        host.Dispose();
    }

    /// <summary>
    /// Whether the process ignores Ctrl+C: a shell without job control starts background jobs so, and the host
    /// inherits that from the test run, as it should from any parent that asks for it.
    /// </summary>
    public static bool IgnoresInterrupt(Process process)
    {
        var line = File.ReadLines($"/proc/{process.Id}/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null
            && ulong.TryParse(line["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var mask)
            && (mask & (1UL << 1)) != 0;
    }

    private static Process Launch(IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(HostDll());
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
    }

    // The host is built next to this project by its ProjectReference: src/Palmgrove.CloudHost/bin/{configuration}/{framework}.
    private static string HostDll()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = output.Name;
        var configuration = output.Parent!.Name;
        var root = output.Parent.Parent!.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(root, "src", "Palmgrove.CloudHost", "bin", configuration, framework, "palmgrove-cloud.dll");
        Assert.True(File.Exists(dll), $"palmgrove-cloud.dll is not at {dll}; build the solution first");
        return dll;
    }
}
