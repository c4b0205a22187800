/*
 * Turns slider positions and arrow clicks into bone scales and materials. Proportions come from
 * customizationSlider and scaleSlider through ApplyCustomization, which recomputes the whole set
 * of bones on a move of either one; slider colours go through SliderIndex to a list entry and on
 * to the renderers. The chosen indexes stay in fields that LookOnBody reads for saving, and
 * ApplyStoredLook calls the same colour methods to restore them. Hair, eyes and glasses wear the
 * list's materials directly, while skin wears copies that have to be released.
 */
namespace Palmgrove.Game.Appearance;

// Proportions from the two sliders, and colours from slider values and arrows.
public sealed partial class CharacterCustomization
{
    /// <summary>
    /// Between slider values of about 0.63 (0.76 / 1.2) and 0.84 (0.76 / 0.9), factor times slider
    /// stays 0.76. Outside that span the limits hold: at 1.0 the factor is 0.9, not 0.76.
    /// </summary>
    const float HeadFactorBase = 0.76f;
    const float HeadFactorMin = 0.9f;
    const float HeadFactorMax = 1.2f;
    const string OcclusionProperty = "_OcclusionStrength";

    // Skin copies this character owns, one per slot of each skin mesh: a colour change releases the old ones.
    readonly Dictionary<Renderer, Material[]> skinCopies = new(ReferenceEqualityComparer.Instance);

    /// <summary>A slider value as a list index: rounded to the nearest whole number (halves to even), clamped to the list.</summary>
    public static int SliderIndex(float value, int count)
    {
        // Math.Clamp below throws when its upper limit is under its lower one, as count - 1 = -1
        // would be.
        if (count <= 0)
        {
            return 0;
        }
        // Limiting before rounding keeps a huge value within int range. With 5 entries, 2.5 gives
        // 2, 3.5 gives 4, and 90 becomes 5 and then 4; NaN and both infinities give 0.
        var index = float.IsFinite(value) ? Mathf.RoundToInt(Math.Clamp(value, -1, count)) : 0;
        return Math.Clamp(index, 0, count - 1);
    }

    /// <summary>How much the head is scaled against the body's overall size, so heads keep nearly one size.</summary>
    public static float HeadFactor(float scaleSlider) =>
        float.IsFinite(scaleSlider) && scaleSlider > 0 ? Math.Clamp(HeadFactorBase / scaleSlider, HeadFactorMin, HeadFactorMax) : HeadFactorMax;

    public static void ApplyToAll(IEnumerable<Transform?> targets, Vector3 scale)
    {
        foreach (var t in targets)
        {
            if (t is not null && t)
            {
                t.localScale = scale;
            }
        }
    }

    /// <summary>
    /// Overwrites the bone scales, including those ApplyStoredLook took from a record, so stored
    /// proportions last only until this runs.
    /// </summary>
    public void ApplyCustomization()
    {
        var t = Mathf.Clamp01(float.IsFinite(customizationSlider) ? customizationSlider : 0);
        // pair[0] is the scale at slider 0 and pair[1] at slider 1: 1 and 2 give 1.25 at t = 0.25.
        // A pair with fewer than two entries gives scale 1.
        Vector3 Scale(Vector3[] pair) => pair.Length >= 2 ? Vector3.Lerp(pair[0], pair[1], t) : Vector3.One;
        SetScale(hips, Scale(hipsRef));
        SetScale(spine, Scale(spineRef));
        SetScale(torso, Scale(torsoRef));
        SetScale(chest, Scale(chestRef));
        SetScale(neck, Scale(neckRef));
        SetScale(head, Scale(headRef) * HeadFactor(scaleSlider));
        ApplyToAll(shoulders, Scale(shoulderRef));
        ApplyToAll(upperArms, Scale(upperArmRef));
        ApplyToAll(foreArms, Scale(foreArmRef));
        ApplyToAll(thighs, Scale(thighRef));
        ApplyToAll(shins, Scale(shinRef));
        ApplyToAll(feet, Scale(footRef));
        ScaleRoot();
    }

    public void UpdateCustomizationSlider(float value)
    {
        customizationSlider = value;
        ApplyCustomization();
    }

    public void UpdateScaleSlider(float value)
    {
        // The head's factor depends on this value as well as the root's size, so ScaleRoot alone
        // would not be enough.
        scaleSlider = value;
        ApplyCustomization();
    }

