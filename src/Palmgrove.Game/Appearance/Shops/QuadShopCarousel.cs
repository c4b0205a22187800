using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Localization;

namespace Palmgrove.Game.Appearance.Shops;

/// <summary>
/// The quad shop: one quad of the catalogue at a time with its localised name and description and its price, a
/// camera sliding along the row of quad models, Buy for a quad not owned and Use for an owned one not in use.
/// The catalogue and the player are read at once; the player is applied once the catalogue is in, so the
/// initial quad can be given to a player who owns none.
/// </summary>
public sealed partial class QuadShopCarousel : MonoBehaviour
{
    public const string QuadsTable = "Quads";

    public Text? nameText;
    public Text? descriptionText;
    public Text? priceText;
    public Button? buyButton;
    public Button? useButton;
    public GameObject? usandoGO;
    public Button? leftArrowButton;
    public Button? rightArrowButton;
    public List<Text?> laurelTexts = new();
    public List<QuadData> quads = new();
    public int currentIndex;
    public Transform? cameraTransform;
    public float moveDistance = 5;
    public CloudDatabase? db;
    public List<string> purchasedQuadIds = new();
    public int playerLaurels;
    public string playerDocId = "";
    public string? currentUsedQuadId;

    /// <summary>The quad models by quad id; once the catalogue is in they stand in its order, the next one <see cref="moveDistance"/> lower in x.</summary>
    public Dictionary<string, GameObject> quadModels = new(StringComparer.Ordinal);

    /// <summary>Where in x the model of the catalogue's first quad stands.</summary>
    public float firstModelX;

    LocalizationService? localization;
    bool buying;

    /// <summary>Completes when the catalogue and the player are read and applied.</summary>
    public Task Ready { get; private set; } = Task.CompletedTask;

    /// <summary>True while a purchase waits for the cloud.</summary>
    public bool Buying => buying;

    protected override void Start()
    {
        db = CloudServices.Current.Database;
        leftArrowButton?.onClick.AddListener(ShowPreviousQuad);
        rightArrowButton?.onClick.AddListener(ShowNextQuad);
        buyButton?.onClick.AddListener(() => BuyCurrentQuad().Forget());
        useButton?.onClick.AddListener(() => OnUseButtonClicked().Forget());
        localization = LocalizationService.Of(World);
        localization.SelectedLocaleChanged += OnLocaleChanged;
        buyButton?.gameObject.SetActive(false);
        useButton?.gameObject.SetActive(false);
        usandoGO?.SetActive(false);
        var catalogue = LoadQuadsFromFirestore();
        // Opened before the start-up has signed anyone in, the shop reads the player once someone is.
        if (FirestorePlayerData.userId is null)
        {
            FirebaseInitializer.OnUserSignedIn += OnSignedIn;
            Ready = catalogue;
            return;
        }
        Ready = LoadPlayerData(catalogue);
    }

    void OnSignedIn()
    {
        FirebaseInitializer.OnUserSignedIn -= OnSignedIn;
        Ready = LoadPlayerData(Ready);
    }

    protected override void OnDestroy()
    {
        FirebaseInitializer.OnUserSignedIn -= OnSignedIn;
        if (localization is not null)
        {
            localization.SelectedLocaleChanged -= OnLocaleChanged;
        }
    }

    public void OnLocaleChanged(Locale locale) => UpdateUI();

    /// <summary>
    /// Reads the catalogue in "index" order. A quad whose price or position is missing or not a whole number is
    /// left out with one warning; the others are sold.
    /// </summary>
    async Task LoadQuadsFromFirestore()
    {
        QuerySnapshot snapshot;
        try
        {
            snapshot = await (db ?? CloudServices.Current.Database).Collection("items").OrderBy("index").GetSnapshotAsync();
        }
        catch (Exception ex)
        {
            Debug.LogError("Failed to load quads: " + CloudErrors.Describe(ex));
            return;
        }
        if (!this)
        {
            return;
        }
        quads.Clear();
        foreach (var document in snapshot.Documents)
        {
            if (QuadData.FromCatalogue(document.Id, document.ToDictionary() ?? new()) is { } quad)
            {
                quads.Add(quad);
            }
            else
            {
                Debug.LogWarning("Quad '" + document.Id + "' has no whole-number price and index; it is not sold.");
            }
        }
        // Positions stored in other forms than integers sort apart in the cloud; the shop goes by their value.
        var ordered = quads.OrderBy(q => q.index).ToList();
        quads.Clear();
        quads.AddRange(ordered);
        ArrangeModels();
        if (quads.Count == 0)
        {
            Debug.LogWarning("No quads found in the shop.");
            return;
        }
        currentIndex = Math.Max(0, quads.FindIndex(q => q.index == 0));
        UpdateUI();
    }

