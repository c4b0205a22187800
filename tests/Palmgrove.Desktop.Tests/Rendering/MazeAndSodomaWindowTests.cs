using Palmgrove.Content.Scenes.Levels;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Storage;

namespace Palmgrove.Desktop.Tests.Rendering;

// The maze and the Sodoma run in a window, one run each on the fixed step.
public sealed class MazeAndSodomaWindowTests
{
    const int Width = 800;
    const int Height = 450;

    // By 5 s the 15 × 15 maze is carved (a cell a frame) and the character stands before its middle entrance.
    [Fact]
    public async Task TheMazeShowsItsHedgesOnTheLawnBeforeTheCharacter()
    {
        var (image, _) = await GameRun.ScreenshotAsync(MazeScene.Name, Width, Height, 300);
        var lawn = Share(image, 0, Width, 0, Height, IsLawn);
        var hedge = Share(image, 0, Width, 0, Height, IsHedge);
        Assert.True(lawn > 0.3, $"lawn covers {lawn:P0}");
        Assert.True(hedge > 0.03, $"hedges cover {hedge:P0}");
        Console.WriteLine($"lawn {lawn:P0}, hedges {hedge:P0}");
    }

    // After 7 s (4 would do; a loaded machine answers the refused connection later) the device hosts alone (no cloud), its runner stands in the pen facing the door, with its Ready
    // button at the bottom middle, the stick at the bottom left and Jump at the bottom right.
    [Fact]
    public async Task TheSodomaRunnerWaitsInThePenBeforeTheDoorWithItsReadyButton()
    {
        var (image, _) = await GameRun.ScreenshotAsync(SodomaScene.Name, Width, Height, 420);
        var ready = Share(image, 320, 480, 370, 405, IsReady);
        var door = Share(image, 260, 540, 80, 160, IsDoor);
        var sand = Share(image, 250, 550, 320, 360, IsSand);
        Assert.True(ready > 0.6, $"the Ready button covers {ready:P0} of its place");
        Assert.True(door > 0.6, $"the door covers {door:P0} of the middle");
        Assert.True(sand > 0.4, $"sand covers {sand:P0} of the pen's floor");
        // The runner stands between the door and the button.
        var figure = Share(image, 385, 415, 250, 360, c => !IsSand(c) && !IsDoor(c));
        Assert.True(figure > 0.3, $"the runner covers only {figure:P0} of the middle");
        Console.WriteLine($"ready {ready:P0}, door {door:P0}, sand {sand:P0}, runner {figure:P0}");
    }

    static bool IsLawn(Color32 c) => c.g > 150 && c.g > c.r + 25 && c.g > c.b + 50;

    static bool IsHedge(Color32 c) => c.g < 140 && c.g > c.r + 25 && c.g > c.b + 20;

    static bool IsReady(Color32 c) => c.g > 120 && c.g > c.r + 60 && c.g > c.b + 40;

    static bool IsDoor(Color32 c) => c.r is > 60 and < 130 && c.r > c.g + 15 && c.g > c.b + 10;

    static bool IsSand(Color32 c) => c.r > 200 && c.g > 170 && c.b > 100 && c.r > c.b + 50;

    static double Share(DecodedImage image, int x0, int x1, int y0, int y1, Func<Color32, bool> test)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                n += test(GameRun.Pixel(image, x, y)) ? 1 : 0;
            }
        }
        return n / (double)((x1 - x0) * (y1 - y0));
    }
}
