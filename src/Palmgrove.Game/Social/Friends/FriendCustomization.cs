using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Social.Friends;

/// <summary>
/// A friend's character in the friend's stored look: when its model is first shown it reads the friend's
/// document, applies the stored bone scales, garments, skin, club scarf, hair, props and eyes to the bones and
/// renderers it was given, and puts the club's scarf picture on a scarf material of its own. Each awaited step
/// goes on only while the model still exists.
/// </summary>
public sealed partial class FriendCustomization : MonoBehaviour
{
    public Transform? hips;
    public Transform? spine;
    public Transform? torso;
    public Transform? chest;
    public Transform? neck;
    public Transform? head;
    public Transform[] shoulders = [];
    public Transform[] upperArms = [];
    public Transform[] foreArms = [];
    public Transform[] thighs = [];
    public Transform[] shins = [];
    public Transform[] feet = [];

    public List<SkinnedMeshRenderer?> skinRenderers = new();
    public List<Material?> skinMaterials = new();
    public List<GameObjectTemplate?> hairPrefabs = new();
    public List<Material?> hairMaterials = new();
    public List<Renderer?> browRenderers = new();
    public GameObjectTemplate? beardPrefab;
    public GameObjectTemplate? moustachePrefab;
    public GameObjectTemplate? glassesPrefab;
    public List<Material?> glassesMaterials = new();
    public SkinnedMeshRenderer? eyeRenderer;
    public List<Material?> eyeMaterials = new();

    public SkinnedMeshRenderer? tshirtRenderer;
    public SkinnedMeshRenderer? poloRenderer;
    public SkinnedMeshRenderer? jacketRenderer;
    public SkinnedMeshRenderer? pantsRenderer;
    public SkinnedMeshRenderer? sneakersRenderer;
    public List<Material?> tshirtMaterials = new();
    public List<Material?> scoutPoloMaterials = new();
    public List<Material?> jacketMaterials = new();
    public List<Material?> pantsMaterials = new();
    public List<Material?> sneakersMaterials = new();
    public List<Renderer?> scarfRenderers = new();

    public string playerUID = "";
    public GameObject? currentHairInstance;
    public GameObject? spawnedBeard;
    public GameObject? spawnedMoustache;
    public GameObject? spawnedGlasses;
    public Material? scarfMaterialInstanceLocal;

    Texture2D? scarfPicture;

    /// <summary>The preview's flow, from the read of the friend's document to the last prop; null until the model is first shown.</summary>
    public Task? Dressing { get; private set; }

    protected override void Start() => Dressing = Dress();

    async Task Dress()
    {
        if (string.IsNullOrEmpty(playerUID))
        {
            Debug.LogWarning("Player UID no asignado para la personalización");
            return;
        }
        if (scarfRenderers.Count > 0 && scarfRenderers[0] is { } first && first && first.sharedMaterial is { } scarf)
        {
            scarfMaterialInstanceLocal = new Material(scarf);
            foreach (var r in scarfRenderers)
            {
                if (r.IsAlive())
                {
                    r.sharedMaterial = scarfMaterialInstanceLocal;
                }
            }
        }
        var data = await GetCustomizationByUID(playerUID);
        if (data is null || !this)
        {
            return;
        }
        await ApplyCustomization(data);
    }

    /// <summary>The friend's look with the club of the document, or null (one log line) when there is none to read.</summary>
    public async Task<CustomizationData?> GetCustomizationByUID(string uid)
    {
        try
        {
            var snapshot = await FirestorePlayerData.db.Collection("players").Document(uid).GetSnapshotAsync();
            if (!snapshot.Exists)
            {
                Debug.LogWarning("Player document does not exist for UID: " + uid);
                return null;
            }
            if (!snapshot.TryGetValue<Dictionary<string, object?>>("customization", out var map))
            {
                Debug.LogWarning("No customization data found for UID: " + uid);
                return null;
            }
            var data = CustomizationData.FromDictionary(map);
            data.playerClub = snapshot.TryGetValue<string>("playerClub", out var club) ? club : "";
            return data;
        }
        catch (Exception ex)
        {
            Debug.LogError("Error fetching customization data for UID " + uid + ": " + CloudErrors.Describe(ex));
            return null;
        }
    }

    /// <summary>The club id rule of the preview: lower case, without spaces and dots.</summary>
    public static string SanitizeClubName(string? clubName) =>
        string.IsNullOrEmpty(clubName) ? "" : clubName.ToLowerInvariant().Replace(" ", "", StringComparison.Ordinal).Replace(".", "", StringComparison.Ordinal);

    /// <summary>The club's scarf picture on this model's own scarf material; nothing without a club or a scarf.</summary>
    public async Task FetchAndApplyScarfTexture(string? playerClub)
    {
        if (string.IsNullOrEmpty(playerClub) || scarfMaterialInstanceLocal is null)
        {
            return;
        }
        try
        {
            var club = await FirestorePlayerData.db.Collection("clubs").Document(SanitizeClubName(playerClub)).GetSnapshotAsync();
            if (!this || !club.Exists || !club.TryGetValue<string>("scarfImageUrl", out var url))
            {
                return;
            }
            var picture = await PictureDownloader.Current.DownloadAsync(url);
            if (picture is null)
            {
                return;
            }
            if (!this || scarfMaterialInstanceLocal is null)
            {
                Destroy(picture);
                return;
            }
            scarfMaterialInstanceLocal.mainTexture = picture;
            scarfPicture = picture;
        }
        catch (Exception ex)
        {
            Debug.LogError("Error fetching scarf: " + ex.Message);
        }
    }

    protected override void OnDestroy()
    {
        if (scarfPicture)
        {
            Destroy(scarfPicture);
        }
        if (scarfMaterialInstanceLocal)
        {
            Destroy(scarfMaterialInstanceLocal);
        }
    }
}
