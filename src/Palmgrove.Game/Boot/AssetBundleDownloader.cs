using System.Globalization;
using Palmgrove.Platform.Bundles;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Boot;

/// <summary>
/// The first scene's content bundle: from the device's cache when it holds a good copy of <see cref="bundleVersion"/>,
/// else downloaded from the cloud's file store with the bar filling, then <see cref="nextSceneName"/> loads. A bundle
/// that can't be had (no network, a wrong checksum, an archive that is refused, a version without a pinned checksum)
/// shows its reason with a retry button; a good cached copy stays as it was. The address is never written to the log.
/// </summary>
public sealed class AssetBundleDownloader : MonoBehaviour
{
    /// <summary>The SHA-256 of the content bundle's archive, by version.</summary>
    public static readonly IReadOnlyDictionary<int, string> ShippedChecksums = new Dictionary<int, string>
    {
        [1] = "7722e5bf23d7ce58cc1916c852308d5e12d9ce5d1557030fe5e1e0fcc82727a1",
    };

    /// <summary>The store object the bundle is.</summary>
    public const string BundlePath = "assetbundles/bigassets";

    public string bundleURL = "";
    public string nextSceneName = "Intro";
    public int bundleVersion = 1;
    public Dictionary<int, string> pinnedChecksums = new(ShippedChecksums);

    /// <summary>The bar's fill: its right edge follows the download.</summary>
    public RectTransform? progressFill;
    public Text? progressText;
    public GameObject? errorPanel;
    public Text? errorText;
    public Button? retryButton;

    /// <summary>The bundle of this run, kept so its content stays for later scenes.</summary>
    public static AssetBundle? loadedBundle
    {
        get => WorldState.Get<AssetBundle>();
        private set => WorldState.Set(value);
    }

    BundleRequest? request;
    bool running;

    protected override void Start()
    {
        retryButton?.onClick.AddListener(Retry);
        errorPanel?.SetActive(false);
        StartCoroutine(Download());
    }

    protected override void Update()
    {
        if (request is not null)
        {
            ShowProgress(request.progress);
        }
    }

    /// <summary>The retry button's action: asks for the bundle again.</summary>
    public void Retry()
    {
        if (running)
        {
            return;
        }
        errorPanel?.SetActive(false);
        StartCoroutine(Download());
    }

    IEnumerator Download()
    {
        running = true;
        var bundles = ContentBundles.Current;
        while (!bundles.ready)
        {
            yield return null;
        }
        ShowProgress(0f);
        request = bundles.Request(bundleURL, bundleVersion, pinnedChecksums.GetValueOrDefault(bundleVersion));
        yield return request;
        var done = request;
        request = null;
        if (done.error is not null)
        {
            Debug.LogError("Error al descargar el Asset Bundle: " + done.error);
            if (errorText)
            {
                errorText!.text = done.error;
            }
            errorPanel?.SetActive(true);
            running = false;
            yield break;
        }

        ShowProgress(1f);
        loadedBundle = done.assetBundle;
        Debug.Log("Asset Bundle descargado correctamente o cargado de cache");
        if (string.IsNullOrEmpty(nextSceneName))
        {
            Debug.LogWarning("No se especificó el nombre de la siguiente escena");
            yield break;
        }
        Debug.Log("Preparado para cargar escena: " + nextSceneName);
        var load = SceneManager.LoadSceneAsync(nextSceneName);
        if (load is not null)
        {
            yield return load;
        }
        Debug.Log("Escena cargada");
    }

    void ShowProgress(float share)
    {
        if (progressFill)
        {
            progressFill!.anchorMax = new Vector2(share, progressFill.anchorMax.Y);
        }
        if (progressText)
        {
            progressText!.text = ((int)MathF.Round(share * 100f)).ToString(CultureInfo.InvariantCulture) + " %";
        }
    }
}
