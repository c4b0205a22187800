/*
 * Checks the life of a render texture, from creation through camera clears and reading back to
 * release and destruction. CameraInto sets up a camera that clears into a target, and Read copies
 * the target through RenderTexture.active into a Texture2D to look at one pixel. A target gets its
 * colour from an explicit Render call or from a world step with the camera enabled. Tests that
 * count on explicit renders alone switch the camera off first.
 */
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Tests.Rendering;

// Without a window the picture of a render texture is the background colour of the camera that last
// cleared it; these cases hold the API's edges to that.
public sealed class RenderTextureTests
{
    static readonly Color Green = new(0.2f, 0.6f, 0.2f, 1f);

    static Camera CameraInto(RenderTexture target, Color background, CameraClearFlags flags = CameraClearFlags.SolidColor)
    {
        var camera = new GameObject("Capture").AddComponent<Camera>();
        camera.backgroundColor = background;
        camera.clearFlags = flags;
        camera.targetTexture = target;
        return camera;
    }

    /// <summary>
    /// Reads through the world's active texture and leaves it null afterwards, so a caller that had
    /// set one must set it again. The whole source is copied, so x and y are source pixels.
    /// </summary>
    static Color32 Read(RenderTexture source, int x = 0, int y = 0)
    {
        var picture = new Texture2D(source.width, source.height);
        RenderTexture.active = source;
        picture.ReadPixels(new Rect(0, 0, source.width, source.height), 0, 0);
        RenderTexture.active = null;
        return (Color32)picture.GetPixel(x, y);
    }

