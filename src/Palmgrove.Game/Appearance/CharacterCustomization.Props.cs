namespace Palmgrove.Game.Appearance;

// Beard, moustache and glasses on the head bone, switched by their toggles.
public sealed partial class CharacterCustomization
{
    const float BeardScaleMale = 1f;
    const float MoustacheScaleMale = 0.8f;
    const float PropScaleFemale = 0.72f;
    const float GlassesScale = 0.72f;
    static readonly Vector3 GlassesOffsetMale = new(0, 0.0002f, 0);

    public void OnBeardToggleChanged(bool isOn)
    {
        if (Switch(ref spawnedBeard, isOn, beardPrefab, maleGender ? BeardScaleMale : PropScaleFemale, Vector3.Zero))
        {
            SetMaterialToHair(spawnedBeard);
        }
    }

    public void OnMoustacheToggleChanged(bool isOn)
    {
        if (Switch(ref spawnedMoustache, isOn, moustachePrefab, maleGender ? MoustacheScaleMale : PropScaleFemale, Vector3.Zero))
        {
            SetMaterialToHair(spawnedMoustache);
        }
    }

    public void OnGlassesToggleChanged(bool isOn)
    {
        if (Switch(ref spawnedGlasses, isOn, glassesPrefab, GlassesScale, maleGender ? GlassesOffsetMale : Vector3.Zero))
        {
            UpdateGlassesColor(glassesColorSlider is not null ? glassesColorSlider.value : 0);
        }
    }

    /// <summary>Every slot of every mesh under <paramref name="obj"/> gets the hair model's first material.</summary>
    public void SetMaterialToHair(GameObject? obj)
    {
        if (obj is null || !obj || currentHairRenderer is null || !currentHairRenderer
            || currentHairRenderer.sharedMaterials is not [{ } hair, ..])
        {
            return;
        }
        foreach (var r in obj.GetComponentsInChildren<MeshRenderer>(true))
        {
            r.sharedMaterials = Enumerable.Repeat<Material?>(hair, r.sharedMaterials.Length).ToArray();
        }
    }

    /// <summary>Takes the hair model just attached, colours it, and records its number as the hair type.</summary>
    public void SetCurrentHairRenderer(MeshRenderer renderer)
    {
        currentHairRenderer = renderer;
        UpdateHairColorSlider(hairColorIndex);
        if (hairSelector is not null)
        {
            hairTypeIndex = hairSelector.currentIndex;
        }
    }

    // Attaches the prop when switched on and absent, removes it when switched off; true when it was attached now.
    bool Switch(ref GameObject? spawned, bool isOn, GameObjectTemplate? template, float scale, Vector3 position)
    {
        var present = spawned is not null && spawned;
        if (!isOn)
        {
            if (present)
            {
                Destroy(spawned);
            }
            spawned = null;
            return false;
        }
        if (present || template is null || HeadBone is null || !HeadBone)
        {
            return false;
        }
        spawned = AttachToHead(template, HeadBone, scale, position);
        return true;
    }
}
