using Palmgrove.Platform.Diagnostics;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Networking;

/// <summary>
/// A World's host-authoritative networking: starts it as host, client or server, keeps the match-wide list
/// of connected clients, spawns networked objects and carries their values and remote calls. It runs in the
/// frame's network phase: receive everything that arrived, then, once per network tick, send the tick's
/// value changes followed by the tick's calls. Main thread only.
/// </summary>
public sealed partial class NetworkManager
{
    /// <summary>The host's client id.</summary>
    public const ulong ServerClientId = 0;

    // Bumped when the wire format changes, so old and new builds refuse each other cleanly.
    const int ProtocolVersion = 1;

    readonly World world;
    readonly List<TransportEvent> events = new();
    readonly List<ulong> connectedIds = new();
    readonly Dictionary<ulong, NetworkClient> clients = new();
    readonly Dictionary<int, NetworkPeer> peers = new();
    readonly List<INetworkTransport> closingTransports = new();
    double tickAccumulator;
    double clientStartedAt;
    ulong nextClientId = 1;

    NetworkManager(World world)
    {
        this.world = world;
        world.AddPhaseHandler(FramePhase.Network, Pump);
        world.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>The current World's network manager.</summary>
    public static NetworkManager Singleton => For(World.Current);

    /// <summary>The network manager of <paramref name="world"/>, made on first use.</summary>
    public static NetworkManager For(World world) => world.GetService(static w => new NetworkManager(w));

    public World World => world;

    public NetworkConfig NetworkConfig { get; } = new();

    /// <summary>The transport the next start uses; set it before starting.</summary>
    public INetworkTransport? NetworkTransport { get; set; }

    /// <summary>True on the host (or dedicated server) while running.</summary>
    public bool IsServer { get; private set; }

    /// <summary>True on a client device, and on the host (which is its own client).</summary>
    public bool IsClient { get; private set; }

    public bool IsHost => IsServer && IsClient;

    /// <summary>True from a start until shutdown.</summary>
    public bool IsListening { get; private set; }

    /// <summary>True once the host accepted this device (at once on the host).</summary>
    public bool IsConnectedClient { get; private set; }

    internal bool IsClientOrServerRunning => IsListening;

    // A client knows its id from the host's acceptance on, while the match state is still arriving; calls
    // it makes from then on (from a spawn handler of that state, say) reach the host after the acceptance.
    internal bool IsAccepted { get; private set; }

    /// <summary>This device's client id (the host's is 0).</summary>
    public ulong LocalClientId { get; private set; }

    /// <summary>Connected client ids in joining order, the same on every device (the host replicates them).</summary>
    public IReadOnlyList<ulong> ConnectedClientsIds => connectedIds;

    /// <summary>Number of connected clients, the host's own client included, the same on every device.</summary>
    public int ConnectedClientsCount => connectedIds.Count;

    /// <summary>Connected clients by id, match-wide.</summary>
    public IReadOnlyDictionary<ulong, NetworkClient> ConnectedClients => clients;

    /// <summary>Connected clients in joining order, match-wide.</summary>
    public IReadOnlyList<NetworkClient> ConnectedClientsList => connectedIds.Select(id => clients[id]).ToList();

    /// <summary>This device's own client entry while connected.</summary>
    public NetworkClient? LocalClient => IsConnectedClient && clients.TryGetValue(LocalClientId, out var c) ? c : null;

    /// <summary>Why the last connection ended or was refused.</summary>
    public string DisconnectReason { get; private set; } = string.Empty;

    /// <summary>Network ticks sent since the start.</summary>
    public int LocalTick { get; private set; }

    /// <summary>Host: a client was accepted (also the host's own client at start). Client: this device was accepted.</summary>
    public event Action<ulong>? OnClientConnectedCallback;

    /// <summary>Host: a client left. Client: this device's connection ended or was refused.</summary>
    public event Action<ulong>? OnClientDisconnectCallback;

    /// <summary>On every device: the match-wide client list changed.</summary>
    public event Action? OnConnectedClientsChanged;

    public event Action? OnServerStarted;

    public event Action? OnClientStarted;

    /// <summary>Runs when networking stops on this device; the argument tells whether it was the host.</summary>
    public event Action<bool>? OnServerStopped;

    public event Action<bool>? OnClientStopped;

    /// <summary>Host only: decides on each device that asks to join, after the scene check passed. Null approves all.</summary>
    public Func<ConnectionApprovalRequest, ConnectionApprovalResponse>? ConnectionApprovalCallback { get; set; }

    /// <summary>Starts as host: server and this device's own client (id 0).</summary>
    public bool StartHost() => Start(server: true, client: true);

    /// <summary>Starts as a server without a client of its own.</summary>
    public bool StartServer() => Start(server: true, client: false);

    /// <summary>Starts connecting to the host; <see cref="OnClientConnectedCallback"/> tells when accepted.</summary>
    public bool StartClient() => Start(server: false, client: true);

    bool Start(bool server, bool client)
    {
        world.AssertMainThread("Started networking");
        if (IsListening)
        {
            world.Log.Write(LogLevel.Warning, "[Netcode] Networking is already running; shut it down first.");
            return false;
        }
        var transport = NetworkTransport;
        if (transport is null)
        {
            world.Log.Write(LogLevel.Error, "[Netcode] No transport is set.");
            return false;
        }
        if (!(server ? transport.StartServer() : transport.StartClient()))
        {
            world.Log.Write(LogLevel.Error, $"[Netcode] The transport could not start as {(server ? "server" : "client")}.");
            return false;
        }
        DisconnectReason = string.Empty;
        IsListening = true;
        IsServer = server;
        IsClient = client;
        LocalTick = 0;
        tickAccumulator = 0;
        IndexActiveSceneIfNeeded();
        if (server)
        {
            nextObjectId = 1;
            nextClientId = 1;
            LocalClientId = ServerClientId;
            if (client)
            {
                AddClient(ServerClientId);
                IsConnectedClient = true;
            }
            SpawnSceneObjects();
            OnServerStarted?.Invoke();
            if (client)
            {
                OnClientStarted?.Invoke();
                OnClientConnectedCallback?.Invoke(ServerClientId);
            }
        }
        else
        {
            LocalClientId = 0;
            clientStartedAt = world.Time.UnscaledTime;
            OnClientStarted?.Invoke();
        }
        return true;
    }

    /// <summary>
    /// Stops networking on this device. The tick's pending values and calls are sent first and the
    /// transport delivers what is queued before it closes; every spawned object despawns here.
    /// </summary>
    public void Shutdown(string reason = "Shut down.")
    {
        world.AssertMainThread("Shut networking down");
        if (!IsListening)
        {
            return;
        }
        Tick();
        var transport = NetworkTransport!;
        transport.Flush();
        transport.Shutdown();
        if (!transport.IsShutDown)
        {
            closingTransports.Add(transport);
        }
        StopLocally(reason);
    }

    void StopLocally(string reason)
    {
        var wasServer = IsServer;
        var wasHost = IsHost;
        var wasClient = IsClient;
        DisconnectReason = reason;
        IsListening = false;
        DespawnAllLocally();
        IsServer = IsClient = IsConnectedClient = IsAccepted = false;
        peers.Clear();
        connectedIds.Clear();
        clients.Clear();
        dirty.Clear();
        if (wasServer)
        {
            OnServerStopped?.Invoke(wasHost);
        }
        if (wasClient)
        {
            OnClientStopped?.Invoke(wasHost);
        }
    }

    void Pump()
    {
        var delta = world.Time.UnscaledDeltaTime;
        PumpClosingTransports(delta);
        if (!IsListening || NetworkTransport is not { } transport)
        {
            return;
        }
        events.Clear();
        transport.Poll(delta, events);
        foreach (var e in events)
        {
            if (!IsListening)
            {
                break;
            }
            HandleTransportEvent(e);
        }
        if (!IsListening)
        {
            return;
        }
        CheckTimeouts();
        var interval = 1.0 / Math.Max(1, NetworkConfig.TickRate);
        tickAccumulator += delta;
        if (tickAccumulator + 1e-9 >= interval)
        {
            // A long frame sends one tick, not a burst of them.
            tickAccumulator = Math.Min(tickAccumulator - interval, interval);
            LocalTick++;
            Tick();
        }
    }

    void PumpClosingTransports(float delta)
    {
        for (var i = closingTransports.Count - 1; i >= 0; i--)
        {
            var t = closingTransports[i];
            events.Clear();
            t.Poll(delta, events);
            if (t.IsShutDown)
            {
                closingTransports.RemoveAt(i);
            }
        }
    }

    void CheckTimeouts()
    {
        var now = world.Time.UnscaledTime;
        var limit = NetworkConfig.ConnectTimeoutSeconds;
        if (!IsServer)
        {
            if (!IsConnectedClient && now - clientStartedAt > limit)
            {
                world.Log.Write(LogLevel.Warning, "[Netcode] The host did not accept this device in time.");
                EndClientConnection("Connection timed out.");
            }
            return;
        }
        foreach (var peer in peers.Values.ToArray())
        {
            if (!peer.Approved && now - peer.OpenedAt > limit)
            {
                NetworkTransport!.Disconnect(peer.ConnectionId, "Connection request timed out.");
                peers.Remove(peer.ConnectionId);
            }
        }
    }
}
