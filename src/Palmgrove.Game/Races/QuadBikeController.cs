using Palmgrove.Game.Matches;
using Palmgrove.Platform.Animation;
using Palmgrove.Platform.Audio;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Physics;

namespace Palmgrove.Game.Races;

/// <summary>
/// A player's quad bike: a physics sphere pushed by forces with the visible model riding on it. The owner's
/// device reads the input, drives, steers and runs the chase camera; the host hands out the start point,
/// decides <see cref="canMove"/> and <see cref="isReady"/>, and fills the match with bots.
/// Split by concern: this file holds the settings, the network members and the spawn; Driving holds the
/// per-frame and per-step work; Match holds the start point, ready, crash and bot filling.
/// </summary>
[MatchParticipant(0)]
public sealed partial class QuadBikeController : NetworkBehaviour, ReadyParticipant
{
    public const string CircuitTag = "Circuito";
    public const string CheckpointTag = "Checkpoint";
    public const string ArcadeMapName = "Arcade Map";

    const float ModelBelowSphere = 0.5f;
    const float GroundTestDistance = 4f;
    const float NitroFactor = 1.72f;
    const float SpeedometerFactor = 3f;
    const float FieldOfViewMin = 86f, FieldOfViewMax = 102f;

    [SceneRequired]
    public GameObject? playerCamera;
    [SceneRequired]
    public GameObject? canvasPlayer;
    [SceneRequired]
    public GameObject? quad;
    [SceneRequired]
    public GameObject? sphere;
    [SceneRequired]
    public Rigidbody? rb;
    [SceneRequired]
    public GameObject? fire;
    [SceneRequired]
    public GameObject? trail;
    public float potencia;
    public float gravedad;
    [SceneRequired]
    public Transform? raycastShooter;
    public float raycastDistance = 2f;
    public Quaternion targetRotation = Quaternion.Identity;
    public float rotationSpeed = 1f;
    [SceneRequired]
    public Text? speedText;
    public bool extraNitro;
    [SceneRequired]
    public GameObject? character;
    public Animator? animator;
    public GameObject? boyModel;
    public GameObject? girlModel;
    public bool vibrate;
    public bool useSteeringWheel;
    public InputActionAsset? inputActions;
    public InputAction? steerAction;
    public InputAction? accelAction;
    public GameObject[] startPoint = [];
    public bool tenemosPunto;
    [SceneRequired]
    public GameObject? readyButton;
    public Vector2 spawnDelayRange = new(2, 8);
    public int minPlayersToStart = 6;
    [SceneRequired]
    public GameObjectTemplate? botPrefab;
    public bool wasInAir;
    public bool cameraIntroDone;
    [SceneRequired]
    public AudioSource? engineAudioSource;
    public float currentPitch;
    public float pitchMin = 0.8f;
    public float pitchMax = 2f;

    /// <summary>A sphere below this height has left the world (fell off the level's edge): its owner respawns it.</summary>
    public float outOfWorldHeight = -25f;

    readonly NetworkVariable<bool> canMoveValue = new(false);
    readonly NetworkVariable<bool> isReadyValue = new(false);

    /// <summary>Movement allowed: written by the host, false until the match starter's release.</summary>
    public NetworkVariable<bool> canMove => canMoveValue;

    /// <summary>The player pressed ready: written by the host when the owner's ready call arrives.</summary>
    public NetworkVariable<bool> isReady => isReadyValue;

    protected override void OnRegisterNetworkMembers()
    {
        RegisterVariable("canMove", canMoveValue);
        RegisterVariable("isReady", isReadyValue);
        RegisterServerRpc(nameof(RequestSpawnPointServerRpc), p => RequestSpawnPointServerRpc(p));
        RegisterClientRpc<Vector3>(nameof(AssignSpawnPointClientRpc), (position, p) => AssignSpawnPointClientRpc(position, p));
        RegisterServerRpc<bool>(nameof(RequestCanMoveServerRpc), (enableMove, p) => RequestCanMoveServerRpc(enableMove, p));
        RegisterServerRpc(nameof(SubmitReadyServerRpc), p => SubmitReadyServerRpc(p));
    }

    protected override void Awake()
    {
        // The physics reports what the sphere touches to the sphere's own object.
        if (sphere is not null)
        {
            var relay = sphere.GetComponent<SphereTriggerRelay>() ?? sphere.AddComponent<SphereTriggerRelay>();
            relay.Entered += OnSphereTriggerEnter;
        }
    }

    public override void OnNetworkSpawn()
    {
        Debug.LogFormat("OnNetworkSpawn on {0}, IsLocalPlayer: {1}, IsOwner: {2}, OwnerClientId: {3}", name, IsLocalPlayer, IsOwner, OwnerClientId);
        if (IsServer)
        {
            startPoint = GameObject.FindGameObjectsWithTag(StartPointScript.StartPointTag);
            Debug.LogFormat("[Server] Found {0} spawn points", startPoint.Length);
        }
        if (!IsOwner && rb is not null)
        {
            // Another device drives this quad; its copy here follows the replicated pose.
            rb.isKinematic = true;
        }
        if (IsLocalPlayer)
        {
            SetUpLocalPlayer();
        }
        else
        {
            playerCamera?.SetActive(false);
            canvasPlayer?.SetActive(false);
        }
    }

    void SetUpLocalPlayer()
    {
        fire?.SetActive(false);
        trail?.SetActive(false);
        currentPitch = pitchMin;
        if (inputActions is not null)
        {
            var map = inputActions.FindActionMap(ArcadeMapName);
            steerAction = map.FindAction("Steer");
            accelAction = map.FindAction("Accelerate");
            map.Enable();
        }
        if (character is not null)
        {
            boyModel = character.transform.Find("BOY")?.gameObject;
            girlModel = character.transform.Find("GIRL")?.gameObject;
        }
        animator = boyModel is { activeInHierarchy: true } ? boyModel.GetComponent<Animator>()
            : girlModel is { activeInHierarchy: true } ? girlModel.GetComponent<Animator>()
            : null;
        if (animator is null)
        {
            Debug.LogWarning("No active character model found.");
        }
        StartCoroutine(RequestStartPointWhenConnected());
        StartCoroutine(ParticipantRoutine());
        canMoveValue.OnValueChanged += (previous, current) => Debug.LogFormat("canMove changed from {0} to {1}", previous, current);
    }

    /// <summary>True when the device's reachability flag doesn't say the internet is unreachable.</summary>
    public static bool IsInternetAvailable() => BotFilling.IsInternetAvailable();
}
