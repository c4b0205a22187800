using System.Numerics;
using Palmgrove.Content;
using Palmgrove.Content.Scenes.Races;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Storage;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Desktop.Tests.Rendering;

public sealed class QuadCircuitWindowTests
{
    const int Width = 800;
    const int Height = 450;

    // The first bot comes 2 to 8 s of game time after the player's quad; the window runs at most 60 frames a
    // second, so 600 frames are at least 10 s.
    const int Frames = 600;

    // Half the side of the square searched round a start point's projected quad body, in pixels.
    const int Reach = 6;

    // Enough pixels of a body colour in that square to be a quad rather than a stray edge.
    const int BodyPixels = 12;

    [Fact]
    public async Task TheCircuitShowsItsTrackWithThePlayersQuadAndABotOnTheStartGrid()
    {
        var grid = ProjectedGrid();
        var (image, output) = await GameRun.ScreenshotAsync(QuadCircuitScene.OverviewName, Width, Height, Frames);

        // The host hands its own quad the first free point, in scene order.
        Assert.Contains("Assigned spawn point Start Point (1) to client 0", output, StringComparison.Ordinal);

        var lowerHalf = 0;
        var asphalt = 0;
        for (var y = Height / 2; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                lowerHalf++;
                asphalt += IsAsphalt(GameRun.Pixel(image, x, y)) ? 1 : 0;
            }
        }
        Assert.True(asphalt > lowerHalf / 4, $"asphalt covers only {100.0 * asphalt / lowerHalf:F0} % of the lower half");

        var playerRed = Count(image, grid[0], IsPlayerBody);
        Assert.True(playerRed >= BodyPixels, $"the player's quad on Start Point (1) at {grid[0]} shows {playerRed} pixels of its red body");
        var botsSeen = grid.Skip(1).Select((at, i) => (Point: i + 2, Blue: Count(image, at, IsBotBody))).Where(p => p.Blue >= BodyPixels).ToList();
        Assert.True(botsSeen.Count >= 1, "no bot's blue quad stands on any other start point: "
            + string.Join(", ", grid.Skip(1).Select((at, i) => $"({i + 2}) {Count(image, at, IsBotBody)}")));
        Assert.True(botsSeen.Count <= 5, $"more bots than the match holds: {botsSeen.Count}");
    }

    // Where the overview camera puts each start point's quad body on a screen of the test's size, from the headless scene.
    static List<Vector2> ProjectedGrid()
    {
        using var world = new World(new WorldOptions { Scenes = GameScenes.Build(), ScreenWidth = Width, ScreenHeight = Height, FileLog = false });
        using var scope = world.Enter();
        world.Scenes.Load(QuadCircuitScene.OverviewName);
        var camera = Camera.main ?? throw new InvalidOperationException("The overview scene has no main camera.");
        var grid = QuadCircuitScene.StartPositions()
            .Select(p => camera.WorldToScreenPoint(p + new Vector3(0, 0.6f, 0)))
            .Select(s => new Vector2(s.X, Height - 1 - s.Y))
            .ToList();
        Directory.Delete(world.DataPath, true);
        return grid;
    }

    static int Count(DecodedImage image, Vector2 centre, Func<Color32, bool> matches)
    {
        var n = 0;
        for (var y = (int)centre.Y - Reach; y <= (int)centre.Y + Reach; y++)
        {
            for (var x = (int)centre.X - Reach; x <= (int)centre.X + Reach; x++)
            {
                if (x >= 0 && y >= 0 && x < image.Width && y < image.Height && matches(GameRun.Pixel(image, x, y)))
                {
                    n++;
                }
            }
        }
        return n;
    }

    // Lighting scales brightness; the hue stays. Asphalt is a dark, nearly neutral grey with a little more blue.
    static bool IsAsphalt(Color32 c) =>
        Math.Max(c.r, Math.Max(c.g, c.b)) - Math.Min(c.r, Math.Min(c.g, c.b)) <= 24 && c.b >= c.r && c.b is >= 25 and <= 130;

    static bool IsPlayerBody(Color32 c) => c.r >= 120 && c.r > 2.5f * c.g && c.r > 2.5f * c.b;

    static bool IsBotBody(Color32 c) => c.b >= 100 && c.b > 1.6f * c.g && c.b > 3f * c.r;
}
