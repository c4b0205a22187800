using Palmgrove.Content.Scenes.Races;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Storage;

namespace Palmgrove.Desktop.Tests.Rendering;

// The boat level in a window at two moments a second apart: the player's boat on its start point and the sea
// around it, whose drawn waves move between the two pictures.
public sealed class BoatLevelWindowTests
{
    const int Width = 800;
    const int Height = 450;

    // The window hosts alone once matchmaking finds no cloud; by 5 s the boat floats on its start point.
    const int Frames = 300;
    const int Later = 60;

    [Fact]
    public async Task TheSeaMovesAroundTheBoatsBetweenTwoFrames()
    {
        var runs = await Task.WhenAll(
            GameRun.ScreenshotAsync(BoatLevelScene.Name, Width, Height, Frames),
            GameRun.ScreenshotAsync(BoatLevelScene.Name, Width, Height, Frames + Later));
        var (first, second) = (runs[0].Image, runs[1].Image);

        // The orange hull of the player's boat fills much of the lower middle of both pictures.
        foreach (var image in new[] { first, second })
        {
            var hull = Count(image, 250, 550, Height / 2, Height, IsHull);
            Assert.True(hull > 2000, $"only {hull} hull pixels below the horizon");
        }

        // Beside the boat only sea is seen below the horizon: blue, and shaded otherwise a second later.
        var sea = 0;
        var moved = 0;
        for (var y = (Height / 2) + 40; y < Height; y++)
        {
            for (var x = 600; x < Width; x++)
            {
                var a = GameRun.Pixel(first, x, y);
                var b = GameRun.Pixel(second, x, y);
                sea += IsSea(a) ? 1 : 0;
                moved += GameRun.Near(a, b, 2) ? 0 : 1;
            }
        }
        var area = (Width - 600) * ((Height / 2) - 40);
        Assert.True(sea > area * 9 / 10, $"sea covers only {sea} of {area} pixels beside the boat");
        Assert.True(moved > area / 20, $"only {moved} of {area} sea pixels changed as the waves moved");
        Console.WriteLine($"hull and sea found; {moved} of {area} sea pixels changed in {Later} frames");
    }

    // The chase camera bobs with its boat, so the test above would see change on a still sea too. Seen from the
    // fixed overview camera, the strip of open sea below the waiting boats changes only as its waves move.
    [Fact]
    public async Task SeenFromAFixedCameraTheOpenSeaChangesAsItsWavesMove()
    {
        var runs = await Task.WhenAll(
            GameRun.ScreenshotAsync(BoatLevelScene.OverviewName, Width, Height, Frames),
            GameRun.ScreenshotAsync(BoatLevelScene.OverviewName, Width, Height, Frames + Later));
        var (first, second) = (runs[0].Image, runs[1].Image);

        const int x0 = 20, x1 = 720, y0 = 300, y1 = 380;
        var sea = 0;
        var moved = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var a = GameRun.Pixel(first, x, y);
                sea += IsSea(a) && IsSea(GameRun.Pixel(second, x, y)) ? 1 : 0;
                moved += GameRun.Near(a, GameRun.Pixel(second, x, y), 2) ? 0 : 1;
            }
        }
        var area = (x1 - x0) * (y1 - y0);
        Assert.True(sea == area, $"only {sea} of {area} pixels of the strip are sea in both pictures");
        Assert.True(moved > area / 40, $"only {moved} of {area} sea pixels changed in {Later} frames under a fixed camera");
        Console.WriteLine($"{moved} of {area} open-sea pixels changed in {Later} frames under the fixed camera");
    }

    static bool IsHull(Color32 c) => c.r > 150 && c.g is > 50 and < 150 && c.b < 60;

    static bool IsSea(Color32 c) => c.b > 120 && c.b > c.r + 60 && c.b > c.g;

    static int Count(DecodedImage image, int x0, int x1, int y0, int y1, Func<Color32, bool> test)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                n += test(GameRun.Pixel(image, x, y)) ? 1 : 0;
            }
        }
        return n;
    }
}
