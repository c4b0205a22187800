using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Social;

/// <summary>
/// The club picker: every club but the starter club as an entry with its scarf, name and join price, four to a row,
/// filtered by an accent- and case-insensitive search of the name. An entry's join button hands its club to the
/// join panel.
/// </summary>
public sealed class SelectClubFetcher : MonoBehaviour
{
    [SceneRequired]
    public GameObjectTemplate? scarfPrefab;
    [SceneRequired]
    public Transform? scarvesParent;
    public InputField? searchInput;
    public int scarvesPerRow = 4;
    public float spacingX = 400;
    public float spacingY = -200;

    Vector3 initialParentPosition;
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
        allClubs = await FetchAllClubs();
        if (this)
        {
            await LoadAndDisplayClubs(allClubs);
        }
    }

    public static async Task<List<ClubData>> FetchAllClubs()
    {
        var clubs = new List<ClubData>();
        try
        {
            foreach (var doc in await FirestorePlayerData.db.Collection("clubs").GetSnapshotAsync())
            {
                var fields = doc.ToDictionary();
                if (fields is null)
                {
                    continue;
                }
                var club = ClubData.From(doc.Id, fields);
                if (!ClubNames.IsStarterClubName(club.ClubName))
                {
                    clubs.Add(club);
                }
            }
        }
        catch (Exception ex)
        {
            Debug.LogError("Failed to fetch clubs: " + CloudErrors.Describe(ex));
        }
        return clubs;
    }

    public async Task LoadAndDisplayClubs(List<ClubData> clubsToShow)
    {
        if (scarvesParent is null || scarfPrefab is null)
        {
            return;
        }
        scarvesParent.localPosition = initialParentPosition;
        if (allClubs.Count == 0)
        {
            allClubs = await FetchAllClubs();
            if (!this || scarvesParent is null)
            {
                return;
            }
        }
        foreach (var old in entries)
        {
            Destroy(old);
        }
        entries.Clear();
        Builds++;
        for (var n = 0; n < clubsToShow.Count; n++)
        {
            var club = clubsToShow[n];
            var entry = Instantiate(scarfPrefab, scarvesParent);
            entry.transform.localScale = new Vector3(0.55f);
            entry.transform.localPosition = GridPosition(n, scarvesPerRow, spacingX, spacingY);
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
        var text = (value ?? "").Trim().ToLower(System.Globalization.CultureInfo.CurrentCulture);
        var shown = text.Length == 0
            ? allClubs
            : allClubs.Where(c => FuzzyMatch(RemoveDiacritics(c.ClubName).ToLower(System.Globalization.CultureInfo.CurrentCulture), RemoveDiacritics(text))).ToList();
        LoadAndDisplayClubs(shown).Forget();
    }
}
