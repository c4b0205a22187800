using System.Globalization;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Social;

/// <summary>
/// The join panel: the club the picker handed over (name, points, ranking place, join price, scarf on a model,
/// members two to a row) and a join button that, in one transaction, reads the balance and the club's points now,
/// charges the price those points give, moves the player in and adds the player's name to the members. Re-joining
/// one's own club charges nothing. A join ends the first start and opens the title screen.
/// </summary>
public sealed partial class JoinClub : MonoBehaviour
{
    [SceneRequired]
    public Text? clubNameText;
    [SceneRequired]
    public Text? pointsText;
    [SceneRequired]
    public Text? laurelsText;
    [SceneRequired]
    public Text? priceText;
    public List<Text?> rankingText = new();
    public Renderer? scarfRenderer;
    public GameObject? loadingScreen;
    [SceneRequired]
    public GameObject? noLaurelsPanel;
    public List<GameObject?> arrayOfFinalLoad = new();
    public Text? miembrosText;
    public Transform? miembrosPosition;
    /// <summary>Shown with the cloud's reason when a join failed for anything but the balance.</summary>
    public Text? errorText;
    public Button? joinButton;
    public string titleSceneName = "Title Screen";

    public string clubID = "";
    public string clubName = "";
    public string clubScarfURL = "";
    public int clubPoints;
    public int clubRanking;
    public List<string>? nombreMiembros;
    public int currentLaurelCount;
    readonly List<GameObject> currentMiembroObjects = new();
    readonly ScarfDownload scarf = new();
    bool joining;

    /// <summary>The picture downloaded for the club shown now, if it arrived.</summary>
    public Texture2D? downloadedScarfTexture => scarf.ClubId == clubID ? scarf.Texture : null;

    /// <summary>The member lines shown now.</summary>
    public IReadOnlyList<GameObject> MemberLines => currentMiembroObjects;

    /// <summary>Whether the balance has been read.</summary>
    public bool Ready { get; private set; }

    /// <summary>The last club download (for tests that wait on the picture).</summary>
    public Task ScarfShown { get; private set; } = Task.CompletedTask;

    protected override void Start()
    {
        errorText?.gameObject.SetActive(false);
        StartFlow().Forget();
    }

    // The scarf model belongs to the panel: it shows while the panel does.
    protected override void OnEnable()
    {
        if (scarfRenderer)
        {
            scarfRenderer!.gameObject.SetActive(true);
        }
    }

    protected override void OnDisable()
    {
        if (scarfRenderer)
        {
            scarfRenderer!.gameObject.SetActive(false);
        }
    }

    async Task StartFlow()
    {
        if (!await SignedIn.Wait(this))
        {
            return;
        }
        try
        {
            var snapshot = await FirestorePlayerData.PlayerDoc.GetSnapshotAsync();
            if (snapshot.Exists && snapshot.TryGetValue<long>("laurels", out var laurels))
            {
                currentLaurelCount = (int)Math.Clamp(laurels, 0, int.MaxValue);
                Debug.Log("Fetched laurels: " + currentLaurelCount.ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                Debug.LogWarning("Laurels field does not exist on player document.");
                currentLaurelCount = 0;
            }
            ShowBalance();
        }
        catch (Exception ex)
        {
            Debug.LogError("Error fetching laurels: " + CloudErrors.Describe(ex));
        }
        Ready = true;
    }

    void ShowBalance()
    {
        if (laurelsText is not null)
        {
            laurelsText.text = currentLaurelCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>"#-" for no place yet, else "#" and the place.</summary>
    public static string RankingLabel(int ranking) => ranking == 0 ? "#-" : "#" + ranking.ToString(CultureInfo.InvariantCulture);

    /// <summary>Where member line <paramref name="i"/> sits: two columns 300 apart, a row 50 lower every two names.</summary>
    public static Vector3 MemberPosition(int i) => new(300 * (i % 2), -50 * (i / 2), 0);

    public void AssignData()
    {
        if (clubNameText is not null)
        {
            clubNameText.text = clubName;
        }
        if (pointsText is not null)
        {
            pointsText.text = clubPoints.ToString(CultureInfo.InvariantCulture);
        }
        foreach (var text in rankingText.Where(t => t is not null))
        {
            text!.text = RankingLabel(clubRanking);
        }
        if (priceText is not null)
        {
            priceText.text = ClubJoinPrice.For(clubPoints);
        }
        noLaurelsPanel?.SetActive(false);
        errorText?.gameObject.SetActive(false);
        ScarfShown = scarf.Show(clubID, clubScarfURL, scarfRenderer, loadingScreen);
        foreach (var line in currentMiembroObjects)
        {
            Destroy(line);
        }
        currentMiembroObjects.Clear();
        if (miembrosText is null || miembrosPosition is null || nombreMiembros is null)
        {
            return;
        }
        for (var i = 0; i < nombreMiembros.Count; i++)
        {
            currentMiembroObjects.Add(MemberLine(miembrosText, miembrosPosition, i, nombreMiembros[i]));
        }
    }

    /// <summary>"0" gives 0, a decimal integer its value; anything else the largest int, which no balance reaches.</summary>
    public static int ParsePriceText(string? priceStr)
    {
        if (int.TryParse(priceStr, NumberStyles.Integer, CultureInfo.InvariantCulture, out var price))
        {
            return price;
        }
        Debug.LogWarning("Failed to parse priceText: " + priceStr);
        return int.MaxValue;
    }

    // A copy of the template line's look under the members' parent.
    static GameObject MemberLine(Text template, Transform parent, int i, string name)
    {
        var line = new GameObject("Member " + i.ToString(CultureInfo.InvariantCulture), typeof(RectTransform));
        line.transform.SetParent(parent, false);
        var rect = (RectTransform)line.transform;
        var from = template.rectTransform;
        (rect.anchorMin, rect.anchorMax, rect.pivot, rect.sizeDelta) = (from.anchorMin, from.anchorMax, from.pivot, from.sizeDelta);
        var text = line.AddComponent<Text>();
        text.fontSize = template.fontSize;
        text.color = template.color;
        text.alignment = template.alignment;
        text.raycastTarget = false;
        text.text = name;
        // Counted from where the template line stands.
        var at = MemberPosition(i);
        rect.anchoredPosition = from.anchoredPosition + new Vector2(at.X, at.Y);
        return line;
    }
}
