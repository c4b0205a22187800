/*
 * Checks how PlayerCharacterSpawn puts a CustomizationData look onto a character rig: which body
 * and clothes show, how bones and root are scaled, and what happens when the rig has gaps or the
 * look is unusable. Each test opens a TestWorld, builds a rig, attaches the component through
 * Spawn and awaits ApplyCustomization before reading the rig back.
 */
using System.Numerics;
using Palmgrove.Platform.Rendering;
using Palmgrove.Game.Appearance;
using Palmgrove.Game.Matches;
using Palmgrove.Game.Startup;
using Palmgrove.Game.Tests.Appearance;

namespace Palmgrove.Game.Tests.Matches;

public sealed class PlayerCharacterSpawnTests
{
    /// <summary>
    /// The component sits on the rig's own object and altura is that object's transform, so the
    /// overall height can be read from rig.transform.localScale.
    /// </summary>
    static PlayerCharacterSpawn Spawn(CharacterCustomization rig)
    {
        var spawn = rig.gameObject.AddComponent<PlayerCharacterSpawn>();
        spawn.character = rig;
        spawn.altura = rig.transform;
        return spawn;
    }

    /// <summary>
    /// Null covers three cases: no renderer, a hidden object or an empty first slot. It says that
    /// no material is on show, not why.
    /// </summary>
    static string? Slot0(Renderer? r) => r is not null && r.gameObject.activeSelf ? r.sharedMaterials[0]?.name : null;

    [Fact]
    public async Task ALookIsShownAsItComesOnTheBodyOfItsGender()
    {
        using var device = new TestWorld();
        var rig = RigFixture.Build();
        var spawn = Spawn(rig);
        var look = new CustomizationData { maleGender = 0, tshirtIndex = 1, poloIndex = 2, jacketIndex = 0, pantsIndex = 7, hasBeard = true, scaleSlider = 0.9f };
        await spawn.ApplyCustomization(look);

        Assert.False(rig.maleCharacterRoot!.activeSelf);
        Assert.True(rig.femaleCharacterRoot!.activeSelf);
        Assert.Equal("GIRL T", rig.tshirtRenderer!.name);
        // No combination rules: the T-shirt and the polo come as they were sent.
        Assert.Equal("T 1", Slot0(rig.tshirtRenderer));
        Assert.Equal("SCOUT POLO 2", Slot0(rig.poloRenderer));
        Assert.Null(Slot0(rig.jacketRenderer));
        Assert.Equal("PANTS 5", Slot0(rig.pantsRenderer)); // past the list: the last one
        Assert.Equal(0.72f, rig.spawnedBeard!.transform.localScale.X, 5);
        Assert.Equal(new Vector3(0.9f), rig.transform.localScale);
        Assert.Equal(Vector3.One, rig.femaleCharacterRoot.transform.localScale); // the body root itself is not scaled
    }

    /// <summary>
    /// Zero is finite but lies below both lower limits checked below, 0.2 for bones and 0.3 for the
    /// root, so it tests the clamp's low end.
    /// </summary>
    public static TheoryData<float> Wild => new() { float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e38f, -1e38f, 0 };

    [Theory]
    [MemberData(nameof(Wild))]
    public async Task NonFiniteOrExtremeNumbersAreClampedBeforeTheyReachBones(float wild)
    {
        using var device = new TestWorld();
        var rig = RigFixture.Build();
        var spawn = Spawn(rig);
        var look = new CustomizationData { maleGender = 1, hipsScale = new Vector3(wild), thighScale = new Vector3(wild, 1, wild), scaleSlider = wild };
        await spawn.ApplyCustomization(look);

        foreach (var bone in new[] { rig.hips! }.Concat(rig.thighs))
        {
            // NaN sorts below every number in .NET comparisons, so InRange also fails on a NaN
            // that slipped through.
            var s = bone.localScale;
            Assert.All(new[] { s.X, s.Y, s.Z }, v => Assert.InRange(v, 0.2f, 3f));
        }
        Assert.InRange(rig.transform.localScale.X, 0.3f, 2f);
    }

    [Fact]
    public async Task ALookFromJsonWithExtremeNumbersIsClampedToo()
    {
        using var device = new TestWorld();
        var rig = RigFixture.Build();
        // 3e38 still fits in a float, whose maximum is about 3.4e38, so it is parsed as a finite
        // number and has to be cut down to 2. Replace does nothing if the default 0.74 is written
        // differently, hence the check that follows.
        var json = new CustomizationData { maleGender = 1 }.ToCompactJson().Replace("\"scaleSlider\":0.74", "\"scaleSlider\":3e38", StringComparison.Ordinal);
        Assert.Contains("3e38", json, StringComparison.Ordinal);
        await Spawn(rig).ApplyCustomization(LookText.Read<CustomizationData>(json, "peer"));
        Assert.Equal(new Vector3(2), rig.transform.localScale);
    }

    [Fact]
    public async Task MissingBonesRenderersAndListEntriesSkipThatPartOfTheBody()
    {
        using var device = new TestWorld();
        var rig = RigFixture.Build();
        var spawn = Spawn(rig);
        EngineObject.DestroyImmediate(rig.maleCharacterRoot!.transform.Find("BOY T")!.gameObject);
        EngineObject.DestroyImmediate(rig.maleCharacterRoot.transform.Find("Armature/hips/spine/torso/chest/neck/Head")!.gameObject);
        rig.hairMaterials.Clear();
        rig.eyeMaterials.Clear();
        rig.skinMaterials[3] = null;
        rig.clothSelector!.jacketMaterials.Clear();
        rig.skinRenderers.Add(null);

        // The values aim at the gaps made above: T-shirt 2 at the destroyed renderer, jacket 3 at
        // the emptied list, skin 3 at the null material, the glasses at the missing head. Pants 2
        // are intact and show that the rest of the look is still applied.
        var look = new CustomizationData { maleGender = 1, tshirtIndex = 2, jacketIndex = 3, pantsIndex = 2, skinColorIndex = 3, hasGlasses = true, hairTypeIndex = 1 };
        await spawn.ApplyCustomization(look);

        Assert.Null(rig.tshirtRenderer);
        Assert.Null(rig.head);
        Assert.Null(rig.spawnedGlasses);
        Assert.True(rig.jacketRenderer!.gameObject.activeSelf); // shown in its own material: its list is empty
        Assert.Equal("BOY JACKET slot 0", rig.jacketRenderer.sharedMaterials[0]!.name);
        Assert.Equal("PANTS 2", Slot0(rig.pantsRenderer));
        Assert.Empty(device.Logs.Errors);
    }

    [Fact]
    public async Task AnAbsentLookChangesNothing()
    {
        using var device = new TestWorld();
        var rig = RigFixture.Build();
        var before = Slot0(rig.tshirtRenderer);
        // Broken text may cost one warning for the read and the apply together, while body and
        // shirt stay as they were.
        await Spawn(rig).ApplyCustomization(LookText.Read<CustomizationData>("{not json", "peer"));
        Assert.True(rig.maleCharacterRoot!.activeSelf);
        Assert.Equal(before, Slot0(rig.tshirtRenderer));
        Assert.Single(device.Logs.Warnings);
    }
}
