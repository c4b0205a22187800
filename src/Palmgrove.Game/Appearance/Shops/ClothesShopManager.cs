using System.Globalization;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Appearance.Shops;

/// <summary>
/// The clothes shop: every garment the player doesn't own yet, nine buttons to a page, at one price per
/// category. A selected garment is worn by the display character; Buy pays for it and adds it to the owned
/// list in one cloud transaction, and only a purchase the cloud took changes the screen and the device copy.
/// </summary>
public sealed partial class ClothesShopManager : MonoBehaviour
{
    public enum ClothingType { Shirt = 0, Polo = 1, Jacket = 2, Pants = 3, Sneakers = 4 }

    public Transform? buttonParent;
    public GameObjectTemplate? buttonTemplate;
    public Button? leftArrowButton;
    public Button? rightArrowButton;
    public Button? buyButton;
    public Text? priceText;
    public Text? laurelsText;
    public GameObject? notEnoughLaurelsUI;
    public int buttonsPerRow = 3;
    public float buttonSpacingX = 150;
    public float buttonSpacingY = 150;
    public List<Texture2D?> shirtTextures = new();
    public List<Texture2D?> poloTextures = new();
    public List<Texture2D?> jacketTextures = new();
    public List<Texture2D?> pantsTextures = new();
    public List<Texture2D?> sneakersTextures = new();

    /// <summary>The character that wears the selected garment.</summary>
    public ClothSelector? display;
    public List<ShopItem> combinedList = new();
    public List<ShopItem> filteredList = new();
    public int page;
    public int itemsPerPage = 9;
    public int selectedItemFilteredIndex = -1;
    public HashSet<int> ownedShirts = new();
    public HashSet<int> ownedPolos = new();
    public HashSet<int> ownedJackets = new();
    public HashSet<int> ownedPants = new();
    public HashSet<int> ownedSneakers = new();
    public Dictionary<ClothingType, int> prices = new()
    {
        [ClothingType.Shirt] = 4800, [ClothingType.Polo] = 800, [ClothingType.Jacket] = 1200, [ClothingType.Pants] = 1600, [ClothingType.Sneakers] = 2400,
    };
    public int playerLaurels;

    readonly List<GameObject> buttons = new();
    bool buying;

    /// <summary>One garment for sale: its picture, category and clothing number (1-based).</summary>
    public sealed record ShopItem(Texture2D? Preview, ClothingType Type, int Number);

    /// <summary>The buttons of the page shown, in order.</summary>
    public IReadOnlyList<GameObject> Buttons => buttons;

    /// <summary>Completes when the shop has read the player and shows its first page.</summary>
    public Task Ready { get; private set; } = Task.CompletedTask;

    /// <summary>True while a purchase waits for the cloud.</summary>
    public bool Buying => buying;

    protected override void Start()
    {
        buyButton?.gameObject.SetActive(false);
        notEnoughLaurelsUI?.SetActive(false);
        leftArrowButton?.onClick.AddListener(OnLeftArrowClicked);
        rightArrowButton?.onClick.AddListener(OnRightArrowClicked);
        buyButton?.onClick.AddListener(() => OnBuyButtonClicked().Forget());
        // Opened before the start-up has signed anyone in, the shop reads the player once someone is.
        if (FirestorePlayerData.userId is null)
        {
            FirebaseInitializer.OnUserSignedIn += OnSignedIn;
            return;
        }
        Ready = SetUp();
    }

    void OnSignedIn()
    {
        FirebaseInitializer.OnUserSignedIn -= OnSignedIn;
        Ready = SetUp();
    }

    protected override void OnDestroy() => FirebaseInitializer.OnUserSignedIn -= OnSignedIn;

    async Task SetUp()
    {
        var prices = ReadPrices();
        var fields = await FirestorePlayerData.GetPlayerDataOnce();
        var priceFields = await prices;
        if (!this)
        {
            return;
        }
        ApplyPrices(priceFields);
        ReadPlayer(fields);
        BuildCombinedList();
        FilterUnownedItems();
        SpawnCurrentPageButtons();
        UpdateArrowButtonsInteractable();
        ClearSelection();
        UpdateLaurelsDisplay();
    }

    /// <summary>The owned sets and the balance from one read of the player document (null: none of it).</summary>
    public void ReadPlayer(IReadOnlyDictionary<string, object?>? data)
    {
        if (data is null)
        {
            Debug.LogWarning("Failed to load player data, assuming no owned items.");
        }
        foreach (var type in Enum.GetValues<ClothingType>())
        {
            var set = Owned(type);
            set.Clear();
            set.UnionWith(ExtractOwnedIndexes(data, Field(type)));
        }
        if (data is not null && data.TryGetValue("laurels", out var laurels))
        {
            playerLaurels = WholeNumber(laurels) is { } n ? (int)Math.Clamp(n, 0, int.MaxValue) : 0;
        }
        else
        {
            Debug.LogWarning("Failed to load player laurels, defaulting to 0.");
            playerLaurels = 0;
        }
    }

    /// <summary>The whole numbers of the list under <paramref name="key"/>; an absent key or a value that isn't a list gives none.</summary>
    public static HashSet<int> ExtractOwnedIndexes(IReadOnlyDictionary<string, object?>? data, string key)
    {
        var set = new HashSet<int>();
        if (data is not null && data.TryGetValue(key, out var value) && value is IEnumerable<object?> list)
        {
            foreach (var element in list)
            {
                if (WholeNumber(element) is { } n && n is >= int.MinValue and <= int.MaxValue)
                {
                    set.Add((int)n);
                }
            }
        }
        return set;
    }

    static long? WholeNumber(object? value) => value switch
    {
        int i => i,
        long l => l,
        double d when d == Math.Floor(d) && Math.Abs(d) < 9e15 => (long)d,
        _ => null,
    };

    /// <summary>The owned list's field in the player document.</summary>
    public static string Field(ClothingType type) => type switch
    {
        ClothingType.Shirt => "ownedShirtIndex",
        ClothingType.Polo => "ownedPoloIndex",
        ClothingType.Jacket => "ownedJacketIndex",
        ClothingType.Pants => "ownedPantsIndex",
        _ => "ownedSneakersIndex",
    };

    public HashSet<int> Owned(ClothingType type) => type switch
    {
        ClothingType.Shirt => ownedShirts,
        ClothingType.Polo => ownedPolos,
        ClothingType.Jacket => ownedJackets,
        ClothingType.Pants => ownedPants,
        _ => ownedSneakers,
    };

    List<Texture2D?> Previews(ClothingType type) => type switch
    {
        ClothingType.Shirt => shirtTextures,
        ClothingType.Polo => poloTextures,
        ClothingType.Jacket => jacketTextures,
        ClothingType.Pants => pantsTextures,
        _ => sneakersTextures,
    };

    public void UpdateLaurelsDisplay()
    {
        if (laurelsText is not null)
        {
            laurelsText.text = playerLaurels.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>One item per preview picture, categories in order: the preview list decides what a category sells.</summary>
    public void BuildCombinedList()
    {
        combinedList.Clear();
        foreach (var type in Enum.GetValues<ClothingType>())
        {
            var previews = Previews(type);
            for (var i = 0; i < previews.Count; i++)
            {
                combinedList.Add(new ShopItem(previews[i], type, i + 1));
            }
        }
    }

    /// <summary>The garments not owned yet, of the categories that have a price.</summary>
    public void FilterUnownedItems()
    {
        filteredList.Clear();
        filteredList.AddRange(combinedList.Where(item => prices.ContainsKey(item.Type) && !Owned(item.Type).Contains(item.Number)));
    }
}
