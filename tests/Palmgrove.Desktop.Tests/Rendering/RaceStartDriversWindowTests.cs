using Palmgrove.Content.Scenes.Races;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Storage;

namespace Palmgrove.Desktop.Tests.Rendering;

// The race start as the player sees it from behind their quad: the driver wears the look of the device copy.
public sealed class RaceStartDriversWindowTests
{
    const int Width = 800;
    const int Height = 450;

    // The player's quad comes once matchmaking finds the services unreachable and hosts alone; 900 fixed frames are 15 s.
    const int Frames = 900;

    // A blue T-shirt (number 3) and pink hair (colour 10): neither the quad, the track nor the old stand-in driver has them.
    const string Look = "{\"maleGender\":1,\"tshirtIndex\":3,\"poloIndex\":0,\"jacketIndex\":0,\"hairTypeIndex\":4,\"hairColorIndex\":9}";

    // Enough pixels of a colour to be a garment or hair, not a stray edge.
    const int Enough = 10;

    [Fact]
    public async Task TheDriverOnThePlayersQuadWearsThePlayersLookAtTheStart()
    {
        var (image, output) = await GameRun.ScreenshotAsync(QuadCircuitScene.Name, Width, Height, Frames,
            new Dictionary<string, string> { ["customization.json"] = Look });
        Assert.Contains("Assigned spawn point Start Point (1) to client 0", output, StringComparison.Ordinal);

        // The chase camera keeps the driver in the middle of the picture, a little above the centre line.
        var (shirt, hair) = (0, 0);
        for (var y = Height * 40 / 100; y < Height * 65 / 100; y++)
        {
            for (var x = Width * 44 / 100; x < Width * 56 / 100; x++)
            {
                var c = GameRun.Pixel(image, x, y);
                shirt += IsShirtBlue(c) ? 1 : 0;
                hair += IsHairPink(c) ? 1 : 0;
            }
        }
        Console.WriteLine($"driver pixels: shirt {shirt}, hair {hair}");
        Assert.True(shirt >= Enough, $"no blue T-shirt on the driver ({shirt} pixels)");
        Assert.True(hair >= Enough, $"no pink hair on the driver ({hair} pixels)");
    }

    // Lighting scales brightness; the hue stays. The shirt (0.15, 0.4, 0.85) is a deep blue, unlike the pale sky.
    static bool IsShirtBlue(Color32 c) => c.b >= 90 && c.b > c.g + 40 && c.g > c.r + 15 && c.r < 90;

    // The hair (0.9, 0.3, 0.6): red well over green, blue between.
    static bool IsHairPink(Color32 c) => c.r >= 100 && c.r > c.g + 60 && c.b > c.g + 20 && c.b < c.r;
}
