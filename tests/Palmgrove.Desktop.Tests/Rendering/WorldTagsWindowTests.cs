/*
 * Checks in a rendered picture that world tags show where nothing blocks them and that the wall
 * covers the others. ExpectedSpots loads the scene into a headless World and asks its camera for
 * screen positions; GameRun then renders the same scene, and the test samples the picture there.
 * Both use Width and Height, so the positions match the pixels.
 */
using System.Numerics;
using Palmgrove.Content;
using Palmgrove.Content.Scenes.Test;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Desktop.Tests.Rendering;

public sealed class WorldTagsWindowTests
{
    const int Width = 640;
    const int Height = 360;

    [Fact]
    public async Task ATagShowsWhereNothingStandsInFrontOfItAndTheWallCoversTheRest()
    {
        var spots = ExpectedSpots();
        var (image, _) = await GameRun.ScreenshotAsync(WorldTagsTestScene.Name, Width, Height, 10);
        // Screen y counts up from the bottom and picture rows count down, so y is flipped: screen
        // y 0 reads row 359.
        Color32 At(Vector3 screen) => GameRun.Pixel(image, (int)screen.X, Height - 1 - (int)screen.Y);

        var wall = At(spots.Wall);
        foreach (var (name, screen, colour) in spots.Tags)
        {
            var pixel = At(screen);
            // A null colour means hidden: the pixel must match the bare wall.
            if (colour is { } c)
            {
                GameRun.AssertColour((Color32)c, pixel, 4, $"{name} at ({screen.X:F0}, {screen.Y:F0})");
            }
            else
            {
                GameRun.AssertColour(wall, pixel, 6, $"{name} at ({screen.X:F0}, {screen.Y:F0}), hidden by the wall");
            }
        }
    }

    // Where the scene's camera puts each spot, and a bare patch of the wall, on a screen of the test's size.
    static (List<(string Name, Vector3 Screen, Color? Colour)> Tags, Vector3 Wall) ExpectedSpots()
    {
        using var world = new World(new WorldOptions { Scenes = GameScenes.Build(), ScreenWidth = Width, ScreenHeight = Height, FileLog = false });
        using var scope = world.Enter();
        world.Scenes.Load(WorldTagsTestScene.Name);
        var camera = Camera.main ?? throw new InvalidOperationException("The test scene has no main camera.");
        // ToList projects now, while the world is still alive.
        var tags = WorldTagsTestScene.Spots.Select(s => (s.Name, camera.WorldToScreenPoint(s.Position), s.Color)).ToList();
        var wall = camera.WorldToScreenPoint(WorldTagsTestScene.WallCentre + new Vector3(0, -2.2f, -0.1f));
        Directory.Delete(world.DataPath, true);
        return (tags, wall);
    }
}