    public void UpdateSkinColorSlider(float value)
    {
        if (skinMaterials.Count == 0)
        {
            return;
        }
        // The clamped index is kept even when its list entry is null; the meshes then keep their
        // present skin.
        skinColorIndex = SliderIndex(value, skinMaterials.Count);
        if (skinMaterials[skinColorIndex] is not { } source)
        {
            return;
        }
        foreach (var renderer in skinRenderers)
        {
            if (renderer is null || !renderer)
            {
                continue;
            }
            var slots = new Material[renderer.sharedMaterials.Length];
            for (var i = 0; i < slots.Length; i++)
            {
                // A fresh copy per slot lets the occlusion be set without changing the list
                // material, which stays the source for later copies.
                slots[i] = new Material(source);
                if (slots[i].HasFloat(OcclusionProperty))
                {
                    // The strength depends on the gender, so skin must be coloured again after
                    // maleGender changes; ChangeGender does that through ApplyStoredLook.
                    slots[i].SetFloat(OcclusionProperty, maleGender ? 0 : 1);
                }
            }
            // Must run before the entry is replaced: after the next line it would destroy the new
            // copies and lose track of the old ones.
            ReleaseSkinCopies(renderer);
            skinCopies[renderer] = slots;
            renderer.sharedMaterials = slots;
        }
    }

    public void UpdateHairColorSlider(float value)
    {
        if (hairMaterials.Count == 0)
        {
            return;
        }
        hairColorIndex = SliderIndex(value, hairMaterials.Count);
        if (hairMaterials[hairColorIndex] is not { } m)
        {
            return;
        }
        SetSlot0(currentHairRenderer, m);
        foreach (var brow in browRenderers)
        {
            if (brow is not null && brow)
            {
                brow.sharedMaterial = m;
            }
        }
        foreach (var prop in new[] { spawnedBeard, spawnedMoustache })
        {
            if (prop is not null && prop)
            {
                foreach (var r in prop.GetComponentsInChildren<Renderer>(true))
                {
                    SetSlot0(r, m);
                }
            }
        }
    }

    public void UpdateGlassesColor(float value)
    {
        if (glassesMaterials.Count == 0)
        {
            return;
        }
        // The index is kept even with no glasses on, so LookOnBody still saves the choice.
        glassesMaterialIndex = SliderIndex(value, glassesMaterials.Count);
        if (spawnedGlasses is not null && spawnedGlasses && glassesMaterials[glassesMaterialIndex] is { } m)
        {
            SetSlot0(spawnedGlasses.GetComponentInChildren<MeshRenderer>(true), m);
        }
    }

    public void SetEyeMaterial(int index)
    {
        if (eyeRenderer is null || !eyeRenderer || eyeMaterials.Count == 0)
        {
            return;
        }
        eyeMaterialIndex = Math.Clamp(index, 0, eyeMaterials.Count - 1);
        if (eyeMaterials[eyeMaterialIndex] is { } m)
        {
            SetSlot0(eyeRenderer, m);
        }
    }

    public void OnNextEyeMaterial()
    {
        // An empty list would make the remainder below divide by zero.
        if (eyeMaterials.Count > 0)
        {
            SetEyeMaterial((eyeMaterialIndex + 1) % eyeMaterials.Count);
        }
    }

    public void OnPreviousEyeMaterial()
    {
        if (eyeMaterials.Count > 0)
        {
            // Adding Count - 1 steps back without going negative: with 4 materials, 0 becomes 3 %
            // 4 = 3 and 2 becomes 5 % 4 = 1.
            SetEyeMaterial((eyeMaterialIndex + eyeMaterials.Count - 1) % eyeMaterials.Count);
        }
    }

    protected override void OnDestroy()
    {
        // ReleaseSkinCopies removes entries, so the loop runs over a snapshot of the keys.
        foreach (var renderer in skinCopies.Keys.ToArray())
        {
            ReleaseSkinCopies(renderer);
        }
    }

    // The copies share the list material's texture; releasing a copy leaves that texture alone.
    void ReleaseSkinCopies(Renderer renderer)
    {
        // Removing the entry as it is read keeps a copy from being destroyed twice. A renderer
        // coloured for the first time has no entry, and nothing happens.
        if (skinCopies.Remove(renderer, out var old))
        {
            foreach (var m in old)
            {
                Destroy(m);
            }
        }
    }

    void ScaleRoot()
    {
        if (ActiveRoot is { } root && root)
        {
            // Only ActiveRoot is sized, so a newly activated body needs this call too. The bone
            // limits apply here: a slider at 0 still gives 0.2.
            root.transform.localScale = new Vector3(SaneScale(scaleSlider));
        }
    }

    static void SetScale(Transform? bone, Vector3 scale)
    {
        if (bone is not null && bone)
        {
            bone.localScale = scale;
        }
    }

    static void SetSlot0(Renderer? renderer, Material material)
    {
        if (renderer is null || !renderer)
        {
            return;
        }
        var slots = renderer.sharedMaterials;
        if (slots.Length > 0)
        {
            // Further slots keep their materials, unlike skin, which fills them all.
            slots[0] = material;
            renderer.sharedMaterials = slots;
        }
    }
}
