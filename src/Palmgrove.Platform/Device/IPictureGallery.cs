namespace Palmgrove.Platform.Device;

/// <summary>
/// The device's picture gallery: pictures kept in named albums. A save never replaces a picture already there:
/// a second picture of the same name gets a suffix ("_2", "_3" …) before its extension. Main thread only.
/// </summary>
public interface IPictureGallery
{
    /// <summary>
    /// Saves the PNG <paramref name="png"/> as <paramref name="fileName"/> in <paramref name="album"/> (made when
    /// missing). Both must be plain names (<see cref="GalleryNames.IsPlain"/>). The outcome says where the
    /// picture went, or why it was not saved; it does not throw for a gallery that can't be written.
    /// </summary>
    GallerySave Save(byte[] png, string album, string fileName);
}
