using Palmgrove.Game.Appearance;
using Palmgrove.Game.Social;
using Palmgrove.Game.Startup;

namespace Palmgrove.Game.Matches;

// Putting a received look on the character, and its club's scarf picture.
public sealed partial class PlayerCharacterSpawn
{
    const float MinBodyScale = 0.3f;
    const float MaxBodyScale = 2f;

    // The picture this character downloaded for its scarf; only the newest request may set it.
    Texture2D? scarfPicture;
    int scarfRequest;

    /// <summary>
    /// Puts <paramref name="record"/> on the character as it comes: body, stored bone scales (kept in bounds),
    /// garments by their numbers without the editor's combination rules, size, skin, hair, props, eyes and the
    /// scarf. Parts the body lacks are skipped; an absent record changes nothing.
    /// </summary>
    public async Task ApplyCustomization(CustomizationData? record)
    {
        if (record is null || character is null || !character)
        {
            return;
        }
        var c = character;
        maleGender = record.maleGender == 1;
        ChooseBody();

        CharacterCustomization.ApplyToAll([c.hips], CharacterCustomization.SaneScale(record.hipsScale));
        CharacterCustomization.ApplyToAll([c.spine], CharacterCustomization.SaneScale(record.spineScale));
        CharacterCustomization.ApplyToAll([c.torso], CharacterCustomization.SaneScale(record.torsoScale));
        CharacterCustomization.ApplyToAll([c.chest], CharacterCustomization.SaneScale(record.chestScale));
        CharacterCustomization.ApplyToAll([c.neck], CharacterCustomization.SaneScale(record.neckScale));
        CharacterCustomization.ApplyToAll([c.head], CharacterCustomization.SaneScale(record.headScale));
        CharacterCustomization.ApplyToAll(c.shoulders, CharacterCustomization.SaneScale(record.shoulderScale));
        CharacterCustomization.ApplyToAll(c.upperArms, CharacterCustomization.SaneScale(record.upperArmScale));
        CharacterCustomization.ApplyToAll(c.foreArms, CharacterCustomization.SaneScale(record.foreArmScale));
        CharacterCustomization.ApplyToAll(c.thighs, CharacterCustomization.SaneScale(record.thighScale));
        CharacterCustomization.ApplyToAll(c.shins, CharacterCustomization.SaneScale(record.shinScale));
        CharacterCustomization.ApplyToAll(c.feet, CharacterCustomization.SaneScale(record.footScale));

        var cloth = c.clothSelector;
        ClothSelector.ApplyMaterial(c.tshirtRenderer, cloth?.tshirtMaterials, Math.Max(0, record.tshirtIndex));
        ClothSelector.ApplyMaterial(c.poloRenderer, cloth?.scoutPoloMaterials, Math.Max(0, record.poloIndex));
        ClothSelector.ApplyMaterial(c.jacketRenderer, cloth?.jacketMaterials, Math.Max(0, record.jacketIndex));
        ClothSelector.ApplyMaterial(c.pantsRenderer, cloth?.pantsMaterials, Math.Max(0, record.pantsIndex));
        ClothSelector.ApplyMaterial(c.sneakersRenderer, cloth?.sneakersMaterials, Math.Max(0, record.sneakersIndex));

        if (altura is not null && altura)
        {
            var s = float.IsNaN(record.scaleSlider) ? 0.74f : Math.Clamp(record.scaleSlider, MinBodyScale, MaxBodyScale);
            altura.localScale = new Vector3(s);
        }
        // The rig keeps one skin copy per slot and releases the one it replaces.
        c.UpdateSkinColorSlider(record.skinColorIndex);
        c.hairColorIndex = CharacterCustomization.SliderIndex(record.hairColorIndex, c.hairMaterials.Count);
        if (c.hairSelector is { } hair && c.head is not null && hair.hairs.Count > 0)
        {
            hair.Initialize();
            hair.SetHairByIndex(Math.Clamp(record.hairTypeIndex, 0, hair.hairs.Count - 1));
        }
        // Props are made anew from the record's flags at every look.
        c.OnBeardToggleChanged(false);
        c.OnMoustacheToggleChanged(false);
        c.OnGlassesToggleChanged(false);
        c.OnBeardToggleChanged(record.hasBeard);
        c.OnMoustacheToggleChanged(record.hasMoustache);
        c.OnGlassesToggleChanged(record.hasGlasses);
        c.UpdateGlassesColor(record.glassesColor);
        c.SetEyeMaterial(record.eyeColor);
        await FetchAndApplyScarfTexture(record.playerClub);
    }

    async Task FetchAndApplyScarfTexture(string? playerClub)
    {
        if (string.IsNullOrEmpty(playerClub) || scarfMaterialInstance is null)
        {
            return;
        }
        var request = ++scarfRequest;
        try
        {
            var snapshot = await CloudServices.Current.Database.Collection("clubs").Document(ClubNames.SanitizeClubName(playerClub)).GetSnapshotAsync();
            if (!snapshot.Exists || !snapshot.TryGetValue<string>("scarfImageUrl", out var url) || string.IsNullOrEmpty(url) || !this)
            {
                return;
            }
            var picture = await DownloadImage(url);
            if (picture is null)
            {
                return;
            }
            if (request != scarfRequest || !this || scarfMaterialInstance is null)
            {
                Destroy(picture);
                return;
            }
            scarfMaterialInstance.mainTexture = picture;
            ReleaseScarfPicture();
            scarfPicture = picture;
        }
        catch (Exception ex)
        {
            Debug.LogError("Error fetching scarf: " + CloudErrors.Describe(ex));
        }
    }

    // Only the game's picture downloader fetches a picture: it refuses addresses outside the file store and oversized files.
    static async Task<Texture2D?> DownloadImage(string url)
    {
        var picture = await PictureDownloader.Current.DownloadAsync(url);
        if (picture is null)
        {
            Debug.LogError("Failed to download scarf image: the downloader gave no picture for the club's address.");
        }
        return picture;
    }

    void ReleaseScarfPicture()
    {
        if (scarfPicture)
        {
            Destroy(scarfPicture);
        }
        scarfPicture = null;
    }

    protected override void OnDestroy()
    {
        scarfRequest++;
        ReleaseScarfPicture();
        if (scarfMaterialInstance is not null)
        {
            Destroy(scarfMaterialInstance);
            scarfMaterialInstance = null;
        }
    }
}
