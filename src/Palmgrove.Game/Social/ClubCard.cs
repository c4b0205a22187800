using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Social;

/// <summary>A small card with a club's name and its scarf on a model, without a join button.</summary>
public sealed class ClubCard : MonoBehaviour
{
    public string clubName = "";
    public string clubScarfURL = "";
    public GameObject? loadingScreen;
    public List<Text?> clubNameText = new();
    public Renderer? scarfRenderer;
    readonly ScarfDownload scarf = new();

    public Texture2D? downloadedScarfTexture => scarf.Texture;

    public Task AssignData()
    {
        foreach (var text in clubNameText.Where(t => t is not null))
        {
            text!.text = clubName;
        }
        return scarf.Show(clubName, clubScarfURL, scarfRenderer, loadingScreen);
    }
}
