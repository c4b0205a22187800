/*
 * Builds the game's characters in a test world and checks the names, bones, clothes and animations
 * that other code looks up. Most tests go through CharacterModel.Build, whose rig holds a male and
 * a female body and applies looks to the active one; two build a single body with
 * CharacterBody.Build. Animation tests set animator parameters, advance the world by a number of
 * steps and then read the state, the bones or the log. The world has to be stepped before a pose
 * or state is read.
 */
using System.Numerics;
using Palmgrove.Content.Characters;
using Palmgrove.Game.Appearance;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Animation;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Content.Tests.Characters;

public sealed class CharacterModelTests
{
    /// <summary>
    /// Counts footsteps on the body it is added to. Nothing here calls Footstep directly: the walk
    /// clip's events reach it by method name, so renaming it would leave the count at 0.
    /// </summary>
    sealed class Ears : MonoBehaviour
    {
        public int steps;

        void Footstep() => steps++;
    }

    [Theory]
    [InlineData(true, "BOY")]
    [InlineData(false, "GIRL")]
    public void TheLookRulesFindEveryPartOfEitherBody(bool male, string prefix)
    {
        using var device = new TestWorld();
        var rig = CharacterModel.Build(null, CharacterWardrobe.Create());
        // The gender is set before ActivateRoot, which is then expected to make that body the
        // ActiveRoot; the root's name confirms the switch.
        rig.maleGender = male;
        rig.ActivateRoot();
        var root = rig.ActiveRoot!.transform;
        Assert.Equal(prefix, root.gameObject.name);
        foreach (var bone in new[] { rig.hips, rig.spine, rig.torso, rig.chest, rig.neck, rig.head })
        {
            Assert.NotNull(bone);
            Assert.True(bone!.IsChildOf(root));
        }
        Assert.Equal("neck", rig.head!.parent!.gameObject.name); // the bone, not the "head" mesh
        // These groups are matched by name parts, so exactly two entries means one pair of limbs
        // and no stray object picked up.
        foreach (var group in new[] { rig.shoulders, rig.upperArms, rig.foreArms, rig.thighs, rig.shins, rig.feet })
        {
            Assert.Equal(2, group.Length);
        }
        // The order of both lists must agree. The eyes break the naming pattern: the male mesh is
        // plain "EYES", without the prefix.
        Assert.Equal(
            [$"{prefix} T", $"{prefix} SCOUT POLO", $"{prefix} JACKET", $"{prefix} PANTS", $"{prefix} SNEAKERS", male ? "EYES" : "GIRL EYES"],
            new[] { rig.tshirtRenderer, rig.poloRenderer, rig.jacketRenderer, rig.pantsRenderer, rig.sneakersRenderer, rig.eyeRenderer }.Select(r => r!.gameObject.name));

        // Searching whole names without regard to case meets the bone "Head" before the mesh "head" too.
        var first = CharacterCustomization.FindChildren(root, "").First(t => string.Equals(t.gameObject.name, "head", StringComparison.OrdinalIgnoreCase));
        // First depends on the order FindChildren returns, so placing the mesh ahead of the
        // armature in the hierarchy would make this lookup return the mesh.
        Assert.Same(rig.head, first);
    }

