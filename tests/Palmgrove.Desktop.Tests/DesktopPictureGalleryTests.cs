/*
 * Checks where DesktopPictureGallery puts pictures and how it reports what it can't save. Each
 * test uses a new folder path under the system's temporary folder and looks at both the returned
 * result and the files on disk. Refusals come back as a result with Saved false and an Error text,
 * not as exceptions.
 */
using Palmgrove.Platform.Device;

namespace Palmgrove.Desktop.Tests;

public sealed class DesktopPictureGalleryTests
{
    /// <summary>
    /// Sample content; it is only compared with the saved bytes and never decoded as a picture.
    /// </summary>
    static readonly byte[] Png = [137, 80, 78, 71, 1, 2, 3];

    [Fact]
    public void PicturesGoToAnAlbumFolderUnderTheGalleryAndNeverReplaceOneAnother()
    {
        // The path is only made up here, not created, so the gallery has to make the whole chain
        // of folders itself.
        var pictures = Path.Combine(Path.GetTempPath(), "palmgrove-gallery-" + Guid.NewGuid().ToString("N"));
        try
        {
            var gallery = new DesktopPictureGallery(pictures);
            var first = gallery.Save(Png, "PALMGROVE", "render_20251231_235959.png");
            // Each save has different bytes, so an overwritten first picture would show when the
            // files are read back. A name already in use gets _2, then _3, before its extension.
            var second = gallery.Save([1], "PALMGROVE", "render_20251231_235959.png");
            var third = gallery.Save([2], "PALMGROVE", "render_20251231_235959.png");

            var album = Path.Combine(pictures, "Palmgrove", "PALMGROVE");
            Assert.Equal(Path.Combine(album, "render_20251231_235959.png"), first.Location);
            Assert.Equal(("render_20251231_235959_2.png", "render_20251231_235959_3.png"), (second.FileName, third.FileName));
            Assert.Equal(Png, File.ReadAllBytes(first.Location));
            Assert.Equal([1], File.ReadAllBytes(second.Location));
            Assert.Equal(3, Directory.GetFiles(album).Length);
        }
        finally
        {
            Directory.Delete(pictures, true);
        }
    }

    /// <summary>
    /// Names that would climb out of the gallery, nest folders or name no folder at all are
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("../Outside")]
    [InlineData("Sub/Album")]
    [InlineData("..")]
    [InlineData(" ")]
    [InlineData("")]
    public void AnAlbumThatIsNoPlainFolderNameIsRefusedAndNothingIsWritten(string album)
    {
        var pictures = Path.Combine(Path.GetTempPath(), "palmgrove-gallery-" + Guid.NewGuid().ToString("N"));
        var saved = new DesktopPictureGallery(pictures).Save(Png, album, "render_1.png");
        Assert.False(saved.Saved);
        Assert.Contains("not a plain folder name", saved.Error, StringComparison.Ordinal);
        // Not even the gallery's root was made, so the name is checked before any folder is
        // created, and there is nothing to clean up.
        Assert.False(Directory.Exists(pictures));
    }

    [Fact]
    public void AGalleryFolderThatCannotBeWrittenIsReportedNotThrown()
    {
        var pictures = Path.Combine(Path.GetTempPath(), "palmgrove-gallery-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A file stands where the album's folder would be made.
            Directory.CreateDirectory(Path.Combine(pictures, "Palmgrove"));
            // A file with the folder's name makes creating the folder fail whatever rights the
            // test runs with, which a read-only folder would not do for an administrator.
            File.WriteAllText(Path.Combine(pictures, "Palmgrove", "PALMGROVE"), "not a folder");
            var saved = new DesktopPictureGallery(pictures).Save(Png, "PALMGROVE", "render_1.png");
            Assert.False(saved.Saved);
            Assert.StartsWith("the gallery folder " + Path.Combine(pictures, "Palmgrove", "PALMGROVE") + " can't be written", saved.Error, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(pictures, true);
        }
    }
}
