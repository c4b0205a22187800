using System.Globalization;
using Palmgrove.Game.Social;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Startup;

/// <summary>
/// The title screen's player figures: name, level, laurels, club, the club's place and points, and its scarf.
/// A complete device copy with a cached scarf is shown without touching the cloud; anything less reads the
/// player and club documents and writes what it read back to the device, so the next start can skip the cloud.
/// Loads may overlap (enable, sign-in, <see cref="PlayerDataInitializer"/>); the last to finish is what stays.
/// </summary>
public sealed partial class TitleScreenDataManager : MonoBehaviour
{
    const string UnknownText = "Unknown";

    [SceneRequired]
    public List<Text?> playerNameText = new();
    [SceneRequired]
    public List<Text?> playerClubText = new();
    [SceneRequired]
    public List<Text?> playerLevelText = new();
    [SceneRequired]
    public List<Text?> playerLaurelsTexts = new();
    [SceneRequired]
    public Text? clubRankingText;
    [SceneRequired]
    public Text? clubPointsText;
    [SceneRequired]
    public List<RawImage?> clubScarfImage = new();
    public Material? clubScarfMaterial;
    [SceneRequired]
    public Button? rankingButton;

    // Each enable and each ranking click adds one; each disable takes one away; destruction drops the rest.
    int signInSubscriptions;

    public static TitleScreenDataManager? Instance
    {
        get => WorldState.Get<TitleScreenDataManager>();
        private set => WorldState.Set(value);
    }

    /// <summary>The figures last loaded: a whole player document plus the club's figures, or the device copy's seven keys.</summary>
    public Dictionary<string, object?>? CurrentPlayerData { get; private set; }

    /// <summary>Raised after every refresh of the texts.</summary>
    public event Action? OnDataUpdated;

    protected override void Awake()
    {
        if (Instance is null)
        {
            Instance = this;
        }
        else
        {
            Destroy(gameObject);
        }
        if (rankingButton.IsAlive())
        {
            rankingButton.onClick.AddListener(SubscribeAndLoad);
        }
    }

    protected override void OnEnable() => SubscribeAndLoad();

    protected override void OnDisable()
    {
        if (signInSubscriptions > 0)
        {
            FirebaseInitializer.OnUserSignedIn -= HandleUserSignedIn;
            signInSubscriptions--;
        }
    }

    protected override void OnDestroy()
    {
        for (; signInSubscriptions > 0; signInSubscriptions--)
        {
            FirebaseInitializer.OnUserSignedIn -= HandleUserSignedIn;
        }
        if (rankingButton.IsAlive())
        {
            rankingButton.onClick.RemoveListener(SubscribeAndLoad);
        }
        if (Instance == this)
        {
            Instance = null;
        }
    }

    void SubscribeAndLoad()
    {
        FirebaseInitializer.OnUserSignedIn += HandleUserSignedIn;
        signInSubscriptions++;
        if (FirebaseInitializer.IsInitialized && FirebaseInitializer.User is not null)
        {
            Debug.Log("Firebase already initialized, fetching player data.");
            LoadLocalDataOrFetchAsync().Forget();
        }
    }

    void HandleUserSignedIn() => LoadLocalDataOrFetchAsync().Forget();

    /// <summary>
    /// Shows the device copy when it and the cached scarf describe a complete player; otherwise reads the player
    /// document (and through it the club). Never fails its task: every failure is logged.
    /// </summary>
    public async Task LoadLocalDataOrFetchAsync()
    {
        try
        {
            if (LocalCustomizationCache.Exists() && File.Exists(ScarfPath))
            {
                var record = LocalCustomizationCache.Load();
                if (record is null)
                {
                    Debug.LogWarning("Local customization cache is empty or corrupted.");
                }
                else
                {
                    CurrentPlayerData = FromDeviceCopy(record);
                }
                if (HasCompletePlayer())
                {
                    ShowCachedScarf();
                    RefreshTexts();
                    OnDataUpdated?.Invoke();
                    return;
                }
                Debug.LogWarning("Cache local incompleto o inválido. Haciendo fallback a Firestore...");
            }
            var document = await FirestorePlayerData.GetPlayerDataOnce();
            if (document is null)
            {
                Debug.LogWarning("No player data found.");
                return;
            }
            await SetPlayerData(document);
        }
        catch (Exception ex)
        {
            Debug.LogError("Error loading title screen data: " + CloudErrors.Describe(ex));
        }
    }

