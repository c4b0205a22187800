/*
 * Adds the shapes of the clothes to renderers that CharacterBody.Build has already created with
 * their bones and materials. The T-shirt and polo share Top for the trunk and add their own
 * sleeves, while the jacket builds its trunk from separate panels. Layers are kept apart by size
 * alone, so a change to one thickness must be checked against the skin below and any garment
 * above. Polo, Jacket and Sneakers use slot 1 and need a renderer with two materials.
 */
using System.Numerics;
using Palmgrove.Platform.Rendering;

namespace Palmgrove.Content.Characters;

// The garment meshes, each a little larger than the skin it covers: slot 0 wears the garment's colour,
// slot 1 (where there is one) a fixed trim. The jacket is open at the front so the T-shirt shows.
internal static class CharacterGarments
{
    public static void Tshirt(Skeleton b, SkinnedMeshRenderer r)
    {
        Top(b, r, 1.06f);
        foreach (var s in Skeleton.Sides)
        {
            // The sleeve is short because its centre is higher than the arm's (-0.07 against
            // -0.13) and its length smaller (0.09 against 0.15).
            b.Part(r, "upper_arm" + s, PrimitiveType.Capsule, new(0, -0.07f, 0), new(0.11f, 0.09f, 0.11f));
        }
    }

    public static void Polo(Skeleton b, SkinnedMeshRenderer r)
    {
        // Slightly larger than the T-shirt's 1.06: the chest width is 0.31 * 1.07 = 0.3317 against
        // 0.3286.
        Top(b, r, 1.07f);
        foreach (var s in Skeleton.Sides)
        {
            b.Part(r, "upper_arm" + s, PrimitiveType.Capsule, new(0, -0.08f, 0), new(0.112f, 0.1f, 0.112f));
            b.Part(r, "upper_arm" + s, PrimitiveType.Cylinder, new(0, -0.16f, 0), new(0.1f, 0.012f, 0.1f), slot: 1); // cuff
        }
        b.Part(r, "neck", PrimitiveType.Cylinder, new(0, 0.02f, 0), new(0.14f, 0.025f, 0.14f), slot: 1); // collar
        b.Part(r, "chest", PrimitiveType.Cube, new(0, 0.06f, 0.095f), new(0.025f, 0.12f, 0.01f), slot: 1); // button strip
        b.Part(r, "chest", PrimitiveType.Cube, new(-0.08f, 0.02f, 0.095f), new(0.06f, 0.06f, 0.01f), slot: 1); // badge pocket
    }

    public static void Jacket(Skeleton b, SkinnedMeshRenderer r)
    {
        foreach (var x in new[] { -1f, 1f })
        {
            // Each half is 0.12 wide and centred 0.1 from the middle, so it starts at 0.04 and
            // leaves a gap of 0.08 between the halves; the torso panels below start at 0.04 too.
            b.Part(r, "chest", PrimitiveType.Cube, new(x * 0.1f, 0.01f, 0.02f), new(0.12f, 0.3f, 0.21f));
            b.Part(r, "torso", PrimitiveType.Cube, new(x * 0.095f, -0.02f, 0.02f), new(0.11f, 0.26f, 0.2f));
            b.Part(r, "chest", PrimitiveType.Cube, new(x * 0.045f, 0.05f, 0.125f), new(0.02f, 0.22f, 0.012f), slot: 1); // zip edges
        }
        b.Part(r, "chest", PrimitiveType.Cube, new(0, 0.01f, -0.07f), new(0.3f, 0.3f, 0.06f)); // back
        b.Part(r, "neck", PrimitiveType.Cylinder, new(0, 0.0f, -0.01f), new(0.16f, 0.04f, 0.15f));
        foreach (var s in Skeleton.Sides)
        {
            // At 0.12 the sleeve is thicker than the polo's 0.112 and the T-shirt's 0.11, so it
            // covers either of them.
            b.Part(r, "upper_arm" + s, PrimitiveType.Capsule, new(0, -0.13f, 0), new(0.12f, 0.17f, 0.12f));
            b.Part(r, "forearm" + s, PrimitiveType.Capsule, new(0, -0.11f, 0), new(0.105f, 0.14f, 0.105f));
            b.Part(r, "forearm" + s, PrimitiveType.Cylinder, new(0, -0.23f, 0), new(0.09f, 0.015f, 0.09f), slot: 1);
        }
    }

    public static void Pants(Skeleton b, SkinnedMeshRenderer r, bool male)
    {
        // The quarter turn about Z lays the capsule across the hips instead of along the spine.
        b.Part(r, "hips", PrimitiveType.Capsule, new(0, -0.05f, 0), male ? new(0.32f, 0.12f, 0.2f) : new(0.33f, 0.12f, 0.21f), new(0, 0, 90));
        foreach (var s in Skeleton.Sides)
        {
            // The legs have one size for both bodies: 0.15 clears the male thigh of 0.13, and the
            // female one is thinner still.
            b.Part(r, "thigh" + s, PrimitiveType.Capsule, new(0, -0.2f, 0), new(0.15f, 0.24f, 0.15f));
            b.Part(r, "shin" + s, PrimitiveType.Capsule, new(0, -0.2f, 0), new(0.12f, 0.23f, 0.12f));
        }
    }

    public static void Sneakers(Skeleton b, SkinnedMeshRenderer r)
    {
        foreach (var s in Skeleton.Sides)
        {
            // The quarter turn about X points the capsule along the foot, since an unturned
            // capsule stands upright.
            b.Part(r, "foot" + s, PrimitiveType.Capsule, new(0, 0.02f, 0.05f), new(0.1f, 0.14f, 0.1f), new(90, 0, 0));
            b.Part(r, "foot" + s, PrimitiveType.Cube, new(0, -0.035f, 0.05f), new(0.105f, 0.03f, 0.27f), slot: 1); // sole
            b.Part(r, "foot" + s, PrimitiveType.Cube, new(0, 0.065f, 0.1f), new(0.06f, 0.01f, 0.09f), new(-20, 0, 0), slot: 1); // laces
        }
    }

    public static void Scarf(Skeleton b, SkinnedMeshRenderer r)
    {
        // The ring is wider than the polo's collar (0.14) and the jacket's (0.16), so it stays
        // visible over both.
        b.Part(r, "neck", PrimitiveType.Cylinder, new(0, 0.02f, 0), new(0.17f, 0.035f, 0.17f));
        b.Part(r, "chest", PrimitiveType.Cube, new(0.05f, 0.02f, 0.11f), new(0.06f, 0.2f, 0.015f), new(0, 0, -6));
        // This end lies 0.008 in front of the other and tilts the opposite way, so the two overlap
        // without sharing a surface.
        b.Part(r, "chest", PrimitiveType.Cube, new(-0.02f, 0.0f, 0.118f), new(0.06f, 0.18f, 0.015f), new(0, 0, 8));
    }

    static void Top(Skeleton b, SkinnedMeshRenderer r, float size)
    {
        // The factor scales sizes only, not offsets, so a larger top grows around the same
        // centres.
        b.Part(r, "chest", PrimitiveType.Capsule, new(0, 0.01f, 0), new Vector3(0.31f, 0.21f, 0.2f) * size);
        b.Part(r, "torso", PrimitiveType.Capsule, new(0, -0.01f, 0), new Vector3(0.29f, 0.18f, 0.18f) * size);
        // The skin has no part on the "spine" bone, so this cylinder fills out the top's waist by
        // itself.
        b.Part(r, "spine", PrimitiveType.Cylinder, new(0, 0.02f, 0), new Vector3(0.3f, 0.05f, 0.19f) * size);
    }
}
