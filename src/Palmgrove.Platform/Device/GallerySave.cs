namespace Palmgrove.Platform.Device;

/// <summary>What became of a picture handed to the gallery: saved under <see cref="FileName"/> at <see cref="Location"/>, or not saved for <see cref="Error"/>.</summary>
public readonly record struct GallerySave(bool Saved, string FileName, string Location, string Error)
{
    public static GallerySave Done(string fileName, string location) => new(true, fileName, location, string.Empty);

    public static GallerySave Failed(string error) => new(false, string.Empty, string.Empty, error);
}
