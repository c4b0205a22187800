using System.Text;
using Palmgrove.Platform.Services.Games;
using Palmgrove.Platform.Services.Lobbies;
using Palmgrove.Platform.Services.Relay;

namespace Palmgrove.Game.Matches;

/// <summary>
/// Online matchmaking of a level scene: signs in to the game services, then joins the first open match of
/// the scene's game mode or hosts one (a lobby record that carries the relay's join code). A device that
/// joined as a client keeps the code to get back into the same match, for that game mode only.
/// </summary>
// One flow of matchmaking, host keeping and leaving; kept in one file so the order of its steps reads top to bottom.
public sealed class JoinMatch : MonoBehaviour
{
    public const string RetryCodeKey = "idRetry";

    /// <summary>The game mode the stored code was joined in; the code is used only for the same mode.</summary>
    public const string RetryModeKey = "idRetryMode";

    const string LobbyName = "My Lobby";
    const int LobbyCapacity = 10;
    const string GameModeKey = "gameMode";
    const string HasStartedKey = "hasStarted";
    const string RelayJoinCodeKey = "RelayJoinCode";

    /// <summary>Seconds of game time between heartbeats: three chances inside the service's 30 s, two calls each, well under its rate limit.</summary>
    public const float HeartbeatInterval = 10f;

    /// <summary>Failed relay joins one search may make before it stops and waits for the player's join action.</summary>
    public const int MaxJoinAttempts = 3;

    const float CodeWaitSeconds = 5f;
    const float RateLimitPauseSeconds = 5f;
    const float LeaveSettleSeconds = 0.5f;

    readonly HashSet<string> failedLobbies = new(StringComparer.Ordinal);
    NetworkManager? network;
    bool searching;
    int failedJoins;

    public int MaxPlayers { get; set; } = 10;
    [SceneRequired]
    public GameObject? hostUI { get; set; }
    [SceneRequired]
    public GameObject? clientUI { get; set; }
    [SceneRequired]
    public GameObject? backArrow { get; set; }
    public string gameMode { get; set; } = "Vavavuv";
    public GameObject? lobbyCamera { get; set; }
    [SceneRequired]
    public GameObject? loadingObject { get; set; }

    public Lobby? hostLobby { get; private set; }
    public float heartbeatTimer { get; private set; }
    public string? joinCode { get; private set; }
    public int currentPlayerCount { get; private set; }

    /// <summary>True while a search (or the relay join it chose) is under way.</summary>
    public bool IsSearching => searching;

    /// <summary>True once the last search could not list the lobbies (the services did not answer or refused); false again when a search starts.</summary>
    public bool ServicesUnreachable { get; private set; }

    static GameServices Services => GameServices.Current;

    protected override void Start()
    {
        network = NetworkManager.Singleton;
        // Something else already runs this device's match (a local host, a test or benchmark on its own
        // network): matchmaking would only replace its transport and refuse its joiners.
        if (network.IsListening)
        {
            Debug.Log("Networking already runs; no match is searched.");
            return;
        }
        // A host takes only devices of its own game mode; the scene check of the networking layer comes first.
        network.NetworkConfig.ConnectionData = Encoding.UTF8.GetBytes(gameMode);
        network.ConnectionApprovalCallback = ApproveJoiner;
        StartUp().Forget();
    }

    protected override void OnDestroy()
    {
        if (network is not null && network.ConnectionApprovalCallback == ApproveJoiner)
        {
            network.ConnectionApprovalCallback = null;
        }
    }

    ConnectionApprovalResponse ApproveJoiner(ConnectionApprovalRequest request)
    {
        var mode = Encoding.UTF8.GetString(request.Payload);
        return mode == gameMode
            ? new ConnectionApprovalResponse(true)
            : new ConnectionApprovalResponse(false, $"Refused: the device plays '{mode}', this match '{gameMode}'.");
    }

    async Task StartUp()
    {
        // The sign-in counts as part of the first search: a join pressed meanwhile would start a second one.
        searching = true;
        hostUI?.SetActive(false);
        clientUI?.SetActive(false);
        try
        {
            if (Services.State != ServicesInitializationState.Initialized)
            {
                await Services.InitializeAsync();
                Debug.Log("Game services initialized.");
            }
        }
        catch (Exception ex)
        {
            Debug.LogError("Game services initialization failed: " + ex.Message);
        }
        var auth = Services.Authentication;
        if (auth.IsSignedIn)
        {
            Debug.Log("Player is already signed in: " + auth.PlayerId);
        }
        else
        {
            try
            {
                await auth.SignInAnonymouslyAsync();
                if (auth.IsSignedIn)
                {
                    Debug.Log("Authentication successful! Player ID: " + auth.PlayerId);
                }
                else
                {
                    Debug.LogError("Authentication failed.");
                }
            }
            catch (Exception)
            {
                Debug.LogError("Authentication error.");
            }
        }
        lobbyCamera?.SetActive(true);
        searching = false;
        Search().Forget();
    }

