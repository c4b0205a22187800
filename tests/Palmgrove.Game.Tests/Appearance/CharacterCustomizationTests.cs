/*
 * Checks the rules by which CharacterCustomization turns sliders, clothing numbers, toggles and
 * stored looks into what a body shows. The first tests call its pure functions; the rest open a
 * TestWorld, build a rig with RigFixture, change it and read back transforms, active flags and
 * material names. Two kinds of number occur: colour indexes start at 0, while clothing numbers
 * start at 1 and use 0 for nothing worn. Tests that look for destroyed copies or props step the
 * world first.
 */
using System.Numerics;
using Palmgrove.Game.Appearance;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Rendering;

namespace Palmgrove.Game.Tests.Appearance;

public sealed class CharacterCustomizationTests
{
    /// <summary>
    /// The value is rounded, then held within 0 to count - 1. Halves go to the even neighbour, so
    /// 2.5 gives 2 but 3.5 gives 4, and 12 in a list of 10 gives 9. NaN, infinity and an empty list
    /// give 0, so a caller with an empty list must not use the result as an index.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 10, 2)]
    [InlineData(3.5f, 10, 4)]
    [InlineData(2.49f, 10, 2)]
    [InlineData(-3f, 10, 0)]
    [InlineData(12f, 10, 9)]
    [InlineData(float.NaN, 10, 0)]
    [InlineData(float.PositiveInfinity, 10, 0)]
    [InlineData(1f, 0, 0)]
    public void ASliderValueSelectsTheNearestEntryTiesToEven(float value, int count, int expected) =>
        Assert.Equal(expected, CharacterCustomization.SliderIndex(value, count));

    /// <summary>
    /// The factor counteracts the body scale. Multiplied together they give a head of 0.6 at slider
    /// 0.5, 0.76 at both 0.74 and 0.8, and 0.9 at 1.0, so the head grows by half while the body
    /// doubles.
    /// </summary>
    [Theory]
    [InlineData(0.74f, 0.76f / 0.74f)]
    [InlineData(0.5f, 1.2f)]
    [InlineData(1.0f, 0.9f)]
    [InlineData(0.8f, 0.95f)]
    public void TheHeadKeepsNearlyOneSizeAcrossBodySizes(float scaleSlider, float expected) =>
        Assert.Equal(expected, CharacterCustomization.HeadFactor(scaleSlider), 5);

    [Theory]
    [InlineData(-0.5f, 1f, 1f, 1f)]
    [InlineData(0f, 1f, 1f, 1f)]
    [InlineData(0.5f, 1.5f, 2f, 2.5f)]
    [InlineData(1.5f, 2f, 3f, 4f)]
    public void ProportionsInterpolateThePairWithinItsEnds(float slider, float x, float y, float z)
    {
        using var device = new TestWorld();
        var rig = RigFixture.Build();
        // Body scale 0.5 gives a head factor of 1.2, which is why the head is expected at 1.2
        // times the proportions: slider 0.5 gives (1.5, 2, 2.5) on the chest and (1.8, 2.4, 3) on
        // the head.
        rig.scaleSlider = 0.5f;
        rig.UpdateCustomizationSlider(slider);
        var expected = new Vector3(x, y, z);
        Assert.Equal(expected, rig.chest!.localScale);
        Assert.All(rig.thighs, t => Assert.Equal(expected, t.localScale));
        // Assert.All also passes on an empty array, so the count proves that both thighs were
        // found.
        Assert.Equal(2, rig.thighs.Length);
        Assert.Equal(expected * 1.2f, rig.head!.localScale);
        Assert.Equal(new Vector3(0.5f), rig.maleCharacterRoot!.transform.localScale);
    }

