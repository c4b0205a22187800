using System.Diagnostics;
using System.Numerics;
using Palmgrove.Content;
using Palmgrove.Content.Scenes.Test;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Storage;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Desktop.Tests;

public sealed class WindowLoopTests
{
    const int Width = 640;
    const int Height = 360;
    static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task PrimitivesSceneRendersThroughTheWindowWithEachShapeWhereTheCameraSaysItIs()
    {
        var folder = Path.Combine(Path.GetTempPath(), "palmgrove-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var picture = Path.Combine(folder, "frame.png");
            using (var display = await XvfbDisplay.OpenAsync())
            {
                await RunGameAsync(display.Display, "--scene", PrimitivesTestScene.Name, "--window", $"{Width}x{Height}", "--frames", "20", "--screenshot", picture, "--data-dir", Path.Combine(folder, "data"));
            }

            Assert.True(ImageCodec.TryDecode(await File.ReadAllBytesAsync(picture), out var image, out var error), error);
            Assert.Equal((Width, Height), (image.Width, image.Height));
            Assert.True(DistinctColours(image) >= 5, $"the picture has only {DistinctColours(image)} colours");
            AssertColour(PrimitivesTestScene.Background, Pixel(image, 2, 2), 4, "top-left corner");
            AssertColour(PrimitivesTestScene.Background, Pixel(image, Width - 3, Height - 3), 4, "bottom-right corner");
            foreach (var (name, screen, colour) in ExpectedShapes())
            {
                var pixel = Pixel(image, (int)screen.X, Height - 1 - (int)screen.Y);
                AssertHue(colour, pixel, $"{name} at ({screen.X:F0}, {screen.Y:F0})");
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    // Where the scene's own camera puts each shape on a screen of the test's size, from the headless model.
    static List<(string Name, Vector3 Screen, Color Colour)> ExpectedShapes()
    {
        using var world = new World(new WorldOptions { Scenes = GameScenes.Build(), ScreenWidth = Width, ScreenHeight = Height, FileLog = false });
        using var scope = world.Enter();
        world.Scenes.Load(PrimitivesTestScene.Name);
        var camera = Camera.main ?? throw new InvalidOperationException("The test scene has no main camera.");
        var shapes = PrimitivesTestScene.Spots.Select(s => (s.Name, camera.WorldToScreenPoint(s.Position), s.Color)).ToList();
        Directory.Delete(world.DataPath, true);
        return shapes;
    }

    static async Task RunGameAsync(string display, params string[] args)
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
        start.Environment["DISPLAY"] = display;
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("PALMGROVE_", StringComparison.Ordinal)).ToList())
        {
            start.Environment.Remove(name);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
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
    }

    static Color32 Pixel(DecodedImage image, int x, int yFromTop)
    {
        var i = ((yFromTop * image.Width) + x) * 4;
        return new Color32(image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2], image.Rgba[i + 3]);
    }

    static int DistinctColours(DecodedImage image)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < image.Rgba.Length; i += 4)
        {
            seen.Add(image.Rgba[i] | (image.Rgba[i + 1] << 8) | (image.Rgba[i + 2] << 16));
        }
        return seen.Count;
    }

    static void AssertColour(Color32 expected, Color32 actual, int tolerance, string where) =>
        Assert.True(
            Math.Abs(expected.r - actual.r) <= tolerance && Math.Abs(expected.g - actual.g) <= tolerance && Math.Abs(expected.b - actual.b) <= tolerance,
            $"{where}: expected {expected}, got {actual}");

    // Lighting changes brightness, not hue: the full channels of the shape's colour stand out, the empty ones stay dark.
    static void AssertHue(Color expected, Color32 actual, string where)
    {
        var channels = new[] { (expected.r, actual.r), (expected.g, actual.g), (expected.b, actual.b) };
        Assert.True(channels.All(c => c.Item1 >= 0.5f ? c.Item2 >= 120 : c.Item2 <= 60), $"{where}: expected the hue of {expected}, got {actual}");
    }
}
