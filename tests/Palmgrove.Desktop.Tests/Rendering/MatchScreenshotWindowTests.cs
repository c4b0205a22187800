using System.Diagnostics;
using Palmgrove.Content.Scenes.Races;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Storage;

namespace Palmgrove.Desktop.Tests.Rendering;

[Collection(RealTimeWindow.Name)]
public sealed class MatchScreenshotWindowTests
{
    const int Width = 1280;
    const int Height = 720;

    // The photo button hangs 40 from the right and 66 from the top, 120 × 44. (Its confirmation's timing is a
    // headless test's: reading the window back is too slow on a busy machine.)
    static readonly (int X, int Y, int W, int H) PhotoButton = (Width - 160, 66, 120, 44);

    static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);

    [Fact]
    public async Task ThePhotoButtonSavesAPortraitPictureOfTheMatchIntoThePicturesFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "palmgrove-photo-" + Guid.NewGuid().ToString("N"));
        var pictures = Path.Combine(folder, "pictures");
        var album = Path.Combine(pictures, DesktopPictureGallery.FolderName, "PALMGROVE");
        Directory.CreateDirectory(folder);
        using var display = await XvfbDisplay.OpenAsync();
        using var game = GameRun.Start(display.Display, "--scene", QuadCircuitScene.Name, "--window", $"{Width}x{Height}", "--data-dir", Path.Combine(folder, "data"), "--pictures", pictures, "--cloud", GameRun.NoCloud);
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        try
        {
            var window = await WindowDriver.FindAsync(display.Display, "Palmgrove", Patience);
            // Pressed once a second until a picture arrives: the button shows once the match screen is up.
            string[] saved;
            while ((saved = Directory.Exists(album) ? Directory.GetFiles(album, "render_*.png") : []).Length == 0)
            {
                Assert.True(clock.Elapsed < Patience, "no picture reached the gallery folder");
                await window.ClickAsync(PhotoButton.X + 20, PhotoButton.Y + (PhotoButton.H / 2));
                await Task.Delay(700);
            }
            // The file is written within the frame of the press; half a second more lets it be closed.
            await Task.Delay(500);

            Assert.NotEmpty(saved);
            Assert.Matches(@"render_\d{8}_\d{6}\.png$", saved[0]);
            Assert.True(ImageCodec.TryDecode(await File.ReadAllBytesAsync(saved[0]), out var picture, out var error), error);
            Assert.Equal((1080, 1920), (picture.Width, picture.Height));
            // The circuit under its sky: many colours, a sky-blue top and a ground below that is not.
            Assert.True(Colours(picture) >= 50, $"the picture has only {Colours(picture)} colours");
            var sky = GameRun.Pixel(picture, 540, 20);
            var ground = GameRun.Pixel(picture, 540, 1900);
            Assert.True(sky.b > sky.r + 40, $"the picture's top is not sky: {sky}");
            Assert.False(GameRun.Near(sky, ground, 40), $"the picture's top and bottom are alike: {sky}, {ground}");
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

    static int Colours(DecodedImage image)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < image.Rgba.Length; i += 4)
        {
            seen.Add(image.Rgba[i] | (image.Rgba[i + 1] << 8) | (image.Rgba[i + 2] << 16));
        }
        return seen.Count;
    }
}
