using Palmgrove.Game.Appearance;
using Palmgrove.Platform.Animation;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Characters;

/// <summary>
/// A dressable character: the male and the female body under one object "Character", with the look rules
/// (<see cref="CharacterCustomization"/>, <see cref="ClothSelector"/>, <see cref="HairSelector"/>) set up as the
/// editor's model, a bot or a preview needs them: every list, template and proportion pair from the wardrobe,
/// both bodies' skin and brow meshes. The male body is shown; its parts are found.
/// </summary>
public static class CharacterModel
{
    public static CharacterCustomization Build(Transform? parent, CharacterWardrobe wardrobe, AnimatorController? controller = null)
    {
        ArgumentNullException.ThrowIfNull(wardrobe);
        var go = new GameObject("Character");
        go.transform.SetParent(parent, false);
        var male = CharacterBody.Build(go.transform, male: true, wardrobe, controller);
        var female = CharacterBody.Build(go.transform, male: false, wardrobe, controller);

        var cloth = go.AddComponent<ClothSelector>();
        cloth.tshirtMaterials = wardrobe.tshirtMaterials.ToList();
        cloth.scoutPoloMaterials = wardrobe.scoutPoloMaterials.ToList();
        cloth.jacketMaterials = wardrobe.jacketMaterials.ToList();
        cloth.pantsMaterials = wardrobe.pantsMaterials.ToList();
        cloth.sneakersMaterials = wardrobe.sneakersMaterials.ToList();

        var rig = go.AddComponent<CharacterCustomization>();
        rig.maleCharacterRoot = male;
        rig.femaleCharacterRoot = female;
        rig.clothSelector = cloth;
        rig.skinMaterials = [.. wardrobe.skinMaterials];
        rig.hairMaterials = [.. wardrobe.hairMaterials];
        rig.eyeMaterials = [.. wardrobe.eyeMaterials];
        rig.glassesMaterials = [.. wardrobe.glassesMaterials];
        rig.beardPrefab = wardrobe.beard;
        rig.moustachePrefab = wardrobe.moustache;
        rig.glassesPrefab = wardrobe.glasses;
        foreach (var body in new[] { male, female })
        {
            rig.skinRenderers.Add(Mesh(body, "body"));
            rig.skinRenderers.Add(Mesh(body, "head"));
            rig.browRenderers.Add(Mesh(body, "brows"));
        }
        var p = wardrobe.proportions;
        (rig.hipsRef, rig.spineRef, rig.torsoRef, rig.chestRef, rig.neckRef, rig.headRef) =
            (p["hips"], p["spine"], p["torso"], p["chest"], p["neck"], p["head"]);
        (rig.shoulderRef, rig.upperArmRef, rig.foreArmRef, rig.thighRef, rig.shinRef, rig.footRef) =
            (p["shoulder"], p["upper_arm"], p["forearm"], p["thigh"], p["shin"], p["foot"]);

        var hair = go.AddComponent<HairSelector>();
        hair.hairs = [.. wardrobe.hairs];
        hair.characterCustomization = rig;
        rig.hairSelector = hair;
        rig.ActivateRoot();
        return rig;
    }

    static SkinnedMeshRenderer Mesh(GameObject body, string name) => body.transform.Find(name)!.GetComponent<SkinnedMeshRenderer>()!;
}