    /// <summary>
    /// Both sides must lie between 1 and MaxSize inclusive; each row breaks one side and keeps the
    /// other valid.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(-1, 10)]
    [InlineData(RenderTexture.MaxSize + 1, 10)]
    [InlineData(10, RenderTexture.MaxSize + 1)]
    public void ASideOutsideOneToTheLargestSizeIsRefused(int width, int height)
    {
        using var w = new TestWorld();
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(width, height));
    }

    [Fact]
    public void ARenderOnDemandGivesTheBackgroundColourAtAnySizeAndDepthOnlyClearsKeepIt()
    {
        using var w = new TestWorld();
        var target = new RenderTexture(1080, 1920);
        var camera = CameraInto(target, Green);
        camera.enabled = false;
        Assert.False(target.IsCreated());
        // Before the first render the target isn't created, and it reads as zero in all four
        // channels.
        Assert.Equal(default, Read(target));

        camera.Render();
        Assert.True(target.IsCreated());
        // The far corner shows that the colour reaches the whole picture, not just its first
        // pixel.
        Assert.Equal((Color32)Green, Read(target, 1079, 1919));
        Assert.Equal((1080, 1920), (camera.pixelWidth, camera.pixelHeight));

        camera.backgroundColor = Color.red;
        // A depth-only clear leaves colour alone, so the red background set above must not show.
        camera.clearFlags = CameraClearFlags.Depth;
        camera.Render();
        Assert.Equal((Color32)Green, Read(target));
    }

    [Fact]
    public void AnEnabledCameraWithATargetRendersIntoItEveryFrame()
    {
        using var w = new TestWorld();
        var target = new RenderTexture(4, 4);
        var low = CameraInto(target, Color.red);
        var high = CameraInto(target, Green);
        // The depths run against no other setting: both cameras are enabled and share one target,
        // so only depth decides whose clear comes last.
        high.depth = 1;
        low.depth = 0;
        w.Step();
        // The higher depth renders last, so its clear is what stays.
        Assert.Equal((Color32)Green, Read(target));
        high.enabled = false;
        w.Step();
        Assert.Equal((Color32)Color.red, Read(target));
    }

    [Fact]
    public void AReleasedTextureStartsAgainCleared()
    {
        using var w = new TestWorld();
        var target = new RenderTexture(8, 8);
        var camera = CameraInto(target, Green);
        camera.enabled = false;
        camera.Render();
        // Release drops the contents as well as the created state, and the next render creates the
        // texture again.
        target.Release();
        Assert.False(target.IsCreated());
        Assert.Equal(default, Read(target));
        camera.Render();
        Assert.Equal((Color32)Green, Read(target));
    }

    [Fact]
    public void ReadingWithNothingActiveOrADestroyedTextureChangesNothingAndSaysSo()
    {
        using var w = new TestWorld();
        var picture = new Texture2D(2, 2);
        picture.SetPixel(0, 0, Color.blue);
        // With no active texture this logs one error and leaves the blue pixel alone.
        picture.ReadPixels(new Rect(0, 0, 2, 2), 0, 0);
        Assert.Single(w.Logs.Errors);

        var target = new RenderTexture(2, 2);
        CameraInto(target, Green).Render();
        RenderTexture.active = target;
        EngineObject.Destroy(target);
        // The step carries out the destruction, after which the active texture reads as null
        // although nobody reset it.
        w.Step();
        Assert.Null(RenderTexture.active);
        Assert.False(target.IsCreated());
        picture.ReadPixels(new Rect(0, 0, 2, 2), 0, 0);
        // The second read fails like the first, which brings the errors to two.
        Assert.Equal(2, w.Logs.Errors.Count());
        Assert.Equal((Color32)Color.blue, (Color32)picture.GetPixel(0, 0));
    }

    [Fact]
    public void ReadPixelsKeepsWhatFallsInsideBothTextures()
    {
        using var w = new TestWorld();
        var target = new RenderTexture(4, 4);
        CameraInto(target, Green).Render();
        var picture = new Texture2D(3, 3);
        RenderTexture.active = target;
        // From (2, 2) of the source, 4 × 4 asked: only 2 × 2 exist there, and only 2 × 1 fit at (1, 2).
        picture.ReadPixels(new Rect(2, 2, 4, 4), 1, 2);
        picture.ReadPixels(new Rect(0, 0, 0, 0), 0, 0);
        // An empty rectangle and one wholly outside the source copy nothing, and neither counts as
        // an error.
        picture.ReadPixels(new Rect(-10, -10, 2, 2), 0, 0);
        // Index i stands for column i % 3 and row i / 3, so the green pixels are 7 and 8, at (1,
        // 2) and (2, 2).
        var filled = Enumerable.Range(0, 9).Where(i => (Color32)picture.GetPixel(i % 3, i / 3) == (Color32)Green).Select(i => (i % 3, i / 3)).ToList();
        Assert.Equal([(1, 2), (2, 2)], filled);
        Assert.Empty(w.Logs.Errors);
    }

    [Fact]
    public void RenderWithoutATargetWarnsAndTheActiveTextureIsPerWorld()
    {
        using var a = new TestWorld("a");
        var camera = new GameObject("Eye").AddComponent<Camera>();
        camera.Render();
        Assert.Single(a.Logs.Warnings);
        RenderTexture.active = new RenderTexture(2, 2);
        // Starting a second world switches the static active property to that world's own value,
        // which is still null while a's texture remains set.
        using var b = new TestWorld("b");
        Assert.Null(RenderTexture.active);
    }

    [Fact]
    public void TheCapturedPictureEncodesToPng()
    {
        using var w = new TestWorld();
        var target = new RenderTexture(6, 3);
        CameraInto(target, Green).Render();
        var picture = new Texture2D(6, 3);
        RenderTexture.active = target;
        picture.ReadPixels(new Rect(0, 0, 6, 3), 0, 0);
        picture.Apply();
        var copy = new Texture2D(1, 1);
        // Loading resizes the 1 × 1 texture to the 6 × 3 of the file, so (5, 2) below is its last
        // pixel.
        Assert.True(copy.LoadImage(picture.EncodeToPNG()));
        Assert.Equal((6, 3), (copy.width, copy.height));
        Assert.Equal((Color32)Green, (Color32)copy.GetPixel(5, 2));
    }
}
