using System.Globalization;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Social;

/// <summary>
/// The club ranking: every club but the starter club, most points first, in pages of eight rows that come in one
/// after another, the first page centred on the player's own club. A search box narrows the list by an accent- and
/// case-insensitive match of the name; previous and next page through it.
/// </summary>
public sealed partial class ClubRankingFetcher : MonoBehaviour
{
    /// <summary>One club of the ranking; counters that don't read as whole numbers count 0.</summary>
    public sealed class ClubData
    {
        public string docId = "";
        public string clubName = "";
        public int points;
        public int ranking;
        public int matchesPlayed;
        public string imageUrl = "";

        public static ClubData From(string id, IReadOnlyDictionary<string, object?> fields) => new()
        {
            docId = id,
            clubName = fields.TryGetValue("clubName", out var n) && n is not null ? Convert.ToString(n, CultureInfo.InvariantCulture) ?? "" : "",
            points = Counter(fields, "points"),
            ranking = Counter(fields, "ranking"),
            matchesPlayed = Counter(fields, "matchesPlayed"),
            imageUrl = fields.TryGetValue("scarfImageUrl", out var u) && u is not null ? Convert.ToString(u, CultureInfo.InvariantCulture) ?? "" : "",
        };

        // Whole numbers of any width and doubles that are whole; anything else (text, maps, out of range) is 0.
        static int Counter(IReadOnlyDictionary<string, object?> fields, string name)
        {
            try
            {
                return fields.TryGetValue(name, out var value) && value is not null && value is not (string or bool)
                    ? Convert.ToInt32(value, CultureInfo.InvariantCulture)
                    : 0;
            }
            catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException)
            {
                return 0;
            }
        }
    }

    public GameObject? backButton;
    [SceneRequired]
    public GameObjectTemplate? rankingSlotPrefab;
    [SceneRequired]
    public Transform? rankingParent;
    public float verticalSpacing = -100;
    public int pageSize = 8;
    public Button? nextPageButton;
    public Button? prevPageButton;
    public InputField? searchInput;
    /// <summary>The card of the player's own club, filled once the ranking found it; hidden when the ranking doesn't list it.</summary>
    public ClubCard? playerClubCard;
    /// <summary>Where the clubs come from; the cloud's ranking when none is set.</summary>
    public ClubRankingSource? source;

    /// <summary>The clubs read so far of the list paged through: a stretch of the ranking, or the search's matches from the top.</summary>
    public List<ClubData> currentList = new();
    public int currentPageStartIndex;
    public string playerClubName = "";
    public bool isSearching;
    public string searchText = "";
    Coroutine? generateCoroutine;
    readonly List<GameObject> rows = new();

    /// <summary>The rows shown now, top first.</summary>
    public IReadOnlyList<GameObject> Rows => rows;

    /// <summary>Whether the page being shown is complete.</summary>
    public bool PageDone => generateCoroutine is null && Loaded && reads == 0;

    /// <summary>Whether the first page has been read.</summary>
    public bool Loaded { get; private set; }

    int Page => Math.Max(1, pageSize);

    /// <summary>Lower-cases and folds accents of both texts itself, then matches loosely.</summary>
    public static bool FuzzyMatch(string text, string pattern) => ClubNames.MatchesInOrder(ClubNames.Fold(text), ClubNames.Fold(pattern));

    public static string RemoveDiacritics(string text) => ClubNames.RemoveDiacritics(text);

    /// <summary>The first row of the page centred on index <paramref name="index"/> (none: -1 gives 0).</summary>
    public static int CentredStart(int index, int pageSize) => index < 0 ? 0 : Math.Max(0, index - Math.Max(1, pageSize) / 2);

    protected override void Start()
    {
        backButton?.SetActive(false);
        nextPageButton?.onClick.AddListener(NextPage);
        prevPageButton?.onClick.AddListener(PrevPage);
        searchInput?.onValueChanged.AddListener(OnSearchValueChanged);
        LoadPlayerClub();
        FetchFirstPage().Forget();
    }

    void LoadPlayerClub()
    {
        var copy = LocalCustomizationCache.Load();
        if (copy is not null)
        {
            playerClubName = copy.clubName ?? "";
        }
    }

    async Task FetchFirstPage()
    {
        if (source is null && !await SignedIn.Wait(this))
        {
            return;
        }
        source ??= new CloudClubRanking(FirestorePlayerData.db);
        if (isSearching)
        {
            Loaded = true;
            await ShowPage(StartList(searchText));
            return;
        }
        var list = StartList(null);
        ClubData? own = null;
        if (!await Read(async () =>
        {
            own = playerClubName.Length > 0 ? await source.Named(playerClubName) : null;
            currentPageStartIndex = own is null ? 0 : await list.Around(own, Page);
        }) || list != slice)
        {
            return;
        }
        ShowPlayerClub(own);
        Loaded = true;
        await ShowPage(list);
    }

    void ShowPlayerClub(ClubData? own)
    {
        if (playerClubCard is null)
        {
            return;
        }
        // The card's scarf model stands in the scene, not on the card, so it is shown and hidden with it.
        playerClubCard.gameObject.SetActive(own is not null);
        playerClubCard.scarfRenderer?.gameObject.SetActive(own is not null);
        if (own is not null)
        {
            playerClubCard.clubName = own.clubName;
            playerClubCard.clubScarfURL = own.imageUrl;
            playerClubCard.AssignData().Forget();
        }
    }

    /// <summary>The listed clubs (never the starter club), most points first; equal points by name, then id.</summary>
    public static List<ClubData> Rank(IEnumerable<ClubData> clubs) => clubs
        .Where(c => !ClubNames.IsStarterClubName(c.clubName))
        .OrderByDescending(c => c.points)
        .ThenBy(c => c.clubName, StringComparer.Ordinal)
        .ThenBy(c => c.docId, StringComparer.Ordinal)
        .ToList();

    // A page that is still being read takes no other turn; a search starts its own list.
    public void NextPage()
    {
        if (reads == 0 && currentPageStartIndex + Page < currentList.Count)
        {
            currentPageStartIndex += Page;
            ShowPage(slice).Forget();
        }
    }

    public void PrevPage()
    {
        if (reads == 0 && currentPageStartIndex > 0)
        {
            MoveBack().Forget();
        }
    }

    async Task MoveBack()
    {
        var list = slice;
        var added = 0;
        if (await Read(async () => added = await list.ReadBefore(currentPageStartIndex, Page)) && list == slice)
        {
            currentPageStartIndex = Math.Max(0, currentPageStartIndex + added - Page);
            await ShowPage(list);
        }
    }

    public void OnSearchValueChanged(string value)
    {
        searchText = (value ?? "").Trim();
        isSearching = searchText.Length > 0;
        currentPageStartIndex = 0;
        // Before the first read the search only waits: that read then starts from it.
        if (source is not null)
        {
            ShowPage(StartList(isSearching ? searchText : null)).Forget();
        }
    }
}
