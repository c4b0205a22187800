using Palmgrove.Game.Startup;

namespace Palmgrove.Game.Appearance;

// The editor's save, and the switch to the other body with the look worn now.
public sealed partial class CharacterCustomization
{
    /// <summary>Raised on the main thread after a save: true when the look reached the player's document too.</summary>
    public event Action<bool>? LookSaved;

    /// <summary>The save control's action.</summary>
    public void SaveCustomizationToFirestore() => SaveCustomizationToFirestoreAsync().Forget();

    /// <summary>
    /// Writes the look on the body into the device copy and the player's document. A look the cloud refused is
    /// still kept on the device, and as every save sends the whole look, the next one sends it again.
    /// </summary>
    public async Task<bool> SaveCustomizationToFirestoreAsync()
    {
        var record = LocalCustomizationCache.Load();
        if (record is null)
        {
            Debug.LogError("Error Fatal");
            return false;
        }
        var account = FirestorePlayerData.userId ?? "";
        CopyLook(LookOnBody(), record);
        var genderChanged = record.maleGender != (maleGender ? 1 : 0);
        record.maleGender = maleGender ? 1 : 0;

        var saved = await FirestorePlayerData.UpdateCustomization(record);
        if (genderChanged)
        {
            saved &= await FirestorePlayerData.SetGender(maleGender);
        }
        LocalCustomizationCache.Save(record);
        // The device copy now holds this account's latest look, whatever the cloud answered.
        LookTrust.Trust(LookTrust.Gender, account);
        LookTrust.Trust(LookTrust.Customization, account);
        if (saved)
        {
            Debug.Log("Customization guardada en Firestore y cache local.");
        }
        else
        {
            Debug.LogWarning("Customization guardada solo en cache local; se enviará a Firestore en el próximo guardado.");
        }
        LookSaved?.Invoke(saved);
        return saved;
    }

    /// <summary>Shows the other body wearing the look worn now (proportions, colours, hair, garments, props).</summary>
    public void ChangeGender(bool male)
    {
        if (male == maleGender || ActiveRoot is not { } root || !root.activeSelf)
        {
            return;
        }
        var look = LookOnBody();
        // Hair and props hang from the old head; they are made again on the new one.
        OnBeardToggleChanged(false);
        OnMoustacheToggleChanged(false);
        OnGlassesToggleChanged(false);
        maleGender = male;
        ActivateRoot();
        ApplyStoredLook(look);
    }

    /// <summary>The editor's look now: its numbers, the hair shown, the bones' present scales and the toggles.</summary>
    public CustomizationData LookOnBody() => new()
    {
        customizationSlider = customizationSlider,
        scaleSlider = scaleSlider,
        skinColorIndex = skinColorIndex,
        hairColorIndex = hairColorIndex,
        hairTypeIndex = hairSelector is not null ? hairSelector.currentIndex : hairTypeIndex,
        tshirtIndex = tshirtIndex,
        poloIndex = poloIndex,
        jacketIndex = jacketIndex,
        pantsIndex = pantsIndex,
        sneakersIndex = sneakersIndex,
        hipsScale = ScaleOf(hips),
        spineScale = ScaleOf(spine),
        torsoScale = ScaleOf(torso),
        chestScale = ScaleOf(chest),
        neckScale = ScaleOf(neck),
        headScale = ScaleOf(head),
        shoulderScale = FirstScale(shoulders),
        upperArmScale = FirstScale(upperArms),
        foreArmScale = FirstScale(foreArms),
        thighScale = FirstScale(thighs),
        shinScale = FirstScale(shins),
        footScale = FirstScale(feet),
        hasBeard = beardToggle.IsAlive() && beardToggle.isOn,
        hasMoustache = moustacheToggle.IsAlive() && moustacheToggle.isOn,
        hasGlasses = glassesToggle.IsAlive() && glassesToggle.isOn,
        eyeColor = eyeMaterialIndex,
        glassesColor = glassesMaterialIndex,
        maleGender = maleGender ? 1 : 0,
    };

    /// <summary>Copies the 27 look values of <paramref name="from"/> into <paramref name="to"/>; the profile fields of <paramref name="to"/> stay.</summary>
    public static void CopyLook(CustomizationData from, CustomizationData to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        (to.customizationSlider, to.scaleSlider, to.skinColorIndex, to.hairColorIndex, to.hairTypeIndex) =
            (from.customizationSlider, from.scaleSlider, from.skinColorIndex, from.hairColorIndex, from.hairTypeIndex);
        (to.hipsScale, to.spineScale, to.torsoScale, to.chestScale, to.neckScale, to.headScale) =
            (from.hipsScale, from.spineScale, from.torsoScale, from.chestScale, from.neckScale, from.headScale);
        (to.shoulderScale, to.upperArmScale, to.foreArmScale, to.thighScale, to.shinScale, to.footScale) =
            (from.shoulderScale, from.upperArmScale, from.foreArmScale, from.thighScale, from.shinScale, from.footScale);
        (to.tshirtIndex, to.poloIndex, to.jacketIndex, to.pantsIndex, to.sneakersIndex) =
            (from.tshirtIndex, from.poloIndex, from.jacketIndex, from.pantsIndex, from.sneakersIndex);
        (to.hasBeard, to.hasMoustache, to.hasGlasses, to.eyeColor, to.glassesColor) =
            (from.hasBeard, from.hasMoustache, from.hasGlasses, from.eyeColor, from.glassesColor);
    }

    static Vector3 ScaleOf(Transform? bone) => bone is not null && bone ? bone.localScale : Vector3.One;

    static Vector3 FirstScale(Transform[] group) => group.Length > 0 ? ScaleOf(group[0]) : Vector3.One;
}