    protected override void Update()
    {
        if (network is not null)
        {
            loadingObject?.SetActive(!network.IsClient && !network.IsHost);
        }
        if (hostLobby is null)
        {
            return;
        }
        heartbeatTimer += Time.deltaTime;
        if (heartbeatTimer >= HeartbeatInterval)
        {
            heartbeatTimer = 0;
            HandleLobbyHeartbeat().Forget();
        }
    }

    /// <summary>Interface action: look for a match again. Ignored while a search runs or while in a match.</summary>
    public void UnirseALaPartida()
    {
        if (searching || NetworkManager.Singleton.IsListening)
        {
            return;
        }
        failedLobbies.Clear();
        failedJoins = 0;
        Search().Forget();
    }

    /// <summary>Interface action: leave the match.</summary>
    public void SalirDeLaPartida() => LeaveLobby().Forget();

    // One search at a time: the flag covers the whole matchmaking flow and the relay join it leads to.
    async Task Search()
    {
        if (searching)
        {
            return;
        }
        searching = true;
        try
        {
            await CreateAndJoinMatch();
        }
        finally
        {
            searching = false;
        }
    }

    public async Task CreateAndJoinMatch()
    {
        ServicesUnreachable = false;
        var retryCode = PlayerPrefs.GetString(RetryCodeKey);
        if (retryCode.Length > 0 && PlayerPrefs.GetString(RetryModeKey) == gameMode)
        {
            Debug.Log("Attempting to reconnect to previous relay: " + retryCode);
            await JoinRelay(retryCode, null);
            return;
        }
        try
        {
            Debug.Log("Querying available lobbies...");
            var response = await Services.Lobbies.QueryLobbiesAsync();
            if (response.Results.Count == 0)
            {
                Debug.Log("No available lobbies found.");
                await CreateFirstLobby();
                return;
            }
            foreach (var lobby in response.Results)
            {
                if (!lobby.Data.TryGetValue(GameModeKey, out var mode))
                {
                    Debug.Log("Skipping lobby without gameMode data");
                    continue;
                }
                if (!string.Equals(mode.Value, gameMode, StringComparison.Ordinal))
                {
                    Debug.Log("Skipping lobby " + lobby.Name + " due to different game mode: " + mode.Value);
                    continue;
                }
                if (lobby.Data.TryGetValue(HasStartedKey, out var started) && started.Value == "true")
                {
                    Debug.Log("Skipping lobby " + lobby.Name + " because it has already started.");
                    continue;
                }
                if (lobby.AvailableSlots < 1 || failedLobbies.Contains(lobby.Id))
                {
                    continue;
                }
                if (lobby.Data.TryGetValue(RelayJoinCodeKey, out var code) && !string.IsNullOrEmpty(code.Value))
                {
                    Debug.Log("Joining existing lobby with join code: " + code.Value);
                    await JoinRelay(code.Value, lobby.Id);
                    return;
                }
                Debug.Log("Lobby has no relay join code yet. Waiting for the code...");
                await WaitForCodeToJoinLobby(lobby);
                return;
            }
            Debug.Log("No available lobbies found, creating a new one.");
            await CreateFirstLobby();
        }
        catch (LobbyServiceException ex)
        {
            Debug.LogError("Error in CreateAndJoinMatch: " + ex);
            ServicesUnreachable = true;
        }
    }

    async Task WaitForCodeToJoinLobby(Lobby lobby)
    {
        await WaitSeconds(CodeWaitSeconds, realtime: false);
        try
        {
            var fresh = await Services.Lobbies.GetLobbyAsync(lobby.Id);
            if (fresh.Data.TryGetValue(RelayJoinCodeKey, out var code) && !string.IsNullOrEmpty(code.Value))
            {
                Debug.Log("Attempting to join relay with code after waiting...");
                await JoinRelay(code.Value, lobby.Id);
                return;
            }
            Debug.LogWarning("Lobby " + lobby.Name + " still has no relay join code; press join to look again.");
        }
        catch (LobbyServiceException ex)
        {
            Debug.LogWarning("Lobby " + lobby.Name + " could not be read again: " + ex.Message);
        }
    }

    async Task CreateFirstLobby()
    {
        try
        {
            var options = new CreateLobbyOptions
            {
                IsPrivate = false,
                Data = new Dictionary<string, DataObject>
                {
                    [GameModeKey] = new(LobbyDataVisibility.Public, gameMode),
                    [HasStartedKey] = new(LobbyDataVisibility.Public, "false"),
                },
            };
            hostLobby = await Services.Lobbies.CreateLobbyAsync(LobbyName, LobbyCapacity, options);
            heartbeatTimer = 0;
            Debug.Log("Created First Lobby");
            // Awaited so the search lasts until the host runs: a join pressed before would search again.
            await CreateRelay();
        }
        catch (LobbyServiceException ex)
        {
            Debug.Log(ex.ToString());
        }
    }

