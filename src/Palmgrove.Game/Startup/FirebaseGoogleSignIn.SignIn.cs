/*
 * Runs one Google sign-in from the button press to the scene reload. SignInWithGoogleAsync takes
 * the signInInProgress flag, gets an ID token from the chooser and hands the credential to
 * SignInOrLink, which links an anonymous user to it, or signs in directly when the current user
 * isn't anonymous or the player agrees to switch. Success goes through Finish, and failure through
 * Fail, which shows the message and frees the flag. AskToSwitch parks the routine on switchAnswer
 * until one of the question's buttons completes it.
 */
namespace Palmgrove.Game.Startup;

// The sign-in with a Google account: link, or switch to the account the Google account already belongs to.
public sealed partial class FirebaseGoogleSignIn
{
    TaskCompletionSource<bool>? switchAnswer;

    /// <summary>The sign-in button's action.</summary>
    public void SignInWithGoogle() => SignInWithGoogleAsync().Forget();

    /// <summary>The sign-in as a task that ends with its outcome (or its failure) applied.</summary>
    public async Task SignInWithGoogleAsync()
    {
        if (signInInProgress)
        {
            Debug.Log("Sign-in already in progress.");
            return;
        }
        signInInProgress = true;
        ShowError("");
        var google = GoogleSignIn.DefaultInstance;
        // Offered the chooser again, not handed the account picked last.
        google.SignOut();
        var chosen = google.SignIn();
        // WhenAny completes however the task ends and doesn't rethrow, so cancellation and failure
        // can be read from the task below. SignInOrLink waits the same way.
        await Task.WhenAny(chosen);
        if (chosen.IsCanceled)
        {
            Fail("Google Sign\u2011In was canceled.");
            return;
        }
        if (chosen.IsFaulted)
        {
            Fail("Google Sign\u2011In error: " + CloudErrors.Describe(chosen.Exception!));
            return;
        }
        var credential = AuthCredential.Google((await chosen).IdToken ?? "");
        await SignInOrLink(credential);
    }

    async Task SignInOrLink(AuthCredential credential)
    {
        var auth = Auth;
        var before = auth.CurrentUser;
        if (before is { IsAnonymous: true })
        {
            Debug.Log("Linking anonymous account with Google...");
            var link = auth.LinkWithCredentialAsync(credential);
            await Task.WhenAny(link);
            if (!link.IsFaulted && !link.IsCanceled)
            {
                Finish(await link, accountChanged: false);
                return;
            }
            var failure = link.Exception?.GetBaseException();
            Debug.LogError("Failed to link account: " + (failure is null ? "canceled" : CloudErrors.Describe(failure)));
            // Only this code leads to the question. A canceled link has no exception, so failure
            // is null, doesn't match the pattern and ends in Fail with "canceled".
            if (failure is not CloudException { Code: "CREDENTIAL_ALREADY_IN_USE" })
            {
                Fail("Failed to link account: " + (failure?.Message ?? "canceled"));
                return;
            }
            Debug.Log("Cuenta ya asociada a otro usuario, intentando sign-in directo...");
            if (!await AskToSwitch())
            {
                Debug.Log("The player stays in this account.");
                // Staying isn't an error, so the flag is freed here without Fail and its message.
                signInInProgress = false;
                return;
            }
            var direct = auth.SignInWithCredentialAsync(credential);
            await Task.WhenAny(direct);
            if (direct.IsFaulted || direct.IsCanceled)
            {
                Fail("Sign-in directo falló: " + (direct.Exception is { } e ? CloudErrors.Describe(e) : "canceled"));
                return;
            }
            Finish(await direct, accountChanged: true);
            return;
        }

        Debug.Log("Signing in with Google credential...");
        var signIn = auth.SignInWithCredentialAsync(credential);
        await Task.WhenAny(signIn);
        if (signIn.IsFaulted || signIn.IsCanceled)
        {
            Fail("Sign\u2011in with Google failed: " + (signIn.Exception is { } e ? CloudErrors.Describe(e) : "canceled"));
            return;
        }
        var user = await signIn;
        // With nobody signed in before, null differs from the new id and counts as a change.
        // Signing in again as the same user doesn't, so the device data is kept.
        Finish(user, accountChanged: before?.UserId != user.UserId);
    }

    // The question before leaving this device's player behind; answered by its two buttons.
    Task<bool> AskToSwitch()
    {
        // Without a live question object no button could answer, so the switch goes ahead at once
        // instead of waiting.
        if (!switchQuestion.IsAlive())
        {
            return Task.FromResult(true);
        }
        switchAnswer = new TaskCompletionSource<bool>();
        Shown(switchQuestion, true);
        return switchAnswer.Task;
    }

    /// <summary>The question's "switch" button.</summary>
    public void ConfirmSwitch() => Answer(true);

    /// <summary>The question's "stay" button.</summary>
    public void CancelSwitch() => Answer(false);

    void Answer(bool switchAccount)
    {
        Shown(switchQuestion, false);
        switchAnswer?.TrySetResult(switchAccount);
        switchAnswer = null;
    }

    void Finish(CloudUser user, bool accountChanged)
    {
        // The user is set and the old data forgotten before NotifyUserSignedIn, so its subscribers
        // find the new account's state. The flag stays set, which keeps further presses ignored
        // until the reload.
        FirebaseInitializer.User = user;
        Debug.Log("Google Sign\u2011In successful. UID: " + user.UserId);
        if (accountChanged)
        {
            // The device copy, the scarf and the look's marks were the other account's.
            DeviceAccountData.Forget();
        }
        ShowEmail(EmailOf(user));
        Shown(signInPanel, false);
        Shown(signOutPanel, false);
        Shown(mainButtonNotification, false);
        FirebaseInitializer.NotifyUserSignedIn();
        Reset(titleScene);
    }
}
