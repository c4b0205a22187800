using Palmgrove.Game.Widgets;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Social;

/// <summary>
/// The club picker: every club but the starter club as an entry with its scarf, name and join price, four to a row,
/// filtered by an accent- and case-insensitive search of the name. An entry's join button hands its club to the
/// join panel. The clubs are read a few rows at a time, and more as the grid scrolls towards its last row.
/// </summary>
public sealed partial class SelectClubFetcher : MonoBehaviour
{
    [SceneRequired]
    public GameObjectTemplate? scarfPrefab;
    [SceneRequired]
    public Transform? scarvesParent;
    public InputField? searchInput;
    public int scarvesPerRow = 4;
    public float spacingX = 400;
    public float spacingY = -200;
    /// <summary>The grid's scroll, kept within the rows shown; none: the grid stands still.</summary>
    public VerticalScroll? scroll;
    /// <summary>The height of the area the grid shows through.</summary>
    public float viewHeight = 600;

    Vector3 initialParentPosition;
    /// <summary>The clubs read so far, in the cloud's order.</summary>
    public List<ClubData> allClubs = new();
    readonly List<GameObject> entries = new();

    /// <summary>The entries shown now, in grid order.</summary>
    public IReadOnlyList<GameObject> Entries => entries;

    /// <summary>Counts the grid's rebuilds (each search change makes one).</summary>
    public int Builds { get; private set; }

    /// <summary>Matches the texts as given: the picker folds them before it calls this.</summary>
    public static bool FuzzyMatch(string text, string pattern) => ClubNames.MatchesInOrder(text, pattern);

    public static string RemoveDiacritics(string text) => ClubNames.RemoveDiacritics(text);

    /// <summary>Where entry <paramref name="n"/> of a grid of <paramref name="perRow"/> (at least 1) to a row sits.</summary>
    public static Vector3 GridPosition(int n, int perRow, float spacingX, float spacingY)
    {
        var r = Math.Max(1, perRow);
        return new Vector3(spacingX * (n % r), spacingY * (n / r), 0);
    }

    protected override void Start()
    {
        initialParentPosition = scarvesParent?.localPosition ?? Vector3.Zero;
        searchInput?.onValueChanged.AddListener(OnSearchValueChanged);
        StartFlow().Forget();
    }

    async Task StartFlow()
    {
        if (!await SignedIn.Wait(this))
        {
            return;
        }
        await ReadMore();
        if (this)
        {
            LoadAndDisplayClubs(Matching(allClubs));
        }
    }

    public void LoadAndDisplayClubs(List<ClubData> clubsToShow)
    {
        if (scarvesParent is null || scarfPrefab is null)
        {
            return;
        }
        // Clubs not read yet are read as the grid asks for them, so this rebuild needs no read of its own.
        scarvesParent.localPosition = initialParentPosition;
        foreach (var old in entries)
        {
            Destroy(old);
        }
        entries.Clear();
        Builds++;
        AddEntries(clubsToShow);
    }

    // After the entries already in the grid, in its order.
    void AddEntries(IEnumerable<ClubData> clubs)
    {
        if (scarvesParent is null || scarfPrefab is null)
        {
            return;
        }
        foreach (var club in clubs)
        {
            var entry = Instantiate(scarfPrefab, scarvesParent);
            entry.transform.localScale = new Vector3(0.55f);
            entry.transform.localPosition = GridPosition(entries.Count, scarvesPerRow, spacingX, spacingY);
            var info = entry.GetComponent<clubInfo>() ?? entry.AddComponent<clubInfo>();
            info.clubID = club.ClubID;
            info.clubName = club.ClubName;
            info.clubScarfURL = club.ScarfImageUrl ?? "";
            info.clubPoints = club.ClubPoints;
            info.clubRanking = club.ClubRanking;
            info.nombreMiembros = club.Members is null ? null : new List<string>(club.Members);
            SetText(entry, "NameText", club.ClubName);
            SetText(entry, "PriceText", ClubJoinPrice.For(club.ClubPoints));
            entries.Add(entry);
            if (!string.IsNullOrEmpty(club.ScarfImageUrl))
            {
                AssignScarfImageAsync(entry, club.ScarfImageUrl).Forget();
            }
        }
    }

    static void SetText(GameObject entry, string child, string value)
    {
        var text = entry.transform.Find(child)?.GetComponent<Text>()
            ?? entry.GetComponentsInChildren<Text>(true).FirstOrDefault(t => t.gameObject.name == child);
        if (text is not null)
        {
            text.text = value;
        }
    }

    // A picture that arrives after its entry went (a rebuild, the screen left) is released and shown nowhere.
    static async Task AssignScarfImageAsync(GameObject entry, string url)
    {
        var texture = await PictureDownloader.Current.DownloadAsync(url);
        if (texture is null)
        {
            return;
        }
        var image = entry ? entry.GetComponentInChildren<RawImage>(true) : null;
        if (image is null)
        {
            Destroy(texture);
            return;
        }
        var previous = image.texture;
        image.texture = texture;
        if (previous is not null && previous != texture)
        {
            Destroy(previous);
        }
    }

    public void OnSearchValueChanged(string value)
    {
        search = RemoveDiacritics((value ?? "").Trim().ToLower(System.Globalization.CultureInfo.CurrentCulture));
        LoadAndDisplayClubs(Matching(allClubs));
    }

    // The clubs of the list that the search text matches, in their order; all of them when there is no search.
    List<ClubData> Matching(IEnumerable<ClubData> clubs) => search.Length == 0
        ? clubs.ToList()
        : clubs.Where(c => FuzzyMatch(RemoveDiacritics(c.ClubName).ToLower(System.Globalization.CultureInfo.CurrentCulture), search)).ToList();
}