    async Task JoinRelay(string relayJoinCode, string? lobbyId)
    {
        var net = NetworkManager.Singleton;
        try
        {
            Debug.Log("Trying to join relay with code: " + relayJoinCode);
            var allocation = await Services.Relay.JoinAllocationAsync(relayJoinCode);
            var alreadyRunning = net.IsClient || net.IsHost;
            if (!alreadyRunning)
            {
                net.NetworkTransport = RelayTransport.ForClient(allocation, World.Log);
            }
            Debug.Log("Relay connection details set. Checking client state...");
            Debug.Log($"IsClient: {net.IsClient}");
            Debug.Log($"IsHost: {net.IsHost}");
            Debug.Log($"IsServer: {net.IsServer}");
            if (alreadyRunning)
            {
                Debug.LogWarning("Client is already running or in an unexpected state.");
            }
            else
            {
                Debug.Log("Starting client...");
                // Started is not joined: the host may refuse this device or never answer.
                var outcome = AwaitConnection(net);
                if (!net.StartClient())
                {
                    throw new RelayServiceException(RelayExceptionReason.UnknownError, 0, "The client could not start.");
                }
                var refusal = await outcome;
                if (refusal is not null)
                {
                    throw new RelayServiceException(RelayExceptionReason.UnknownError, 0, refusal);
                }
                Debug.Log("Client started successfully!");
            }
            await Task.Yield();
            clientUI?.SetActive(true);
            lobbyCamera?.SetActive(false);
            backArrow?.SetActive(false);
            Debug.Log("Storing relay join code for reconnection: " + relayJoinCode);
            PlayerPrefs.SetString(RetryCodeKey, relayJoinCode);
            PlayerPrefs.SetString(RetryModeKey, gameMode);
            PlayerPrefs.Save();
        }
        catch (RelayServiceException ex)
        {
            Debug.LogWarning("Failed to join relay: " + ex.Message);
            PlayerPrefs.DeleteKey(RetryCodeKey);
            PlayerPrefs.DeleteKey(RetryModeKey);
            PlayerPrefs.Save();
            if (lobbyId is not null)
            {
                failedLobbies.Add(lobbyId);
            }
            failedJoins++;
            if (failedJoins >= MaxJoinAttempts)
            {
                Debug.LogWarning($"Gave up after {failedJoins} failed joins; press join to look again.");
                return;
            }
            await CreateAndJoinMatch();
        }
    }

    // Completes with null once the host accepted this device, or with the reason it was turned away.
    static Task<string?> AwaitConnection(NetworkManager net)
    {
        var done = new TaskCompletionSource<string?>();
        void Connected(ulong id)
        {
            if (id == net.LocalClientId)
            {
                Finish(null);
            }
        }
        void Disconnected(ulong _) => Finish(string.IsNullOrEmpty(net.DisconnectReason) ? "The connection to the host ended." : net.DisconnectReason);
        void Finish(string? reason)
        {
            net.OnClientConnectedCallback -= Connected;
            net.OnClientDisconnectCallback -= Disconnected;
            done.TrySetResult(reason);
        }
        net.OnClientConnectedCallback += Connected;
        net.OnClientDisconnectCallback += Disconnected;
        return done.Task;
    }

    async Task CreateRelay()
    {
        var net = NetworkManager.Singleton;
        try
        {
            var allocation = await Services.Relay.CreateAllocationAsync(MaxPlayers);
            joinCode = await Services.Relay.GetJoinCodeAsync(allocation.AllocationId);
            net.NetworkTransport = RelayTransport.ForHost(allocation, World.Log);
            await Task.Yield();
            net.StartHost();
            Debug.Log($"Host started. Connected Clients: {net.ConnectedClientsCount}");
            await Task.Yield();
            hostUI?.SetActive(true);
            lobbyCamera?.SetActive(false);
            backArrow?.SetActive(false);
            AssignLobbyCode(joinCode).Forget();
        }
        catch (RelayServiceException ex)
        {
            Debug.Log(ex.ToString());
        }
    }

    async Task AssignLobbyCode(string code)
    {
        if (hostLobby is null)
        {
            Debug.LogWarning("No active lobby to update.");
            return;
        }
        try
        {
            hostLobby = await Services.Lobbies.UpdateLobbyAsync(hostLobby.Id, new UpdateLobbyOptions
            {
                Data = new Dictionary<string, DataObject?> { [RelayJoinCodeKey] = new(LobbyDataVisibility.Public, code) },
            });
            Debug.Log("Relay Join Code '" + code + "' successfully assigned to lobby.");
        }
        catch (LobbyServiceException ex)
        {
            Debug.LogError($"Failed to assign Relay Join Code: {ex}");
        }
    }

