using System.Diagnostics;

namespace Palmgrove.Desktop.Tests;

/// <summary>
/// The X display a window test draws on: the one in DISPLAY, or else a private Xvfb server that picks a
/// free display number itself (-displayfd) and is stopped when disposed.
/// </summary>
internal sealed class XvfbDisplay : IDisposable
{
    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(15);

    readonly Process? server;

    XvfbDisplay(string display, Process? server)
    {
        Display = display;
        this.server = server;
    }

    /// <summary>The value for DISPLAY, e.g. ":99".</summary>
    public string Display { get; }

    public static async Task<XvfbDisplay> OpenAsync()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } existing)
        {
            return new XvfbDisplay(existing, null);
        }
        var start = new ProcessStartInfo("Xvfb")
        {
            // Xvfb writes the display number it took to fd 1 once it accepts connections. The screen takes
            // the largest window a test opens (1920 x 1080).
            ArgumentList = { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        Process server;
        try
        {
            server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new InvalidOperationException("No DISPLAY is set and Xvfb can't be started (apt-get install xvfb): " + ex.Message, ex);
        }
        var errors = server.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(StartTimeout);
        string? number;
        try
        {
            number = await server.StandardOutput.ReadLineAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            number = null;
        }
        if (string.IsNullOrWhiteSpace(number))
        {
            Stop(server);
            throw new InvalidOperationException($"Xvfb did not report a display within {StartTimeout.TotalSeconds} s: {await errors}");
        }
        return new XvfbDisplay(":" + number.Trim(), server);
    }

    public void Dispose()
    {
        if (server is not null)
        {
            Stop(server);
        }
    }

    static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }
}
