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

    // The first bot comes 2 to 8 s of game time after the match is hosted, which here waits for matchmaking
    // to find the game services unreachable (the test gives the game no cloud) and host alone; the window
    // runs at most 60 frames a second, so 900 frames are at least 15 s.
    const int Frames = 900;

    // Half the side of the square searched round a start point's projected quad body, in pixels.
    const int Reach = 6;

    // Enough pixels of a standing quad in that square to be one rather than a stray edge.
    const int QuadPixels = 12;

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

        // A quad's body wears whichever model and look its racer got, so a quad is told from the bare grid by
        // everything on it that is neither asphalt nor the white grid marks: driver, tyres, body.
        var occupied = grid.Select(at => Count(image, at, IsOnTheAsphalt)).ToList();
        var report = string.Join(", ", occupied.Select((n, i) => $"({i + 1}) {n}"));
        Assert.True(occupied[0] >= QuadPixels, $"no quad on Start Point (1), the player's: {report}");
        var bots = occupied.Skip(1).Count(n => n >= QuadPixels);
        Assert.True(bots >= 1, $"no bot on any other start point: {report}");
        Assert.True(bots <= 5, $"more bots than the match holds: {report}");
        Console.WriteLine("quads on the grid: " + report);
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

    // Something standing on the track: neither the asphalt itself nor a white line painted on it.
    static bool IsOnTheAsphalt(Color32 c) => !IsAsphalt(c) && Math.Min(c.r, Math.Min(c.g, c.b)) < 200;
}
