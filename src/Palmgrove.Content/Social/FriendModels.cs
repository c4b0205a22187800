using Palmgrove.Content.Characters;
using Palmgrove.Game.Appearance;
using Palmgrove.Game.Social.Friends;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Social;

/// <summary>
/// The friend list's two character templates (male and female): a body with a friend preview whose bones,
/// renderers, materials and head objects are the body's own and the wardrobe's, in the editor's order, so a stored
/// look means the same on a friend as in the editor.
/// </summary>
public static class FriendModels
{
    public static GameObjectTemplate Template(bool male, CharacterWardrobe wardrobe) => new(male ? "Friend Boy" : "Friend Girl", go =>
    {
        var body = CharacterBody.Build(go.transform, male, wardrobe).transform;
        var preview = go.AddComponent<FriendCustomization>();
        preview.hips = CharacterCustomization.FindChild(body, "hips");
        preview.spine = CharacterCustomization.FindChild(body, "spine");
        preview.torso = CharacterCustomization.FindChild(body, "torso");
        preview.chest = CharacterCustomization.FindChild(body, "chest");
        preview.neck = CharacterCustomization.FindChild(body, "neck");
        preview.head = CharacterCustomization.FindChild(body, "Head");
        preview.shoulders = CharacterCustomization.FindChildren(body, "shoulder");
        preview.upperArms = CharacterCustomization.FindChildren(body, "upper_arm");
        preview.foreArms = CharacterCustomization.FindChildren(body, "forearm");
        preview.thighs = CharacterCustomization.FindChildren(body, "thigh");
        preview.shins = CharacterCustomization.FindChildren(body, "shin");
        preview.feet = CharacterCustomization.FindChildren(body, "foot");

        preview.skinRenderers = [Mesh(body, "body"), Mesh(body, "head")];
        preview.skinMaterials = [.. wardrobe.skinMaterials];
        preview.hairPrefabs = [.. wardrobe.hairs];
        preview.hairMaterials = [.. wardrobe.hairMaterials];
        preview.browRenderers = [Mesh(body, "brows")];
        preview.beardPrefab = wardrobe.beard;
        preview.moustachePrefab = wardrobe.moustache;
        preview.glassesPrefab = wardrobe.glasses;
        preview.glassesMaterials = [.. wardrobe.glassesMaterials];
        preview.eyeRenderer = Mesh(body, male ? "EYES" : "GIRL EYES");
        preview.eyeMaterials = [.. wardrobe.eyeMaterials];

        var p = male ? "BOY" : "GIRL";
        preview.tshirtRenderer = Mesh(body, p + " T");
        preview.poloRenderer = Mesh(body, p + " SCOUT POLO");
        preview.jacketRenderer = Mesh(body, p + " JACKET");
        preview.pantsRenderer = Mesh(body, p + " PANTS");
        preview.sneakersRenderer = Mesh(body, p + " SNEAKERS");
        preview.tshirtMaterials = [.. wardrobe.tshirtMaterials];
        preview.scoutPoloMaterials = [.. wardrobe.scoutPoloMaterials];
        preview.jacketMaterials = [.. wardrobe.jacketMaterials];
        preview.pantsMaterials = [.. wardrobe.pantsMaterials];
        preview.sneakersMaterials = [.. wardrobe.sneakersMaterials];
        preview.scarfRenderers = [Mesh(body, "scarf")];
    });

    // The mesh object of that exact name (the body's garments share the start of their names).
    static SkinnedMeshRenderer? Mesh(Transform body, string name)
    {
        for (var i = 0; i < body.childCount; i++)
        {
            if (body.GetChild(i).gameObject.name == name)
            {
                return body.GetChild(i).GetComponent<SkinnedMeshRenderer>();
            }
        }
        return null;
    }
}
