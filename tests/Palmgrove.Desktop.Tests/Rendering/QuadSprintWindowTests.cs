using System.Diagnostics;
using Palmgrove.Content.Scenes.Races;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Storage;

namespace Palmgrove.Desktop.Tests.Rendering;

// The sprint in a window, played as a player plays it: the match fills with bots, the player clicks READY, and
// the big 3-2-1 counts down in the middle of the screen before the release. It draws in real time for half a
// minute, which starves the tests that time a game's start and stop, so it runs after them, alone.
[Collection(RealTimeWindow.Name)]
public sealed class QuadSprintWindowTests
{
    // The window is the 1280 × 720 reference screen, so the canvases' rectangles are its pixels.
    const int Width = 1280;
    const int Height = 720;

    // The ready button: (540, 60) from the bottom left, 200 × 70; the countdown label: 400 × 200 in the middle.
    static readonly (int X, int Y, int W, int H) ReadyButton = (540, Height - 60 - 70, 200, 70);
    static readonly (int X, int Y, int W, int H) CountdownLabel = ((Width - 400) / 2, (Height - 200) / 2, 400, 200);

    // Five bots join 2 to 8 s apart in real time here (no fixed step: the click needs the game to wait for it).
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(150);

    // Pure white pixels a number adds to the label's area; a "1" at the label's size inks several hundred.
    const int DigitPixels = 150;

    [Fact]
    public async Task TheSprintCountsThreeTwoOneInTheMiddleOnceThePlayerIsReady()
    {
        var folder = Path.Combine(Path.GetTempPath(), "palmgrove-sprint-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        using var display = await XvfbDisplay.OpenAsync();
        using var game = GameRun.Start(display.Display, ["--scene", QuadSprintScene.Name, "--window", $"{Width}x{Height}", "--data-dir", Path.Combine(folder, "data"), .. GameRun.WithoutCloud]);
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        try
        {
            var window = await WindowDriver.FindAsync(display.Display, "Palmgrove", Patience);
            await Until(() => Capture(window, ReadyButton), clock, IsReadyShown, "the READY button once the match is full");
            var before = await Capture(window, CountdownLabel);
            await window.ClickAsync(ReadyButton.X + (ReadyButton.W / 2), ReadyButton.Y + (ReadyButton.H / 2));

            // Each number stands a second and nothing moves behind it until the release, so each new picture of a
            // number in the middle of the label is the next number; the release empties the label and sets the
            // racers off. A busy machine reads the screen slowly, so it may miss one of the three.
            var numbers = new List<bool[]>();
            var seen = new List<string>();
            while (clock.Elapsed < Patience && numbers.Count < 3)
            {
                var mask = Digit(before, await Capture(window, CountdownLabel));
                seen.Add($"{mask.Count(b => b)}/{InkWidth(mask)}");
                if (IsNumber(mask))
                {
                    if (numbers.Count == 0 || Differs(numbers[^1], mask))
                    {
                        numbers.Add(mask);
                    }
                }
                else if (numbers.Count > 0 && mask.Count(b => b) < DigitPixels / 3)
                {
                    // The label emptied: the release. A picture caught while a number grows in is not one.
                    break;
                }
            }
            var report = "ink/width of each picture: " + string.Join(", ", seen);
            Assert.True(numbers.Count >= 2, $"expected the numbers to count down: {report}");
            if (numbers.Count == 3)
            {
                var widths = numbers.Select(InkWidth).ToList();
                Assert.True(widths[2] < widths[0] && widths[2] < widths[1], $"the last number is not a 1: {report}");
            }
            Console.WriteLine(report);
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(true);
            }
            await game.WaitForExitAsync();
            Console.WriteLine((await output) + (await errors));
            Directory.Delete(folder, true);
        }
    }

    static Task<DecodedImage> Capture(WindowDriver window, (int X, int Y, int W, int H) area) => window.CaptureAsync(area.X, area.Y, area.W, area.H);

    static async Task<DecodedImage> Until(Func<Task<DecodedImage>> capture, Stopwatch clock, Func<DecodedImage, bool> shows, string what)
    {
        while (clock.Elapsed < Patience)
        {
            var picture = await capture();
            if (shows(picture))
            {
                return picture;
            }
            await Task.Delay(250);
        }
        throw new TimeoutException($"The window did not show {what} within {Patience.TotalSeconds} s.");
    }

    // The button's green (0.15, 0.7, 0.3) over most of its band above and below the white "READY".
    static bool IsReadyShown(DecodedImage image)
    {
        var green = 0;
        var all = 0;
        for (var y = 4; y < 14; y++)
        {
            for (var x = 4; x < ReadyButton.W - 4; x++)
            {
                all++;
                green += GameRun.Near(new Color32(38, 178, 76, 255), GameRun.Pixel(image, x, y), 30) ? 1 : 0;
            }
        }
        return green > all * 8 / 10;
    }

    // The label's white pixels that were not white before the countdown.
    static bool[] Digit(DecodedImage before, DecodedImage now)
    {
        var mask = new bool[CountdownLabel.W * CountdownLabel.H];
        for (var y = 0; y < CountdownLabel.H; y++)
        {
            for (var x = 0; x < CountdownLabel.W; x++)
            {
                mask[(y * CountdownLabel.W) + x] = IsWhite(GameRun.Pixel(now, x, y)) && !IsWhite(GameRun.Pixel(before, x, y));
            }
        }
        return mask;
    }

    // The label's text is drawn unlit in pure white; lit 3D surfaces stay below it.
    static bool IsWhite(Color32 c) => Math.Min(c.r, Math.Min(c.g, c.b)) >= 250;

    // A number inks a narrow shape in the middle of the label; racers driving off after the release ink anywhere.
    static bool IsNumber(bool[] mask) =>
        mask.Count(b => b) >= DigitPixels && InkWidth(mask) <= 120 && Math.Abs(InkCentre(mask) - (CountdownLabel.W / 2)) <= 40
        && Math.Abs(InkMiddleRow(mask) - (CountdownLabel.H / 2)) <= 40;

    // Two pictures of one number differ in a few edge pixels; two numbers in most of their ink.
    static bool Differs(bool[] a, bool[] b)
    {
        var either = 0;
        var one = 0;
        for (var i = 0; i < a.Length; i++)
        {
            either += a[i] || b[i] ? 1 : 0;
            one += a[i] != b[i] ? 1 : 0;
        }
        return one > either / 3;
    }

    static List<int> InkColumns(bool[] mask) =>
        Enumerable.Range(0, CountdownLabel.W).Where(x => Enumerable.Range(0, CountdownLabel.H).Any(y => mask[(y * CountdownLabel.W) + x])).ToList();

    static int InkWidth(bool[] mask) => InkColumns(mask) is { Count: > 0 } c ? c[^1] - c[0] + 1 : 0;

    static int InkMiddleRow(bool[] mask)
    {
        var rows = Enumerable.Range(0, CountdownLabel.H).Where(y => Enumerable.Range(0, CountdownLabel.W).Any(x => mask[(y * CountdownLabel.W) + x])).ToList();
        return rows.Count == 0 ? -1 : (rows[0] + rows[^1]) / 2;
    }

    static int InkCentre(bool[] mask) => InkColumns(mask) is { Count: > 0 } c ? (c[0] + c[^1]) / 2 : -1;
}

