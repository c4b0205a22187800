/*
 * Runs the character editor's load and save against a test cloud, each time through an
 * EditorDevice that holds the rig, the device copy and the sign-in. A load takes gender and look
 * from the device copy if LookTrust accepts it for the signed-in account, and from the player
 * document if not; a save writes to both places. Anything seeded in the document must come after
 * SignIn, because the document belongs to the signed-in user, and before Load. Results are read
 * from the rig, the device copy, the document and the counts of log lines.
 */
using Palmgrove.Game.Appearance;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Services;

namespace Palmgrove.Game.Tests.Appearance;

/// <summary>
/// The tests share one cloud through the class fixture. They stay apart because SignIn without a
/// name makes a new anonymous account, and so a document of its own.
/// </summary>
public sealed class CharacterEditorTests(CloudFixture fixture) : IClassFixture<CloudFixture>
{
    // A look map as the editor writes it; skin may be set to a value the reader can't take.
    static Dictionary<string, object?> Look(int tshirt, bool beard, int hair = 4, object? skin = null)
    {
        // Hair 4 differs from the 2 of the default look, so a look that really came from the cloud
        // can be told from the fallback.
        var map = FirestorePlayerData.LookMap(new CustomizationData { tshirtIndex = tshirt, hasBeard = beard, hairTypeIndex = hair });
        if (skin is not null)
        {
            // One value of the wrong type, such as "pale", makes the read of the whole look fail,
            // not only that of the skin.
            map["skinColorIndex"] = skin;
        }
        return map;
    }

    /// <summary>
    /// Merging replaces only the fields named in the map, so the rest of the player's document
    /// stays as it was.
    /// </summary>
    static Task Write(EditorDevice d, Dictionary<string, object?> fields) =>
        d.Run(() => FirestorePlayerData.PlayerDoc.SetAsync(fields, SetOptions.MergeAll));

    [Fact]
    public async Task TheCloudsGenderAndLookGoIntoTheDeviceCopyLeavingItsProfileAlone()
    {
        using var d = new EditorDevice(fixture);
        await d.SignIn();
        await Write(d, new() { ["maleGender"] = false, ["customization"] = Look(tshirt: 3, beard: true) });
        // This copy disagrees with the cloud on gender, T-shirt and beard, and nothing here marks
        // it as trusted, so the load has to take those three from the document. Name, laurels and
        // club are in the copy alone and would be lost if the load replaced the record instead of
        // updating it.
        LocalCustomizationCache.Save(new CustomizationData { playerName = "Ana", laurels = 50, clubName = "Iniciacion", maleGender = 1, tshirtIndex = 5 });
        d.Build();
        await d.Load();

        var copy = LocalCustomizationCache.Load()!;
        Assert.Equal(("Ana", 50, "Iniciacion"), (copy.playerName, copy.laurels, copy.clubName));
        // The device copy holds gender as a number, 0 for female and 1 for male, while the
        // document holds a boolean.
        Assert.Equal((0, 3, true, 4), (copy.maleGender, copy.tshirtIndex, copy.hasBeard, copy.hairTypeIndex));
        Assert.True(d.Rig.femaleCharacterRoot!.activeSelf);
        Assert.False(d.Rig.maleCharacterRoot!.activeSelf);
        Assert.Equal((3, 4), (d.Rig.tshirtIndex, d.Rig.hairSelector!.currentIndex));
        Assert.NotNull(d.Rig.spawnedBeard);
        // A successful cloud read marks gender and look separately as trusted for this account,
        // which lets the next load use the copy.
        Assert.True(LookTrust.Trusted(LookTrust.Gender, d.Account));
        Assert.True(LookTrust.Trusted(LookTrust.Customization, d.Account));
    }

    [Fact]
    public async Task ACopyTrustedForAnotherAccountIsReadAgainFromTheCloud()
    {
        using var d = new EditorDevice(fixture);
        await d.SignIn();
        await Write(d, new() { ["maleGender"] = false, ["customization"] = Look(tshirt: 3, beard: false) });
        LocalCustomizationCache.Save(new CustomizationData { maleGender = 1, tshirtIndex = 5, hasBeard = true });
        PlayerPrefs.SetInt(LookTrust.Gender, 1);
        PlayerPrefs.SetInt(LookTrust.Customization, 1);
        // Both marks are set, yet they count only together with a matching account, so this name
        // alone must send the load to the cloud.
        PlayerPrefs.SetString(LookTrust.Account, "someone-else");
        d.Build();
        await d.Load();

        Assert.False(d.Rig.maleGender);
        Assert.Equal(3, d.Rig.tshirtIndex);
        Assert.Null(d.Rig.spawnedBeard);
        // Gender and look are checked and read separately, so one load from the cloud logs this
        // line twice.
        Assert.Equal(2, d.Device.Logs.Count("Cache no válida o CacheUpdate < 1, obteniendo datos de Firestore..."));
        Assert.Equal(d.Account, PlayerPrefs.GetString(LookTrust.Account));

        // Now the copy is this account's: the next load takes it without asking.
        await d.Load();
        // Log counts run over the device's whole life. A count of 1 after two loads therefore
        // means that only the second was served from the copy.
        Assert.Equal(1, d.Device.Logs.Count("Cargando datos desde cache local."));
        Assert.Equal(1, d.Device.Logs.Count("Género cargado desde cache local: Femenino"));
    }

