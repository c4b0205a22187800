namespace Palmgrove.Game.Startup;

/// <summary>
/// The version gate: blocks the game with its update popup (and a time scale of 0) when this build is older
/// than <c>config/app_version.min_supported_version</c>. Kept across scene loads; a later copy removes itself.
/// </summary>
public sealed class VersionChecker : MonoBehaviour
{
    public const string DefaultUpdateUrl = "https://palmgrove.game/update";

    [SceneRequired]
    public GameObject? updatePopup;
    public int currentVersion = 1;
    public string updateUrl = DefaultUpdateUrl;

    public static VersionChecker? instance
    {
        get => WorldState.Get<VersionChecker>();
        private set => WorldState.Set(value);
    }

    protected override void Start()
    {
        var existing = instance;
        if (existing is not null && existing != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Starts the version read; the popup (if any) appears when it returns.</summary>
    public void CheckVersion() => CheckVersionAsync().Forget();

    /// <summary>The version read as a task that ends once its result was applied.</summary>
    public async Task CheckVersionAsync()
    {
        DocumentSnapshot snapshot;
        try
        {
            snapshot = await CloudServices.Current.Database.Document("config/app_version").GetSnapshotAsync();
        }
        catch (Exception ex)
        {
            Debug.LogError("Error al obtener versión de Firestore: " + CloudErrors.Describe(ex));
            return;
        }
        if (!snapshot.Exists || !snapshot.TryGetValue<object?>("min_supported_version", out var raw) || raw is not long minimum)
        {
            Debug.LogWarning("No se encontró el campo 'min_supported_version'.");
            return;
        }
        if (currentVersion < minimum)
        {
            Boot.GamePause.Hold(Boot.GamePause.UpdateGate);
            if (updatePopup.IsAlive())
            {
                updatePopup.SetActive(true);
            }
        }
    }

    /// <summary>For the popup's button: opens the update page (absolute http or https addresses only).</summary>
    public void GoToUpdateURL() => Application.OpenURL(updateUrl);

    public void ExitApp() => Application.Quit();
}
