using System.Globalization;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Animation;
using Palmgrove.Platform.Audio;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Appearance.Rewards;

/// <summary>
/// The gift box: tapped eight times it opens and gives laurels (72 to 271) or, one time in ten, a garment the
/// player doesn't own yet. The gift is chosen from the player document read when the box appears, and the box
/// opens only once that choice is made; without the document the gift is laurels, never a garment that may be
/// owned. Laurels are added to the balance by an increment, and to the device copy once the cloud took them.
/// </summary>
public sealed partial class Regalo : MonoBehaviour
{
    public enum GarmentType { Jacket = 1, Polo = 2, Shirt = 3, Pants = 4, Sneakers = 5 }

    public const int MinLaurels = 72;
    public const int MaxLaurels = 271;
    const int TapsToOpen = 8;
    const float OpenDelay = 2f;
    const float FadeSeconds = 0.5f;

    public bool laurels;
    public int laurelNumber;
    public Animator? animator;
    public bool tap;
    public bool opened;
    public int tapcounter;
    public GameObject? buttonDone;

    /// <summary>Element 0 shows laurels, element t a garment of type t.</summary>
    public List<GameObject?> regalos = new();
    public int regalosIndex;
    public Image? imageUI;
    public GameObject? laurelCounter;
    public List<Material?> jacketMaterials = new();
    public List<Material?> poloMaterials = new();
    public List<Material?> shirtMaterials = new();
    public List<Material?> pantsMaterials = new();
    public List<Material?> sneakersMaterials = new();
    public AudioClip? introSound;
    public AudioClip? tapSound;
    public AudioClip? openSound;
    public AudioSource? audioSource;
    public CloudDatabase? db;
    public CloudAuth? auth;
    public string userUID = "";
    public Dictionary<GarmentType, List<int>> ownedIndexes = new();
    public Dictionary<GarmentType, List<Material?>> allMaterials = new();

    bool decided;

    /// <summary>Completes when the gift is chosen.</summary>
    public Task Ready { get; private set; } = Task.CompletedTask;

    /// <summary>Completes when the laurels reached the cloud and the device copy (or failed to).</summary>
    public Task Credited { get; private set; } = Task.CompletedTask;

    /// <summary>The player document's owned-garments field of each type.</summary>
    public static string Field(GarmentType type) => type switch
    {
        GarmentType.Jacket => "ownedJacketIndex",
        GarmentType.Polo => "ownedPoloIndex",
        GarmentType.Shirt => "ownedShirtIndex",
        GarmentType.Pants => "ownedPantsIndex",
        _ => "ownedSneakersIndex",
    };

    protected override void Start()
    {
        tap = false;
        opened = false;
        tapcounter = 0;
        decided = false;
        audioSource ??= GetComponent<AudioSource>();
        if (introSound is not null && audioSource is not null)
        {
            audioSource.PlayOneShot(introSound);
        }
        db = CloudServices.Current.Database;
        auth = CloudServices.Current.Auth;
        allMaterials = new()
        {
            [GarmentType.Jacket] = jacketMaterials, [GarmentType.Polo] = poloMaterials, [GarmentType.Shirt] = shirtMaterials,
            [GarmentType.Pants] = pantsMaterials, [GarmentType.Sneakers] = sneakersMaterials,
        };
        // On a screen opened while the start-up is still signing in, the gift is chosen once someone is.
        if (auth.CurrentUser is null && FirebaseInitializer.Instance is not null && !FirebaseInitializer.IsInitialized)
        {
            FirebaseInitializer.OnUserSignedIn += OnSignedIn;
            return;
        }
        userUID = auth.CurrentUser?.UserId ?? "";
        Ready = ReadAndDecide();
    }

    void OnSignedIn()
    {
        FirebaseInitializer.OnUserSignedIn -= OnSignedIn;
        userUID = auth?.CurrentUser?.UserId ?? "";
        Ready = ReadAndDecide();
    }

    protected override void OnDestroy() => FirebaseInitializer.OnUserSignedIn -= OnSignedIn;

    async Task ReadAndDecide()
    {
        Dictionary<string, object?>? fields = null;
        if (userUID.Length == 0)
        {
            Debug.LogWarning("Regalo: nadie ha iniciado sesión; el regalo serán laureles.");
        }
        else
        {
            try
            {
                fields = (await db!.Collection("players").Document(userUID).GetSnapshotAsync()).ToDictionary();
            }
            catch (Exception ex)
            {
                Debug.LogError("Regalo: failed to read the player: " + CloudErrors.Describe(ex));
            }
        }
        if (!this)
        {
            return;
        }
        foreach (var type in Enum.GetValues<GarmentType>())
        {
            ownedIndexes[type] = fields?.GetValueOrDefault(Field(type)) is IEnumerable<object?> list
                ? list.Select(Shops.QuadData.WholeNumber).OfType<int>().ToList()
                : new List<int>();
        }
        Decide(known: fields is not null);
    }

    // Without the player's garments nothing tells an owned garment from a new one, so the gift is laurels.
    void Decide(bool known)
    {
        laurels = !known || OwnsEverything() || Random.Range(0, 10) < 9;
        if (laurels)
        {
            laurelNumber = Random.Range(MinLaurels, MaxLaurels + 1);
        }
        decided = true;
    }

    /// <summary>No type has a garment left to give, by the same rule the pick uses.</summary>
    public bool OwnsEverything() => Candidates().Count == 0;

    /// <summary>The types with a number from 1 to the length of their material list that isn't owned, in type order.</summary>
    public List<GarmentType> Candidates() => Enum.GetValues<GarmentType>().Where(t => Unowned(t).Count > 0).ToList();

    /// <summary>The 0-based material indexes of <paramref name="type"/> whose garment number (index + 1) isn't owned.</summary>
    public List<int> Unowned(GarmentType type)
    {
        var owned = ownedIndexes.GetValueOrDefault(type) ?? new List<int>();
        var count = allMaterials.GetValueOrDefault(type)?.Count ?? 0;
        return Enumerable.Range(0, count).Where(i => !owned.Contains(i + 1)).ToList();
    }

    public void TapGift()
    {
        if (opened)
        {
            return;
        }
        tap = !tap;
        tapcounter++;
        animator?.SetBool("TAP BOOL", tap);
        animator?.SetInteger("TAP", tapcounter);
        if (tapSound is not null && audioSource is not null)
        {
            audioSource.PlayOneShot(tapSound);
        }
        Handheld.Vibrate();
    }

    protected override void Update()
    {
        if (tapcounter >= TapsToOpen && !opened && decided)
        {
            opened = true;
            if (openSound is not null && audioSource is not null)
            {
                audioSource.PlayOneShot(openSound);
            }
            StartCoroutine(Open());
        }
    }
}
