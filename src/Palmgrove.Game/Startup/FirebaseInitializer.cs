namespace Palmgrove.Game.Startup;

/// <summary>
/// Starts the cloud services once per run, signs the player in and makes sure the account has a player
/// document. Kept across scene loads; a later copy removes itself. The sign-in state it publishes
/// (<see cref="Auth"/>, <see cref="User"/>, <see cref="IsInitialized"/>, <see cref="OnUserSignedIn"/>) is this device's.
/// </summary>
public sealed class FirebaseInitializer : MonoBehaviour
{
    /// <summary>Seconds of real time between asks while the cloud stays unreachable after start-up.</summary>
    public const float DocumentCheckRetrySeconds = 5f;

    public VersionChecker? versionCheckerScript;

    // Filled just before this component creates a player document.
    public string playerName = "";
    public string playerClub = "";
    public bool maleGender = true;

    sealed class State
    {
        public CloudAuth? Auth;
        public CloudUser? User;
        public bool IsInitialized;
        public Action? SignedIn;
        public Task? SignInRunning;
    }

    static State S => WorldState.Of<State>();

    bool watchingForCloud;

    public static FirebaseInitializer? Instance
    {
        get => WorldState.Get<FirebaseInitializer>();
        private set => WorldState.Set(value);
    }

    /// <summary>The account service, once the dependency check passed.</summary>
    public static CloudAuth? Auth => S.Auth;

    public static CloudUser? User
    {
        get => S.User;
        set => S.User = value;
    }

    public static bool IsInitialized => S.IsInitialized;

    public static event Action? OnUserSignedIn
    {
        add => S.SignedIn += value;
        remove => S.SignedIn -= value;
    }

    public static void NotifyUserSignedIn() => S.SignedIn?.Invoke();

