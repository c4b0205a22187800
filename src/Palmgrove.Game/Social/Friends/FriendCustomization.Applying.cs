/*
 * Turns the stored scales, list indexes and flags into changes on the preview's bones, renderers
 * and head props. Dress calls ApplyCustomization once the friend's document is read; it runs
 * straight through to the scarf download, waits there, and goes on with hair, props and eyes only
 * if the model still exists. The helpers skip unset or destroyed targets, so a partly wired model
 * is dressed as far as it goes. Spawned props are held in fields, which lets Replace remove the
 * earlier one.
 */
using Palmgrove.Game.Startup;

namespace Palmgrove.Game.Social.Friends;

// Putting the stored look on the preview's body, in the order the preview uses: bones, garments, skin, the scarf
// picture (awaited), hair, beard, moustache, glasses, eyes. A list index below 0 takes the first entry, one past
// the end the last.
public sealed partial class FriendCustomization
{
    /// <summary>
    /// Local rotation shared by hair, beard, moustache and glasses, set after they are parented to
    /// the head.
    /// </summary>
    static readonly Vector3 PropEuler = new(-90, 0, 0);

    public async Task ApplyCustomization(CustomizationData? data)
    {
        if (data is null)
        {
            return;
        }
        // Scales are assigned, not multiplied, so applying the same data twice gives the same
        // body.
        SetScale(hips, data.hipsScale);
        SetScale(spine, data.spineScale);
        SetScale(torso, data.torsoScale);
        SetScale(chest, data.chestScale);
        SetScale(neck, data.neckScale);
        SetScale(head, data.headScale);
        ApplyScaleToTransforms(shoulders, data.shoulderScale);
        ApplyScaleToTransforms(upperArms, data.upperArmScale);
        ApplyScaleToTransforms(foreArms, data.foreArmScale);
        ApplyScaleToTransforms(thighs, data.thighScale);
        ApplyScaleToTransforms(shins, data.shinScale);
        ApplyScaleToTransforms(feet, data.footScale);

        ApplyClothingMaterial(tshirtRenderer, tshirtMaterials, data.tshirtIndex);
        ApplyClothingMaterial(poloRenderer, scoutPoloMaterials, data.poloIndex);
        ApplyClothingMaterial(jacketRenderer, jacketMaterials, data.jacketIndex);
        ApplyClothingMaterial(pantsRenderer, pantsMaterials, data.pantsIndex);
        ApplyClothingMaterial(sneakersRenderer, sneakersMaterials, data.sneakersIndex);
        // Skin index 0 is the first material, unlike the garments above, where 0 means not worn.
        ApplyMaterialToRenderers(skinRenderers, skinMaterials, data.skinColorIndex);

        // The fetch handles its own exceptions, so a failed scarf delays the steps below but
        // doesn't stop them.
        await FetchAndApplyScarfTexture(data.playerClub);
        if (!this)
        {
            return;
        }

        // Shared by hair, brows, beard and moustache; null when the list is empty, and they then
        // keep the materials they came with.
        var hairColour = Pick(hairMaterials, data.hairColorIndex);
        if (head.IsAlive() && hairPrefabs.Count > 0)
        {
            // Brows are coloured only together with hair: without a head or a hair prefab they
            // stay as they are.
            Replace(ref currentHairInstance, Pick(hairPrefabs, data.hairTypeIndex), true, 0.75f, hairColour);
            foreach (var brow in browRenderers)
            {
                SetFirstSlot(brow, hairColour);
            }
        }
        // Called even when the flag is false, because Replace then still removes an earlier
        // instance.
        Replace(ref spawnedBeard, beardPrefab, data.hasBeard, 1f, hairColour);
        Replace(ref spawnedMoustache, moustachePrefab, data.hasMoustache, 1f, hairColour);
        Replace(ref spawnedGlasses, glassesPrefab, data.hasGlasses, 0.72f, Pick(glassesMaterials, data.glassesColor));
        if (eyeRenderer.IsAlive() && eyeMaterials.Count > 0)
        {
            SetFirstSlot(eyeRenderer, Pick(eyeMaterials, data.eyeColor));
        }
    }

    /// <summary>Every set transform of the list gets the scale as its local scale.</summary>
    public static void ApplyScaleToTransforms(Transform?[]? transforms, Vector3 scale)
    {
        foreach (var t in transforms ?? [])
        {
            SetScale(t, scale);
        }
    }

    /// <summary>Every material slot of every set renderer gets the material at <paramref name="index"/>.</summary>
    public static void ApplyMaterialToRenderers(IReadOnlyList<SkinnedMeshRenderer?>? renderers, IReadOnlyList<Material?>? materials, int index)
    {
        if (renderers is null || materials is null || materials.Count == 0)
        {
            return;
        }
        var material = Pick(materials, index);
        foreach (var r in renderers)
        {
            if (r.IsAlive())
            {
                // Keeps the slot count, so three slots get the same material three times; a
                // renderer with none gets one.
                r.sharedMaterials = Enumerable.Repeat(material, Math.Max(1, r.sharedMaterials.Length)).ToArray();
            }
        }
    }

    /// <summary>Garment number 0 hides the garment; number n shows it wearing material n − 1 in its first slot.</summary>
    public static void ApplyClothingMaterial(SkinnedMeshRenderer? renderer, IReadOnlyList<Material?>? materials, int index)
    {
        if (!renderer.IsAlive())
        {
            return;
        }
        renderer.gameObject.SetActive(index != 0);
        if (index != 0 && materials is { Count: > 0 })
        {
            // With two materials, index 2 picks entry 1 and index 5 is clamped to entry 1 as well;
            // a negative index shows the garment in entry 0.
            SetFirstSlot(renderer, Pick(materials, index - 1));
        }
    }

    /// <summary>The list's entry at <paramref name="index"/>, the first below 0, the last past the end.</summary>
    public static T? Pick<T>(IReadOnlyList<T?> list, int index) where T : class =>
        list.Count == 0 ? null : list[Math.Clamp(index, 0, list.Count - 1)];

    void Replace(ref GameObject? current, GameObjectTemplate? template, bool wanted, float scale, Material? colour)
    {
        if (current.IsAlive())
        {
            Destroy(current);
        }
        // Cleared before the test below, so the field doesn't keep a destroyed object when no new
        // one is made.
        current = null;
        if (!wanted || template is null || !head.IsAlive())
        {
            return;
        }
        current = Instantiate(template, head);
        current.transform.localPosition = Vector3.Zero;
        current.transform.localRotation = Quat.Euler(PropEuler);
        // Relative to the head, so glasses at 0.72 on a head scaled 1.5 come out at 1.08.
        current.transform.localScale = new Vector3(scale);
        foreach (var r in current.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            SetFirstSlot(r, colour);
        }
    }

    static void SetScale(Transform? t, Vector3 scale)
    {
        if (t.IsAlive())
        {
            t.localScale = scale;
        }
    }

    static void SetFirstSlot(Renderer? renderer, Material? material)
    {
        // A null material means keep what is there, so an empty list doesn't blank a slot.
        if (!renderer.IsAlive() || material is null)
        {
            return;
        }
        var slots = renderer.sharedMaterials;
        if (slots.Length == 0)
        {
            renderer.sharedMaterials = [material];
            return;
        }
        // Changes a copy and assigns it whole; the slots after the first keep their materials.
        slots = (Material?[])slots.Clone();
        slots[0] = material;
        renderer.sharedMaterials = slots;
    }
}
