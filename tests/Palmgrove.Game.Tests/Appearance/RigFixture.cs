/*
 * Builds a complete character in code, so that look rules can be tested without loading a model.
 * Build makes the two bodies, fills the material lists, props and proportion pairs, links the hair
 * and cloth selectors to the character, and activates a root last. Body lays out the bones and
 * meshes through Child and Mesh, and registers its skin and brow renderers on the character it is
 * given. Names matter as much as structure here, since the bones and meshes are searched for by
 * name.
 */
using System.Numerics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Game.Appearance;

namespace Palmgrove.Game.Tests.Appearance;

/// <summary>
/// Two small bodies ("BOY", "GIRL") with the bones and meshes the look rules search for, and a
/// <see cref="CharacterCustomization"/> with five of each material (named "T 1" … "Sneakers 5", "Skin 1" …),
/// hair models that carry one mesh, and proportion pairs from (1, 1, 1) to (2, 3, 4).
/// </summary>
public static class RigFixture
{
    /// <summary>
    /// Body puts "BOY " or "GIRL " before these to name a garment mesh, for example "GIRL SCOUT
    /// POLO".
    /// </summary>
    public static readonly string[] Garments = ["T", "SCOUT POLO", "JACKET", "PANTS", "SNEAKERS"];

    /// <summary>
    /// Names count from 1 while the list counts from 0, so index 2 of "Skin" holds "Skin 3".
    /// </summary>
    public static List<Material?> Materials(string name, int count = 5) =>
        Enumerable.Range(1, count).Select(i => (Material?)new Material($"{name} {i}")).ToList();

    public static CharacterCustomization Build(int hairCount = 3)
    {
        var go = new GameObject("Character");
        var rig = go.AddComponent<CharacterCustomization>();
        rig.maleCharacterRoot = Body(go.transform, "BOY", rig);
        rig.femaleCharacterRoot = Body(go.transform, "GIRL", rig);
        var cloth = go.AddComponent<ClothSelector>();
        cloth.tshirtMaterials = Materials("T")!;
        cloth.scoutPoloMaterials = Materials("SCOUT POLO")!;
        cloth.jacketMaterials = Materials("JACKET")!;
        cloth.pantsMaterials = Materials("PANTS")!;
        cloth.sneakersMaterials = Materials("SNEAKERS")!;
        rig.clothSelector = cloth;
        rig.skinMaterials = Materials("Skin");
        // Only "Skin 3" gets this occlusion value, so a test can tell whether a property of the
        // chosen skin was carried over.
        rig.skinMaterials[2]!.SetFloat("_OcclusionStrength", 0.5f);
        rig.hairMaterials = Materials("Hair");
        rig.eyeMaterials = Materials("Eyes");
        rig.glassesMaterials = Materials("Glasses");
        rig.beardPrefab = Prop("Beard");
        rig.moustachePrefab = Prop("Moustache");
        rig.glassesPrefab = Prop("Glasses");
        foreach (var pair in new[] { rig.hipsRef, rig.spineRef, rig.torsoRef, rig.chestRef, rig.neckRef, rig.headRef, rig.shoulderRef,
                     rig.upperArmRef, rig.foreArmRef, rig.thighRef, rig.shinRef, rig.footRef })
        {
            // The pairs are filled in place. The far end differs on each axis, growing by 1, 2 and
            // 3, so swapped axes show up in a result.
            pair[0] = Vector3.One;
            pair[1] = new Vector3(2, 3, 4);
        }
        var hair = go.AddComponent<HairSelector>();
        // A hairCount of 0 gives an empty list, and the default gives "Hair 0" to "Hair 2".
        hair.hairs = Enumerable.Range(0, hairCount).Select(i => (GameObjectTemplate?)Prop($"Hair {i}")).ToList();
        hair.characterCustomization = rig;
        rig.hairSelector = hair;
        // Comes last, once both bodies, the materials and the selectors are in place.
        rig.ActivateRoot();
        return rig;
    }

    static GameObjectTemplate Prop(string name) => new(name, go =>
    {
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.SharedMesh(PrimitiveType.Cube);
        // Two materials, such as "Hair 0 own" and "Hair 0 second", let a test see which slots of a
        // prop were replaced.
        go.AddComponent<MeshRenderer>().sharedMaterials = [new Material(name + " own"), new Material(name + " second")];
    });

    static GameObject Body(Transform parent, string name, CharacterCustomization rig)
    {
        var root = new GameObject(name);
        root.transform.SetParent(parent, false);
        var armature = Child(root.transform, "Armature");
        var hips = Child(armature, "hips");
        // The nested calls return the deepest bone, so neck hangs under chest, torso, spine and
        // hips in that order.
        var neck = Child(Child(Child(Child(hips, "spine"), "torso"), "chest"), "neck");
        Child(neck, "Head");
        foreach (var side in new[] { ".L", ".R" })
        {
            // The parent of neck is the chest, so the shoulders branch off beside the neck and not
            // from it.
            Child(Child(Child(Child(neck.parent!, "shoulder" + side), "upper_arm" + side), "forearm" + side), "hand" + side);
            Child(Child(Child(hips, "thigh" + side), "shin" + side), "foot" + side);
        }
        var male = name == "BOY";
        foreach (var g in Garments)
        {
            Mesh(root.transform, $"{name} {g}", 1);
        }
        // The male eyes carry no body prefix, unlike the garments.
        Mesh(root.transform, male ? "EYES" : "GIRL EYES", 1);
        // Called once per body, so after Build the list holds two skin renderers of two slots
        // each.
        rig.skinRenderers.Add(Mesh(root.transform, "body", 2));
        rig.browRenderers.Add(Mesh(root.transform, "brows", 1));
        return root;
    }

    static Transform Child(Transform parent, string name)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        return t;
    }

    static SkinnedMeshRenderer Mesh(Transform parent, string name, int slots)
    {
        var r = Child(parent, name).gameObject.AddComponent<SkinnedMeshRenderer>();
        r.sharedMaterials = Enumerable.Range(0, slots).Select(i => (Material?)new Material($"{name} slot {i}")).ToArray();
        return r;
    }
}
