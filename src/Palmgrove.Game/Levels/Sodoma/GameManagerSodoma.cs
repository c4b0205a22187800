using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Levels.Sodoma;

/// <summary>
/// The Sodoma run's start gate. Every device registers every runner it sees; once the host counts enough of
/// them it shows each player the ready button of the runner that player owns, counts the distinct runners
/// that pressed it, and then every device counts "3", "2", "1", "GO!" and lowers the start door 30 units
/// over five seconds. The host opens the ready phase and starts the run once each; a device that joins
/// later sees the phase the run is in.
/// </summary>
public sealed class GameManagerSodoma : NetworkBehaviour
{
    public const float DoorDrop = 30f;
    public const float DoorSeconds = 5f;
    public static readonly string[] CountdownSteps = ["3", "2", "1", "GO!"];

    public static GameManagerSodoma? Instance
    {
        get => WorldState.Get<GameManagerSodoma>();
        private set => WorldState.Set(value);
    }

    public int minPlayersToStart = 4;
    public readonly NetworkVariable<int> playersReady = new(0);
    public Text? countdownText;
    public GameObject? startDoor;
    public List<SodomaPlayer> players = [];

    // Replicated, so a device that joins after the host opened the ready phase or started the run still
    // shows its runner's button, or its door already down.
    readonly NetworkVariable<bool> readyPhase = new(false);
    readonly NetworkVariable<bool> runStarted = new(false);

    // Host: the runners that pressed ready, by object id, so a second press of the same runner counts once.
    readonly HashSet<ulong> readyRunners = [];

    /// <summary>True on this device once its countdown began (from the host's start, or joining after it).</summary>
    public bool CountdownStarted { get; private set; }

    public bool ReadyPhase => readyPhase.Value;

    protected override void Awake()
    {
        // The scene's first gate is the gate; a later one doesn't take its place.
        Instance ??= this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    protected override void OnRegisterNetworkMembers()
    {
        RegisterVariable(nameof(playersReady), playersReady);
        RegisterVariable(nameof(readyPhase), readyPhase);
        RegisterVariable(nameof(runStarted), runStarted);
        RegisterClientRpc(nameof(ActivateReadyButtonsClientRpc), p => ActivateReadyButtonsClientRpc(p));
        RegisterClientRpc(nameof(StartGameClientRpc), p => StartGameClientRpc(p));
    }

    public override void OnNetworkSpawn()
    {
        if (!IsServer && runStarted.Value && !CountdownStarted)
        {
            // Joined after the start: the countdown is long over here, the door already down.
            CountdownStarted = true;
            if (startDoor.IsAlive())
            {
                startDoor.transform.position += new Vector3(0, -DoorDrop, 0);
            }
        }
    }

    /// <summary>Every device, once per runner: lists it; on the host, enough runners open the ready phase.</summary>
    public void RegisterPlayer(SodomaPlayer player)
    {
        if (player is null || players.Contains(player))
        {
            return;
        }
        players.Add(player);
        if (IsServer && !readyPhase.Value && players.Count >= minPlayersToStart)
        {
            readyPhase.Value = true;
            ActivateReadyButtonsClientRpc();
        }
        else if (readyPhase.Value && !runStarted.Value)
        {
            // A runner that came after the phase opened (a late joiner's own among them) gets its button too.
            player.ShowReadyButton();
        }
    }

    /// <summary>Host: <paramref name="player"/> pressed ready; enough distinct runners start the run, once.</summary>
    public void PlayerIsReady(SodomaPlayer player)
    {
        if (!IsServer || player is null || runStarted.Value)
        {
            return;
        }
        if (readyRunners.Add(player.NetworkObjectId))
        {
            playersReady.Value = readyRunners.Count;
        }
        if (playersReady.Value >= minPlayersToStart)
        {
            runStarted.Value = true;
            StartGameClientRpc();
        }
    }

    /// <summary>Host to all: show the ready button of every listed runner this device owns.</summary>
    public void ActivateReadyButtonsClientRpc(ClientRpcParams rpcParams = default)
    {
        if (!ClientRpcStart(nameof(ActivateReadyButtonsClientRpc), ref rpcParams))
        {
            return;
        }
        foreach (var player in players.Where(p => p.IsAlive()))
        {
            player.ShowReadyButton();
        }
    }

    /// <summary>Host to all: count down and lower the door, each device on its own clock.</summary>
    public void StartGameClientRpc(ClientRpcParams rpcParams = default)
    {
        if (!ClientRpcStart(nameof(StartGameClientRpc), ref rpcParams) || CountdownStarted)
        {
            return;
        }
        CountdownStarted = true;
        // A button not pressed by then would start nothing any more.
        foreach (var player in players.Where(p => p.IsAlive()))
        {
            player.HideReadyButton();
        }
        StartCoroutine(Countdown());
    }

    IEnumerator Countdown()
    {
        foreach (var step in CountdownSteps)
        {
            SetCountdown(step);
            yield return new WaitForSeconds(1f);
        }
        SetCountdown(string.Empty);
        if (!startDoor.IsAlive())
        {
            yield break;
        }
        var door = startDoor.transform;
        var from = door.position;
        var to = from + new Vector3(0, -DoorDrop, 0);
        for (var elapsed = 0f; elapsed < DoorSeconds;)
        {
            yield return null;
            elapsed += Time.deltaTime;
            door.position = from + ((to - from) * MathF.Min(elapsed / DoorSeconds, 1f));
        }
        door.position = to;
    }

    void SetCountdown(string text)
    {
        if (countdownText.IsAlive())
        {
            countdownText.text = text;
        }
    }
}
