/*
 * Assembles a complete character from primitive shapes attached to named bones. Build makes the
 * root and its skeleton, then one skinned mesh object for each feature or garment, and finally the
 * animator that drives the bones. Mesh prepares an empty renderer with its material slots, and the
 * shape methods here and in CharacterGarments fill it through Skeleton.Part. The slot numbers used
 * there must match the order of the materials passed to Mesh.
 */
using System.Numerics;
using Palmgrove.Platform.Animation;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Characters;

/// <summary>
/// A character body built from primitives: the root "BOY" or "GIRL" carries its animator; under it the
/// armature comes first (so a search for "Head" meets the bone before any mesh), then the meshes bound to
/// its bones: "body" and "head" (skin), the eyes, brows and mouth, the five garments and the scarf. About
/// 1.75 units tall at scale 1, standing on its root, facing +Z.
/// </summary>
public static class CharacterBody
{
    /// <summary>Builds one body under <paramref name="parent"/>, dressed in the first entry of each list.</summary>
    public static GameObject Build(Transform? parent, bool male, CharacterWardrobe wardrobe, AnimatorController? controller = null)
    {
        ArgumentNullException.ThrowIfNull(wardrobe);
        var root = new GameObject(male ? "BOY" : "GIRL");
        root.transform.SetParent(parent, false);
        // The skeleton must exist before the first Mesh call, which reads its bones, and creating
        // it first also puts the armature ahead of the meshes in the hierarchy.
        var bones = new Skeleton(root.transform, male);
        var p = male ? "BOY" : "GIRL";
        // The skin uses the second entry, not the first, so the wardrobe must hold at least two
        // skin materials.
        var skin = wardrobe.skinMaterials[1];
        // CharacterModel looks up "body", "head" and "brows" by these exact names and expects a
        // renderer on each, so renaming one breaks it.
        Skin(bones, Mesh(root, "body", bones, skin), male);
        Head(bones, Mesh(root, "head", bones, skin), male);
        // Slot 0 is the iris colour and slot 1 the white, matching the slot arguments in Eyes.
        Eyes(bones, Mesh(root, male ? "EYES" : "GIRL EYES", bones, wardrobe.eyeMaterials[0], wardrobe.eyeWhite));
        Brows(bones, Mesh(root, "brows", bones, wardrobe.hairMaterials[0]), male);
        Mouth(bones, Mesh(root, "mouth", bones, wardrobe.mouth));
        // All garments and the scarf are built together and none is hidden here; choosing what
        // shows is left to the caller.
        CharacterGarments.Tshirt(bones, Mesh(root, p + " T", bones, wardrobe.tshirtMaterials[0]));
        CharacterGarments.Polo(bones, Mesh(root, p + " SCOUT POLO", bones, wardrobe.scoutPoloMaterials[0], wardrobe.trim));
        CharacterGarments.Jacket(bones, Mesh(root, p + " JACKET", bones, wardrobe.jacketMaterials[0], wardrobe.trim));
        CharacterGarments.Pants(bones, Mesh(root, p + " PANTS", bones, wardrobe.pantsMaterials[0]), male);
        CharacterGarments.Sneakers(bones, Mesh(root, p + " SNEAKERS", bones, wardrobe.sneakersMaterials[0], wardrobe.sole));
        CharacterGarments.Scarf(bones, Mesh(root, "scarf", bones, wardrobe.scarf));
        var animator = root.AddComponent<Animator>();
        // Without a controller each body gets a newly built one, so a male and a female body made
        // that way do not share an instance.
        animator.runtimeAnimatorController = controller ?? CharacterAnimations.ThirdPerson();
        // The hand bones become the animator's IK goals, which is how the driver's hands can be
        // placed on the grips.
        animator.BindGoal(AvatarIKGoal.LeftHand, bones["hand.L"]);
        animator.BindGoal(AvatarIKGoal.RightHand, bones["hand.R"]);
        return root;
    }

