/*
 * Hands out the name of an X display and owns a server process only when it had to start one.
 * Dispose therefore leaves a display given by the environment running.
 */
using System.Diagnostics;

namespace Palmgrove.Bench;

// The X display a window benchmark draws on: DISPLAY when set, else an Xvfb of its own, stopped at the end.
internal sealed class Display : IDisposable
{
    readonly Process? xvfb;

    Display(string name, Process? xvfb)
    {
        Name = name;
        this.xvfb = xvfb;
    }

    public string Name { get; }

    public static Display Open()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } given)
        {
            return new Display(given, null);
        }
        // Process id 4321 gives :121; the numbers run from :100 to :199.
        var name = ":" + (100 + Environment.ProcessId % 100);
        var xvfb = Process.Start(new ProcessStartInfo("Xvfb", [name, "-screen", "0", "1280x720x24", "-nolisten", "tcp"]) { UseShellExecute = false })!;
        var socket = "/tmp/.X11-unix/X" + name[1..];
        // The socket file shows that Xvfb has come up; the wait is 200 sleeps of 10 ms, about two
        // seconds.
        for (var i = 0; i < 200 && !File.Exists(socket); i++)
        {
            Thread.Sleep(10);
        }
        return new Display(name, xvfb);
    }

    public void Dispose()
    {
        if (xvfb is { HasExited: false })
        {
            xvfb.Kill();
            xvfb.WaitForExit();
        }
        xvfb?.Dispose();
    }
}