    /// <summary>
    /// Takes a player document as the figures: writes them to the device copy, shows them, then reads the club.
    /// A value that does not convert stops the flow with one error line, leaving the texts and the device copy as they were.
    /// </summary>
    public async Task SetPlayerData(Dictionary<string, object?> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        try
        {
            // A copy: the club's figures are added to it, and the caller's map stays the caller's.
            CurrentPlayerData = new Dictionary<string, object?>(map, StringComparer.Ordinal);
            WriteBackToDeviceCopy();
            RefreshTexts();
            OnDataUpdated?.Invoke();
        }
        catch (Exception ex)
        {
            Debug.LogError("Error loading title screen data: " + CloudErrors.Describe(ex));
            return;
        }
        await FetchClubData();
    }

    /// <summary>
    /// The figure under <paramref name="key"/> as <typeparamref name="T"/>, or <paramref name="defaultValue"/> when
    /// nothing is loaded, the key is absent or holds no value. Integers are read from any number, texts from any value.
    /// </summary>
    /// <exception cref="FormatException">The value does not convert to <typeparamref name="T"/>.</exception>
    public T GetValue<T>(string key, T defaultValue)
    {
        if (CurrentPlayerData is null || !CurrentPlayerData.TryGetValue(key, out var value) || value is null)
        {
            return defaultValue;
        }
        return Convert<T>(value, key);
    }

