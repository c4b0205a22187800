/*
 * Runs the game once in a virtual display on the render texture scene, then checks two pictures it
 * leaves on disk. One is the capture the scene writes into its data folder, the other a screenshot
 * of the window, in which a raw image shows the live camera's view. Both are sampled at points
 * worked out from the scene's own constants, so a change to its layout moves the expected points
 * too.
 */
using System.Globalization;
using System.Numerics;
using Palmgrove.Content.Scenes.Test;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Storage;

namespace Palmgrove.Desktop.Tests.Rendering;

public sealed class RenderTextureWindowTests
{
    const int Width = 1280;
    const int Height = 720;

    /// <summary>
    /// Green below 60 here and above 120 in Yellow means no pixel passes both tests, so the cube
    /// can't be taken for the sphere.
    /// </summary>
    static bool Red(Color32 p) => p.r > 120 && p.g < 60 && p.b < 60;

    static bool Yellow(Color32 p) => p.r > 120 && p.g > 120 && p.b < 60;

    [Fact]
    public async Task ACameraRendersIntoATextureThatARawImageShowsLiveAndACaptureReadsBack()
    {
        var folder = Path.Combine(Path.GetTempPath(), "palmgrove-render-texture-" + Guid.NewGuid().ToString("N"));
        var picture = Path.Combine(folder, "frame.png");
        var data = Path.Combine(folder, "data");
        // Creating the inner folder creates its parent as well, which is where the screenshot
        // goes.
        Directory.CreateDirectory(data);
        try
        {
            // Declared outside the using block because the log is checked after the display has
            // closed.
            string output;
            using (var display = await XvfbDisplay.OpenAsync())
            {
                output = await GameRun.RunAsync(display.Display, ["--scene", RenderTextureTestScene.Name, "--window", $"{Width}x{Height}",
                    "--frames", 20.ToString(CultureInfo.InvariantCulture), "--fixed-step", "--screenshot", picture,
                    "--data-dir", data, .. GameRun.WithoutCloud]);
            }
            Assert.Contains($"Captured {RenderTextureTestScene.CaptureWidth}x{RenderTextureTestScene.CaptureHeight}", output, StringComparison.Ordinal);

            // The capture: portrait, at its own size, the cube in the middle and the sphere above it (not upside down).
            Assert.True(ImageCodec.TryDecode(await File.ReadAllBytesAsync(Path.Combine(data, RenderTextureTestScene.CaptureFile)), out var capture, out var error), error);
            Assert.Equal((RenderTextureTestScene.CaptureWidth, RenderTextureTestScene.CaptureHeight), (capture.Width, capture.Height));
            var centre = new Vector2(capture.Width / 2f, capture.Height / 2f);
            // The rise grows with picture height: at 720 pixels, one unit of height in the scene
            // is 360 / (10 × tan 30°), about 62 pixels.
            var sphereUp = SphereRise(capture.Height);
            Assert.True(Red(GameRun.At(capture, centre)), $"capture centre: {GameRun.At(capture, centre)}");
            Assert.True(Yellow(GameRun.At(capture, centre + new Vector2(0, sphereUp))), $"capture above the cube: {GameRun.At(capture, centre + new Vector2(0, sphereUp))}");
            // The mirrored point below the centre must not be yellow, or a flipped picture could
            // go unnoticed.
            Assert.False(Yellow(GameRun.At(capture, centre - new Vector2(0, sphereUp))), "the capture is upside down");
            GameRun.AssertColour(RenderTextureTestScene.CaptureBackground, GameRun.Pixel(capture, 3, 3), 2, "capture corner");
            GameRun.AssertColour(RenderTextureTestScene.CaptureBackground, GameRun.Pixel(capture, capture.Width - 4, capture.Height - 4), 2, "capture far corner");

            // The screen: the main camera's view, and the live camera's picture in its raw image at the bottom left.
            Assert.True(ImageCodec.TryDecode(await File.ReadAllBytesAsync(picture), out var screen, out error), error);
            Assert.True(Red(GameRun.At(screen, new Vector2(Width / 2f, Height / 2f))), "the screen's cube");
            // Pixel counts rows from the top while At counts them from the bottom, so this is the
            // top right corner, away from the live image.
            GameRun.AssertColour(RenderTextureTestScene.Background, GameRun.Pixel(screen, Width - 4, 4), 4, "screen corner");
            // The rectangle is used as window pixels with no scaling.
            var live = RenderTextureTestScene.LiveImage;
            var liveCentre = new Vector2(live.center.X, live.center.Y);
            Assert.True(Red(GameRun.At(screen, liveCentre)), $"live image centre: {GameRun.At(screen, liveCentre)}");
            Assert.True(Yellow(GameRun.At(screen, liveCentre + new Vector2(0, SphereRise(live.height)))), "live image above the cube");
            GameRun.AssertColour(RenderTextureTestScene.LiveBackground, GameRun.At(screen, new Vector2(live.xMin + 5, live.yMin + 5)), 6, "live image corner");
            GameRun.AssertColour(RenderTextureTestScene.LiveBackground, GameRun.At(screen, new Vector2(live.xMax - 5, live.yMax - 5)), 6, "live image far corner");
        }
        finally
        {
            // Runs after a failed assertion too, so the pictures don't outlive the test.
            Directory.Delete(folder, true);
        }
    }

    // How far above the picture's centre the sphere's centre appears: a 60° view from 10 units away.
    static float SphereRise(float pictureHeight) =>
        RenderTextureTestScene.SpherePosition.Y / (10f * MathF.Tan(MathF.PI / 6f)) * (pictureHeight / 2f);
}
