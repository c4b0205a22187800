using Palmgrove.Content.Scenes.Levels;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Storage;

namespace Palmgrove.Desktop.Tests.Rendering;

// The third-person yard in a window, seen from the character's orbit camera: the sky above, the grass under
// the character in the middle, the sand walls ahead, and the Jump and Dash buttons at the bottom right.
public sealed class VavavuvWindowTests
{
    const int Width = 800;
    const int Height = 450;

    // By 1.5 s the character has settled on the grass and the camera has come round behind it.
    const int Frames = 90;

    [Fact]
    public async Task TheOrbitCameraShowsTheCharacterInTheYard()
    {
        var (image, _) = await GameRun.ScreenshotAsync(VavavuvScene.SoloName, Width, Height, Frames);

        Assert.True(Share(image, 0, Width, 50, 120, IsSky) > 0.95, "sky along the top");
        Assert.True(Share(image, 0, 250, 330, 400, IsGrass) > 0.9, "grass at the bottom left");
        Assert.True(Share(image, 0, Width, 170, 210, IsSand) > 0.5, "the first wall of the yard across the middle");
        // The character stands in the middle, over the grass, a little below the centre.
        var figure = Share(image, 385, 415, 260, 330, c => !IsGrass(c) && !IsSky(c));
        Assert.True(figure > 0.25, $"the character covers only {figure:P0} of the middle");
        // The two buttons' blue at the bottom right, over the grass.
        Assert.True(Share(image, 690, 770, 320, 355, IsButton) > 0.6, "the Jump button");
        Assert.True(Share(image, 580, 660, 320, 355, IsButton) > 0.6, "the Dash button");
        Console.WriteLine($"sky, grass, walls and buttons found; the character covers {figure:P0} of the middle");
    }

    static bool IsSky(Color32 c) => c.b > 200 && c.b > c.r + 40 && c.g > c.r;

    static bool IsGrass(Color32 c) => c.g > c.r + 20 && c.g > c.b + 20;

    static bool IsSand(Color32 c) => c.r > 120 && c.g > 90 && c.r > c.b + 40 && c.r >= c.g;

    static bool IsButton(Color32 c) => c.b > 110 && c.b > c.r + 60 && c.b > c.g + 20;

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