    [Fact]
    public void TheBodyOfTheGenderIsShownAndItsPartsAreFoundByName()
    {
        using var device = new TestWorld();
        var rig = RigFixture.Build();
        rig.maleGender = false;
        // The test calls this after setting the gender flag; the renderers and bones checked below
        // must then belong to the female body.
        rig.ActivateRoot();
        Assert.False(rig.maleCharacterRoot!.activeSelf);
        Assert.True(rig.femaleCharacterRoot!.activeSelf);
        Assert.Equal("GIRL SCOUT POLO", rig.poloRenderer!.gameObject.name);
        Assert.Equal("GIRL EYES", rig.eyeRenderer!.gameObject.name);
        Assert.Same(rig.head, rig.HeadBone);
        Assert.True(rig.head!.IsChildOf(rig.femaleCharacterRoot.transform));
        Assert.Equal(["shoulder.L", "shoulder.R"], rig.shoulders.Select(t => t.gameObject.name));
        Assert.Null(CharacterCustomization.FindChild(rig.femaleCharacterRoot.transform, "HIPS")); // names compare by case
        Assert.NotNull(CharacterCustomization.FindSkinnedMeshRenderer(rig.femaleCharacterRoot.transform, "girl pants")); // meshes don't
        // The search includes the transform it starts from, so the root can be found by its own
        // name.
        Assert.Same(rig.femaleCharacterRoot.transform, CharacterCustomization.FindChild(rig.femaleCharacterRoot.transform, "GIRL"));
    }

