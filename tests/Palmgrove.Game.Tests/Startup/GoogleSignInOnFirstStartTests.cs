/*
 * Follows Google sign-in from the button on the first-start screen to its end: a new account, an
 * account that already has a document, and four ways to fail. A GatedChooser holds each sign-in
 * open until the test answers it, which makes the running state observable. Tests press the
 * button, answer the chooser, then pump the world until the screen shows a result, and finally
 * check logs, preferences and the signed-in user.
 */
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Services;

namespace Palmgrove.Game.Tests.Startup;

public sealed class GoogleSignInOnFirstStartTests(CloudFixture fixture) : IClassFixture<CloudFixture>
{
    /// <summary>
    /// The tests of this class share one cloud through the fixture, so each account gets eight
    /// random hex digits; a fixed name could meet a document left by another test.
    /// </summary>
    static string NewAccount(string who) => who + "." + Guid.NewGuid().ToString("N")[..8];

    static (FirstStartScreen Screen, GatedChooser Chooser) Open(TestWorld w, string oauthWebClientId = "")
    {
        var chooser = new GatedChooser();
        // DefaultInstance is shared state, so the chooser is installed anew for each screen,
        // before its first frame runs.
        GoogleSignIn.DefaultInstance.InstallChooser(chooser);
        return (FirstStartScreen.Open(w, oauthWebClientId), chooser);
    }

    [Fact]
    public async Task ANewAccountShowsTheSecondTextAndASecondClickWhileRunningStartsNothing()
    {
        using var w = FirstStartScreen.NewDevice(fixture);
        var (screen, chooser) = Open(w);
        var m = screen.Manager;
        var account = NewAccount("nuevo");

        await screen.Press(m.googleSignInButton!);
        // The chooser is still open from the first press, so this one must only log the notice;
        // Opened stays at 1.
        await screen.Press(m.googleSignInButton!);
        Assert.Equal(1, chooser.Opened);
        Assert.Equal(1, w.Logs.Count("Sign-in already in progress."));
        Assert.True(m.firebaseSignInInProgress);

        chooser.Pick(account);
        // Errors also end the wait, so a failed sign-in shows up in the next assertion with its
        // log line and not as a wait that never gets its text.
        await w.PumpUntil(() => m.secondLegacyText!.activeSelf || w.Logs.Errors.Any());

        Assert.Empty(w.Logs.Errors);
        Assert.Equal((false, true, false, false), (m.firstLegacyText!.activeSelf, m.secondLegacyText!.activeSelf, m.loadingAuthPanel!.activeSelf, m.firebaseSignInInProgress));
        var token = GoogleSignIn.DefaultInstance.CurrentUser!.IdToken!;
        // The log line may give the token's length but, as the next check demands, no log entry
        // may hold the token itself.
        Assert.Equal(1, w.Logs.Count($"GoogleSignInUser received: DisplayName={account}, IdToken length={token.Length}"));
        Assert.DoesNotContain(w.Logs.Entries, e => e.Message.Contains(token, StringComparison.Ordinal));
        var user = CloudServices.Current.Auth.CurrentUser!;
        Assert.Equal(1, w.Logs.Count("Google Sign-In successful. UID: " + user.UserId));
        Assert.Equal(1, w.Logs.Count("Red de Firestore activada correctamente."));
        // A new account leaves the stage at 0, while a restored one moves it to 2.
        Assert.Equal(0, PlayerPrefs.GetInt("Tilbo"));

        // The player goes on as with a typed name, and the document is made for the Google account.
        m.nameInputField!.text = "Nuevo";
        await w.RunAsync(() => m.SavePlayerSettingsAsync());
        // The save must keep the signed-in Google user. A new anonymous sign-in would bring
        // another id and put the name in a different document.
        Assert.Equal(user.UserId, CloudServices.Current.Auth.CurrentUser!.UserId);
        Assert.Equal("Nuevo", (await screen.Document()).GetValue<string>("playerName"));
    }

