using System.Globalization;
using Palmgrove.Game.Matches;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Physics;

namespace Palmgrove.Game.Races;

/// <summary>
/// One racer's place on the track, on every device for every racer: the checkpoint touched last, the laps
/// counted at the lap line and the distance to the next checkpoint, registered with the race manager under
/// the racer's display name. At the race end the device's own player alone is credited with its prize.
/// </summary>
public sealed class TriggerDetectorScript : MonoBehaviour
{
    public const string CheckpointPrefix = "CHECKPOINT";
    public const string LapLineName = "LapDetector (1)";
    public const string LapRearmName = "LapDetector (2)";

    public List<GameObject> checkpoints = new();
    public int checkpointIndex = -1;
    public float distanceToNextCheckpoint;
    /// <summary>The track has laps; taken from the scene's race manager when there is one.</summary>
    public bool circuit;
    public int localLaps;
    public bool canDetectNewLap = true;
    public Text? lapText;
    public GameObject? lapDetector1;
    public GameObject? lapDetector2;
    public NetworkNametag? nametag;
    public string playerName = "";

    /// <summary>
    /// What touches the track's triggers and where the racer is: the vehicle's physics sphere when there is one
    /// (the sphere rolls while the vehicle's root stays at its start point), else this object.
    /// </summary>
    public GameObject? body;

    bool registered;
    bool subscribed;
    SphereTriggerRelay? relay;

    protected override void Awake()
    {
        checkpoints = ActiveSceneObjects()
            .Where(go => go.name.StartsWith(CheckpointPrefix, StringComparison.Ordinal))
            .OrderBy(go => GetCheckpointIndex(go.name))
            .ToList();
        // One quad template serves every track: the scene's race manager says whether this one has laps.
        if (RaceManagerScript.Instance is { } manager)
        {
            circuit = manager.circuit;
        }
        if (circuit)
        {
            lapDetector1 = GameObject.Find(LapLineName);
            lapDetector2 = GameObject.Find(LapRearmName);
        }
        localLaps = 0;
        canDetectNewLap = true;
        ShowLaps();
        if (!nametag)
        {
            nametag = GetComponentInChildren<NetworkNametag>(true);
        }
        body ??= GetComponent<QuadBikeController>()?.sphere ?? GetComponent<BotQuadController>()?.sphere;
        if (body is not null && body != gameObject)
        {
            relay = body.GetComponent<SphereTriggerRelay>() ?? body.AddComponent<SphereTriggerRelay>();
            relay.Entered += OnBodyEntered;
        }
    }

    static IEnumerable<GameObject> ActiveSceneObjects() =>
        World.Current.Objects.AllObjects.Where(go => go.activeInHierarchy);

    protected override void Start()
    {
        if (!nametag)
        {
            return;
        }
        playerName = NameOrPlaceholder(nametag!.GetPlayerName());
        if (RaceManagerScript.Instance is { } manager)
        {
            manager.RegisterPlayer(this);
            registered = true;
        }
        nametag.OnNameChanged += OnNameChanged;
        subscribed = true;
    }

    static string NameOrPlaceholder(string name) => name.Length == 0 ? "..." : name;

    void OnNameChanged(string newName)
    {
        playerName = newName;
        RaceManagerScript.Instance?.UpdatePlayerName(this);
    }

    protected override void OnDestroy()
    {
        if (subscribed && nametag is not null)
        {
            nametag.OnNameChanged -= OnNameChanged;
        }
        if (relay is not null)
        {
            relay.Entered -= OnBodyEntered;
        }
        if (registered)
        {
            RaceManagerScript.Instance?.UnregisterPlayer(this);
        }
    }

    protected override void Update() => distanceToNextCheckpoint = CalculateDistanceToNextCheckpoint();

    protected override void OnTriggerEnter(Collider other)
    {
        if (body is null || body == gameObject)
        {
            Touch(other.gameObject);
        }
    }

    void OnBodyEntered(Collider other) => Touch(other.gameObject);