    [Fact]
    public void TheWardrobeCoversTheStarterClothesAndEveryModelWearsOnTheHead()
    {
        using var device = new TestWorld();
        var wardrobe = CharacterWardrobe.Create();
        // These minimums cover the stored look used further down: T-shirt 12, jacket 4, pants 2
        // and sneakers 4 count from 1, and 11 hairs are just enough for index 10 when counting
        // from 0, as ShowHair does below.
        Assert.True(wardrobe.tshirtMaterials.Count >= 12);
        Assert.True(wardrobe.scoutPoloMaterials.Count >= 2 && wardrobe.pantsMaterials.Count >= 2);
        Assert.True(wardrobe.jacketMaterials.Count >= 4 && wardrobe.sneakersMaterials.Count >= 4);
        Assert.True(wardrobe.hairs.Count >= 11);
        var rig = CharacterModel.Build(null, wardrobe);
        var hair = rig.hairSelector!;
        hair.Initialize();
        for (var i = 0; i < wardrobe.hairs.Count; i++)
        {
            hair.ShowHair(i);
            Assert.True(hair.currentHairInstance!.transform.parent == rig.HeadBone);
            // The rig must follow each change of hair, or later colour changes would go to the
            // renderer of a previous one.
            Assert.Same(hair.currentHairInstance.GetComponent<MeshRenderer>(), rig.currentHairRenderer);
        }
        rig.OnBeardToggleChanged(true);
        rig.OnMoustacheToggleChanged(true);
        rig.OnGlassesToggleChanged(true);
        Assert.All(new[] { rig.spawnedBeard, rig.spawnedMoustache, rig.spawnedGlasses }, p => Assert.NotNull(p!.GetComponent<MeshRenderer>()));
        // The lens is expected as the first child of the glasses, with a material of its own, so
        // the order of the children matters.
        Assert.Equal("Lens", rig.spawnedGlasses!.transform.GetChild(0).GetComponent<MeshRenderer>()!.sharedMaterial!.name);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void BothEndsOfTheBodySliderStandAsABody(float slider)
    {
        using var device = new TestWorld();
        var rig = CharacterModel.Build(null, CharacterWardrobe.Create());
        rig.scaleSlider = 1;
        // Both ends of the slider, 0 and 1, must stay within the same limits, so the body may
        // change shape but not its overall height.
        rig.UpdateCustomizationSlider(slider);
        var head = rig.head!.position.Y;
        Assert.InRange(head, 1.45f, 1.6f);
        // lossyScale includes the scales of all parent bones, so this catches a torso or neck
        // scale that is passed on to the head.
        Assert.InRange(rig.head.lossyScale.X, 0.85f, 1.15f);
        var shoulderWidth = Vector3.Distance(rig.upperArms[0].position, rig.upperArms[1].position);
        Assert.InRange(shoulderWidth, 0.3f, 0.5f);
    }

    [Fact]
    public void EveryClipFindsItsBonesAndTheWalkStepsOnBothFeet()
    {
        using var device = new TestWorld();
        var rig = CharacterModel.Build(null, CharacterWardrobe.Create());
        var body = rig.maleCharacterRoot!;
        var ears = body.AddComponent<Ears>();
        var animator = body.GetComponent<Animator>()!;
        // Run stays at 0.35 throughout, so once the jump and air flags are cleared the animator
        // has a gait to return to.
        animator.SetFloat("Run", 0.35f);
        // At 60 steps a second, 120 steps make two seconds; the extra one lets the strike at 2
        // count, which gives five.
        device.Steps(121); // two seconds of walking: heel strikes at 0, 0.5, 1, 1.5 and 2
        Assert.Equal(5, ears.steps);
        Assert.NotEqual(Quaternion.Identity, rig.thighs[0].localRotation);
        animator.SetBool("Jump", true);
        device.Steps(10);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        // Jump is cleared before Aire is set, so the state reached next can be due to Aire alone.
        animator.SetBool("Jump", false);
        animator.SetBool("Aire", true);
        device.Steps(30);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Air"));
        animator.SetBool("Aire", false);
        device.Steps(10);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Locomotion"));
        // A clip track whose bone path doesn't exist under the animator shows up only in the log,
        // so a renamed bone is caught here.
        Assert.Equal(0, device.Logs.Count("which is not below it"));
        Assert.Equal(0, device.Logs.Count("has no receiver")); // the female body is hidden: its animator does not run
    }

    [Fact]
    public void TheDriverLeansWhileMovingAndLiftsItsLegsInTheAir()
    {
        using var device = new TestWorld();
        var body = CharacterBody.Build(null, male: true, CharacterWardrobe.Create(), CharacterAnimations.Driver());
        var animator = body.GetComponent<Animator>()!;
        // One step lets the animator apply the driving pose; the low hips checked next tell it
        // from a standing body.
        device.Step();
        Assert.True(animator.transform.Find("Armature/Root/hips")!.position.Y < 0.5f);
        animator.SetBool("Moving", true);
        device.Steps(30);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Lean"));
        // Moving is still true here, so the air state has to win over leaning.
        animator.SetBool("Aire", true);
        device.Steps(30);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("DriveAir"));
        Assert.Equal(0, device.Logs.Count("Animator"));
    }