    [Fact]
    public async Task AFailedLookReadShowsTheDefaultLookAndKeepsTheStoredOne()
    {
        using var d = new EditorDevice(fixture);
        await d.SignIn();
        // Only the look is unreadable; the gender beside it is a valid boolean.
        await Write(d, new() { ["maleGender"] = true, ["customization"] = Look(tshirt: 3, beard: true, skin: "pale") });
        LocalCustomizationCache.Save(new CustomizationData { maleGender = 1, tshirtIndex = 5, hasGlasses = true, playerName = "Leo" });
        d.Build();
        await d.Load();

        Assert.Equal(1, d.Device.Logs.Count("Failed to get customization data: "));
        // The default T-shirt 2 is neither the cloud's 3 nor the copy's 5, which shows that
        // nothing of a half-read look reaches the body.
        Assert.Equal((2, 0, 1, 1), (d.Rig.tshirtIndex, d.Rig.poloIndex, d.Rig.pantsIndex, d.Rig.sneakersIndex));
        Assert.Equal((4, 2), (d.Rig.skinColorIndex, d.Rig.hairSelector!.currentIndex));
        var copy = LocalCustomizationCache.Load()!;
        // The default look is only shown, not saved: storing it would wipe the player's last known
        // look because of one failed read.
        Assert.Equal((5, true, "Leo"), (copy.tshirtIndex, copy.hasGlasses, copy.playerName));
        // Without the mark the next load asks the cloud again instead of settling for the old
        // copy.
        Assert.False(LookTrust.Trusted(LookTrust.Customization, d.Account));
    }

    [Fact]
    public async Task AFailedCloudSaveIsReportedAndTheNextSaveSendsTheLookAgain()
    {
        using var d = new EditorDevice(fixture);
        await d.SignIn();
        d.Build();
        await d.Load();
        // Without the document, the update of its look fails.
        await d.Run(() => FirestorePlayerData.PlayerDoc.DeleteAsync());
        // The choice comes after Load, which would otherwise put its own look over it.
        d.Rig.clothSelector!.OnTshirtButtonClicked(4);
        var saved = await d.Run(() => d.Rig.SaveCustomizationToFirestoreAsync());

        Assert.False(saved);
        Assert.Equal(1, d.Device.Logs.Count("Error updating customization: "));
        Assert.Equal(0, d.Device.Logs.Count("Customization updated!"));
        Assert.Equal(0, d.Device.Logs.Count("Customization guardada en Firestore y cache local."));
        // The device copy takes the new T-shirt even though the cloud refused it, so the choice
        // isn't lost.
        Assert.Equal(4, LocalCustomizationCache.Load()!.tshirtIndex);

        // Creating the profile again gives the update a document to write to. The rig still wears
        // T-shirt 4, so the second save sends it without a new click.
        await d.Run(() => FirestorePlayerData.InitializePlayerProfile("Leo", "iniciacion", true));
        Assert.True(await d.Run(() => d.Rig.SaveCustomizationToFirestoreAsync()));
        Assert.Equal(1, d.Device.Logs.Count("Customization guardada en Firestore y cache local."));
        var look = await d.Run(() => FirestorePlayerData.GetCustomization());
        Assert.Equal(4, look!.tshirtIndex);
    }

    [Fact]
    public async Task ANewerReloadSupersedesOneStillWaitingForSignIn()
    {
        using var d = new EditorDevice(fixture);
        d.Build();
        // Reload only starts a sequence. Load would wait for a finished one, which can't come
        // before sign-in.
        await d.Reload();
        d.Device.Steps(30);
        await d.Reload();
        d.Device.Steps(30);
        // No body is shown while the gender is unknown, so the player doesn't see the wrong one
        // flash up.
        Assert.False(d.Rig.maleCharacterRoot!.activeSelf);
        Assert.False(d.Rig.femaleCharacterRoot!.activeSelf);

        await d.SignIn();
        await d.Device.PumpUntil(() => d.Loads > 0);
        // The extra steps give the superseded sequence time to finish as well; without them a
        // second load could come after the check and go unseen.
        d.Device.Steps(30);
        Assert.Equal(1, d.Loads);
        // One sequence logs the line for gender and for look, so 2 / 2 = 1. Two full sequences
        // would give 4 / 2 = 2.
        Assert.Equal(1, d.Device.Logs.Count("Cache no válida o CacheUpdate < 1, obteniendo datos de Firestore...") / 2);
        Assert.True(d.Rig.maleCharacterRoot.activeSelf);
    }

