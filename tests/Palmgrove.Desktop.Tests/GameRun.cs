using System.Diagnostics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Storage;

namespace Palmgrove.Desktop.Tests;

/// <summary>Runs the built game in a window on a display and reads the screenshot it leaves.</summary>
internal static class GameRun
{
    // Generous: the window draws with software GL, and a machine busy with other builds can draw ten frames a second.
    static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(180);

    /// <summary>Runs the game with <paramref name="args"/> on <paramref name="display"/>; fails the test unless it exits with 0 in time. Returns what it printed.</summary>
    public static async Task<string> RunAsync(string display, params string[] args)
    {
        using var process = Start(display, args);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(RunTimeout);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(true);
            await process.WaitForExitAsync();
            Assert.Fail($"The game did not finish within {RunTimeout.TotalSeconds} s.\n{await output}\n{await errors}");
        }
        Assert.True(process.ExitCode == 0, $"The game exited with {process.ExitCode}.\n{await output}\n{await errors}");
        return await output + await errors;
    }

    /// <summary>Starts the built game with <paramref name="args"/> on <paramref name="display"/> (null: none), its output redirected.</summary>
    public static Process Start(string? display, params string[] args)
    {
        var game = typeof(CommandLine).Assembly.Location;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(game);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("PALMGROVE_", StringComparison.Ordinal)).ToList())
        {
            start.Environment.Remove(name);
        }
        return Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
    }

    // Window tests never share the machine's cloud on the default port: one that another run started can stop
    // under them. A closed loopback port makes the services unreachable at once, so levels host alone.
    public const string NoCloud = "http://127.0.0.1:1/";

    /// <summary>Without a cloud, and with the connection counted as there, so no no-internet panel covers what is drawn.</summary>
    public static readonly string[] WithoutCloud = ["--cloud", NoCloud, "--assume-connected"];

    /// <summary>
    /// Runs the game on a display of its own (or DISPLAY's) for <paramref name="frames"/> frames of a fixed 1/60 s
    /// each, drawn as fast as the display takes them, and decodes the screenshot it wrote, with what the game printed.
    /// <paramref name="deviceFiles"/> are written into the game's data folder first (name, text).
    /// </summary>
    public static async Task<(DecodedImage Image, string Output)> ScreenshotAsync(string scene, int width, int height, int frames, IReadOnlyDictionary<string, string>? deviceFiles = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "palmgrove-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        foreach (var (file, text) in deviceFiles ?? new Dictionary<string, string>())
        {
            await File.WriteAllTextAsync(Path.Combine(folder, "data", file), text);
        }
        try
        {
            var picture = Path.Combine(folder, "frame.png");
            string output;
            using (var display = await XvfbDisplay.OpenAsync())
            {
                output = await RunAsync(display.Display, ["--scene", scene, "--window", $"{width}x{height}", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--fixed-step", "--screenshot", picture, "--data-dir", Path.Combine(folder, "data"), .. WithoutCloud]);
            }
            Assert.True(ImageCodec.TryDecode(await File.ReadAllBytesAsync(picture), out var image, out var error), error);
            Assert.Equal((width, height), (image.Width, image.Height));
            return (image, output);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>The pixel at <paramref name="x"/> and <paramref name="yFromTop"/> (PNG rows run top down).</summary>
    public static Color32 Pixel(DecodedImage image, int x, int yFromTop)
    {
        var i = ((yFromTop * image.Width) + x) * 4;
        return new Color32(image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2], image.Rgba[i + 3]);
    }

    /// <summary>How many pixels of the whole image pass <paramref name="test"/>.</summary>
    public static int Count(DecodedImage image, Func<Color32, bool> test)
    {
        var n = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                n += test(Pixel(image, x, y)) ? 1 : 0;
            }
        }
        return n;
    }

    /// <summary>The pixel at a screen point measured from the bottom-left, as the interface places things.</summary>
    public static Color32 At(DecodedImage image, System.Numerics.Vector2 screen) =>
        Pixel(image, Math.Clamp((int)screen.X, 0, image.Width - 1), Math.Clamp(image.Height - 1 - (int)screen.Y, 0, image.Height - 1));

    public static bool Near(Color32 expected, Color32 actual, int tolerance) =>
        Math.Abs(expected.r - actual.r) <= tolerance && Math.Abs(expected.g - actual.g) <= tolerance && Math.Abs(expected.b - actual.b) <= tolerance;

    public static void AssertColour(Color32 expected, Color32 actual, int tolerance, string where) =>
        Assert.True(Near(expected, actual, tolerance), $"{where}: expected {expected}, got {actual}");
}
