/*
 * Puts a stored look on the body and keeps the garments in a combination that can be worn.
 * ApplyStoredLook copies the record's numbers into the fields shared with the sliders, sets the
 * bone scales, then hair, garments, props and colours, in an order where later steps rely on
 * earlier ones. Scales pass through Sane or SaneScale first, so a damaged record cannot push them
 * out of bounds. LoadSequence reaches it with a loaded record, and ChangeGender with the look
 * taken from the previous body, once the new root is active.
 */
using Palmgrove.Game.Startup;

namespace Palmgrove.Game.Appearance;

// The garment combinations, and a stored look put on the body.
public sealed partial class CharacterCustomization
{
    // Bounds a stored look's numbers must keep before they reach bones: a peer or an old file may hold anything.
    const float MinBoneScale = 0.2f;
    const float MaxBoneScale = 3f;
    /// <summary>
    /// The body limits lie inside the bone limits, so SaneScale in ScaleRoot leaves a restored
    /// scaleSlider unchanged.
    /// </summary>
    const float MinBodyScale = 0.3f;
    const float MaxBodyScale = 2f;

    public void UpdateClothingRenderers()
    {
        // A number above 0 counts only if its mesh exists; when no garment passes, the basic
        // T-shirt, pants and sneakers are chosen.
        bool Worn(Renderer? r, int number) => r is not null && r && number > 0;
        if (!Worn(tshirtRenderer, tshirtIndex) && !Worn(poloRenderer, poloIndex) && !Worn(jacketRenderer, jacketIndex)
            && !Worn(pantsRenderer, pantsIndex) && !Worn(sneakersRenderer, sneakersIndex))
        {
            (tshirtIndex, poloIndex, jacketIndex, pantsIndex, sneakersIndex) = (1, 0, 0, 1, 1);
        }
        // The T-shirt wins over the polo and may keep a jacket; a polo excludes the jacket. As
        // T-shirt, polo, jacket: (2, 3, 1) becomes (2, 0, 1), and (0, 3, 1) becomes (0, 3, 0).
        if (tshirtIndex > 0)
        {
            poloIndex = 0;
        }
        else if (poloIndex > 0)
        {
            tshirtIndex = 0;
            jacketIndex = 0;
        }
        else
        {
            // With neither top worn, a lone jacket gets a T-shirt under it: (0, 0, 3) becomes (1,
            // 0, 3).
            tshirtIndex = 1;
            poloIndex = 0;
        }
        Show(tshirtRenderer, tshirtIndex);
        Show(poloRenderer, poloIndex);
        Show(jacketRenderer, jacketIndex);
    }

