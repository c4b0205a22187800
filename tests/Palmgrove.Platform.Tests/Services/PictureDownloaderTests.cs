/*
 * Checks how a picture address becomes a texture, and what happens to the texture it would
 * replace. The tests connect a world to a test cloud server and then use
 * PictureDownloader.Current, which works for that world. Success gives a new texture and destroys
 * the old one; a refused address or an object that is no picture gives null and one logged warning
 * instead of an exception.
 */
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Services;
using Palmgrove.Platform.Storage;

namespace Palmgrove.Platform.Tests.Services;

public sealed class PictureDownloaderTests
{
    /// <summary>
    /// Builds a w by h picture with four bytes per pixel: red 200, green and blue left at 0, alpha
    /// 255. The red value is what the download test looks for afterwards.
    /// </summary>
    static byte[] Png(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = 200;
            rgba[i + 3] = 255;
        }
        return ImageCodec.EncodePng(w, h, rgba);
    }

    [Fact]
    public async Task AStorePictureBecomesATextureAndReleasesTheOneItReplaces()
    {
        await using var cloud = await TestCloudServer.StartAsync();
        using var w = new TestWorld();
        var services = cloud.Connect(w.World);
        await w.RunAsync(() => services.Auth.SignInAnonymouslyAsync());
        var address = await w.RunAsync(() => services.Storage.UploadAsync("scarves/scarf_pics_test.png", Png(8, 4)));
        var old = new Texture2D(2, 2);

        // The made-up query value lets the log check below prove that an address's query isn't
        // written out, since it may carry a token.
        var texture = await w.RunAsync(() => PictureDownloader.Current.DownloadAsync(address + "?token=secret", old));
        // The old texture is checked only after a further step of the world, which gives its
        // destruction time to take effect.
        w.Step();

        Assert.NotNull(texture);
        Assert.Equal((8, 4), (texture.width, texture.height));
        Assert.Equal(200, ((Color32)texture.GetPixel(0, 0)).r);
        Assert.False(old.IsAlive());
        Assert.DoesNotContain(w.Logs.Entries, e => e.Message.Contains("secret", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("http://example.com/scarf.png")]
    [InlineData("file:///etc/passwd")]
    [InlineData("http://127.0.0.1:1/v1/files/scarves/x.png")]
    [InlineData("")]
    [InlineData(null)]
    public async Task AddressesOutsideTheStoreAreRefusedAndTheOldTextureKept(string? address)
    {
        await using var cloud = await TestCloudServer.StartAsync();
        using var w = new TestWorld();
        cloud.Connect(w.World);
        // Handed over as the texture to replace; with no new picture to show, it must stay alive.
        var old = new Texture2D(2, 2);

        var texture = await w.RunAsync(() => PictureDownloader.Current.DownloadAsync(address, old));

        Assert.Null(texture);
        Assert.True(old.IsAlive());
        Assert.Single(w.Logs.Warnings);
    }

    [Fact]
    public async Task AStoreObjectThatIsNoPictureShowsNothing()
    {
        await using var cloud = await TestCloudServer.StartAsync();
        using var w = new TestWorld();
        var services = cloud.Connect(w.World);
        // An address inside the store, so it passes the address check and fails only when its
        // content is read as a picture.
        var bundle = new Uri(cloud.BaseAddress, "v1/files/assetbundles/bigassets").ToString();

        var texture = await w.RunAsync(() => PictureDownloader.Current.DownloadAsync(bundle));

        Assert.Null(texture);
        Assert.Single(w.Logs.Warnings, e => e.Message.Contains("can't be shown", StringComparison.Ordinal));
    }
}