    static SkinnedMeshRenderer Mesh(GameObject root, string name, Skeleton bones, params Material[] slots)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        var renderer = go.AddComponent<SkinnedMeshRenderer>();
        // Each renderer gets the skeleton's whole bone list, so a mesh may hold parts on different
        // bones, such as the chest and both arms.
        renderer.bones = bones.All;
        renderer.rootBone = bones["hips"];
        renderer.sharedMaterials = slots;
        return renderer;
    }

    static void Skin(Skeleton b, SkinnedMeshRenderer r, bool male)
    {
        // The factor scales the size of arm, hand and leg parts but not their offsets: an upper
        // arm 0.085 thick becomes 0.0748. Neck, chest and torso are sized separately.
        var limb = male ? 1f : 0.88f;
        b.Part(r, "neck", PrimitiveType.Cylinder, new(0, 0.06f, 0), new(0.1f, 0.07f, 0.1f));
        b.Part(r, "chest", PrimitiveType.Capsule, new(0, 0.02f, 0), new(male ? 0.3f : 0.26f, 0.2f, 0.18f));
        b.Part(r, "torso", PrimitiveType.Capsule, new(0, 0, 0), new(male ? 0.27f : 0.23f, 0.16f, 0.16f));
        foreach (var s in Skeleton.Sides)
        {
            b.Part(r, "upper_arm" + s, PrimitiveType.Capsule, new(0, -0.13f, 0), new Vector3(0.085f, 0.15f, 0.085f) * limb);
            b.Part(r, "forearm" + s, PrimitiveType.Capsule, new(0, -0.12f, 0), new Vector3(0.075f, 0.14f, 0.075f) * limb);
            b.Part(r, "hand" + s, PrimitiveType.Sphere, new(0, -0.05f, 0.005f), new Vector3(0.075f, 0.1f, 0.05f) * limb);
            // The small capsule beside the palm is mirrored by flipping both its X offset and its
            // Z turn; changing only one would make the hands differ.
            b.Part(r, "hand" + s, PrimitiveType.Capsule, new(s == ".L" ? 0.035f : -0.035f, -0.02f, 0.03f), new Vector3(0.025f, 0.035f, 0.025f) * limb, new(30, 0, s == ".L" ? -30 : 30));
            b.Part(r, "thigh" + s, PrimitiveType.Capsule, new(0, -0.21f, 0), new Vector3(0.13f, 0.23f, 0.13f) * limb);
            b.Part(r, "shin" + s, PrimitiveType.Capsule, new(0, -0.21f, 0), new Vector3(0.1f, 0.22f, 0.1f) * limb);
        }
    }

    static void Head(Skeleton b, SkinnedMeshRenderer r, bool male)
    {
        // Facial features, here and in the methods below, are attached to the "Head" bone, so they
        // move with it although they belong to separate meshes.
        b.Part(r, "Head", PrimitiveType.Sphere, new(0, 0.13f, 0.01f), male ? new(0.23f, 0.27f, 0.25f) : new(0.22f, 0.26f, 0.24f));
        b.Part(r, "Head", PrimitiveType.Sphere, new(0, 0.055f, 0.035f), male ? new(0.17f, 0.11f, 0.16f) : new(0.15f, 0.095f, 0.145f)); // jaw
        b.Part(r, "Head", PrimitiveType.Sphere, new(0, 0.11f, 0.13f), new(0.04f, 0.055f, 0.05f)); // nose
        foreach (var x in new[] { -0.115f, 0.115f })
        {
            b.Part(r, "Head", PrimitiveType.Sphere, new(x, 0.12f, 0), new(0.035f, 0.065f, 0.045f)); // ears
        }
    }

    static void Eyes(Skeleton b, SkinnedMeshRenderer r)
    {
        foreach (var x in new[] { -0.045f, 0.045f })
        {
            b.Part(r, "Head", PrimitiveType.Sphere, new(x, 0.15f, 0.105f), new(0.05f, 0.045f, 0.03f), slot: 1);
            // The iris centre lies 0.013 in front of the white's (0.118 against 0.105), so it
            // shows through the surface instead of being buried.
            b.Part(r, "Head", PrimitiveType.Sphere, new(x, 0.15f, 0.118f), new(0.026f, 0.028f, 0.012f));
        }
    }

    static void Brows(Skeleton b, SkinnedMeshRenderer r, bool male)
    {
        foreach (var x in new[] { -0.047f, 0.047f })
        {
            // The tilt changes sign with the side to keep the brows symmetrical; the male brow is
            // thicker, 0.014 against 0.009.
            b.Part(r, "Head", PrimitiveType.Cube, new(x, 0.19f, 0.112f), new(0.055f, male ? 0.014f : 0.009f, 0.012f), new(0, 0, x < 0 ? 6 : -6));
        }
    }

    // A small smile: the lip and two corners turned up.
    static void Mouth(Skeleton b, SkinnedMeshRenderer r)
    {
        b.Part(r, "Head", PrimitiveType.Cube, new(0, 0.06f, 0.12f), new(0.036f, 0.011f, 0.01f));
        foreach (var x in new[] { -0.022f, 0.022f })
        {
            // The corners sit 0.004 above the lip and 0.003 further back, with opposite tilts,
            // which turns three straight boxes into a curve.
            b.Part(r, "Head", PrimitiveType.Cube, new(x, 0.064f, 0.117f), new(0.016f, 0.009f, 0.01f), new(0, 0, x < 0 ? 30 : -30));
        }
    }
}