    [Fact]
    public void AStoredLookDressesTheFemaleBody()
    {
        using var device = new TestWorld();
        var rig = CharacterModel.Build(null, CharacterWardrobe.Create());
        rig.maleGender = false;
        rig.ActivateRoot();
        // The indexes don't share one base. Clothes count from 1, so tshirtIndex 12 gives "T-shirt
        // 12", while colours count from 0, so hairColorIndex 3 gives "Hair 4" and skinColorIndex 5
        // gives "Skin 6".
        rig.ApplyStoredLook(new CustomizationData
        {
            maleGender = 0, hairTypeIndex = 10, hairColorIndex = 3, skinColorIndex = 5, tshirtIndex = 12, jacketIndex = 4,
            pantsIndex = 2, sneakersIndex = 4, hasBeard = true, hasGlasses = true, glassesColor = 2, eyeColor = 2,
        });
        device.Step();
        Assert.True(rig.currentHairRenderer!.transform.IsChildOf(rig.femaleCharacterRoot!.transform));
        Assert.Equal("T-shirt 12", rig.tshirtRenderer!.sharedMaterial!.name);
        Assert.Equal("Jacket 4", rig.jacketRenderer!.sharedMaterial!.name);
        // On the female body the beard is expected at 0.72 of full size on each axis, and it takes
        // the hair's colour rather than one of its own.
        Assert.Equal(new Vector3(0.72f), rig.spawnedBeard!.transform.localScale);
        Assert.Equal("Hair 4", rig.spawnedBeard.GetComponent<MeshRenderer>()!.sharedMaterial!.name);
        Assert.Equal("Skin 6", rig.skinRenderers[2]!.sharedMaterials[0]!.name);
        Assert.Equal(1, rig.skinRenderers[2]!.sharedMaterials[0]!.GetFloat("_OcclusionStrength"));
        Assert.Equal(0, device.Logs.Count("warn"));
    }

    // A match character looks its parts up by whole names (letter case ignored) and its bone groups by name parts.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WholeNameLookupsFindTheBonesAndMeshesOfEitherBody(bool male)
    {
        using var device = new TestWorld();
        var root = CharacterBody.Build(null, male, CharacterWardrobe.Create()).transform;
        // Returns the first whole-name match in FindChildren order, or null when there is none.
        Transform? Whole(string name) =>
            CharacterCustomization.FindChildren(root, "").FirstOrDefault(t => string.Equals(t.gameObject.name, name, StringComparison.OrdinalIgnoreCase));
        foreach (var bone in new[] { "hips", "spine", "torso", "chest", "neck", "Head" })
        {
            // Being below "Armature" proves that the match is a bone; the mesh "head" would match
            // the name too.
            Assert.True(Whole(bone) is { } t && t.IsChildOf(root.Find("Armature")!), bone);
        }
        var p = male ? "BOY" : "GIRL";
        foreach (var mesh in new[] { $"{p} T", $"{p} SCOUT POLO", $"{p} JACKET", $"{p} PANTS", $"{p} SNEAKERS", male ? "EYES" : "GIRL EYES" })
        {
            Assert.NotNull(Whole(mesh)?.GetComponent<SkinnedMeshRenderer>());
        }
        foreach (var part in new[] { "shoulder", "upper_arm", "forearm", "thigh", "shin", "foot" })
        {
            // Counts over the entire hierarchy, meshes included, so any new object with "foot" or
            // "shin" in its name would make three and fail.
            Assert.Equal(2, CharacterCustomization.FindChildren(root, "").Count(t => t.gameObject.name.Contains(part, StringComparison.OrdinalIgnoreCase)));
        }
    }

    [Fact]
    public void TheAnimationLeavesTheLooksBoneScalesAlone()
    {
        using var device = new TestWorld();
        var rig = CharacterModel.Build(null, CharacterWardrobe.Create());
        // The scales differ from 1 on two axes, so a clip that wrote a scale of 1 to these bones
        // would be noticed.
        rig.ApplyStoredLook(new CustomizationData { maleGender = 1, chestScale = new Vector3(1.2f, 1, 1.1f), thighScale = new Vector3(1.3f, 1, 1.3f) });
        var animator = rig.maleCharacterRoot!.GetComponent<Animator>()!;
        animator.SetFloat("Run", 1);
        device.Steps(90);
        Assert.Equal(new Vector3(1.2f, 1, 1.1f), rig.chest!.localScale);
        Assert.All(rig.thighs, t => Assert.Equal(new Vector3(1.3f, 1, 1.3f), t.localScale));
        // Shows that the clip did move the thigh; without it the scale checks would also pass with
        // an animator that never ran.
        Assert.NotEqual(Quaternion.Identity, rig.thighs[0].localRotation);
    }
}
