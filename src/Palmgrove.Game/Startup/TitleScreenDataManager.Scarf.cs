namespace Palmgrove.Game.Startup;

// The club scarf: downloaded from the club's address, kept as "clubScarf.png" so a later start shows it offline.
public sealed partial class TitleScreenDataManager
{
    public const string ScarfFileName = "clubScarf.png";

    // The texture this screen made and shows; released when another takes its place.
    Texture2D? shownScarf;

    static string ScarfPath => Path.Combine(Application.persistentDataPath, ScarfFileName);

    async Task DownloadScarf(string address)
    {
        var texture = await PictureDownloader.Current.DownloadAsync(address);
        if (texture is null)
        {
            // The downloader's line above says why; the picture shown stays.
            Debug.LogError("Failed to download image: no picture could be made from the club's scarf address.");
            return;
        }
        SaveScarf(texture);
        if (!this)
        {
            Destroy(texture);
            return;
        }
        ShowScarf(texture);
    }

    static void SaveScarf(Texture2D texture)
    {
        byte[] png;
        try
        {
            png = texture.EncodeToPNG();
        }
        catch (ArgumentException)
        {
            png = [];
        }
        if (png.Length == 0)
        {
            Debug.LogError("Failed to encode texture to PNG.");
            return;
        }
        var path = ScarfPath;
        try
        {
            AtomicFile.WriteAllBytes(path, png);
            Debug.Log("Club scarf saved to: " + path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Failed to save club scarf: " + ex.Message);
        }
    }

    // A cached file that does not decode (cut short, not a picture) shows nothing and keeps what is shown.
    void ShowCachedScarf()
    {
        var path = ScarfPath;
        if (!File.Exists(path))
        {
            return;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }
        var texture = new Texture2D(2, 2);
        if (!texture.LoadImage(bytes, ImageCodec.DefaultMaxSide, ImageCodec.DefaultMaxSide, out _))
        {
            Destroy(texture);
            return;
        }
        ShowScarf(texture);
    }

    void ShowScarf(Texture2D texture)
    {
        foreach (var image in clubScarfImage ?? [])
        {
            if (image.IsAlive())
            {
                image.texture = texture;
            }
        }
        if (clubScarfMaterial.IsAlive())
        {
            clubScarfMaterial.mainTexture = texture;
        }
        var previous = shownScarf;
        shownScarf = texture;
        if (previous.IsAlive() && !ReferenceEquals(previous, texture))
        {
            Destroy(previous);
        }
    }
}
