/*
 * Takes screenshots through the photo widget in a headless world and looks at what reaches the
 * gallery, the log and the confirmation object. The nested helper sets up the clock, camera,
 * feedback object and widget in the order they depend on each other, then steps once so the widget
 * is running. Tests change the screen size, album, gallery or camera before capturing. A refused
 * capture must leave no picture, no success line and no confirmation.
 */
using Palmgrove.Game.Widgets;
using Palmgrove.Platform.Device;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Storage;
using Palmgrove.Testing;

namespace Palmgrove.Game.Tests.Widgets;

public sealed class HighResScreenshotTests
{
    /// <summary>
    /// Fixed because the file name is built from it, down to the second.
    /// </summary>
    static readonly DateTime Moment = new(2025, 12, 31, 23, 59, 59, DateTimeKind.Utc);

    // Pictures but the full-size one are small, to keep the tests quick.
    sealed class Match : IDisposable
    {
        /// <summary>
        /// The small default height of 160 gives pictures 90 wide; a test of the full size passes
        /// 1920.
        /// </summary>
        public Match(int outputHeight = 160)
        {
            // File names use local time, so the zone is pinned to keep them the same on any
            // machine.
            W.World.WallClock.LocalZone = TimeZoneInfo.Utc;
            W.World.WallClock.Set(Moment);
            var view = new GameObject("Main Camera").AddComponent<Camera>();
            view.tag = "MainCamera";
            // As bytes this is 0.2 × 255 = 51, 102 and 153, the pixel the full-size test expects.
            view.backgroundColor = new Color(0.2f, 0.4f, 0.6f);
            Feedback = new GameObject("Saved");
            Feedback.SetActive(false);
            using (W.World.Objects.BeginBuild())
            {
                Shot = new GameObject("Photo").AddComponent<HighResScreenshot>();
                Shot.feedbackObject = Feedback;
                Shot.outputHeight = outputHeight;
            }
            W.Step();
        }

        public TestWorld W { get; } = new();

        public HighResScreenshot Shot { get; }

        public GameObject Feedback { get; }

        /// <summary>
        /// Works only while the world keeps its in-memory gallery; after a test puts in another
        /// kind, the cast would throw.
        /// </summary>
        public MemoryPictureGallery Gallery => (MemoryPictureGallery)W.World.Device.Gallery;

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// Width is height × 9 / 16 in whole pixels: 1000 gives 562.5 and becomes 562, 1001 gives
    /// 563.06 and becomes 563.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1000, 562)]
    [InlineData(1001, 563)]
    [InlineData(16, 9)]
    public void ThePictureIsNineSixteenthsAsWideAsItIsHigh(int height, int width) => Assert.Equal(width, HighResScreenshot.WidthFor(height));

    /// <summary>
    /// The rows swap the screen's sides, yet both expect 1080 by 1920: the size comes from the
    /// output height and not from the screen.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void TheDefaultPictureIsPortraitAtFullSizeWhateverTheScreenAndGoesToTheAlbum(int screenWidth, int screenHeight)
    {
        using var m = new Match(1920);
        m.W.World.Device.ScreenWidth = screenWidth;
        m.W.World.Device.ScreenHeight = screenHeight;
        var saved = m.Shot.CaptureHighRes();

        Assert.True(saved.Saved);
        Assert.Equal("render_20251231_235959.png", saved.FileName);
        var png = m.Gallery.Pictures[("PALMGROVE", "render_20251231_235959.png")];
        Assert.True(ImageCodec.TryDecode(png, out var image, out var error), error);
        Assert.Equal((1080, 1920), (image.Width, image.Height));
        // Headless the camera's picture is its background, opaque.
        Assert.Equal([51, 102, 153, 255], image.Rgba.Take(4).Select(b => (int)b).ToArray());
        Assert.Equal(1, m.W.Logs.Count(HighResScreenshot.SavedLog + "render_20251231_235959.png"));
        // The camera draws to the screen again and nothing is left to read from.
        Assert.Null(Camera.main!.targetTexture);
        Assert.Null(RenderTexture.active);
    }

    /// <summary>
    /// The clock still shows the same second for both pictures, so the second name gets "_2" and
    /// the first file isn't overwritten.
    /// </summary>
    [Fact]
    public void TwoPicturesInOneSecondBothStayAndTheKeyTakesOne()
    {
        using var m = new Match();
        var first = m.Shot.CaptureHighRes();
        var input = new ScriptedInputSource();
        InputState.Of(m.W.World).Source = input;
        // The press needs a step of its own to be seen by the widget. The release and a further
        // step must add no picture.
        input.KeyDown(KeyCode.P);
        m.W.Step();
        input.KeyUp(KeyCode.P);
        m.W.Step();

        Assert.Equal(2, m.Gallery.Pictures.Count);
        Assert.Equal("render_20251231_235959.png", first.FileName);
        Assert.Contains(("PALMGROVE", "render_20251231_235959_2.png"), m.Gallery.Pictures.Keys);
        Assert.Equal(1, m.W.Logs.Count(HighResScreenshot.SavedLog + "render_20251231_235959_2.png"));
    }

