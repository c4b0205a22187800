namespace Palmgrove.Game.Social;

/// <summary>
/// The scarf picture of the club a panel shows, on a scarf model: only the latest club's download is applied (an
/// earlier one that finishes later is dropped), and the picture kept is always the shown club's own.
/// </summary>
public sealed class ScarfDownload
{
    int generation;

    /// <summary>The last picture downloaded for the club shown now; none while it downloads or when it failed.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>The club id <see cref="Texture"/> belongs to.</summary>
    public string? ClubId { get; private set; }

    /// <summary>Forgets the picture kept and any download under way, then downloads <paramref name="url"/> for <paramref name="clubId"/>.</summary>
    public async Task Show(string clubId, string? url, Renderer? model, GameObject? loadingScreen)
    {
        var mine = ++generation;
        Texture = null;
        ClubId = null;
        if (string.IsNullOrEmpty(url) || model is null)
        {
            loadingScreen?.SetActive(false);
            return;
        }
        loadingScreen?.SetActive(true);
        var texture = await PictureDownloader.Current.DownloadAsync(url);
        if (mine != generation)
        {
            if (texture is not null)
            {
                EngineObject.Destroy(texture);
            }
            return;
        }
        if (loadingScreen)
        {
            loadingScreen!.SetActive(false);
        }
        if (texture is null)
        {
            Debug.LogError("Error downloading scarf texture: the picture could not be fetched.");
            return;
        }
        if (model && model.material is { } material)
        {
            material.mainTexture = texture;
        }
        Texture = texture;
        ClubId = clubId;
    }
}
