using Palmgrove.Platform.Device;

namespace Palmgrove.Desktop;

/// <summary>
/// The desktop's gallery: a "Palmgrove" folder under the user's pictures folder, one folder in it per album. A
/// picture is written to a new file only (a name already there gets a suffix), so nothing in the gallery is ever
/// replaced; a folder that can't be written is reported, not thrown.
/// </summary>
internal sealed class DesktopPictureGallery : IPictureGallery
{
    /// <summary>The gallery's folder under the pictures folder.</summary>
    public const string FolderName = "Palmgrove";

    public DesktopPictureGallery(string picturesFolder) => Root = Path.Combine(picturesFolder, FolderName);

    /// <summary>The gallery's own folder.</summary>
    public string Root { get; }

    /// <summary>The user's pictures folder (~/Pictures on Linux when the system names none).</summary>
    public static string DefaultPicturesFolder()
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        return string.IsNullOrEmpty(pictures) ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures") : pictures;
    }

    public GallerySave Save(byte[] png, string album, string fileName)
    {
        ArgumentNullException.ThrowIfNull(png);
        if (GalleryNames.Refusal(album, fileName) is { } refusal)
        {
            return GallerySave.Failed(refusal);
        }
        var folder = Path.Combine(Root, album);
        try
        {
            Directory.CreateDirectory(folder);
            // CreateNew fails on a file that appeared since the name was chosen; the next free name is tried then.
            for (var attempt = 0; attempt < 100; attempt++)
            {
                var free = GalleryNames.Free(fileName, f => File.Exists(Path.Combine(folder, f)));
                var path = Path.Combine(folder, free);
                try
                {
                    using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                    file.Write(png);
                    return GallerySave.Done(free, path);
                }
                catch (IOException) when (File.Exists(path))
                {
                }
            }
            return GallerySave.Failed($"no free file name for {fileName} in {folder}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return GallerySave.Failed($"the gallery folder {folder} can't be written: {e.Message}");
        }
    }
}
