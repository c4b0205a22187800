using Palmgrove.Game.Startup;

namespace Palmgrove.Game.Appearance;

/// <summary>
/// A bot's look: rolled once by the host when the bot spawns, from the World's random source, and kept as JSON
/// in a replicated value, so every device (a late joiner too) dresses the bot alike. A second write adds a
/// random club's scarf picture when the clubs can be read.
/// </summary>
public sealed partial class BotCustomization : NetworkBehaviour
{
    /// <summary>The bot look as it travels; indexes count from 0 and clamp to their lists.</summary>
    public sealed class CustomizationData
    {
        public bool maleGender;
        public int skinMaterialIndex;
        public int hairPrefabIndex;
        public int hairMaterialIndex;
        public int outfitChoice;
        public int tshirtMaterialIndex;
        public int poloMaterialIndex;
        public int jacketMaterialIndex;
        public int pantsMaterialIndex;
        public int sneakersMaterialIndex;
        public string scarfImageUrl = "";
    }

    /// <summary>The bot's two bodies with the lists it is dressed from.</summary>
    [SceneRequired]
    public CharacterCustomization? character;

    /// <summary>The meshes of the bot's scarf (both bodies).</summary>
    public List<Renderer?> scarfRenderers = new();

    public Material? scarfMaterialInstance;

    public GameObject? currentHairInstance;

    public bool maleGender;

    public readonly NetworkVariable<FixedString4096Bytes> customizationJson = new();

    protected override void OnRegisterNetworkMembers() => RegisterVariable("customizationJson", customizationJson);

    protected override void OnEnable() => customizationJson.OnValueChanged += OnCustomizationJsonChanged;

    protected override void OnDisable() => customizationJson.OnValueChanged -= OnCustomizationJsonChanged;

    public override void OnNetworkSpawn()
    {
        if (IsServer)
        {
            GenerateAndSendCustomization();
        }
        else if (!customizationJson.Value.IsEmpty)
        {
            ApplyCustomizationDataFromJson(customizationJson.Value.Value);
        }
    }

    void OnCustomizationJsonChanged(FixedString4096Bytes previous, FixedString4096Bytes current)
    {
        if (!current.IsEmpty)
        {
            ApplyCustomizationDataFromJson(current.Value);
        }
    }

    void ApplyCustomizationDataFromJson(string json)
    {
        if (LookText.Read<CustomizationData>(json, name) is { } data)
        {
            ApplyCustomizationData(data);
        }
    }

    /// <summary>Host: rolls a look, shows it, publishes it, then looks for a club's scarf to add.</summary>
    public void GenerateAndSendCustomization()
    {
        var c = character;
        int Roll(int count) => count > 0 ? Random.Range(0, count) : 0;
        var data = new CustomizationData { maleGender = Random.value > 0.5f };
        data.skinMaterialIndex = Roll(c?.skinMaterials.Count ?? 0);
        data.hairPrefabIndex = Roll(c?.hairSelector?.hairs.Count ?? 0);
        data.hairMaterialIndex = Roll(c?.hairMaterials.Count ?? 0);
        data.outfitChoice = Random.Range(0, 3);
        data.tshirtMaterialIndex = Roll(c?.clothSelector?.tshirtMaterials.Count ?? 0);
        data.poloMaterialIndex = Roll(c?.clothSelector?.scoutPoloMaterials.Count ?? 0);
        data.jacketMaterialIndex = Roll(c?.clothSelector?.jacketMaterials.Count ?? 0);
        data.pantsMaterialIndex = Roll(c?.clothSelector?.pantsMaterials.Count ?? 0);
        data.sneakersMaterialIndex = Roll(c?.clothSelector?.sneakersMaterials.Count ?? 0);
        maleGender = data.maleGender;
        ChooseBody();
        customizationJson.Value = new FixedString4096Bytes(JsonUtility.ToJson(data));
        FetchAndSyncScarfTextureUrlAsync(data).Forget();
    }

    async Task FetchAndSyncScarfTextureUrlAsync(CustomizationData data)
    {
        // Off the cloud (a local race, nobody signed in) there are no clubs to read.
        if (FirestorePlayerData.userId is null)
        {
            return;
        }
        try
        {
            var clubs = (await CloudServices.Current.Database.Collection("clubs").GetSnapshotAsync()).ToList();
            if (clubs.Count == 0 || !this || !IsSpawned)
            {
                return;
            }
            var club = clubs[Random.Range(0, clubs.Count)];
            if (club.Exists && club.TryGetValue<string>("scarfImageUrl", out var url) && !string.IsNullOrEmpty(url))
            {
                data.scarfImageUrl = url;
                customizationJson.Value = new FixedString4096Bytes(JsonUtility.ToJson(data));
            }
        }
        catch (Exception ex)
        {
            Debug.LogError("Error fetching scarf texture URL on server: " + CloudErrors.Describe(ex));
        }
    }
}
