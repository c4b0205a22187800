using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Boot;

/// <summary>
/// The connectivity watch, kept for the whole run (one instance; a later copy removes itself): while the device
/// has no connection its no-internet panel blocks the game with game time stopped, and it goes again, with game
/// time running again unless another pause reason holds, once the connection is back. It looks every
/// <see cref="checkInterval"/> seconds of real time, and at once when the device's reachability changes.
/// </summary>
public sealed class InternetCheckPanel : MonoBehaviour
{
    public GameObjectTemplate? noInternetPanelPrefab;
    public float checkInterval = 5f;
    public GameObject? currentPanelInstance;
    public Button? closeAppButton;

    /// <summary>The watch that survives.</summary>
    public static InternetCheckPanel? instance
    {
        get => WorldState.Get<InternetCheckPanel>();
        private set => WorldState.Set(value);
    }

    static bool Offline => Application.internetReachability == NetworkReachability.NotReachable;

    protected override void Awake()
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

    protected override void Start()
    {
        if (instance != this)
        {
            return;
        }
        if (Offline)
        {
            ShowPanel();
        }
        StartCoroutine(CheckRoutine());
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
            // A watch taken down (an account change resets the persistent objects) leaves no pause behind it.
            if (currentPanelInstance.IsAlive())
            {
                Destroy(currentPanelInstance);
            }
            GamePause.Release(GamePause.NoInternet);
        }
    }

    IEnumerator CheckRoutine()
    {
        while (true)
        {
            if (Offline)
            {
                ShowPanel();
            }
            else if (currentPanelInstance.IsAlive())
            {
                Destroy(currentPanelInstance);
                currentPanelInstance = null;
                closeAppButton = null;
                GamePause.Release(GamePause.NoInternet);
            }
            var until = Time.realtimeSinceStartup + checkInterval;
            // A change of the device's reachability is looked at on the next frame, not after the interval.
            while (Time.realtimeSinceStartup < until && Offline == currentPanelInstance.IsAlive())
            {
                yield return null;
            }
        }
    }

    void ShowPanel()
    {
        if (currentPanelInstance.IsAlive() || noInternetPanelPrefab is null)
        {
            return;
        }
        currentPanelInstance = Instantiate(noInternetPanelPrefab);
        DontDestroyOnLoad(currentPanelInstance);
        closeAppButton = currentPanelInstance.GetComponentInChildren<Button>(true);
        if (closeAppButton is not null)
        {
            closeAppButton.onClick.RemoveAllListeners();
            closeAppButton.onClick.AddListener(OnCloseAppButtonClicked);
        }
        else
        {
            Debug.LogWarning("No Button found inside noInternetPanelPrefab.");
        }
        GamePause.Hold(GamePause.NoInternet);
    }

    /// <summary>The panel's button: quits the game.</summary>
    public void OnCloseAppButtonClicked()
    {
        Debug.Log("Closing app due to no internet.");
        Application.Quit();
    }
}