    static T Convert<T>(object value, string key)
    {
        if (typeof(T) == typeof(string))
        {
            return (T)(object)TextOf(value);
        }
        if (typeof(T) == typeof(int))
        {
            return (T)(object)ToInteger(value, key);
        }
        if (value is T typed)
        {
            return typed;
        }
        try
        {
            return (T)System.Convert.ChangeType(value, typeof(T), CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException)
        {
            throw new FormatException($"\"{key}\" holds a {value.GetType().Name}, which is not a {typeof(T).Name}.", ex);
        }
    }

    static string TextOf(object? value) => System.Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    static int ToInteger(object value, string key)
    {
        try
        {
            return System.Convert.ToInt32(value, CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException)
        {
            throw new FormatException($"\"{key}\" holds {Describe(value)}, which is not a 32-bit whole number.", ex);
        }
    }

    static string Describe(object value) => value is string text ? $"\"{text}\"" : $"a {value.GetType().Name} ({TextOf(value)})";

    static Dictionary<string, object?> FromDeviceCopy(CustomizationData record) => new(StringComparer.Ordinal)
    {
        ["playerName"] = OrUnknown(record.playerName),
        ["playerClub"] = OrUnknown(record.playerClub),
        ["playerLevel"] = record.playerLevel,
        ["laurels"] = record.laurels,
        ["clubName"] = OrUnknown(record.clubName),
        ["ranking"] = record.ranking,
        ["points"] = record.points,
    };

    static string OrUnknown(string? text) => string.IsNullOrEmpty(text) ? UnknownText : text;

    // A copy written by a screen that never learnt the name, club or level is not worth showing.
    bool HasCompletePlayer()
    {
        if (CurrentPlayerData is null)
        {
            return false;
        }
        var name = GetValue("playerName", UnknownText);
        var club = GetValue("playerClub", UnknownText);
        return name.Length > 0 && name != UnknownText
            && club.Length > 0 && club != UnknownText
            && GetValue("playerLevel", -1) > 0;
    }

    async Task FetchClubData()
    {
        try
        {
            var figures = CurrentPlayerData;
            if (figures is null || !figures.TryGetValue("playerClub", out var keyValue))
            {
                Debug.LogWarning("Player club key missing.");
                return;
            }
            var key = TextOf(keyValue);
            if (key.Length == 0)
            {
                Debug.LogWarning("Player club key is empty.");
                return;
            }
            // The key comes from a document; only its id form may name a path.
            var id = ClubNames.SanitizeClubName(key);
            var club = id.Length == 0
                ? null
                : (await CloudServices.Current.Database.Collection("clubs").Document(id).GetSnapshotAsync()).ToDictionary();
            if (club is null)
            {
                Debug.LogWarning("Club document not found: " + key);
                return;
            }

            // Every club value is converted before any is used, so an unreadable one leaves the club texts as they were.
            var clubName = Field(club, "clubName") is { } name ? TextOf(name) : null;
            int? ranking = Field(club, "ranking") is { } place ? ToInteger(place, "ranking") : null;
            int? points = Field(club, "points") is { } total ? ToInteger(total, "points") : null;
            var scarfAddress = Field(club, "scarfImageUrl") is { } address ? TextOf(address) : null;

            // A load that finished meanwhile owns the map now; the club figures go to it.
            var target = CurrentPlayerData ?? figures;
            if (clubName is not null)
            {
                target["clubName"] = clubName;
            }
            if (ranking is { } r)
            {
                target["ranking"] = r;
            }
            if (points is { } p)
            {
                target["points"] = p;
            }
            WriteBackToDeviceCopy();
            RefreshTexts();
            OnDataUpdated?.Invoke();
            if (!string.IsNullOrEmpty(scarfAddress))
            {
                DownloadScarf(scarfAddress).Forget();
            }
        }
        catch (Exception ex)
        {
            Debug.LogError("Error fetching club data: " + CloudErrors.Describe(ex));
        }
    }

    static object? Field(Dictionary<string, object?> document, string key) =>
        document.TryGetValue(key, out var value) ? value : null;

    // The look fields stay as they are: only the profile mirror is this screen's to write.
    void WriteBackToDeviceCopy()
    {
        var record = LocalCustomizationCache.Load() ?? new CustomizationData();
        var name = GetValue("playerName", OrUnknown(record.playerName));
        var club = GetValue("playerClub", OrUnknown(record.playerClub));
        var level = GetValue("playerLevel", record.playerLevel);
        var laurels = GetValue("laurels", record.laurels);
        var clubName = GetValue("clubName", OrUnknown(record.clubName));
        var ranking = GetValue("ranking", record.ranking);
        var points = GetValue("points", record.points);

        record.playerName = name;
        record.playerClub = club;
        record.playerLevel = level;
        record.laurels = laurels;
        record.clubName = clubName;
        record.ranking = ranking;
        record.points = points;
        LocalCustomizationCache.Save(record);
    }

    // All texts are worked out before any is set, so a value that does not convert changes none of them.
    void RefreshTexts()
    {
        var name = GetValue("playerName", UnknownText);
        var level = string.Format(CultureInfo.InvariantCulture, "#{0}", GetValue("playerLevel", 1));
        var laurels = GetValue("laurels", 0).ToString(CultureInfo.InvariantCulture);
        var clubName = GetValue("clubName", UnknownText);
        var ranking = "#" + GetValue("ranking", 0).ToString(CultureInfo.InvariantCulture);
        var points = GetValue("points", 0).ToString(CultureInfo.InvariantCulture);

        Show(playerNameText, name);
        Show(playerLevelText, level);
        Show(playerLaurelsTexts, laurels);
        Show(playerClubText, clubName);
        if (clubRankingText.IsAlive())
        {
            clubRankingText.text = ranking;
        }
        if (clubPointsText.IsAlive())
        {
            clubPointsText.text = points;
        }
    }

    static void Show(List<Text?>? texts, string value)
    {
        foreach (var text in texts ?? [])
        {
            if (text.IsAlive())
            {
                text.text = value;
            }
        }
    }
}