    [Fact]
    public async Task ASavedLookAndGenderComeBackFromTheDeviceCopyAndOnAnotherDeviceOfTheAccountFromTheCloud()
    {
        const string Player = "Marta.Luz";
        CustomizationData saved;
        // Both laptop runs use this folder, which is how the device copy outlives the first one.
        // The random part keeps test runs from finding each other's data.
        var folder = Path.Combine(Path.GetTempPath(), "palmgrove-editor-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var laptop = new EditorDevice(fixture, "laptop", folder))
            {
                await laptop.SignIn(Player);
                var rig = laptop.Build();
                await laptop.Load();
                rig.ChangeGender(false);
                rig.UpdateCustomizationSlider(0.4f);
                rig.UpdateScaleSlider(0.8f);
                // Skin 3, hair 7, polo 2 and sneakers 4 all differ from the default look's 4, 2, 0
                // and 1, so a load that fell back to the default would be noticed.
                rig.UpdateSkinColorSlider(3);
                rig.UpdateHairColorSlider(2);
                rig.hairSelector!.ShowHair(7);
                rig.clothSelector!.OnPoloButtonClicked(2);
                rig.clothSelector.OnSneakersButtonClicked(4);
                rig.moustacheToggle!.isOn = true;
                rig.OnNextEyeMaterial();
                rig.UpdateGlassesColor(3);
                // Taken from the body before saving, so it is the reference for both later devices
                // and doesn't depend on what the save wrote.
                saved = rig.LookOnBody();
                Assert.True(await laptop.Run(() => rig.SaveCustomizationToFirestoreAsync()));
                // Gender is a field of its own beside the look map, so it needs its own check.
                Assert.False((await laptop.Document()).GetValue<bool>("maleGender"));
            }

            // The game starts again on the laptop: the look comes from its device copy, without asking the cloud.
            using (var again = new EditorDevice(fixture, "laptop again", folder))
            {
                await again.SignIn(Player);
                again.Build();
                await again.Load();
                // No cloud read means that the trust marks came back with the folder too, and
                // match because the same player name gives the same account.
                Assert.Equal(0, again.Device.Logs.Count("Cache no válida o CacheUpdate < 1, obteniendo datos de Firestore..."));
                AssertWears(again.Rig, saved);
            }

            // A fresh device of the same account: nothing on it yet, so gender and look come from the cloud.
            using var desktop = new EditorDevice(fixture, "desktop");
            await desktop.SignIn(Player);
            desktop.Build();
            await desktop.Load();
            // With an empty device neither gender nor look is trusted, hence two reads.
            Assert.Equal(2, desktop.Device.Logs.Count("Cache no válida o CacheUpdate < 1, obteniendo datos de Firestore..."));
            AssertWears(desktop.Rig, saved);
        }
        finally
        {
            TestFolder.Delete(folder);
        }
    }

    static void AssertWears(CharacterCustomization rig, CustomizationData look)
    {
        Assert.False(rig.maleGender);
        Assert.True(rig.femaleCharacterRoot!.activeSelf);
        // Read back from the body rather than from the device copy, so a value that was stored but
        // not applied fails here.
        var worn = rig.LookOnBody();
        Assert.Equal(
            (look.customizationSlider, look.scaleSlider, look.skinColorIndex, look.hairColorIndex, look.hairTypeIndex),
            (worn.customizationSlider, worn.scaleSlider, worn.skinColorIndex, worn.hairColorIndex, worn.hairTypeIndex));
        Assert.Equal(
            (look.tshirtIndex, look.poloIndex, look.jacketIndex, look.pantsIndex, look.sneakersIndex, look.eyeColor, look.glassesColor),
            (worn.tshirtIndex, worn.poloIndex, worn.jacketIndex, worn.pantsIndex, worn.sneakersIndex, worn.eyeColor, worn.glassesColor));
        Assert.Equal((look.chestScale, look.thighScale, look.headScale), (worn.chestScale, worn.thighScale, worn.headScale));
        // Facial hair is checked by the spawned objects: the moustache was switched on before the
        // save, the beard never.
        Assert.NotNull(rig.spawnedMoustache);
        Assert.Null(rig.spawnedBeard);
    }
}