    async Task HandleLobbyHeartbeat()
    {
        if (hostLobby is null)
        {
            return;
        }
        try
        {
            var lobby = await Services.Lobbies.GetLobbyAsync(hostLobby.Id);
            currentPlayerCount = lobby.Players.Count;
            if (currentPlayerCount >= 1)
            {
                await Services.Lobbies.SendHeartbeatPingAsync(lobby.Id);
                Debug.Log(" Heartbeat sent for lobby: " + lobby.Name);
            }
            else
            {
                Debug.Log("No players left. Deleting lobby...");
                await Services.Lobbies.DeleteLobbyAsync(lobby.Id);
                hostLobby = null;
            }
        }
        catch (LobbyServiceException ex) when (ex.Reason == LobbyExceptionReason.LobbyNotFound)
        {
            Debug.LogWarning(" Lobby not found, possibly deleted.");
            hostLobby = null;
        }
        catch (LobbyServiceException ex) when (ex.Reason == LobbyExceptionReason.RateLimited)
        {
            Debug.LogWarning(" Rate limit exceeded. Waiting before retrying...");
            await WaitSeconds(RateLimitPauseSeconds, realtime: true);
        }
        catch (LobbyServiceException ex)
        {
            Debug.LogError(" Error during heartbeat: " + ex.Message);
        }
    }

    /// <summary>Host only: marks the hosted lobby as started, so no further device is matched into it.</summary>
    public void MarkLobbyAsStarted() => MarkLobbyAsStartedAsync().Forget();

    async Task MarkLobbyAsStartedAsync()
    {
        if (hostLobby is null)
        {
            Debug.LogWarning("No host lobby to mark as started.");
            return;
        }
        try
        {
            hostLobby = await Services.Lobbies.UpdateLobbyAsync(hostLobby.Id, new UpdateLobbyOptions
            {
                Data = new Dictionary<string, DataObject?> { [HasStartedKey] = new(LobbyDataVisibility.Public, "true") },
            });
            Debug.Log("Lobby has been marked as started.");
        }
        catch (LobbyServiceException ex)
        {
            Debug.LogError("Failed to mark lobby as started: " + ex.Message);
        }
    }

    async Task LeaveLobby()
    {
        var net = NetworkManager.Singleton;
        if (hostLobby is null)
        {
            Debug.LogWarning("No lobby to leave.");
            // A client leaves its match too; a code kept for a match it chose to leave would only pull it back in.
            if (net.IsClient && !net.IsHost)
            {
                net.Shutdown();
                PlayerPrefs.DeleteKey(RetryCodeKey);
                PlayerPrefs.DeleteKey(RetryModeKey);
                PlayerPrefs.Save();
                clientUI?.SetActive(false);
                lobbyCamera?.SetActive(true);
                backArrow?.SetActive(true);
            }
            return;
        }
        var lobbyId = hostLobby.Id;
        try
        {
            net.Shutdown();
            await Services.Lobbies.RemovePlayerAsync(lobbyId, Services.Authentication.PlayerId ?? string.Empty);
            Debug.Log("Player removed from lobby: " + hostLobby.Name);
            joinCode = null;
        }
        catch (LobbyServiceException ex)
        {
            Debug.LogError("Error leaving the lobby: " + ex.Message);
            return;
        }
        await WaitSeconds(LeaveSettleSeconds, realtime: true);
        Lobby lobby;
        try
        {
            lobby = await Services.Lobbies.GetLobbyAsync(lobbyId);
        }
        catch (LobbyServiceException ex)
        {
            Debug.LogWarning("Lobby not found, might have been deleted: " + ex.Message);
            hostLobby = null;
            return;
        }
        currentPlayerCount = lobby.Players.Count;
        if (currentPlayerCount == 0)
        {
            Debug.Log("Last player leaving. Deleting lobby...");
            try
            {
                await Services.Lobbies.DeleteLobbyAsync(lobbyId);
                Debug.Log("Lobby successfully deleted.");
            }
            catch (LobbyServiceException ex)
            {
                Debug.LogError("Error deleting the lobby: " + ex.Message);
            }
        }
        hostLobby = null;
        heartbeatTimer = 0;
    }

    // Waits on this World's clock (game time, or real time for the service-facing pauses), so tests step it.
    Task WaitSeconds(float seconds, bool realtime)
    {
        var done = new TaskCompletionSource();
        IEnumerator Wait()
        {
            yield return realtime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);
            done.TrySetResult();
        }
        if (StartCoroutine(Wait()) is null)
        {
            done.TrySetResult();
        }
        return done.Task;
    }
}