    [Fact]
    public async Task AnAccountWithADocumentIsRestoredAndGoesToTheTitleScreen()
    {
        var account = NewAccount("vuelve");
        string uid;
        using (var before = fixture.Device("before"))
        {
            // Prepares the document from another device. The sign-in has to come first, as the
            // profile is stored for the current user, and the returned id is later compared with
            // the one restored on the new phone.
            uid = await before.RunAsync(async () =>
            {
                var auth = CloudServices.Current.Auth;
                // The token is requested directly for the account name, so no chooser is needed
                // here, and the same name leads to the same user id on both devices.
                var user = await auth.SignInWithCredentialAsync(AuthCredential.Google(await auth.RequestIdentityTokenAsync(account)));
                await FirestorePlayerData.InitializePlayerProfile("Vuelve", "iniciacion", false);
                return user.UserId;
            });
        }

        using var w = FirstStartScreen.NewDevice(fixture, "new phone");
        var (screen, chooser) = Open(w);
        await screen.Press(screen.Manager.googleSignInButton!);
        chooser.Pick(account);
        await w.PumpUntil(() => SceneManager.GetActiveScene().name == FirstStartScreen.TitleScene || w.Logs.Errors.Any());

        Assert.Empty(w.Logs.Errors);
        Assert.Equal(2, PlayerPrefs.GetInt("Tilbo"));
        Assert.True(FirebaseInitializer.IsInitialized);
        Assert.Equal(uid, FirebaseInitializer.User!.UserId);
        Assert.Equal(1, w.Logs.Count("Usuario existente encontrado en Firestore."));
        Assert.Equal(1, w.Logs.Count("Cargando escena: Title Screen"));
        Assert.Equal("Vuelve", (await screen.Document()).GetValue<string>("playerName"));
    }

    public enum Outcome { Cancel, ChooserFails, NoChooser, CloudRefuses }

    // Each failure logs its line, takes the waiting panel away and lets the button start a new sign-in.
    [Theory]
    [InlineData(Outcome.Cancel, "Google Sign-In was canceled.")]
    [InlineData(Outcome.ChooserFails, "Google Sign-In error: InvalidOperationException: no accounts")]
    [InlineData(Outcome.NoChooser, "Google Sign-In error: InvalidOperationException: No Google account chooser on this device.")]
    [InlineData(Outcome.CloudRefuses, "Google Sign-In with Firebase failed: ")]
    public async Task AFailedSignInLogsItAndEndsTheRunningMark(Outcome outcome, string error)
    {
        using var w = FirstStartScreen.NewDevice(fixture);
        // The client id is all that sets the CloudRefuses row apart from a good sign-in: the
        // chooser still returns an account, and the failure comes only at the Firebase step.
        var (screen, chooser) = Open(w, outcome == Outcome.CloudRefuses ? "someone-else.apps.example" : "");
        var m = screen.Manager;
        if (outcome == Outcome.NoChooser)
        {
            // Open has installed the chooser, so it is taken out again before the button is
            // pressed.
            GoogleSignIn.DefaultInstance.InstallChooser(null);
        }

        await screen.Press(m.googleSignInButton!);
        // NoChooser has no case because nothing is open to answer; the press alone leads to the
        // failure.
        switch (outcome)
        {
            case Outcome.Cancel:
                chooser.Pick(null);
                break;
            case Outcome.ChooserFails:
                chooser.Fail("no accounts");
                break;
            case Outcome.CloudRefuses:
                chooser.Pick(NewAccount("rechazo"));
                break;
        }
        await w.PumpUntil(() => !m.firebaseSignInInProgress);

        Assert.Equal(1, w.Logs.Count("OnGoogleSignIn callback triggered."));
        // Only the beginning is compared, since the CloudRefuses row gives just a prefix. Single
        // also fails the test if more than one error was logged.
        Assert.StartsWith(error, w.Logs.Errors.Single().Message, StringComparison.Ordinal);
        Assert.False(m.loadingAuthPanel!.activeSelf);
        Assert.Null(CloudServices.Current.Auth.CurrentUser);

        await screen.Press(m.googleSignInButton!);
        // Two presses and still no such line: the first failure cleared the running mark.
        Assert.Equal(0, w.Logs.Count("Sign-in already in progress."));
        // Each press opens the chooser once, giving 2; in the NoChooser row it was removed before
        // the first press and is never asked.
        Assert.Equal(outcome == Outcome.NoChooser ? 0 : 2, chooser.Opened);
    }
}
