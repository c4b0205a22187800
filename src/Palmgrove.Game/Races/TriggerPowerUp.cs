using System.Globalization;
using Palmgrove.Game.Matches;
using Palmgrove.Game.Startup;
using Palmgrove.Platform.Audio;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Physics;

namespace Palmgrove.Game.Races;

/// <summary>
/// A player's quad meeting the track: nitro zones, checkpoints to come back to, obstacles that crash it, and
/// the laurels it picks up in this race. At the race end the owner's device adds them to the player's balance,
/// with the first-race bonus once per device, and copies the new balance to the device copy.
/// </summary>
public sealed class TriggerPowerUp : NetworkBehaviour
{
    public const int FirstRaceBonus = 640;

    public RaceManagerScript? raceManager;
    public QuadBikeController? quadScript;
    public readonly NetworkVariable<int> networkLaurels = new();
    [SceneRequired]
    public Text? laurelText;
    public Vector3 savedPos;
    public Vector3 savedRot;
    public AudioClip? laurelCollectClip;
    public AudioSource? audioSource;
    public CloudAuth? auth;
    public CloudDatabase? firestore;
    public bool laurelsUpdated;

    SphereTriggerRelay? relay;

    protected override void OnRegisterNetworkMembers() => RegisterVariable("networkLaurels", networkLaurels);

    protected override void Awake()
    {
        // The physics reports what the quad's sphere touches to the sphere's own object.
        var sphere = GetComponentInParent<QuadBikeController>()?.sphere;
        if (sphere is not null && sphere != gameObject)
        {
            relay = sphere.GetComponent<SphereTriggerRelay>() ?? sphere.AddComponent<SphereTriggerRelay>();
            relay.Entered += OnQuadEntered;
            relay.Exited += OnQuadExited;
        }
    }

    protected override void OnDestroy()
    {
        if (relay is not null)
        {
            relay.Entered -= OnQuadEntered;
            relay.Exited -= OnQuadExited;
        }
    }

    protected override void Start() => FirstRun().Forget();

    async Task FirstRun()
    {
        quadScript = GetComponentInParent<QuadBikeController>();
        ShowCount(0);
        audioSource = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        var services = CloudServices.Current;
        var status = await services.Auth.CheckAndFixDependenciesAsync();
        if (!this)
        {
            return;
        }
        if (status != DependencyStatus.Available)
        {
            Debug.LogErrorFormat("[FIREBASE] Could not resolve all Firebase dependencies: {0}", status);
        }
        else
        {
            auth = services.Auth;
            firestore = services.Database;
            Debug.Log("[FIREBASE] Firebase initialized.");
        }
        raceManager = RaceManagerScript.Instance;
        networkLaurels.OnValueChanged += OnLaurelsChanged;
    }

    void OnLaurelsChanged(int previous, int current)
    {
        ShowCount(current);
        if (laurelCollectClip is not null && audioSource)
        {
            audioSource!.PlayOneShot(laurelCollectClip);
        }
    }

    void ShowCount(int count)
    {
        if (laurelText)
        {
            laurelText!.text = count.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Host only: one more laurel for this quad. Not a remote call: pickups are decided on the host, and a
    /// call a client could send would let any client mint laurels.
    /// </summary>
    public void AddLaurelServerRpc()
    {
        if (!IsServer || !IsSpawned)
        {
            Debug.LogWarning($"[LAUREL] {name}: laurels are added on the host only.");
            return;
        }
        networkLaurels.Value++;
        Debug.LogFormat("[LAUREL SERVER] New laurel count: {0}", networkLaurels.Value);
    }

    protected override void OnTriggerEnter(Collider other) => OnQuadEntered(other);

    protected override void OnTriggerExit(Collider other) => OnQuadExited(other);

    void OnQuadEntered(Collider other)
    {
        if (other.name == BotQuadController.NitroZoneName && quadScript is not null)
        {
            quadScript.extraNitro = true;
        }
        if (other.CompareTag(QuadBikeController.CheckpointTag))
        {
            savedPos = other.transform.position;
            savedRot = other.transform.eulerAngles;
        }
        if (other.CompareTag(BotQuadController.ObstacleTag))
        {
            quadScript?.RespawnAfterCrash(savedPos, savedRot);
        }
    }

    void OnQuadExited(Collider other)
    {
        if (other.name == BotQuadController.NitroZoneName && quadScript is not null)
        {
            quadScript.extraNitro = false;
        }
    }

    protected override void Update()
    {
        if (raceManager && raceManager!.raceEnded && !laurelsUpdated && IsLocalPlayer)
        {
            laurelsUpdated = true;
            UpdateLaurelsInFirestore().Forget();
        }
    }

    /// <summary>The race-end credit of this device's own quad: its laurels, plus the bonus of the player's first race.</summary>
    public async Task UpdateLaurelsInFirestore()
    {
        var uid = auth?.CurrentUser?.UserId;
        if (uid is null || firestore is null)
        {
            return;
        }
        var firstRace = PlayerPrefs.GetInt(NetworkNametag.FirstRacePref, 0) == 0;
        var amount = networkLaurels.Value + (firstRace ? FirstRaceBonus : 0);
        var doc = firestore.Collection("players").Document(uid);
        try
        {
            await doc.UpdateAsync("laurels", FieldValue.Increment(amount));
        }
        catch (Exception ex)
        {
            // The stage stays at the first race, so the bonus is still owed at the next race end.
            Debug.LogError("[FIRESTORE] Failed to update laurels: " + CloudErrors.Describe(ex));
            return;
        }
        if (firstRace)
        {
            PlayerPrefs.SetInt(NetworkNametag.FirstRacePref, 1);
            PlayerPrefs.Save();
        }

        DocumentSnapshot snapshot;
        try
        {
            snapshot = await doc.GetSnapshotAsync();
        }
        catch (Exception ex)
        {
            Debug.LogError("[FIRESTORE] Failed to get laurels snapshot: " + CloudErrors.Describe(ex));
            return;
        }
        if (!snapshot.Exists || !snapshot.TryGetValue<object?>("laurels", out var raw))
        {
            return;
        }
        if (TriggerDetectorScript.WholeNumber(raw) is not { } balance)
        {
            Debug.LogError("[FIRESTORE] Failed to get laurels snapshot: 'laurels' is not a whole number.");
            return;
        }
        // Loaded, changed and saved with no wait in between, so the points credit's save can't be undone by this one.
        var copy = LocalCustomizationCache.Load() ?? new CustomizationData();
        copy.laurels = balance;
        LocalCustomizationCache.Save(copy);
        Debug.LogFormat("[CACHE] customization.json actualizado con laurels = {0}", balance);
    }
}
