/*
 * Dresses a bot's body from a customization record and owns what it creates on the way: the
 * attached hair, a private scarf material and the downloaded scarf picture. Dressing picks the
 * body first, because that step finds the scarf renderer used at the end, then sets skin, hair,
 * brows and clothes. The scarf picture arrives later through an asynchronous download that writes
 * into the private material. A shared request number lets a finished download tell whether it is
 * still wanted, and destruction raises it too.
 */
namespace Palmgrove.Game.Appearance;

// Dressing the bot from its record, and its scarf picture.
public sealed partial class BotCustomization
{
    const float HairScale = 0.72f;

    Texture2D? scarfPicture;
    /// <summary>
    /// Number of the newest scarf download; a download whose own number differs when it finishes
    /// throws its picture away.
    /// </summary>
    int scarfRequest;

    /// <summary>Shows the record's body and dresses it; each index clamps to its list and an empty list skips its part.</summary>
    public void ApplyCustomizationData(CustomizationData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Without a character nothing of the record is kept, not even the gender.
        if (character is null || !character)
        {
            return;
        }
        var c = character;
        maleGender = data.maleGender;
        ChooseBody();

        // A bot wears the list's skin material itself: no copy to own or release.
        if (Pick(c.skinMaterials, data.skinMaterialIndex) is { } skin)
        {
            foreach (var r in c.skinRenderers)
            {
                if (r is not null && r)
                {
                    r.sharedMaterial = skin;
                }
            }
        }

        // The old hair goes before the new is attached, so dressing twice does not stack two; if a
        // condition below fails, the bot is left without hair.
        if (currentHairInstance is not null && currentHairInstance)
        {
            Destroy(currentHairInstance);
        }
        currentHairInstance = null;
        var hairColour = Pick(c.hairMaterials, data.hairMaterialIndex);
        var hairs = c.hairSelector?.hairs ?? [];
        if (hairs.Count > 0 && hairColour is not null && c.browRenderers.Count > 0 && c.head is not null && c.head
            && hairs[Math.Clamp(data.hairPrefabIndex, 0, hairs.Count - 1)] is { } template)
        {
            currentHairInstance = CharacterCustomization.AttachToHead(template, c.head, HairScale, Vector3.Zero);
            if (currentHairInstance.GetComponentInChildren<Renderer>(true) is { } first)
            {
                first.sharedMaterial = hairColour;
            }
        }
        // Brows take the hair's material even when no hair could be attached.
        if (hairColour is not null)
        {
            foreach (var brow in c.browRenderers)
            {
                if (brow is not null && brow)
                {
                    brow.sharedMaterial = hairColour;
                }
            }
        }

        var cloth = c.clothSelector;
        // All three tops are hidden first because the switch only turns renderers on: going from
        // outfit 1 to 2 must remove both T-shirt and jacket.
        Hide(c.tshirtRenderer);
        Hide(c.poloRenderer);
        Hide(c.jacketRenderer);
        switch (data.outfitChoice)
        {
            case 0:
                Wear(c.tshirtRenderer, cloth?.tshirtMaterials, data.tshirtMaterialIndex);
                break;
            case 1:
                Wear(c.tshirtRenderer, cloth?.tshirtMaterials, data.tshirtMaterialIndex);
                Wear(c.jacketRenderer, cloth?.jacketMaterials, data.jacketMaterialIndex);
                break;
            case 2:
                Wear(c.poloRenderer, cloth?.scoutPoloMaterials, data.poloMaterialIndex);
                break;
        }
        Wear(c.pantsRenderer, cloth?.pantsMaterials, data.pantsMaterialIndex);
        Wear(c.sneakersRenderer, cloth?.sneakersMaterials, data.sneakersMaterialIndex);

        if (scarfRenderers is [{ } scarf, ..] && scarf && scarf.sharedMaterial is { } present)
        {
            // A private copy keeps this bot's picture off the scarves of others that share the
            // material. The renderer is switched to it before the previous copy is destroyed.
            var copy = new Material(present);
            scarf.sharedMaterial = copy;
            // The copy replaced is this bot's own; the template's material is never released.
            if (scarfMaterialInstance is not null && !ReferenceEquals(scarfMaterialInstance, copy))
            {
                Destroy(scarfMaterialInstance);
            }
            scarfMaterialInstance = copy;
            if (!string.IsNullOrEmpty(data.scarfImageUrl))
            {
                // Not awaited: dressing returns at once, and the scarf keeps its present look
                // until the picture arrives.
                DownloadAndApplyScarfTexture(data.scarfImageUrl).Forget();
            }
        }
    }

    void ChooseBody()
    {
        if (character is not null && character)
        {
            character.maleGender = maleGender;
            character.ActivateRoot();
            // The scarf is looked up on the body shown, like the bot's other parts.
            if (character.ActiveRoot is { } root && root && CharacterCustomization.FindSkinnedMeshRenderer(root.transform, "scarf") is { } scarf)
            {
                scarfRenderers = [scarf];
            }
        }
    }

    async Task DownloadAndApplyScarfTexture(string url)
    {
        var request = ++scarfRequest;
        // Only the game's picture downloader fetches a picture: it refuses addresses outside the file store.
        var picture = await PictureDownloader.Current.DownloadAsync(url);
        if (picture is null)
        {
            Debug.LogError("Failed to download scarf image: the downloader gave no picture for the club's address.");
            return;
        }
        // The wait may outlast the request: if download 1 ends after download 2 began, 1 is not 2
        // and its picture is destroyed here, since nothing else holds it.
        if (request != scarfRequest || !this || scarfMaterialInstance is null)
        {
            Destroy(picture);
            return;
        }
        // The new picture is set before the old one is destroyed, so the material does not point
        // at a destroyed texture.
        scarfMaterialInstance.mainTexture = picture;
        if (scarfPicture)
        {
            Destroy(scarfPicture);
        }
        scarfPicture = picture;
    }

    protected override void OnDestroy()
    {
        // Makes the number of a download still under way stale.
        scarfRequest++;
        if (scarfPicture)
        {
            Destroy(scarfPicture);
        }
        scarfPicture = null;
        if (scarfMaterialInstance is not null)
        {
            Destroy(scarfMaterialInstance);
            scarfMaterialInstance = null;
        }
    }

    /// <summary>
    /// Gives null for a missing or empty list, and possibly for an empty entry; with three entries,
    /// index 7 gives the last and -1 the first.
    /// </summary>
    static Material? Pick(IReadOnlyList<Material?>? list, int index) =>
        list is { Count: > 0 } ? list[Math.Clamp(index, 0, list.Count - 1)] : null;

    static void Hide(Renderer? renderer)
    {
        if (renderer is not null && renderer)
        {
            renderer.gameObject.SetActive(false);
        }
    }

    static void Wear(Renderer? renderer, IReadOnlyList<Material?>? list, int index)
    {
        if (renderer is null || !renderer)
        {
            return;
        }
        // The part is shown even when no material is found, and then keeps the one it has.
        renderer.gameObject.SetActive(true);
        if (Pick(list, index) is { } material)
        {
            var slots = renderer.sharedMaterials;
            if (slots.Length > 0)
            {
                // Only the first slot changes; the others are written back as read.
                slots[0] = material;
                renderer.sharedMaterials = slots;
            }
        }
    }
}
