/*
 * Checks that a texture survives the trip to PNG and back, and that failed loads change nothing.
 * Texture rows count from the bottom while the file's rows count from the top, so the first test
 * decodes the file separately to look at the flip itself.
 */
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Storage;

namespace Palmgrove.Platform.Tests.Rendering;

public sealed class Texture2DTests
{
    static readonly Color32 Red = new(255, 0, 0, 255);
    /// <summary>
    /// The half-range alpha shows whether transparency is kept through the PNG.
    /// </summary>
    static readonly Color32 Blue = new(0, 0, 255, 128);

    [Fact]
    public void PngHasTheBottomRowLastAndLoadsBackUnchanged()
    {
        using var w = new TestWorld();
        var texture = new Texture2D(2, 2);
        texture.SetPixel(0, 0, Red);   // bottom left
        texture.SetPixel(1, 1, Blue);  // top right

        var png = texture.EncodeToPNG();

        Assert.True(ImageCodec.TryDecode(png, out var file, out var error), error);
        // Files list the top row first: the top-right pixel is the file's second pixel.
        Assert.Equal(new byte[] { 0, 0, 255, 128 }, file.Rgba[4..8]);
        // Bytes 8 to 11 are the third pixel, which starts the file's lower row and so is (0, 0) of
        // the texture.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, file.Rgba[8..12]);

        var loaded = new Texture2D(1, 1);
        var versionBefore = loaded.Version;
        Assert.True(loaded.LoadImage(png));
        Assert.Equal((2, 2), (loaded.width, loaded.height));
        Assert.Equal(texture.GetPixels32(), loaded.GetPixels32());
        Assert.NotEqual(versionBefore, loaded.Version);
    }

    [Fact]
    public void BadImageDataLeavesTheTextureAsItWas()
    {
        using var w = new TestWorld();
        var texture = new Texture2D(3, 1);
        // The marked pixel and the unusual size would both reveal a load that resized or cleared
        // before failing.
        texture.SetPixel(2, 0, Red);
        Assert.False(texture.LoadImage([1, 2, 3]));
        Assert.Equal((3, 1), (texture.width, texture.height));
        Assert.Equal(Red, (Color32)texture.GetPixel(2, 0));
    }
}