    /// <summary>Puts a stored look on the body now shown: proportions as stored, hair, garments, size, props, glasses, eyes, skin and hair colour.</summary>
    public void ApplyStoredLook(CustomizationData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        customizationSlider = Sane(data.customizationSlider, 0, 1, 0.2f);
        scaleSlider = Sane(data.scaleSlider, MinBodyScale, MaxBodyScale, 0.74f);
        // The two colour indexes are taken unchecked here; the colour methods at the end clamp
        // them to their lists.
        skinColorIndex = data.skinColorIndex;
        hairColorIndex = data.hairColorIndex;
        hairTypeIndex = data.hairTypeIndex;
        (tshirtIndex, poloIndex, jacketIndex, pantsIndex, sneakersIndex) =
            (Math.Max(0, data.tshirtIndex), Math.Max(0, data.poloIndex), Math.Max(0, data.jacketIndex), Math.Max(0, data.pantsIndex), Math.Max(0, data.sneakersIndex));

        // The bones are set directly, not through ApplyCustomization, which would replace the
        // stored proportions with ones worked out from the slider.
        SetScale(hips, SaneScale(data.hipsScale));
        SetScale(spine, SaneScale(data.spineScale));
        SetScale(torso, SaneScale(data.torsoScale));
        SetScale(chest, SaneScale(data.chestScale));
        SetScale(neck, SaneScale(data.neckScale));
        SetScale(head, SaneScale(data.headScale));
        ApplyToAll(shoulders, SaneScale(data.shoulderScale));
        ApplyToAll(upperArms, SaneScale(data.upperArmScale));
        ApplyToAll(foreArms, SaneScale(data.foreArmScale));
        ApplyToAll(thighs, SaneScale(data.thighScale));
        ApplyToAll(shins, SaneScale(data.shinScale));
        ApplyToAll(feet, SaneScale(data.footScale));

        // Hair goes on before the beard and moustache, because SetMaterialToHair takes their
        // material from currentHairRenderer.
        if (hairSelector is not null)
        {
            hairSelector.Initialize();
            hairSelector.SetHairByIndex(hairTypeIndex);
        }
        // UpdateClothingRenderers follows later so that its combination rules have the last word
        // on which tops are visible.
        ApplyGarments();
        ScaleRoot();
        UpdateClothingRenderers();

        // The toggles are set silently and their handlers called directly, so the props follow the
        // record even before LoadSequence has connected the listeners.
        beardToggle?.SetIsOnWithoutNotify(data.hasBeard);
        moustacheToggle?.SetIsOnWithoutNotify(data.hasMoustache);
        glassesToggle?.SetIsOnWithoutNotify(data.hasGlasses);
        OnBeardToggleChanged(data.hasBeard);
        OnMoustacheToggleChanged(data.hasMoustache);
        OnGlassesToggleChanged(data.hasGlasses);

        // Has to come after the glasses handler, which colours new glasses from the slider's old
        // value and overwrites this index. With 3 materials, a stored 7 becomes 2.
        glassesMaterialIndex = Math.Clamp(data.glassesColor, 0, Math.Max(0, glassesMaterials.Count - 1));
        if (glassesColorSlider is not null)
        {
            // The maximum is set first, as a smaller old one would cut the value down.
            glassesColorSlider.maxValue = Math.Max(0, glassesMaterials.Count - 1);
            glassesColorSlider.SetValueWithoutNotify(glassesMaterialIndex);
        }
        UpdateGlassesColor(glassesMaterialIndex);
        SetEyeMaterial(Math.Clamp(data.eyeColor, 0, Math.Max(0, eyeMaterials.Count - 1)));
        UpdateSkinColorSlider(skinColorIndex);
        // Comes after the props are attached, so the stored hair colour reaches beard and
        // moustache too.
        UpdateHairColorSlider(hairColorIndex);
    }

    // The five clothing numbers as garment materials, each shown or hidden by its number.
    void ApplyGarments()
    {
        var cloth = clothSelector;
        ClothSelector.ApplyMaterial(tshirtRenderer, cloth?.tshirtMaterials, tshirtIndex);
        ClothSelector.ApplyMaterial(poloRenderer, cloth?.scoutPoloMaterials, poloIndex);
        ClothSelector.ApplyMaterial(jacketRenderer, cloth?.jacketMaterials, jacketIndex);
        ClothSelector.ApplyMaterial(pantsRenderer, cloth?.pantsMaterials, pantsIndex);
        ClothSelector.ApplyMaterial(sneakersRenderer, cloth?.sneakersMaterials, sneakersIndex);
    }

    /// <summary>A scale vector fit for a bone: each part finite and within bounds (1 when not a number).</summary>
    public static Vector3 SaneScale(Vector3 v) => new(SaneScale(v.X), SaneScale(v.Y), SaneScale(v.Z));

    static float SaneScale(float s) => Sane(s, MinBoneScale, MaxBoneScale, 1);

    /// <summary>
    /// NaN needs its own test because Math.Clamp would return it unchanged. Infinities go to the
    /// nearer bound: as a bone scale, positive infinity gives 3, while 0 or -2 gives 0.2.
    /// </summary>
    static float Sane(float value, float min, float max, float fallback) => float.IsNaN(value) ? fallback : Math.Clamp(value, min, max);

    static void Show(Renderer? renderer, int number)
    {
        if (renderer is not null && renderer)
        {
            renderer.gameObject.SetActive(number > 0);
        }
    }
}