    void Touch(GameObject touched)
    {
        var index = checkpoints.IndexOf(touched);
        if (index >= 0)
        {
            // Any checkpoint counts, also one behind the last: the index follows the racer back.
            checkpointIndex = index;
        }
        if (!circuit)
        {
            return;
        }
        if (touched == lapDetector1 && lapDetector1 is not null && canDetectNewLap)
        {
            localLaps++;
            ShowLaps();
            canDetectNewLap = false;
        }
        else if (touched == lapDetector2 && lapDetector2 is not null)
        {
            canDetectNewLap = true;
        }
    }

    void ShowLaps()
    {
        if (lapText)
        {
            lapText!.text = localLaps.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Where the racer is: its body's position.</summary>
    public Vector3 Position => (body ?? gameObject).transform.position;

    /// <summary>The checkpoint number in a name: its decimal digits in order, 0 when there are none or they overflow.</summary>
    public static int GetCheckpointIndex(string name)
    {
        var digits = string.Concat(name.Where(char.IsAsciiDigit));
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var number) ? number : 0;
    }

    public float CalculateDistanceToNextCheckpoint()
    {
        if (checkpoints.Count == 0)
        {
            return 0;
        }
        var next = checkpointIndex + 1;
        if (next >= checkpoints.Count)
        {
            if (!circuit)
            {
                return 0;
            }
            next = 0;
        }
        var checkpoint = checkpoints[next];
        if (!checkpoint)
        {
            return 0;
        }
        var at = Position;
        var collider = checkpoint.GetComponent<Collider>();
        var target = collider ? collider!.ClosestPoint(at) : checkpoint.transform.position;
        return Vector3.Distance(at, target);
    }

    /// <summary>True when this racer's networked object is this device's own player object.</summary>
    public bool IsLocalPlayer() => GetComponentInParent<NetworkObject>() is { IsLocalPlayer: true };

    /// <summary>
    /// The race end on this device: when this racer is the device's own player, adds the prize and a played match
    /// to the player document and to the club document, then copies the club's new point total to the device copy.
    /// </summary>
    public void AddPointsAtRaceEnd(int pointsToAdd)
    {
        if (!IsLocalPlayer())
        {
            return;
        }
        CreditRaceEnd(pointsToAdd).Forget();
    }

    static async Task CreditRaceEnd(int pointsToAdd)
    {
        var services = CloudServices.Current;
        var uid = services.Auth.CurrentUser?.UserId;
        if (uid is null)
        {
            return;
        }
        var db = services.Database;
        try
        {
            await db.Collection("players").Document(uid).UpdateAsync(Credit("gainedPoints", pointsToAdd, "playedMatches"));
        }
        catch (Exception ex)
        {
            Debug.LogError("Error actualizando Firestore jugador: " + CloudErrors.Describe(ex));
            return;
        }

        var club = LocalCustomizationCache.Load()?.playerClub;
        if (string.IsNullOrEmpty(club))
        {
            return;
        }
        var clubDoc = db.Collection("clubs").Document(club);
        try
        {
            await clubDoc.UpdateAsync(Credit("points", pointsToAdd, "matchesPlayed"));
        }
        catch (Exception ex)
        {
            Debug.LogError("Error actualizando Firestore club: " + CloudErrors.Describe(ex));
            return;
        }

        DocumentSnapshot snapshot;
        try
        {
            snapshot = await clubDoc.GetSnapshotAsync();
        }
        catch (Exception ex)
        {
            Debug.LogError("Error leyendo Firestore club: " + CloudErrors.Describe(ex));
            return;
        }
        if (!snapshot.Exists || !snapshot.TryGetValue<object?>("points", out var raw))
        {
            return;
        }
        if (WholeNumber(raw) is not { } points)
        {
            Debug.LogError("Error leyendo Firestore club: 'points' is not a whole number.");
            return;
        }
        // Loaded, changed and saved with no wait in between, so the laurel credit's save can't be undone by this one.
        var copy = LocalCustomizationCache.Load();
        if (copy is null)
        {
            return;
        }
        copy.points = points;
        LocalCustomizationCache.Save(copy);
    }

    static Dictionary<string, object?> Credit(string pointsField, int points, string matchesField) => new()
    {
        [pointsField] = FieldValue.Increment(points),
        [matchesField] = FieldValue.Increment(1),
    };

    /// <summary>A document counter as a 32-bit integer, or null when it is not a whole number in range.</summary>
    internal static int? WholeNumber(object? raw) => raw switch
    {
        int i => i,
        long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
        _ => null,
    };
}
