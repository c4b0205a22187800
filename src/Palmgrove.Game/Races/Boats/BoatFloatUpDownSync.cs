using Palmgrove.Game.Matches;
using Palmgrove.Platform.Animation;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Races.Boats;

/// <summary>
/// A player's boat on the boat level. The host hands out its start point and decides <see cref="isReady"/>
/// and <see cref="canMove"/>; the owner's device turns touch, tilt or wheel input into speed and heading;
/// every copy floats on its device's waves and follows with its chase camera. Split by concern: this file
/// holds the settings, network members and spawn; Driving the per-frame work; Match the start point, ready,
/// triggers, respawns and bots.
/// </summary>
[MatchParticipant(1)]
public sealed partial class BoatFloatUpDownSync : NetworkBehaviour, ReadyParticipant
{
    public const string ArcadeMapName = "Arcade Map";
    public const string CheckpointTag = "Checkpoint";
    public const string DetectorTag = "Detector";
    public const string Question1Tag = "Question 1";
    public const string Question2Tag = "Question 2";
    public const string QuestionEraserTag = "Question Eraser";

    readonly NetworkVariable<bool> isReadyValue = new(false);
    readonly NetworkVariable<bool> canMoveValue = new(false);

    public WaveGenerator? waveGenerator;
    public Vector3 buoyancyOffset;
    public float smoothing = 0.1f;
    public float currentHeight;
    public GameObject[] startPoint = [];
    [SceneRequired]
    public GameObject? playerCamera;
    public float currentCameraHeight;
    [SceneRequired]
    public GameObject? canvasPlayer;
    public GameObject? q1;
    public GameObject? q2;
    [SceneRequired]
    public GameObject? boat;
    [SceneRequired]
    public GameObject? character;
    [SceneRequired]
    public GameObjectTemplate? fish;
    public GameObject? fire;
    public GameObject? trail;
    public float velocidad;
    [SceneRequired]
    public Text? velocidadText;
    public Vector3 respawnPos;
    public Animator? animator;
    public GameObject? boyModel;
    public GameObject? girlModel;
    public float y;
    public bool vibrate;
    public bool tenemosPunto;
    public bool useSteeringWheel;
    public InputActionAsset? inputActions;
    public InputAction? steerAction;
    public InputAction? accelAction;
    [SceneRequired]
    public GameObject? readyButton;
    [SceneRequired]
    public GameObjectTemplate? botPrefab;
    public Vector2 spawnDelayRange = new(2, 8);
    public int minPlayersToStart = 6;

    /// <summary>The player pressed ready: written by the host when the owner's ready call arrives.</summary>
    public NetworkVariable<bool> isReady => isReadyValue;

    /// <summary>Movement allowed: written by the host at the match starter's release.</summary>
    public NetworkVariable<bool> canMove => canMoveValue;

    protected override void OnRegisterNetworkMembers()
    {
        RegisterVariable("isReady", isReadyValue);
        RegisterVariable("canMove", canMoveValue);
        RegisterServerRpc(nameof(SubmitReadyServerRpc), p => SubmitReadyServerRpc(p));
        RegisterServerRpc(nameof(RequestSpawnPointServerRpc), p => RequestSpawnPointServerRpc(p));
        RegisterClientRpc<Vector3>(nameof(AssignSpawnPointClientRpc), (position, p) => AssignSpawnPointClientRpc(position, p));
    }

    protected override void Start()
    {
        // Until a start point or a checkpoint says otherwise, a respawn returns the boat to where it was spawned.
        respawnPos = transform.position;
        currentHeight = transform.position.Y;
        startPoint = GameObject.FindGameObjectsWithTag(StartPointScript.StartPointTag);
        var sea = GameObject.FindGameObjectWithTag(WaveGenerator.WavesTag);
        waveGenerator = sea ? sea!.GetComponent<WaveGenerator>() : null;
        if (waveGenerator is null)
        {
            Debug.LogWarning($"{name}: no sea tagged \"{WaveGenerator.WavesTag}\"; the boat keeps its height.");
        }
        q1?.SetActive(false);
        q2?.SetActive(false);
        fire?.SetActive(false);
        trail?.SetActive(false);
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
            Debug.LogWarning("No active character model found to assign Animator.");
        }
    }

    public override void OnNetworkSpawn()
    {
        if (!IsLocalPlayer)
        {
            playerCamera?.SetActive(false);
            canvasPlayer?.SetActive(false);
            return;
        }
        StartCoroutine(RequestStartPointWhenConnected());
        StartCoroutine(new BotFilling(spawnDelayRange, minPlayersToStart, SpawnBot).Run(readyButton));
    }

    public override void OnNetworkDespawn() => StopAllCoroutines();

    /// <summary>The smoothed height one frame on: <paramref name="current"/> eased toward <paramref name="wave"/> at <paramref name="rate"/> a second.</summary>
    public static float Follow(float current, float wave, float rate, float deltaTime) =>
        current + ((wave - current) * Math.Clamp(rate * deltaTime, 0f, 1f));

    /// <summary>Host: makes one boat bot from <see cref="botPrefab"/> and counts it with the match starter.</summary>
    public void SpawnBot() => BotFilling.SpawnBot(botPrefab, "Bot prefab not assigned.", "Bot prefab missing NetworkObject.");
}
