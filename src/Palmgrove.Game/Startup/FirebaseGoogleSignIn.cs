using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Startup;

/// <summary>
/// The title screen's Google account panel: ties this device's account to a Google account (same account, same
/// player), switches to the account a Google account already belongs to (after asking, since the player on this
/// device then stays behind in its own account), or signs out. Every change of account forgets what the device
/// kept of the old one; each outcome resets the persistent services and reloads the screen. One sign-in at a time.
/// The sign-in and its routine are in the other half of this class.
/// </summary>
public sealed partial class FirebaseGoogleSignIn : MonoBehaviour
{
    /// <summary>Game seconds between the outcome and the reload.</summary>
    public const float SceneChangeDelay = 0.2f;

    public GameObject? signInPanel;
    public GameObject? signOutPanel;
    public GameObject? mainButtonNotification;
    public Text? signedInEmailText;
    [SceneRequired]
    public GameObject? destroySingletones;

    /// <summary>Asks before switching to another account; its buttons call <see cref="ConfirmSwitch"/> and <see cref="CancelSwitch"/>.</summary>
    public GameObject? switchQuestion;

    /// <summary>Shows the last failure to the player; the log has it too.</summary>
    public Text? errorText;

    public string titleScene = "Title Screen";

    /// <summary>Where a signed-out device goes: back through the first start, which makes it a new account.</summary>
    public string signedOutScene = "Intro";

    /// <summary>The OAuth web client id Google sign-in asks tokens for; empty uses the cloud's own.</summary>
    public string oauthWebClientId = "";

    public GoogleSignInConfiguration? configuration;

    /// <summary>A sign-in is running (from the chooser to the outcome); another press is ignored meanwhile.</summary>
    public bool signInInProgress;

    static CloudAuth Auth => FirebaseInitializer.Auth ?? CloudServices.Current.Auth;

    /// <summary>Signed in with a Google account: the user has a provider entry of Google.</summary>
    public static bool SignedInWithGoogle =>
        (FirebaseInitializer.User ?? CloudServices.Current.Auth.CurrentUser) is { } user
        && user.ProviderData.Any(p => p.ProviderId == AuthCredential.GoogleProviderId);

    static string EmailOf(CloudUser? user) =>
        user?.ProviderData.FirstOrDefault(p => p.ProviderId == AuthCredential.GoogleProviderId)?.Email ?? user?.Email ?? "";

    protected override void Awake()
    {
        configuration = new GoogleSignInConfiguration { WebClientId = oauthWebClientId, RequestIdToken = true };
        GoogleSignIn.DefaultInstance.Configuration = configuration;
    }

    protected override void Start()
    {
        Refresh();
        Shown(destroySingletones, false);
        Shown(switchQuestion, false);
        ShowError("");
    }

    void Refresh()
    {
        var google = SignedInWithGoogle;
        Shown(mainButtonNotification, !google);
        ShowEmail(google ? EmailOf(FirebaseInitializer.User ?? Auth.CurrentUser) : "");
    }

    /// <summary>The panel's main button: the sign-out panel for a Google account, else the sign-in panel.</summary>
    public void OnMainButtonClicked()
    {
        var google = SignedInWithGoogle;
        Shown(signInPanel, !google);
        Shown(signOutPanel, google);
        ShowEmail(google ? EmailOf(FirebaseInitializer.User ?? Auth.CurrentUser) : "");
    }

    /// <summary>The sign-out button: leaves both accounts, forgets the device's data of this one and starts over.</summary>
    public void SignOutGoogle()
    {
        GoogleSignIn.DefaultInstance.SignOut();
        if (Auth.CurrentUser is not null)
        {
            Auth.SignOut();
            FirebaseInitializer.User = null;
            Debug.Log("User signed out from Firebase.");
        }
        else
        {
            Debug.LogWarning("No Firebase user to sign out.");
        }
        DeviceAccountData.Forget();
        // Without an account the device is new again: the first start makes it one, so no later write goes nowhere.
        PlayerPrefs.SetInt("Tilbo", 0);
        PlayerPrefs.Save();
        Shown(signInPanel, false);
        Shown(signOutPanel, false);
        Shown(mainButtonNotification, true);
        ShowEmail("");
        Reset(signedOutScene);
    }

    void Reset(string scene)
    {
        Shown(destroySingletones, true);
        StartCoroutine(SceneChange(scene));
    }

    IEnumerator SceneChange(string scene)
    {
        yield return new WaitForSeconds(SceneChangeDelay);
        SceneManager.LoadScene(scene);
    }

    void ShowEmail(string email)
    {
        if (signedInEmailText.IsAlive())
        {
            signedInEmailText.text = email;
        }
    }

    void ShowError(string error)
    {
        if (errorText.IsAlive())
        {
            errorText.text = error;
        }
    }

    void Fail(string error)
    {
        Debug.LogError(error);
        ShowError(error);
        signInInProgress = false;
    }

    static void Shown(GameObject? target, bool shown)
    {
        if (target.IsAlive())
        {
            target.SetActive(shown);
        }
    }
}