    /// <summary>
    /// Follows the three seconds of the confirmation: still shown 2.1 s after the first picture,
    /// when the second one restarts the count.
    /// </summary>
    [Fact]
    public void TheConfirmationShowsForItsDurationAndASecondPictureShowsItAfresh()
    {
        using var m = new Match();
        m.Shot.CaptureHighRes();
        m.W.Step(0.1f);
        Assert.True(m.Feedback.activeSelf);
        m.W.Steps(20, 0.1f);
        Assert.True(m.Feedback.activeSelf);

        // 2.1 s in: a second picture hides it for a frame, then shows it for three seconds more.
        m.Shot.CaptureHighRes();
        Assert.False(m.Feedback.activeSelf);
        m.W.Step(0.1f);
        Assert.True(m.Feedback.activeSelf);
        // This is 2.6 s after the second picture and 4.7 s after the first, so a timer left over
        // from the first would have hidden it by now.
        m.W.Steps(25, 0.1f);
        Assert.True(m.Feedback.activeSelf);
        // 3.6 s after the second picture, past its three seconds.
        m.W.Steps(10, 0.1f);
        Assert.False(m.Feedback.activeSelf);
    }

    /// <summary>
    /// Reports failure as a result, without throwing, the way the widget expects to hear that
    /// nothing was written.
    /// </summary>
    sealed class RefusingGallery : IPictureGallery
    {
        public GallerySave Save(byte[] png, string album, string fileName) => GallerySave.Failed("the gallery folder /nowhere/PALMGROVE can't be written: denied");
    }

    /// <summary>
    /// Covers a step to the parent folder, a nested path, no name and the parent itself. The name
    /// is refused before anything reaches the gallery, with one error line.
    /// </summary>
    [Theory]
    [InlineData("../Escape")]
    [InlineData("a/b")]
    [InlineData("")]
    [InlineData("..")]
    public void AnAlbumThatIsNoPlainFolderNameSavesNothingAndSaysSo(string album)
    {
        using var m = new Match();
        m.Shot.folderName = album;
        var saved = m.Shot.CaptureHighRes();
        Assert.False(saved.Saved);
        Assert.Empty(m.Gallery.Pictures);
        Assert.Equal(0, m.W.Logs.Count(HighResScreenshot.SavedLog));
        Assert.Single(m.W.Logs.Errors, e => e.Message.Contains("not a plain folder name", StringComparison.Ordinal));
        Assert.False(m.Feedback.activeSelf);
    }

    [Fact]
    public void AGalleryThatCannotBeWrittenGivesAClearMessageAndNoSuccessLine()
    {
        using var m = new Match();
        m.W.World.Device.Gallery = new RefusingGallery();
        m.Shot.CaptureHighRes();
        m.W.Step();
        Assert.Equal(0, m.W.Logs.Count(HighResScreenshot.SavedLog));
        // The gallery's own reason is carried into the log line, so the player's report tells
        // which folder failed.
        Assert.Equal(1, m.W.Logs.Count(HighResScreenshot.NotSavedLog + "the gallery folder /nowhere/PALMGROVE can't be written"));
        Assert.False(m.Feedback.activeSelf);
    }

    /// <summary>
    /// Three refusals, one warning each: a height of 0, one of 20000, and no camera to draw with.
    /// </summary>
    [Fact]
    public void WithoutACameraOrAtAnImpossibleSizeNothingIsTaken()
    {
        using var m = new Match();
        m.Shot.outputHeight = 0;
        Assert.False(m.Shot.CaptureHighRes().Saved);
        m.Shot.outputHeight = 20000;
        Assert.False(m.Shot.CaptureHighRes().Saved);
        // The main camera must be gone, which takes a step, and the widget's own reference is
        // cleared below, so neither can supply a view. The height is valid again, leaving the
        // camera as the sole cause.
        EngineObject.Destroy(Camera.main!.gameObject);
        m.W.Step();
        m.Shot.outputHeight = 1920;
        m.Shot.captureCamera = null;
        Assert.False(m.Shot.CaptureHighRes().Saved);
        Assert.Empty(m.Gallery.Pictures);
        Assert.Equal(3, m.W.Logs.Warnings.Count());
        Assert.Empty(m.W.Logs.Errors);
    }
}
