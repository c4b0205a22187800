/*
 * Runs the first-start screen while chosen cloud requests fail, and for players who already have a
 * name on the device or in the cloud. Fail puts a hook in front of the shared cloud's traffic, and
 * it stays until it is cleared by the test or by Dispose. What the screen does on opening depends
 * on the stored session, cache and preferences, so these are prepared between NewDevice and Open.
 * The editor's reload count shows whether the player was sent on.
 */
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Services;

namespace Palmgrove.Game.Tests.Startup;

// The first start when the cloud fails under it, and a player coming back in the middle of it. Own fixture: the
// tests make the cloud's traffic fail.
public sealed class FirstStartFaultsTests(CloudFixture fixture) : IClassFixture<CloudFixture>, IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, while the fixture lives
    /// on. Without this, one test's failing traffic would reach the next.
    /// </summary>
    public void Dispose() => fixture.Cloud.Traffic.BeforeServed = null;

    /// <summary>
    /// There is one hook, so a second call replaces the first. A null method matches any. For
    /// example, the players path with "GET" breaks reads of player documents but lets sign-in and
    /// writes through.
    /// </summary>
    void Fail(string pathPart, string? method = null) => fixture.Cloud.Traffic.BeforeServed = request =>
        request.RequestUri!.AbsolutePath.Contains(pathPart, StringComparison.Ordinal) && (method is null || request.Method.Method == method)
            ? Task.FromException(new HttpRequestException("the line is down"))
            : Task.CompletedTask;

    static Text ErrorText(InputFieldManager m)
    {
        var text = new GameObject("Error").AddComponent<Text>();
        // Hidden at the start, so finding it active later means that the manager showed it.
        text.gameObject.SetActive(false);
        m.errorText = text;
        return text;
    }

    [Fact]
    public async Task ASaveTheCloudRefusesKeepsTheNameScreenWithTheErrorAndSaveEnabledAndWritesNothing()
    {
        using var w = FirstStartScreen.NewDevice(fixture);
        var screen = FirstStartScreen.Open(w);
        var m = screen.Manager;
        var error = ErrorText(m);
        m.nameInputField!.text = "Nadia";
        // Set after the screen is open, so that the failure hits the save and not the opening.
        Fail("v1/accounts/signUp");

        await w.RunAsync(() => m.SavePlayerSettingsAsync());

        Assert.True(error.gameObject.activeSelf);
        Assert.Contains("could not sign in", error.text, StringComparison.Ordinal);
        // In order: the loading panel is closed, the save button can be pressed again, and the
        // editor wasn't opened.
        Assert.Equal((false, true, 0), (m.loadingAuthPanel!.activeSelf, m.saveButton!.interactable, screen.Editor.Reloads));
        // The cache exists but holds no name: the typed "Nadia" must not be stored before the
        // cloud has accepted the player.
        Assert.Equal("", LocalCustomizationCache.Load()!.playerName);
        Assert.Equal(0, w.Logs.Count("[LOCAL]"));

        // The cloud answers again: the same press now goes through.
        fixture.Cloud.Traffic.BeforeServed = null;
        await w.RunAsync(() => m.SavePlayerSettingsAsync());
        Assert.False(error.gameObject.activeSelf);
        Assert.Equal(1, screen.Editor.Reloads);
        Assert.Equal("Nadia", LocalCustomizationCache.Load()!.playerName);
        Assert.Equal("Nadia", (await screen.Document()).GetValue<string>("playerName"));
    }

    [Fact]
    public async Task AFailedReadAfterGoogleSignInSignsOutOfBothAndShowsTheError()
    {
        var account = "vera." + Guid.NewGuid().ToString("N")[..8];
        // An earlier device gives the Google account a player with a document, so that the new
        // phone has something to look up after signing in.
        using (var before = fixture.Device("before"))
        {
            await before.RunAsync(async () =>
            {
                var auth = CloudServices.Current.Auth;
                await auth.SignInWithCredentialAsync(AuthCredential.Google(await auth.RequestIdentityTokenAsync(account)));
                await FirestorePlayerData.InitializePlayerProfile("Vera", "iniciacion", false);
            });
        }

        using var w = FirstStartScreen.NewDevice(fixture, "new phone");
        var chooser = new GatedChooser();
        GoogleSignIn.DefaultInstance.InstallChooser(chooser);
        var screen = FirstStartScreen.Open(w);
        var m = screen.Manager;
        var error = ErrorText(m);
        // With just the reads refused, the Google sign-in itself succeeds and the flow breaks one
        // step later, when it asks for the player's document.
        Fail("v1/documents/players/", "GET");

        await screen.Press(m.googleSignInButton!);
        chooser.Pick(account);
        await w.PumpUntil(() => w.Logs.Errors.Any());
        // The error is logged before the flow has finished tidying up. Checking straight after the
        // log line could still find a session open.
        await w.PumpUntil(() => !m.firebaseSignInInProgress);

        Assert.StartsWith("Error al consultar Firestore para el usuario: ", Assert.Single(w.Logs.Errors).Message, StringComparison.Ordinal);
        // Both sessions must be closed, the cloud's and Google's, so the failed attempt doesn't
        // leave the device half signed in.
        Assert.Null(CloudServices.Current.Auth.CurrentUser);
        Assert.Null(GoogleSignIn.DefaultInstance.CurrentUser);
        Assert.True(error.gameObject.activeSelf);
        Assert.False(m.loadingAuthPanel!.activeSelf);
        Assert.Equal(0, PlayerPrefs.GetInt("Tilbo"));
        Assert.Equal(0, screen.Editor.Reloads);
    }

    [Fact]
    public async Task APlayerNamedOnThisDeviceGoesOnToTheEditorWithoutTheIntroAndKeepsTheDocument()
    {
        using var w = FirstStartScreen.NewDevice(fixture);
        var uid = await w.RunAsync(async () =>
        {
            var user = await CloudServices.Current.Auth.SignInAnonymouslyAsync();
            await FirestorePlayerData.InitializePlayerProfile("Rita", "iniciacion", false);
            return user.UserId;
        });
        // The 50 laurels mark this document: if the screen created it anew, they would be gone at
        // the end.
        await fixture.Cloud.GivePlayerAsync(uid, new Dictionary<string, object?> { ["laurels"] = 50 });
        LocalCustomizationCache.Save(new CustomizationData { playerName = "Rita", maleGender = 0, playerClub = "iniciacion" });
        PlayerPrefs.SetInt("Tilbo", 0);
        PlayerPrefs.SetInt("Pirra", 2);

        var screen = FirstStartScreen.Open(w);
        await w.PumpUntil(() => screen.Editor.Reloads == 1);

        var m = screen.Manager;
        // Neither the intro nor the name question is showing, so the player went straight on to
        // the editor.
        Assert.Equal((false, false), (m.cinematicaIntro!.activeSelf, m.comoTeLLamas!.activeSelf));
        Assert.Equal(2, PlayerPrefs.GetInt("Pirra"));
        Assert.Equal(uid, CloudServices.Current.Auth.CurrentUser!.UserId);
        var doc = await screen.Document();
        Assert.Equal(("Rita", 50), (doc.GetValue<string>("playerName"), doc.GetValue<int>("laurels")));
        Assert.Empty(w.Logs.Errors);
    }

    [Fact]
    public async Task ASignedInAccountWhoseDocumentHasANameIsRoutedByItAndItsNameComesBackToTheDevice()
    {
        using var w = FirstStartScreen.NewDevice(fixture);
        var uid = await w.RunAsync(async () =>
        {
            var user = await CloudServices.Current.Auth.SignInAnonymouslyAsync();
            await FirestorePlayerData.InitializePlayerProfile("Pablo", "iniciacion", true);
            return user.UserId;
        });

        // Nothing was saved in the local cache beforehand, so the name that sends the player on
        // can come from the cloud document alone, and it must then be written back to the device.
        var screen = FirstStartScreen.Open(w);
        await w.PumpUntil(() => screen.Editor.Reloads == 1);

        Assert.False(screen.Manager.cinematicaIntro!.activeSelf);
        Assert.Equal("Pablo", LocalCustomizationCache.Load()!.playerName);
        Assert.Equal(uid, CloudServices.Current.Auth.CurrentUser!.UserId);
        Assert.Equal("Pablo", (await screen.Document()).GetValue<string>("playerName"));
    }
}