    // The models of the catalogue's quads stand in its order along x; a model the catalogue doesn't sell is hidden.
    void ArrangeModels()
    {
        foreach (var (id, model) in quadModels)
        {
            var at = quads.FindIndex(q => q.id == id);
            if (!model)
            {
                continue;
            }
            model.SetActive(at >= 0);
            if (at >= 0)
            {
                var p = model.transform.position;
                model.transform.position = p with { X = firstModelX - moveDistance * at };
            }
        }
    }

    async Task LoadPlayerData(Task catalogue)
    {
        if (FirestorePlayerData.userId is not { } uid)
        {
            Debug.LogError("No user is currently signed in.");
            return;
        }
        playerDocId = uid;
        var read = ReadPlayer();
        await catalogue;
        var (ok, fields) = await read;
        if (!this || !ok)
        {
            return;
        }
        if (fields is null)
        {
            Debug.LogWarning("Player document does not exist.");
            return;
        }
        ApplyPlayer(fields);
    }

    async Task<(bool Ok, Dictionary<string, object?>? Fields)> ReadPlayer()
    {
        try
        {
            var snapshot = await PlayerDoc.GetSnapshotAsync();
            return (true, snapshot.ToDictionary());
        }
        catch (Exception ex)
        {
            Debug.LogError("Failed to get player data: " + CloudErrors.Describe(ex));
            return (false, null);
        }
    }

    DocumentReference PlayerDoc => (db ?? CloudServices.Current.Database).Collection("players").Document(playerDocId);

    void ApplyPlayer(Dictionary<string, object?> fields)
    {
        playerLaurels = Laurels(fields);
        purchasedQuadIds = Owned(fields);
        currentUsedQuadId = fields.GetValueOrDefault("currentQuad") as string is { Length: > 0 } inUse ? inUse : null;
        if (purchasedQuadIds.Count > 0 && (currentUsedQuadId is null || !purchasedQuadIds.Contains(currentUsedQuadId)))
        {
            currentUsedQuadId = purchasedQuadIds[0];
            Background(PlayerDoc.UpdateAsync("currentQuad", currentUsedQuadId), "Failed to update using quad: ").Forget();
        }
        else if (purchasedQuadIds.Count == 0 && quads.FirstOrDefault(q => q.index == 0) is { } initial)
        {
            purchasedQuadIds.Add(initial.id);
            currentUsedQuadId = initial.id;
            GiveInitialQuad(initial.id).Forget();
        }
        UpdateUI();
        UpdateLaurelsUI();
    }

    async Task GiveInitialQuad(string id)
    {
        try
        {
            await PlayerDoc.UpdateAsync(new Dictionary<string, object?> { ["quads"] = purchasedQuadIds.ToArray(), ["currentQuad"] = id });
        }
        catch (Exception ex)
        {
            Debug.LogError("Failed to initialize player owned quads: " + CloudErrors.Describe(ex));
            return;
        }
        Debug.Log("Auto-added initial quad 0 and set as using/current.");
        if (this)
        {
            UpdateUI();
        }
    }

    // A write nobody waits for still says when it failed.
    static async Task Background(Task write, string failure)
    {
        try
        {
            await write;
        }
        catch (Exception ex)
        {
            Debug.LogError(failure + CloudErrors.Describe(ex));
        }
    }

    static int Laurels(IReadOnlyDictionary<string, object?> fields) =>
        QuadData.WholeNumber(fields.GetValueOrDefault("laurels")) is { } n ? Math.Max(0, n) : 0;

    static List<string> Owned(IReadOnlyDictionary<string, object?> fields) =>
        fields.GetValueOrDefault("quads") is IEnumerable<object?> list ? list.OfType<string>().Where(id => id.Length > 0).Distinct().ToList() : new List<string>();
}
