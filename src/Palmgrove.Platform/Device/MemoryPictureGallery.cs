namespace Palmgrove.Platform.Device;

/// <summary>A gallery that keeps its pictures in memory: what a World without a device gallery saves into (tests, headless runs).</summary>
public sealed class MemoryPictureGallery : IPictureGallery
{
    readonly Dictionary<(string Album, string File), byte[]> pictures = new();

    /// <summary>The saved pictures by album and file name.</summary>
    public IReadOnlyDictionary<(string Album, string File), byte[]> Pictures => pictures;

    public GallerySave Save(byte[] png, string album, string fileName)
    {
        ArgumentNullException.ThrowIfNull(png);
        if (GalleryNames.Refusal(album, fileName) is { } refusal)
        {
            return GallerySave.Failed(refusal);
        }
        var free = GalleryNames.Free(fileName, f => pictures.ContainsKey((album, f)));
        pictures[(album, free)] = png;
        return GallerySave.Done(free, album + "/" + free);
    }
}
