using Palmgrove.Platform.Audio;

namespace Palmgrove.Game.Boot;

/// <summary>
/// The loading screen: after 4 s of game time its bar and music show, the music fades up from 0.3 to 0.6,
/// and 2 s later the next scene loads (the club step while the first start isn't over, else
/// <see cref="sceneToLoad"/>). Kept across loads; entering its scene again doesn't add a second copy.
/// </summary>
public sealed class gameManager : MonoBehaviour
{
    public const float StartVolume = 0.3f;
    public const float FullVolume = 0.6f;
    public const float FadePerSecond = 0.08f;
    public const float BarDelay = 4f;
    public const float LoadDelay = 2f;

    public GameObject? loadingBar;
    public GameObject? music;
    public AudioSource? source;
    public string sceneToLoad = "Camp";

    /// <summary>The club step a player below stage 2 goes to.</summary>
    public string clubSceneName = "Create Club";

    /// <summary>The loading screen that survives, if one does.</summary>
    public static gameManager? Instance
    {
        get => WorldState.Get<gameManager>();
        private set => WorldState.Set(value);
    }

    protected override void Awake()
    {
        // A copy per entry would load the next scene twice and play two tunes, so the survivor starts over instead.
        var existing = Instance;
        if (existing is not null && existing != this)
        {
            Destroy(existing.gameObject);
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        loadingBar?.SetActive(false);
        music?.SetActive(false);
        source = music?.GetComponent<AudioSource>();
        if (source is not null)
        {
            source.volume = StartVolume;
        }
        StartCoroutine(Loading());
    }

    protected override void Update()
    {
        if (music && music!.activeSelf && source && source!.volume < FullVolume)
        {
            source.volume += FadePerSecond * Time.deltaTime;
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    IEnumerator Loading()
    {
        yield return new WaitForSeconds(BarDelay);
        if (loadingBar)
        {
            loadingBar!.SetActive(true);
        }
        if (music)
        {
            music!.SetActive(true);
        }
        yield return new WaitForSeconds(LoadDelay);
        SceneManager.LoadSceneAsync(PlayerPrefs.GetInt("Tilbo", 0) < 2 ? clubSceneName : sceneToLoad);
    }
}
