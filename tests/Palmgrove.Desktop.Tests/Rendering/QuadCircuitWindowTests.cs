using System.Globalization;
using System.Numerics;
using Palmgrove.Content;
using Palmgrove.Content.Scenes.Races;
using Palmgrove.Game.Races;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Networking;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Storage;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Desktop.Tests.Rendering;

// One run of the circuit in a window: the start grid, and the live ranking over it, from the same screenshot.
public sealed class QuadCircuitWindowTests(QuadCircuitWindowTests.Run run) : IClassFixture<QuadCircuitWindowTests.Run>
{
    const int Width = 800;
    const int Height = 450;

    // The first bot comes 2 to 8 s of game time after the match is hosted, which here waits for matchmaking
    // to find the game services unreachable (the test gives the game no cloud) and host alone; the window
    // runs on the fixed step, so 900 frames are 15 s.
    const int Frames = 900;

    // Half the side of the square searched round a start point's projected quad body, in pixels.
    const int Reach = 6;

    // Enough pixels of a standing quad in that square to be one rather than a stray edge.
    const int QuadPixels = 12;

    public sealed class Run : IAsyncLifetime
    {
        public DecodedImage Image { get; private set; }

        public string Output { get; private set; } = "";

        public async Task InitializeAsync() => (Image, Output) = await GameRun.ScreenshotAsync(QuadCircuitScene.OverviewName, Width, Height, Frames);

        public Task DisposeAsync() => Task.CompletedTask;
    }

    [Fact]
    public void TheCircuitShowsItsTrackWithThePlayersQuadAndABotOnTheStartGrid()
    {
        var grid = ProjectedGrid();
        var (image, output) = (run.Image, run.Output);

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

    [Fact]
    public void TheLiveRankingShowsARowForEveryRacerFromTheTopDown()
    {
        var slots = ProjectedRankingRows(QuadCircuitScene.StartPointCount);
        var image = run.Image;

        // A row is there when its place ("#1", "#2", ...) is inked in gold; its lap count and "laps" in white.
        var shown = slots.Select(s => (Place: Ink(image, s.Place, IsGold), Laps: Ink(image, s.Laps, IsWhite))).ToList();
        var report = string.Join(", ", shown.Select((n, i) => $"({i + 1}) {n.Place}/{n.Laps}"));
        var rows = shown.TakeWhile(n => n.Place >= PlacePixels).Count();
        Assert.True(rows >= 2, $"the ranking shows fewer rows than the player and a bot: {report}");
        Assert.True(rows <= 6, $"the ranking shows more rows than the match holds: {report}");
        Assert.All(shown.Take(rows), n => Assert.True(n.Laps >= LapsPixels, $"a row without its laps: {report}"));
        // Rows stand one under the other from the top, with nothing drawn where the next racer would come.
        Assert.All(shown.Skip(rows), n => Assert.True(n.Place < PlacePixels / 4, $"a row below a missing one: {report}"));
        Console.WriteLine("ranking rows (gold/white pixels): " + report);
    }

    // Gold pixels of a place number such as "#3" at the test's size, and white ones of "0 laps".
    const int PlacePixels = 25;
    const int LapsPixels = 40;

    // Where the race manager lays out its first rows on a screen of the test's size: it is handed that many
    // names in a headless scene and the place and lap texts of each row are read from the draw list.
    static List<(Rect Place, Rect Laps)> ProjectedRankingRows(int count)
    {
        using var world = new World(new WorldOptions { Scenes = GameScenes.Build(), ScreenWidth = Width, ScreenHeight = Height, FileLog = false });
        using (world.Enter())
        {
            world.Scenes.Load(QuadCircuitScene.OverviewName);
            var manager = RaceManagerScript.Instance ?? throw new InvalidOperationException("The circuit has no race manager.");
            for (var i = 0; i < count; i++)
            {
                manager.racePositionNames.Add(new FixedString32Bytes("Racer " + i.ToString(CultureInfo.InvariantCulture)));
                manager.racePositionLaps.Add(0);
            }
            world.Step(1f / 60f);
            var rowTexts = InterfaceSystem.Of(world).BuildDrawList()
                .Where(d => d.Kind == InterfaceDrawKind.Text && d.Graphic.transform.parent is not null)
                .GroupBy(d => d.Graphic.transform.parent!)
                .Where(g => g.Any(d => d.Graphic.name == "TextName"))
                .ToDictionary(g => g.Single(d => d.Graphic.name == "TextName").Graphic.GetComponent<Text>()!.text, g => g.ToDictionary(d => d.Graphic.name, d => d.Bounds));
            var rows = Enumerable.Range(0, count)
                .Select(i => rowTexts["Racer " + i.ToString(CultureInfo.InvariantCulture)])
                .Select(t => (t["TextPosition"], Rect.MinMaxRect(t["TextLaps"].xMin, t["TextLaps"].yMin, t["TextVueltas"].xMax, t["TextVueltas"].yMax)))
                .ToList();
            Directory.Delete(world.DataPath, true);
            return rows;
        }
    }

    static int Ink(DecodedImage image, Rect area, Func<Color32, bool> matches)
    {
        var n = 0;
        for (var y = (int)MathF.Ceiling(area.yMin); y < (int)area.yMax; y++)
        {
            for (var x = (int)MathF.Ceiling(area.xMin); x < (int)area.xMax; x++)
            {
                // The draw list's y runs up from the bottom; the picture's rows run down from the top.
                if (x >= 0 && x < image.Width && y >= 0 && y < image.Height && matches(GameRun.Pixel(image, x, image.Height - 1 - y)))
                {
                    n++;
                }
            }
        }
        return n;
    }

    // The place's gold (1, 0.82, 0.2) and the white texts, as the anti-aliased glyph cores show them.
    static bool IsGold(Color32 c) => c.r >= 200 && c.g is >= 150 and <= 230 && c.b <= 110;

    static bool IsWhite(Color32 c) => Math.Min(c.r, Math.Min(c.g, c.b)) >= 200;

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
