/*
 * Checks how BotCustomization dresses a rig from a set of indexes: which garments show, how
 * indexes are clamped, when hair is added, and who owns the scarf material. Each test opens a
 * TestWorld, builds a rig with RigFixture, passes it through Bot and calls ApplyCustomizationData.
 * Where destruction or a download is involved, the test steps the world before looking at the
 * result.
 */
using Palmgrove.Game.Appearance;
using Palmgrove.Platform.Rendering;

namespace Palmgrove.Game.Tests.Appearance;

public sealed class BotCustomizationTests
{
    /// <summary>
    /// Hangs a scarf with its own material under both bodies, so that either gender has a template
    /// to copy. The component goes on the rig's own object, so destroying bot.gameObject destroys
    /// the object that holds the rig too.
    /// </summary>
    static BotCustomization Bot(CharacterCustomization rig)
    {
        foreach (var body in new[] { rig.maleCharacterRoot!, rig.femaleCharacterRoot! })
        {
            var scarf = new GameObject("scarf");
            scarf.transform.SetParent(body.transform, false);
            scarf.AddComponent<SkinnedMeshRenderer>().sharedMaterials = [new Material("Scarf")];
        }
        var bot = rig.gameObject.AddComponent<BotCustomization>();
        bot.character = rig;
        return bot;
    }

    /// <summary>
    /// Gives null for a missing renderer and for one whose object is switched off, so a single
    /// comparison covers both whether a garment shows and which material it wears.
    /// </summary>
    static string? Slot0(Renderer? r) => r is not null && r.gameObject.activeSelf ? r.sharedMaterials[0]?.name : null;

    [Theory]
    [InlineData(0, "T 2", null, null)]
    [InlineData(1, "T 2", null, "JACKET 5")]
    [InlineData(2, null, "SCOUT POLO 1", null)]
    [InlineData(7, null, null, null)]
    public void TheOutfitChoiceDecidesTheUpperGarmentsAndIndexesClampToTheirLists(int outfit, string? tshirt, string? polo, string? jacket)
    {
        using var device = new TestWorld();
        var rig = RigFixture.Build();
        var bot = Bot(rig);
        // Indexes count from 0 and clamp at both ends: T-shirt 1 gives "T 2", polo -3 gives "SCOUT
        // POLO 1", and jacket 40 and pants 9 give the fifth entry. Sneakers 0 is the first pair,
        // not bare feet. The outfit choice alone hides tops: 0 is a T-shirt, 1 adds the jacket, 2
        // is the polo, and 7 shows none.
        bot.ApplyCustomizationData(new BotCustomization.CustomizationData
        {
            maleGender = false, outfitChoice = outfit, tshirtMaterialIndex = 1, poloMaterialIndex = -3, jacketMaterialIndex = 40,
            pantsMaterialIndex = 9, sneakersMaterialIndex = 0, skinMaterialIndex = 2, hairMaterialIndex = 4, hairPrefabIndex = 9,
        });
        Assert.True(rig.femaleCharacterRoot!.activeSelf);
        Assert.Equal((tshirt, polo, jacket), (Slot0(rig.tshirtRenderer), Slot0(rig.poloRenderer), Slot0(rig.jacketRenderer)));
        Assert.Equal(("PANTS 5", "SNEAKERS 1"), (Slot0(rig.pantsRenderer), Slot0(rig.sneakersRenderer)));
        // The bot wears the list's skin itself, and the last hair model at its own scale.
        Assert.Same(rig.skinMaterials[2], rig.skinRenderers[1]!.sharedMaterial);
        Assert.Equal("Hair 2", bot.currentHairInstance!.name.Replace("(Clone)", "", StringComparison.Ordinal).Trim());
        Assert.Equal(0.72f, bot.currentHairInstance.transform.localScale.X, 5);
        Assert.Equal("Hair 5", bot.currentHairInstance.GetComponentInChildren<MeshRenderer>()!.sharedMaterials[0]!.name);
        Assert.Equal("Hair 5", rig.browRenderers[1]!.sharedMaterial!.name);
    }

    [Fact]
    public void ABotModelWithoutEyebrowsGetsNoHair()
    {
        using var device = new TestWorld();
        var rig = RigFixture.Build();
        // Emptying the brow list is the only change to the fixture's rig, so the missing hair
        // follows from it.
        rig.browRenderers.Clear();
        var bot = Bot(rig);
        bot.ApplyCustomizationData(new BotCustomization.CustomizationData { maleGender = true });
        Assert.Null(bot.currentHairInstance);
    }

    [Fact]
    public void EachDressingCopiesTheScarfAndReleasesTheCopyItReplacesNeverTheTemplatesMaterial()
    {
        using var device = new TestWorld();
        var rig = RigFixture.Build();
        var bot = Bot(rig);
        var scarf = rig.maleCharacterRoot!.transform.Find("scarf")!.GetComponent<SkinnedMeshRenderer>()!;
        var template = scarf.sharedMaterial!;
        bot.ApplyCustomizationData(new BotCustomization.CustomizationData { maleGender = true });
        var first = bot.scarfMaterialInstance!;
        Assert.NotSame(template, first);
        Assert.Same(first, scarf.sharedMaterial);
        bot.ApplyCustomizationData(new BotCustomization.CustomizationData { maleGender = true });
        device.Step();
        // A destroyed engine object tests as false even though the reference isn't null. The step
        // above lets the destruction take effect before this check.
        Assert.False(first);
        Assert.True(template);
        var second = bot.scarfMaterialInstance!;
        // Destroying the bot must release its latest copy too, while the template stays usable for
        // others.
        EngineObject.Destroy(bot.gameObject);
        device.Step();
        Assert.False(second);
        Assert.True(template);
    }

    [Fact]
    public void AScarfPictureComesOnlyThroughThePictureDownloaderWhichRefusesForeignAddresses()
    {
        using var device = new TestWorld();
        var rig = RigFixture.Build();
        var bot = Bot(rig);
        bot.ApplyCustomizationData(new BotCustomization.CustomizationData { maleGender = true, scarfImageUrl = "http://198.51.100.7/scarf.png" });
        device.Steps(3);
        // The scarf still gets its material copy when the picture is refused; only the texture
        // stays empty.
        Assert.Null(bot.scarfMaterialInstance!.mainTexture);
        Assert.Contains(device.Logs.Warnings, w => w.Message.StartsWith("Picture address refused", StringComparison.Ordinal));
        Assert.Contains(device.Logs.Errors, e => e.Message.StartsWith("Failed to download scarf image: ", StringComparison.Ordinal));
    }
}
