using System.Diagnostics;
using Palmgrove.Content.Scenes.Levels;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Storage;

namespace Palmgrove.Desktop.Tests.Rendering;

// The maze in a window as a player leaves it: the character holds the cursor for turning, a quick tap of Esc
// gives it back, and a click on "< Title Screen" goes there. The tap is as short as a key sent at once can be,
// down and up again before the game's next frame, which the keys' state alone had missed.
[Collection(RealTimeWindow.Name)]
public sealed class MazeWindowInputTests
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    [Fact]
    public async Task AQuickTapOfEscFreesTheCursorAndTheBackButtonLeavesTheMaze()
    {
        var folder = Path.Combine(Path.GetTempPath(), "palmgrove-maze-window-" + Guid.NewGuid().ToString("N"));
        using var display = await XvfbDisplay.OpenAsync();
        using var game = GameRun.Start(display.Display, ["--scene", MazeScene.Name, "--window", "1280x720", "--data-dir", Path.Combine(folder, "data"), .. GameRun.WithoutCloud]);
        var output = game.StandardOutput.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        try
        {
            var window = await WindowDriver.FindAsync(display.Display, "Palmgrove", Patience);
            // The lawn before the character: the maze stands and the character has taken the cursor.
            await window.UntilShownAsync((400, 560, 480, 150), image => GameRun.Count(image, IsLawn) > 30_000, clock, Patience, "the maze's lawn");
            await Task.Delay(1000);

            await window.TapAsync("Escape");
            await Task.Delay(500);
            await window.ClickAsync(130, 45);

            // The title screen's sea along the bottom.
            await window.UntilShownAsync((400, 640, 450, 70), image => GameRun.Count(image, IsSea) > 20_000, clock, Patience, "the title screen");
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(true);
            }
            Console.WriteLine(await output);
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }

    static bool IsLawn(Color32 c) => c.g > 150 && c.g > c.r + 25 && c.g > c.b + 50;

    static bool IsSea(Color32 c) => c.b > 120 && c.b > c.r + 60 && c.g > c.r + 30;
}
