using System.Diagnostics;
using System.Globalization;
using Palmgrove.Platform.Storage;

namespace Palmgrove.Desktop.Tests;

/// <summary>
/// Plays a running game's window as a person would, through the X tools: finds the window by its title,
/// reads what it shows (ImageMagick's import) and clicks into it (xdotool).
/// </summary>
internal sealed class WindowDriver
{
    // Each tool call answers within a second on an idle machine; a busy one gets ten.
    static readonly TimeSpan ToolTimeout = TimeSpan.FromSeconds(10);

    readonly string display;
    readonly string window;

    WindowDriver(string display, string window)
    {
        this.display = display;
        this.window = window;
    }

    /// <summary>The window titled <paramref name="title"/> on <paramref name="display"/>, once it is mapped, within <paramref name="patience"/>.</summary>
    public static async Task<WindowDriver> FindAsync(string display, string title, TimeSpan patience)
    {
        var deadline = DateTime.UtcNow + patience;
        while (DateTime.UtcNow < deadline)
        {
            var (code, output) = await ToolAsync(display, "xdotool", "search", "--onlyvisible", "--name", $"^{title}$");
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (code == 0 && id is not null)
            {
                return new WindowDriver(display, id);
            }
            await Task.Delay(250);
        }
        throw new TimeoutException($"No window titled '{title}' appeared on {display} within {patience.TotalSeconds} s.");
    }

    /// <summary>What the window shows now in the <paramref name="width"/> × <paramref name="height"/> area at (<paramref name="x"/>, <paramref name="yFromTop"/>), rows top down.</summary>
    public async Task<DecodedImage> CaptureAsync(int x, int yFromTop, int width, int height)
    {
        var file = Path.Combine(Path.GetTempPath(), "palmgrove-capture-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            var (code, output) = await ToolAsync(display, "import", "-window", window, "-crop", FormattableString.Invariant($"{width}x{height}+{x}+{yFromTop}"), "+repage", "PNG32:" + file);
            Assert.True(code == 0, "import failed: " + output);
            Assert.True(ImageCodec.TryDecode(await File.ReadAllBytesAsync(file), out var image, out var error), error);
            return image;
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Looks at the area (x, y from the top, width, height) again every half second until it shows what
    /// <paramref name="shows"/> asks for; fails once <paramref name="clock"/> has run past <paramref name="patience"/>.
    /// A busy machine draws slowly.
    /// </summary>
    public async Task UntilShownAsync((int X, int Y, int W, int H) area, Func<DecodedImage, bool> shows, Stopwatch clock, TimeSpan patience, string what)
    {
        while (true)
        {
            var image = await CaptureAsync(area.X, area.Y, area.W, area.H);
            if (shows(image))
            {
                return;
            }
            Assert.True(clock.Elapsed < patience, $"the window never showed {what}");
            await Task.Delay(500);
        }
    }

    /// <summary>Presses the left button at (<paramref name="x"/>, <paramref name="yFromTop"/>) of the window for longer than a frame.</summary>
    public async Task ClickAsync(int x, int yFromTop)
    {
        await ToolAsync(display, "xdotool", "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), yFromTop.ToString(CultureInfo.InvariantCulture));
        await ToolAsync(display, "xdotool", "mousedown", "1");
        // The game reads the button once a frame, and a busy machine draws ten frames a second or fewer.
        await Task.Delay(300);
        await ToolAsync(display, "xdotool", "mouseup", "1");
    }

    /// <summary>
    /// Holds the left button at (<paramref name="x"/>, <paramref name="yFromTop"/>), moves the pointer by
    /// (<paramref name="dx"/>, <paramref name="dy"/>) in steps and lets go; the press, each step and the end last
    /// longer than a frame.
    /// </summary>
    public async Task DragAsync(int x, int yFromTop, int dx, int dy, int steps = 8)
    {
        await ToolAsync(display, "xdotool", "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), yFromTop.ToString(CultureInfo.InvariantCulture));
        await ToolAsync(display, "xdotool", "mousedown", "1");
        await Task.Delay(300);
        for (var i = 1; i <= steps; i++)
        {
            var to = (X: x + (dx * i / steps), Y: yFromTop + (dy * i / steps));
            await ToolAsync(display, "xdotool", "mousemove", "--window", window, to.X.ToString(CultureInfo.InvariantCulture), to.Y.ToString(CultureInfo.InvariantCulture));
            await Task.Delay(100);
        }
        await Task.Delay(300);
        await ToolAsync(display, "xdotool", "mouseup", "1");
    }

    /// <summary>Taps <paramref name="key"/> (an X key name) as a key sent at once: down and up again within a frame.</summary>
    public async Task TapAsync(string key)
    {
        await ToolAsync(display, "xdotool", "windowfocus", window);
        await ToolAsync(display, "xdotool", "key", "--delay", "0", key);
    }

    /// <summary>Types <paramref name="text"/> into the window as keys, a key every 80 ms (longer than a frame).</summary>
    public async Task TypeAsync(string text)
    {
        await ToolAsync(display, "xdotool", "windowfocus", window);
        await ToolAsync(display, "xdotool", "type", "--delay", "80", text);
    }

    static async Task<(int Code, string Output)> ToolAsync(string display, string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start) ?? throw new InvalidOperationException(tool + " did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(ToolTimeout);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(true);
            throw new TimeoutException($"{tool} {string.Join(' ', args)} did not finish within {ToolTimeout.TotalSeconds} s.");
        }
        return (process.ExitCode, await output + await errors);
    }
}
