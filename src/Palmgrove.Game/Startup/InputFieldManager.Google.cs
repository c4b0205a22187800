using System.Globalization;

namespace Palmgrove.Game.Startup;

// Sign-in with a Google account instead of a typed name, and the restore of an account that already plays.
public sealed partial class InputFieldManager
{
    const float NewAccountPause = 0.3f;

    /// <summary>The Google button's action.</summary>
    public void OnGoogleSignInButtonClicked() => OnGoogleSignInButtonClickedAsync().Forget();

    /// <summary>Signs in with a Google account; an account that already has a player document is restored.</summary>
    public Task OnGoogleSignInButtonClickedAsync()
    {
        Debug.Log("Google Sign-In button clicked.");
        if (firebaseSignInInProgress)
        {
            Debug.Log("Sign-in already in progress.");
            return Task.CompletedTask;
        }
        firebaseSignInInProgress = true;
        // Leave whatever account this device had, so the player really chooses one.
        Auth.SignOut();
        var google = GoogleSignIn.DefaultInstance;
        google.SignOut();
        ShowError("");
        return Guarded(SignInWithGoogle(google.SignIn()));
    }

    // Whatever escapes the flow still ends it: the waiting panel goes and the button works again.
    async Task Guarded(Task flow)
    {
        try
        {
            await flow;
        }
        catch (Exception ex)
        {
            GoogleFlowFailed("Google Sign-In error: " + CloudErrors.Describe(ex));
        }
    }

    static CloudAuth Auth => FirebaseInitializer.Auth ?? CloudServices.Current.Auth;

    async Task SignInWithGoogle(Task<GoogleSignInUser> chosen)
    {
        await Task.WhenAny(chosen);
        Debug.Log("OnGoogleSignIn callback triggered.");
        if (chosen.IsCanceled)
        {
            Debug.LogError("Google Sign-In was canceled.");
            firebaseSignInInProgress = false;
            return;
        }
        if (chosen.IsFaulted)
        {
            Debug.LogError("Google Sign-In error: " + CloudErrors.Describe(chosen.Exception!));
            firebaseSignInInProgress = false;
            return;
        }
        var googleUser = await chosen;
        var tokenLength = googleUser.IdToken is null ? "null" : googleUser.IdToken.Length.ToString(CultureInfo.InvariantCulture);
        Debug.Log("GoogleSignInUser received: DisplayName=" + googleUser.DisplayName + ", IdToken length=" + tokenLength);
        SetShown(loadingAuthPanel, true);

        var signIn = Auth.SignInWithCredentialAsync(AuthCredential.Google(googleUser.IdToken ?? ""));
        await Task.WhenAny(signIn);
        if (signIn.IsCanceled)
        {
            GoogleFlowFailed("Firebase sign-in task was canceled.");
            return;
        }
        if (signIn.IsFaulted)
        {
            GoogleFlowFailed("Google Sign-In with Firebase failed: " + CloudErrors.Describe(signIn.Exception!));
            return;
        }
        var user = await signIn;
        Debug.Log("Google Sign-In successful. UID: " + user.UserId);

        var database = CloudServices.Current.Database;
        var network = database.EnableNetworkAsync();
        await Task.WhenAny(network);
        if (network.IsCanceled)
        {
            Debug.LogWarning("Activación de red Firestore cancelada.");
        }
        else if (network.IsFaulted)
        {
            GoogleFlowFailed("No se pudo activar la red de Firestore: " + CloudErrors.Describe(network.Exception!));
            return;
        }
        else
        {
            Debug.Log("Red de Firestore activada correctamente.");
        }

        var read = database.Collection("players").Document(user.UserId).GetSnapshotAsync();
        await Task.WhenAny(read);
        if (read.IsCanceled)
        {
            GoogleFlowFailed("Consulta Firestore cancelada.");
            return;
        }
        if (read.IsFaulted)
        {
            GoogleFlowFailed("Error al consultar Firestore para el usuario: " + CloudErrors.Describe(read.Exception!));
            return;
        }
        if ((await read).Exists)
        {
            Debug.Log("Usuario existente encontrado en Firestore.");
            await HandleExistingUserAndLoadScene();
            return;
        }
        // A new account: the player goes on with name and gender, and the save makes this account's document.
        firebaseSignInInProgress = false;
        await AfterGameSeconds(NewAccountPause);
        firebaseSignInInProgress = false;
        SetShown(firstLegacyText, false);
        SetShown(secondLegacyText, true);
        SetShown(loadingAuthPanel, false);
    }

    // Signed out of both, so a half-finished sign-in can't have the next save overwrite the Google account's player.
    void GoogleFlowFailed(string error)
    {
        Debug.LogError(error);
        Auth.SignOut();
        GoogleSignIn.DefaultInstance.SignOut();
        FirebaseInitializer.User = null;
        ShowError(error);
        SetShown(loadingAuthPanel, false);
        firebaseSignInInProgress = false;
    }

    /// <summary>Signs the restored account in on this device, marks onboarding over and opens <see cref="sceneToLoad"/>.</summary>
    public async Task HandleExistingUserAndLoadScene()
    {
        try
        {
            var initializer = Initializer;
            if (initializer.IsAlive())
            {
                await initializer.InitializePlayerProfile();
            }
            PlayerPrefs.SetInt("Tilbo", 2);
            PlayerPrefs.Save();
            Debug.Log("Cargando escena: " + sceneToLoad);
            SceneManager.LoadScene(sceneToLoad);
        }
        catch (Exception ex)
        {
            GoogleFlowFailed("Error initializing player profile: " + CloudErrors.Describe(ex));
        }
    }

    // A routine of this screen on game time, so the pause stops while the game is paused.
    Task AfterGameSeconds(float seconds)
    {
        var done = new TaskCompletionSource();
        StartCoroutine(Wait());
        return done.Task;

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(seconds);
            done.TrySetResult();
        }
    }
}
