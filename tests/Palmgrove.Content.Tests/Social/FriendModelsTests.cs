/*
 * Checks how a friend's preview model applies a look, and how it turns a club name into an id. The
 * look test builds a model from the wardrobe inside a TestWorld, applies one deliberately extreme
 * CustomizationData, and compares the renderers with the wardrobe's own lists. The id test is a
 * plain function call and needs no World.
 */
using Palmgrove.Content.Characters;
using Palmgrove.Content.Social;
using Palmgrove.Game.Social.Friends;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Rendering;
using Palmgrove.Platform.Scenes;
using Palmgrove.Testing;

namespace Palmgrove.Content.Tests.Social;

public sealed class FriendModelsTests
{
    /// <summary>
    /// Runs once for each of the two body templates, since each must have its own renderers wired
    /// up.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ALookOutOfTheListsRangesTakesTheirEndsAndGarmentZeroHidesAllFive(bool male)
    {
        using var device = new TestWorld("preview");
        var wardrobe = CharacterWardrobe.Create();
        FriendCustomization preview;
        using (device.World.Enter())
        {
            preview = EngineObject.Instantiate(FriendModels.Template(male, wardrobe)).GetComponent<FriendCustomization>()!;
        }
        // Indexes above a list's range (99, 50) must pick its last entry and negative ones (-4,
        // -3) its first. Zero on a garment means that it isn't worn, so its renderer is switched
        // off.
        var look = new CustomizationData
        {
            hairTypeIndex = 99, hairColorIndex = -4, skinColorIndex = -3, eyeColor = 50, glassesColor = 50, hasGlasses = true, hasBeard = true,
            tshirtIndex = 0, poloIndex = 0, jacketIndex = 0, pantsIndex = 0, sneakersIndex = 0, playerClub = "",
            headScale = new System.Numerics.Vector3(1.2f, 1.1f, 1f),
        };
        await device.RunAsync(() =>
        {
            using (device.World.Enter())
            {
                return preview.ApplyCustomization(look);
            }
        });

        Assert.All(new[] { preview.tshirtRenderer, preview.poloRenderer, preview.jacketRenderer, preview.pantsRenderer, preview.sneakersRenderer },
            r => Assert.False(r!.gameObject.activeSelf));
        Assert.Equal(wardrobe.hairs[^1].CloneName, preview.currentHairInstance!.name);
        // Same compares references: the model must use the wardrobe's shared material, not an
        // instance of its own.
        Assert.Same(wardrobe.hairMaterials[0], preview.currentHairInstance.GetComponentInChildren<Renderer>()!.sharedMaterials[0]);
        Assert.All(preview.skinRenderers, r => Assert.All(r!.sharedMaterials, m => Assert.Same(wardrobe.skinMaterials[0], m)));
        Assert.Same(wardrobe.eyeMaterials[^1], preview.eyeRenderer!.sharedMaterials[0]);
        Assert.Same(wardrobe.glassesMaterials[^1], preview.spawnedGlasses!.GetComponentInChildren<Renderer>()!.sharedMaterials[0]);
        Assert.Equal(0.72f, preview.spawnedGlasses.transform.localScale.X, 3);
        Assert.NotNull(preview.spawnedBeard);
        Assert.Equal(look.headScale, preview.head!.localScale);
        // Without a club no club document is read: nothing fails, nothing is logged as an error.
        Assert.Empty(device.Logs.Errors);
    }

    /// <summary>
    /// Only case, spaces and dots change; underscores and accented letters stay. "Club. Náutico"
    /// loses its dot and its space and becomes "clubnáutico".
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("Los Tigres", "lostigres")]
    [InlineData("los_tigres", "los_tigres")]
    [InlineData("Club. Náutico", "clubnáutico")]
    public void ThePreviewsClubIdLowersAndDropsSpacesAndDots(string name, string id) =>
        Assert.Equal(id, FriendCustomization.SanitizeClubName(name));
}
