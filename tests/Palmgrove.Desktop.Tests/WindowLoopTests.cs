/*
 * Checks that the primitives scene reaches the picture with the right background, shapes and
 * colours. ExpectedShapes loads the scene into a headless World and projects each shape through
 * its camera; the test then reads the rendered picture at those points. Both sides share Width and
 * Height, since a different size would move the projected points off the shapes.
 */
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

    [Fact]
    public async Task PrimitivesSceneRendersThroughTheWindowWithEachShapeWhereTheCameraSaysItIs()
    {
        var (image, _) = await GameRun.ScreenshotAsync(PrimitivesTestScene.Name, Width, Height, 20);

        // A blank or single-colour picture fails here first, before the position checks give a
        // less telling message.
        Assert.True(DistinctColours(image) >= 5, $"the picture has only {DistinctColours(image)} colours");
        GameRun.AssertColour(PrimitivesTestScene.Background, GameRun.Pixel(image, 2, 2), 4, "top-left corner");
        GameRun.AssertColour(PrimitivesTestScene.Background, GameRun.Pixel(image, Width - 3, Height - 3), 4, "bottom-right corner");
        foreach (var (name, screen, colour) in ExpectedShapes())
        {
            var pixel = GameRun.Pixel(image, (int)screen.X, Height - 1 - (int)screen.Y);
            AssertHue(colour, pixel, $"{name} at ({screen.X:F0}, {screen.Y:F0})");
        }
    }

    // Where the scene's own camera puts each shape on a screen of the test's size, from the headless model.
    static List<(string Name, Vector3 Screen, Color Colour)> ExpectedShapes()
    {
        using var world = new World(new WorldOptions { Scenes = GameScenes.Build(), ScreenWidth = Width, ScreenHeight = Height, FileLog = false });
        using var scope = world.Enter();
        world.Scenes.Load(PrimitivesTestScene.Name);
        var camera = Camera.main ?? throw new InvalidOperationException("The test scene has no main camera.");
        // ToList runs the projections before the world's folder is deleted and the world disposed.
        var shapes = PrimitivesTestScene.Spots.Select(s => (s.Name, camera.WorldToScreenPoint(s.Position), s.Color)).ToList();
        Directory.Delete(world.DataPath, true);
        return shapes;
    }

    static int DistinctColours(DecodedImage image)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < image.Rgba.Length; i += 4)
        {
            // Alpha is left out of the packed value, so pixels that differ only in alpha count as
            // one colour.
            seen.Add(image.Rgba[i] | (image.Rgba[i + 1] << 8) | (image.Rgba[i + 2] << 16));
        }
        return seen.Count;
    }

    // Lighting changes brightness, not hue: the full channels of the shape's colour stand out, the empty ones stay dark.
    static void AssertHue(Color expected, Color32 actual, string where)
    {
        var channels = new[] { (expected.r, actual.r), (expected.g, actual.g), (expected.b, actual.b) };
        // A channel expected at 0.5 or more must read at least 120, and a lower one at most 60.
        // For an expected (1, 0.5, 0), the pixel (130, 125, 40) passes and (130, 90, 40) fails on
        // green.
        Assert.True(channels.All(c => c.Item1 >= 0.5f ? c.Item2 >= 120 : c.Item2 <= 60), $"{where}: expected the hue of {expected}, got {actual}");
    }
}
