/*
 * Checks the first-start screen's InputFieldManager: the rule for names, the timed intro, the
 * shortcut for later starts, and saving. The tests prepare preferences or an account on a new
 * device, open the screen, then step game time or save. A save is followed through to the device
 * copy, the cloud document, the editor and the visible panels. Some tests await the save directly,
 * while the one that presses the button has to pump until the editor reloads.
 */
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Services;

namespace Palmgrove.Game.Tests.Startup;

public sealed class InputFieldManagerTests(CloudFixture fixture) : IClassFixture<CloudFixture>
{
    /// <summary>
    /// Spaces do not count towards the length: the spaced row has 39 characters but 20 letters and
    /// passes, as does the unspaced row of 20, while 21 letters fail. One letter is too short, and
    /// digits with signs but no letter, as in the phone number, are refused.
    /// </summary>
    [Theory]
    [InlineData("   Ana   ", true)]
    [InlineData("A", false)]
    [InlineData("a b c d e f g h i j k l m n o p q r s t", true)]
    [InlineData("abcdefghijklmnopqrstu", false)]
    [InlineData("abcdefghijklmnopqrst", true)]
    [InlineData("+34 (600) 123-456", false)]
    [InlineData("Ana-2", true)]
    [InlineData("12", false)]
    [InlineData("     ", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("\t\n", false)]
    public void TheNameRule(string? name, bool valid) => Assert.Equal(valid, InputFieldManager.IsValidPlayerName(name));

    [Fact]
    public void AFirstStartWritesTheStarterCopyAndAsksTheNameAfterTheIntro()
    {
        using var w = FirstStartScreen.NewDevice(fixture);
        var screen = FirstStartScreen.Open(w);
        var m = screen.Manager;

        var copy = LocalCustomizationCache.Load()!;
        Assert.Equal(("", "iniciacion", "Iniciacion", 1, 1), (copy.playerName, copy.playerClub, copy.clubName, copy.maleGender, copy.playerLevel));
        // A written 0 has to be told from a missing key, hence HasKey here and the default of -1
        // in the next check.
        Assert.True(PlayerPrefs.HasKey("Tilbo"));
        Assert.Equal((0, 1), (PlayerPrefs.GetInt("Tilbo", -1), PlayerPrefs.GetInt("Pirra")));
        Assert.Equal(0, m.genderDropdown!.value);
        Assert.Equal((true, false, false, true, false), (m.cinematicaIntro!.activeSelf, m.comoTeLLamas!.activeSelf, m.invalidName!.activeSelf, m.firstLegacyText!.activeSelf, m.secondLegacyText!.activeSelf));

        // (game seconds since the start, spoken question, first guide panel, name question, intro)
        foreach (var (seconds, audio, guide, question, intro) in new[]
        {
            (13.8f, false, false, false, true),
            (14.3f, true, false, false, true),
            (14.8f, true, true, false, true),
            (15.3f, true, true, true, false),
        })
        {
            // Steps of 0.1 s overshoot a row's time by about a step at most, well inside the 0.5 s
            // between rows. The rows thus bracket each change: the audio comes on between 13.8 and
            // 14.3, the guide by 14.8, and the question replaces the intro by 15.3.
            while (w.World.Time.GameTime < seconds)
            {
                w.Step(0.1f);
            }
            Assert.Equal((audio, guide, question, intro), (m.audioComoTeLlamas!.activeSelf, m.chicaCanvas1!.activeSelf, m.comoTeLLamas.activeSelf, m.cinematicaIntro.activeSelf));
        }
        Assert.Equal(1, w.Logs.Count("Intro finished, activated comoTeLLamas."));
        Assert.Empty(w.Logs.Errors);
    }

    /// <summary>
    /// Stage 1 is enough to skip the intro, and neither stage may be changed by skipping it.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ALaterStartGoesStraightOn(int stage)
    {
        using var w = FirstStartScreen.NewDevice(fixture);
        PlayerPrefs.SetInt("Tilbo", stage);
        PlayerPrefs.SetInt("Pirra", 2);
        var screen = FirstStartScreen.Open(w);
        // The frame run by Open has already marked the intro as completed; the title scene is
        // looked for only after one more step.
        Assert.True(screen.Manager.hasCompletedIntro);
        w.Step();

        Assert.Equal(FirstStartScreen.TitleScene, SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("Title"));
        Assert.Equal((stage, 2), (PlayerPrefs.GetInt("Tilbo"), PlayerPrefs.GetInt("Pirra")));
    }

    [Fact]
    public async Task AValidSaveWritesTheDeviceCopyAndTheDocumentAndOpensTheEditor()
    {
        using var w = FirstStartScreen.NewDevice(fixture);
        var screen = FirstStartScreen.Open(w);
        var m = screen.Manager;
        m.nameInputField!.text = "  Ana María  ";
        m.genderDropdown!.value = 1;

        Task? save = null;
        // The save returns to the caller at its first unfinished await, so these checks see the
        // state while it runs: button locked, waiting panel up. Returning the same task makes
        // RunAsync wait for the rest.
        await w.RunAsync(() =>
        {
            save = m.SavePlayerSettingsAsync();
            Assert.False(save.IsCompleted);
            Assert.False(m.saveButton!.interactable);
            Assert.True(m.loadingAuthPanel!.activeSelf);
            return save;
        });

        var copy = LocalCustomizationCache.Load()!;
        // The outer spaces are trimmed and the inner one kept. Dropdown index 1 is stored as
        // maleGender 0 in the device copy and as false in the document.
        Assert.Equal(("Ana María", 0, 10, "iniciacion"), (copy.playerName, copy.maleGender, copy.hairTypeIndex, copy.playerClub));
        Assert.True(FirebaseInitializer.IsInitialized);
        var doc = await screen.Document();
        Assert.Equal("Ana María", doc.GetValue<string>("playerName"));
        Assert.False(doc.GetValue<bool>("maleGender"));
        Assert.Equal("iniciacion", doc.GetValue<string>("playerClub"));
        Assert.Equal(1, screen.Editor.Reloads);
        Assert.True(m.saveButton!.interactable);
        Assert.Equal((true, false, true, false), (m.customizationScreen!.activeSelf, m.comoTeLLamas!.activeSelf, m.chicaCanvas2!.activeSelf, m.loadingAuthPanel!.activeSelf));
        Assert.Equal(1, w.Logs.Count("[LOCAL] Saved playerName: Ana María, maleGender: False, playerClub: iniciacion etc..."));
        // Saving the name does not move the stage; it is still 0 while the editor is open.
        Assert.Equal(0, PlayerPrefs.GetInt("Tilbo"));
        Assert.Empty(w.Logs.Errors);
    }

    [Fact]
    public async Task SavingOverAnAccountThatHasADocumentChangesOnlyNameClubAndGender()
    {
        using var w = FirstStartScreen.NewDevice(fixture);
        // The account and its document must exist before the screen opens, so that the save meets
        // them and does not start from nothing.
        await w.RunAsync(async () =>
        {
            await CloudServices.Current.Auth.SignInAnonymouslyAsync();
            await FirestorePlayerData.InitializePlayerProfile("", "otro", true);
            await FirestorePlayerData.AddQuad("quad_clasico");
        });
        // The laurels are given from the cloud's side, for the user id that the sign-in above has
        // set.
        await fixture.Cloud.GivePlayerAsync(FirestorePlayerData.userId!, new Dictionary<string, object?> { ["laurels"] = 50 });
        var screen = FirstStartScreen.Open(w);
        screen.Manager.nameInputField!.text = "Luis";

        await screen.Press(screen.Manager.saveButton!);
        // The press does not wait for the save, so the editor's reload serves as the sign that it
        // is done.
        await w.PumpUntil(() => screen.Editor.Reloads == 1);

        var doc = await screen.Document();
        // The name goes from empty to "Luis" and the club from "otro" to "iniciacion". Gender is
        // true before and after, as the dropdown was left at index 0.
        Assert.Equal(("Luis", "iniciacion", true), (doc.GetValue<string>("playerName"), doc.GetValue<string>("playerClub"), doc.GetValue<bool>("maleGender")));
        // The laurels and the quad survive, so the save has to update single fields and not
        // replace the whole document.
        Assert.Equal(50, doc.GetValue<int>("laurels"));
        Assert.Equal(new[] { "quad_clasico" }, doc.GetValue<List<string>>("quads"));
    }

    [Fact]
    public async Task AnInvalidNameShowsTheNoticeAndSavesNothing()
    {
        using var w = FirstStartScreen.NewDevice(fixture);
        var screen = FirstStartScreen.Open(w);
        var m = screen.Manager;
        m.nameInputField!.text = " 7 ";

        await w.RunAsync(() => m.SavePlayerSettingsAsync());

        Assert.True(m.invalidName!.activeSelf);
        // The copy found here is the starter one written when the screen opened, with its empty
        // name untouched.
        Assert.Equal("", LocalCustomizationCache.Load()!.playerName);
        // No user exists, so the name has to be checked before the save signs anyone in.
        Assert.Null(CloudServices.Current.Auth.CurrentUser);
        Assert.Equal((false, true, 0), (m.loadingAuthPanel!.activeSelf, m.saveButton!.interactable, screen.Editor.Reloads));
        Assert.Equal(0, w.Logs.Count("[LOCAL]"));
    }
}