    protected override void Awake()
    {
        var existing = Instance;
        if (existing is not null && existing != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        StartUp().Forget();
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    async Task StartUp()
    {
        if (S.IsInitialized)
        {
            Debug.Log("Firebase ya estaba inicializado");
            return;
        }
        var services = CloudServices.Current;
        var status = await services.Auth.CheckAndFixDependenciesAsync();
        if (status != DependencyStatus.Available)
        {
            Debug.LogError("Error de dependencias de Firebase: " + status);
            return;
        }
        S.Auth = services.Auth;
        if (versionCheckerScript.IsAlive())
        {
            versionCheckerScript.CheckVersion();
        }
        if (PlayerPrefs.GetInt("Tilbo", 0) > 0)
        {
            await InitializePlayerProfile();
        }
    }

    /// <summary>
    /// Signs in (keeping the stored account where it still exists) and ensures the account's player document.
    /// Never fails its task. A call while a sign-in is running joins that one.
    /// </summary>
    public Task InitializePlayerProfile()
    {
        var state = S;
        if (state.SignInRunning is { IsCompleted: false } running)
        {
            return running;
        }
        var run = SignIn(state);
        state.SignInRunning = run;
        return run;
    }

    async Task SignIn(State state)
    {
        try
        {
            var auth = state.Auth ?? CloudServices.Current.Auth;
            state.Auth = auth;
            if (auth.CurrentUser is null)
            {
                ReadNewAccountValues(starterClub: true);
                var user = await auth.SignInAnonymouslyAsync();
                state.User = user;
                Debug.Log("Signed in anonymously. UID: " + user.UserId);
                await FirestorePlayerData.InitializePlayerProfile(playerName, playerClub, maleGender);
            }
            else
            {
                var kept = await KeepStoredAccount(auth, state);
                // Offline, the document can't be checked now; it is checked once the cloud answers again.
                if (kept == StoredAccount.Unconfirmed || (kept == StoredAccount.Confirmed && !await EnsurePlayerDocument()))
                {
                    CheckDocumentOnceCloudAnswers(auth).Forget();
                }
            }
            state.IsInitialized = true;
            NotifyUserSignedIn();
        }
        catch (Exception ex)
        {
            Debug.LogError("Error en inicialización de Firebase: " + CloudErrors.Describe(ex));
        }
    }

    enum StoredAccount
    {
        /// <summary>The service confirmed the account; its document is checked next.</summary>
        Confirmed,

        /// <summary>Kept without the service's word because it could not be reached.</summary>
        Unconfirmed,

        /// <summary>Gone: a new account with its own document took its place.</summary>
        Replaced,
    }

    async Task<StoredAccount> KeepStoredAccount(CloudAuth auth, State state)
    {
        var current = auth.CurrentUser!;
        try
        {
            await auth.GetIdTokenAsync(forceRefresh: true);
            state.User = auth.CurrentUser;
            Debug.Log("Usuario ya autenticado. UID: " + current.UserId);
            return StoredAccount.Confirmed;
        }
        catch (CloudException refreshError)
        {
            Debug.LogWarning("Falló el refresh del token. Error: " + refreshError.Message);
            if (refreshError.IsNetworkFailure)
            {
                // Offline: the account is not in doubt, only unreachable. Keep it rather than orphan it.
                state.User = current;
                Debug.LogWarning("Sin conexión con la nube; se mantiene la sesión del usuario. UID: " + current.UserId);
                return StoredAccount.Unconfirmed;
            }
        }
        try
        {
            var reloaded = await auth.ReloadAsync();
            state.User = reloaded;
            Debug.Log("Reload exitoso. Manteniendo sesión del usuario. UID: " + reloaded.UserId);
            return StoredAccount.Confirmed;
        }
        catch (CloudException reloadError) when (!reloadError.IsDefinitiveAccountError)
        {
            Debug.LogWarning("Reload también falló: " + reloadError.Message);
            state.User = current;
            Debug.LogWarning("El error no es definitivo; se mantiene la sesión del usuario. UID: " + current.UserId);
            return StoredAccount.Unconfirmed;
        }
        catch (CloudException reloadError)
        {
            Debug.LogWarning("Reload también falló: " + reloadError.Message);
            Debug.LogWarning("Cerrando sesión y reautenticando...");
            auth.SignOut();
            var user = await auth.SignInAnonymouslyAsync();
            state.User = user;
            Debug.Log("Reautenticado con nuevo usuario. UID: " + user.UserId);
            ReadNewAccountValues(starterClub: false);
            await FirestorePlayerData.InitializePlayerProfile(playerName, playerClub, maleGender);
            return StoredAccount.Replaced;
        }
    }

    // An account must not stay without its document: make the missing one (create-only, so nothing is reset).
    // False when the service could not be reached, so the check is still owed.
    async Task<bool> EnsurePlayerDocument()
    {
        try
        {
            var snapshot = await FirestorePlayerData.PlayerDoc.GetSnapshotAsync();
            if (snapshot.Exists)
            {
                return true;
            }
        }
        catch (CloudException ex)
        {
            Debug.LogWarning("No se pudo comprobar el documento del jugador: " + ex.Message);
            return !ex.IsNetworkFailure;
        }
        ReadNewAccountValues(starterClub: true);
        await FirestorePlayerData.InitializePlayerProfile(playerName, playerClub, maleGender);
        return true;
    }

    // Asks the service again every few seconds of real time (a stopped game clock must not hold it back): once it
    // confirms the stored account, the owed document check runs. Ends with this object or a change of account.
    async Task CheckDocumentOnceCloudAnswers(CloudAuth auth)
    {
        if (watchingForCloud)
        {
            return;
        }
        watchingForCloud = true;
        try
        {
            await AskUntilCloudAnswers(auth);
        }
        finally
        {
            watchingForCloud = false;
        }
    }

    async Task AskUntilCloudAnswers(CloudAuth auth)
    {
        var user = auth.CurrentUser;
        while (this.IsAlive() && user is not null)
        {
            if (!await this.WaitRealSeconds(DocumentCheckRetrySeconds) || auth.CurrentUser?.UserId != user.UserId)
            {
                return;
            }
            try
            {
                await auth.GetIdTokenAsync(forceRefresh: true);
            }
            catch (CloudException ex) when (ex.IsNetworkFailure)
            {
                continue;
            }
            catch (CloudException ex)
            {
                Debug.LogWarning("Falló el refresh del token. Error: " + ex.Message);
                return;
            }
            Debug.Log("La nube responde de nuevo; se comprueba el documento del jugador. UID: " + user.UserId);
            if (await EnsurePlayerDocument())
            {
                return;
            }
        }
    }

    void ReadNewAccountValues(bool starterClub)
    {
        playerName = PlayerPrefs.GetString("playerName", "");
        maleGender = PlayerPrefs.GetInt("maleGender", 1) == 1;
        playerClub = starterClub ? FirestorePlayerData.StarterClub : PlayerPrefs.GetString("playerClub", "");
    }
}