    // Clothing numbers in (T-shirt, polo, jacket, pants, sneakers) → what is worn, and which tops show.
    [Theory]
    [InlineData(new[] { 0, 0, 0, 0, 0 }, new[] { 1, 0, 0, 1, 1 })]
    [InlineData(new[] { 0, 2, 3, 1, 1 }, new[] { 0, 2, 0, 1, 1 })]
    [InlineData(new[] { 1, 1, 0, 1, 1 }, new[] { 1, 0, 0, 1, 1 })]
    [InlineData(new[] { 0, 0, 2, 1, 1 }, new[] { 1, 0, 2, 1, 1 })]
    [InlineData(new[] { 3, 0, 4, 0, 2 }, new[] { 3, 0, 4, 0, 2 })]
    public void GarmentCombinationsKeepAPoloAloneAndAJacketOverAShirt(int[] numbers, int[] worn)
    {
        using var device = new TestWorld();
        var rig = RigFixture.Build();
        (rig.tshirtIndex, rig.poloIndex, rig.jacketIndex, rig.pantsIndex, rig.sneakersIndex) = (numbers[0], numbers[1], numbers[2], numbers[3], numbers[4]);
        // The rules behind the cases: no top at all puts on T-shirt 1; a polo under a jacket keeps
        // the polo and drops the jacket; a T-shirt beats a polo; a jacket alone gets T-shirt 1
        // beneath it. Pants and sneakers at 0 become 1. The corrected numbers are written back to
        // the rig, not just applied to the renderers.
        rig.UpdateClothingRenderers();
        Assert.Equal(worn, new[] { rig.tshirtIndex, rig.poloIndex, rig.jacketIndex, rig.pantsIndex, rig.sneakersIndex });
        Assert.Equal(worn[0] > 0, rig.tshirtRenderer!.gameObject.activeSelf);
        Assert.Equal(worn[1] > 0, rig.poloRenderer!.gameObject.activeSelf);
        Assert.Equal(worn[2] > 0, rig.jacketRenderer!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(7, true, "T 5")]
    [InlineData(2, true, "T 2")]
    [InlineData(0, false, "BOY T slot 0")]
    [InlineData(-3, true, "T 1")]
    public void AClothingNumberPicksItsMaterialClampedToTheList(int number, bool shown, string material)
    {
        using var device = new TestWorld();
        var rig = RigFixture.Build();
        // Number 1 is the first material, so 7 clamps to "T 5" and -3 to "T 1", both shown. Only 0
        // hides the shirt, and it leaves the slot's material as it was.
        rig.clothSelector!.SetTshirt(number, rig.tshirtRenderer);
        Assert.Equal(shown, rig.tshirtRenderer!.gameObject.activeSelf);
        Assert.Equal(material, rig.tshirtRenderer.sharedMaterial!.name);
    }

    [Fact]
    public void SkinColourGivesEachSlotItsOwnCopyAndReleasesTheCopiesItReplaces()
    {
        using var device = new TestWorld();
        var rig = RigFixture.Build();
        var body = rig.skinRenderers[0]!;
        var freckles = new Texture2D(4, 4);
        rig.skinMaterials[2]!.mainTexture = freckles;
        rig.UpdateSkinColorSlider(2);
        var first = body.sharedMaterials;
        Assert.Equal(["Skin 3", "Skin 3"], first.Select(m => m!.name));
        // Separate copies per slot let a slot's properties change without touching its neighbour
        // or the shared list material.
        Assert.NotSame(first[0], first[1]);
        Assert.NotSame(rig.skinMaterials[2], first[0]);
        Assert.Equal(0, first[0]!.GetFloat("_OcclusionStrength")); // the male body
        rig.UpdateSkinColorSlider(2);
        // The replaced copies are checked only after a step, once their destruction has taken
        // effect.
        device.Step();
        Assert.False(first[0]);
        Assert.False(first[1]);
        Assert.True(rig.skinMaterials[2]);
        Assert.True(freckles); // the copies shared the list material's picture and leave it alone
        Assert.Same(freckles, body.sharedMaterials[0]!.mainTexture);
        rig.maleGender = false;
        // 2.4 rounds to entry 2 again, so only the gender flag changes. It sets the occlusion on
        // this same renderer to 1, where male gave 0, while the list material keeps 0.5.
        rig.UpdateSkinColorSlider(2.4f);
        Assert.Equal(1, body.sharedMaterials[0]!.GetFloat("_OcclusionStrength"));
        Assert.Equal(0.5f, rig.skinMaterials[2]!.GetFloat("_OcclusionStrength"));
    }

    [Fact]
    public void APropIsAttachedOnceWhileOnAndRemovedWhenOff()
    {
        using var device = new TestWorld();
        var rig = RigFixture.Build();
        rig.OnBeardToggleChanged(true);
        // Repeating the toggle must not stack a second beard on the head bone.
        rig.OnBeardToggleChanged(true);
        device.Step();
        Assert.Single(Children(rig.HeadBone!, "Beard"));
        Assert.Equal(new Vector3(1f), rig.spawnedBeard!.transform.localScale);
        rig.OnBeardToggleChanged(false);
        device.Step();
        Assert.Empty(Children(rig.HeadBone!, "Beard"));
        Assert.Null(rig.spawnedBeard);

        rig.maleGender = false;
        // Makes the female body current before the next prop is spawned, so that it attaches there
        // and takes the 0.72 scale instead of 1.
        rig.ActivateRoot();
        rig.OnMoustacheToggleChanged(true);
        Assert.Equal(new Vector3(0.72f), rig.spawnedMoustache!.transform.localScale);
        Assert.True(rig.spawnedMoustache.transform.IsChildOf(rig.femaleCharacterRoot!.transform));
    }

    [Fact]
    public void HairColourReachesTheHairTheBrowsAndTheFacialHair()
    {
        using var device = new TestWorld();
        var rig = RigFixture.Build();
        // Needed before ShowHair: until the selector is initialised, a request is only remembered
        // and there would be no hair to colour.
        rig.hairSelector!.Initialize();
        rig.hairSelector.ShowHair(1);
        rig.OnBeardToggleChanged(true);
        // The beard is already on, so this also shows that a colour change reaches props spawned
        // earlier.
        rig.UpdateHairColorSlider(3);
        Assert.Equal("Hair 4", rig.currentHairRenderer!.sharedMaterials[0]!.name);
        Assert.Equal("Hair 1 second", rig.currentHairRenderer.sharedMaterials[1]!.name); // the other slots keep theirs
        Assert.Equal("Hair 4", rig.browRenderers[0]!.sharedMaterial!.name);
        Assert.Equal("Hair 4", rig.spawnedBeard!.GetComponent<MeshRenderer>()!.sharedMaterials[0]!.name);
        Assert.Equal(1, rig.hairTypeIndex);
    }

    [Fact]
    public void AHairNumberPastTheListWarnsAndKeepsTheHairWorn()
    {
        using var device = new TestWorld();
        var rig = RigFixture.Build(hairCount: 3);
        var hair = rig.hairSelector!;
        // Asked before Initialize, the selector stores the number as pending and creates no hair.
        hair.ShowHair(1);
        Assert.Equal(1, hair.pendingHairIndex);
        Assert.Null(hair.currentHairInstance);
        hair.Initialize();
        hair.ShowHair(2);
        var worn = hair.currentHairInstance;
        // With three hairs the valid indexes are 0 to 2. Unlike the sliders, this call doesn't
        // clamp: it logs the warning and keeps both the instance and the index.
        hair.ShowHair(3);
        Assert.Same(worn, hair.currentHairInstance);
        Assert.Equal(2, hair.GetCurrentHairIndex());
        Assert.Equal(1, device.Logs.Count("Hair index out of range: 3"));
        // Stepping wraps round instead: next from 2 goes to 0, and previous from 0 goes back to 2.
        hair.ShowNextHair();
        Assert.Equal(0, hair.currentIndex);
        hair.ShowPreviousHair();
        Assert.Equal(2, hair.currentIndex);
    }

    [Fact]
    public void AStoredLookIsPutOnTheBodyWithItsNumbersKeptInBounds()
    {
        using var device = new TestWorld();
        var rig = RigFixture.Build();
        var look = new CustomizationData
        {
            scaleSlider = 0.8f, skinColorIndex = 3, hairColorIndex = 9, hairTypeIndex = 2,
            chestScale = new Vector3(1.2f, float.NaN, 1e9f), thighScale = new Vector3(-4, 1, 1),
            tshirtIndex = 1, poloIndex = 1, jacketIndex = 2, pantsIndex = 9, sneakersIndex = 0,
            hasGlasses = true, glassesColor = 7, eyeColor = -2,
        };
        // Stored numbers may be out of range. In the scales, NaN becomes 1, 1e9 becomes 3 and -4
        // becomes 0.2; colour indexes clamp to their lists, so hair 9 gives "Hair 5" and eyes -2
        // give "Eyes 1".
        rig.ApplyStoredLook(look);
        Assert.Equal(new Vector3(1.2f, 1, 3), rig.chest!.localScale);
        Assert.All(rig.thighs, t => Assert.Equal(new Vector3(0.2f, 1, 1), t.localScale));
        Assert.Equal(new Vector3(0.8f), rig.maleCharacterRoot!.transform.localScale);
        Assert.Equal((1, 0, 2), (rig.tshirtIndex, rig.poloIndex, rig.jacketIndex));
        Assert.False(rig.poloRenderer!.gameObject.activeSelf);
        // A stored 0 leaves the sneakers off here, whereas UpdateClothingRenderers raises 0 to 1.
        Assert.False(rig.sneakersRenderer!.gameObject.activeSelf);
        Assert.Equal("PANTS 5", rig.pantsRenderer!.sharedMaterial!.name);
        Assert.Equal("Glasses 5", rig.spawnedGlasses!.GetComponent<MeshRenderer>()!.sharedMaterials[0]!.name);
        Assert.Equal(new Vector3(0, 0.0002f, 0), rig.spawnedGlasses.transform.localPosition);
        Assert.Equal("Eyes 1", rig.eyeRenderer!.sharedMaterial!.name);
        Assert.Equal("Skin 4", rig.skinRenderers[0]!.sharedMaterials[0]!.name);
        Assert.Equal("Hair 5", rig.currentHairRenderer!.sharedMaterials[0]!.name);
        Assert.Equal(2, rig.hairSelector!.currentIndex);
    }

    /// <summary>
    /// Lists direct children only. The null test skips destroyed objects, and matching by prefix
    /// still finds a spawned copy whose name has a suffix.
    /// </summary>
    static IEnumerable<Transform> Children(Transform parent, string name) =>
        Enumerable.Range(0, parent.childCount).Select(parent.GetChild).Where(t => t && t.gameObject.name.StartsWith(name, StringComparison.Ordinal));
}
