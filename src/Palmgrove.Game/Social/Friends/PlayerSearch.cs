using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Social.Friends;

/// <summary>
/// The search box for other players: a pause in typing starts a search of the players by name and, when the names
/// give fewer than seven, by club name, through the cloud's player search; at most seven rows with name, level and
/// club name, and a press on a row opens that player in the friend panel. A newer search cancels an older one, whose
/// answer then never reaches the rows; a text of only spaces is an empty one.
/// </summary>
public sealed partial class PlayerSearch : MonoBehaviour
{
    public const int MaxRows = 7;

    /// <summary>Units between two rows.</summary>
    public const float RowSpacing = 100f;

    public InputField? searchInput;
    public GameObjectTemplate? playerNamePrefab;
    public Transform? contentParent;
    public AddFriend? addFriend;

    /// <summary>Seconds of no typing before a search starts.</summary>
    public float debounceSeconds = 0.35f;

    string pendingText = "";
    float changedAt;
    bool pending;
    int generation;
    CancellationTokenSource? running;

    /// <summary>The latest search; completes when its rows are drawn, or it gave way or failed.</summary>
    public Task Searching { get; private set; } = Task.CompletedTask;

    /// <summary>How many searches have started (the debounce lets a burst of typing start one).</summary>
    public int SearchesStarted { get; private set; }

    protected override void Start() => searchInput?.onValueChanged.AddListener(OnSearchInputChanged);

    /// <summary>A change of the text: an empty one (or only spaces) clears the rows at once, any other waits for a pause.</summary>
    public void OnSearchInputChanged(string input)
    {
        Cancel();
        if (string.IsNullOrWhiteSpace(input))
        {
            pending = false;
            ClearPreviousResults();
            return;
        }
        pendingText = input;
        changedAt = Time.unscaledTime;
        pending = true;
    }

    protected override void Update()
    {
        if (pending && Time.unscaledTime - changedAt >= debounceSeconds)
        {
            pending = false;
            running = new CancellationTokenSource();
            SearchesStarted++;
            Searching = Search(++generation, pendingText, running.Token);
        }
    }

    protected override void OnDestroy() => Cancel();

    void Cancel()
    {
        generation++;
        running?.Cancel();
        running?.Dispose();
        running = null;
    }

    bool Current(int search) => search == generation && this.IsAlive();

    /// <summary>Destroys every row.</summary>
    public void ClearPreviousResults()
    {
        if (!contentParent.IsAlive())
        {
            return;
        }
        for (var i = contentParent.childCount - 1; i >= 0; i--)
        {
            Destroy(contentParent.GetChild(i).gameObject);
        }
    }

    async Task Search(int search, string text, CancellationToken cancellation)
    {
        var directory = CloudServices.Current.Players;
        List<PlayerSearchResult> hits;
        try
        {
            hits = [.. (await directory.SearchByNameAsync(text, MaxRows, cancellation: cancellation)).Players];
        }
        catch (OperationCanceledException)
        {
            return;
        }
        catch (Exception ex)
        {
            if (Current(search))
            {
                Debug.LogError("Error en la búsqueda de jugadores: " + CloudErrors.Describe(ex));
            }
            return;
        }
        if (!Current(search))
        {
            return;
        }
        if (hits.Count < MaxRows)
        {
            try
            {
                var members = await directory.SearchByClubNameAsync(text, MaxRows, cancellation: cancellation);
                if (!Current(search))
                {
                    return;
                }
                hits.AddRange(members.Players.Where(m => hits.All(h => h.Id != m.Id)));
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception ex)
            {
                Debug.LogError("Error buscando jugadores por club: " + CloudErrors.Describe(ex));
            }
        }
        if (!Current(search))
        {
            return;
        }
        hits = [.. hits.Take(MaxRows)];
        var clubNames = await ClubNames(hits);
        if (Current(search))
        {
            DisplayPlayers(hits, clubNames, text);
        }
    }

    // The club names of the hits' clubs, read by id; an empty table when there are none or the read fails.
    static async Task<Dictionary<string, string>> ClubNames(IReadOnlyList<PlayerSearchResult> hits)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        var ids = hits.Select(h => h.Club).Where(c => c.Length > 0).Distinct(StringComparer.Ordinal).ToList();
        if (ids.Count == 0)
        {
            return table;
        }
        try
        {
            foreach (var club in await FirestorePlayerData.db.Collection("clubs").WhereDocumentIdIn(ids).GetSnapshotAsync())
            {
                if (club.TryGetValue<string>("clubName", out var name))
                {
                    table[club.Id] = name;
                }
            }
        }
        catch (Exception ex)
        {
            Debug.LogError("Error cargando clubes: " + CloudErrors.Describe(ex));
        }
        return table;
    }
}
