using Palmgrove.Platform.Diagnostics;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Networking;

/// <summary>
/// A scripted component of a networked object. It declares its replicated values and remote calls in
/// <see cref="OnRegisterNetworkMembers"/>, by name, in the same order on every device:
/// <code>
/// public NetworkVariable&lt;int&gt; laurels = new();
/// protected override void OnRegisterNetworkMembers()
/// {
///     RegisterVariable("networkLaurels", laurels);
///     RegisterServerRpc(nameof(AddLaurelServerRpc), p => AddLaurelServerRpc(p), requireOwnership: false);
/// }
/// public void AddLaurelServerRpc(ServerRpcParams rpcParams = default)
/// {
///     if (!ServerRpcStart(nameof(AddLaurelServerRpc), ref rpcParams)) return; // sent, or refused
///     laurels.Value++;                                                       // runs on the host
/// }
/// </code>
/// </summary>
public abstract partial class NetworkBehaviour : MonoBehaviour
{
    readonly List<NetworkVariableBase> variables = new();
    readonly List<RpcEntry> rpcs = new();
    readonly Dictionary<string, RpcEntry> rpcsByName = new(StringComparer.Ordinal);
    NetworkObject? networkObject;
    bool registered;

    protected NetworkBehaviour()
    {
    }

    /// <summary>This device's network manager.</summary>
    public NetworkManager NetworkManager => NetworkManager.For(World);

    /// <summary>The networked object this behaviour belongs to (on its object or the nearest above), or null.</summary>
    public NetworkObject? NetworkObject => networkObject ??= GetComponentInParent<NetworkObject>(true);

    public bool IsSpawned => NetworkObject is { IsSpawned: true };

    /// <summary>True when this device owns the networked object.</summary>
    public bool IsOwner => NetworkObject is { IsOwner: true };

    /// <summary>True on this device's own player object.</summary>
    public bool IsLocalPlayer => NetworkObject is { IsLocalPlayer: true };

    public bool IsOwnedByServer => OwnerClientId == NetworkManager.ServerClientId;

    public ulong OwnerClientId => NetworkObject?.OwnerClientId ?? NetworkManager.ServerClientId;

    public ulong NetworkObjectId => NetworkObject?.NetworkObjectId ?? 0;

    public bool IsServer => NetworkManager.IsServer;

    public bool IsHost => NetworkManager.IsHost;

    public bool IsClient => NetworkManager.IsClient;

    internal int BehaviourIndex { get; private set; }

    internal IReadOnlyList<NetworkVariableBase> Variables => variables;

    internal IReadOnlyList<RpcEntry> Rpcs => rpcs;

    /// <summary>After the object's values are in place, on every device, when the networked object spawns there.</summary>
    public virtual void OnNetworkSpawn()
    {
    }

    /// <summary>When the networked object despawns on this device (also when networking shuts down).</summary>
    public virtual void OnNetworkDespawn()
    {
    }

    /// <summary>When this device becomes the owner.</summary>
    public virtual void OnGainedOwnership()
    {
    }

    /// <summary>When this device stops being the owner.</summary>
    public virtual void OnLostOwnership()
    {
    }

    /// <summary>
    /// Registers the replicated values and remote calls, once, before the object first spawns (after Awake).
    /// Every device must register the same members in the same order.
    /// </summary>
    protected virtual void OnRegisterNetworkMembers()
    {
    }

    /// <summary>Registers a replicated value or list under <paramref name="name"/>.</summary>
    protected void RegisterVariable(string name, NetworkVariableBase variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        if (variable.Behaviour is not null || variables.Exists(v => v.Name == name))
        {
            throw new InvalidOperationException($"'{name}' is registered twice on {GetType().Name}.");
        }
        variable.Name = name;
        variable.Index = variables.Count;
        variable.Behaviour = this;
        variables.Add(variable);
    }

    void AddRpc(string name, bool toServer, bool requireOwnership, Func<NetReader, ulong, bool> dispatch)
    {
        if (toServer ? !name.EndsWith("ServerRpc", StringComparison.Ordinal) : !name.EndsWith("ClientRpc", StringComparison.Ordinal))
        {
            throw new ArgumentException($"A remote call to the {(toServer ? "server" : "clients")} is named …{(toServer ? "ServerRpc" : "ClientRpc")}: '{name}'.", nameof(name));
        }
        if (!rpcsByName.TryAdd(name, new RpcEntry(name, rpcs.Count, toServer, requireOwnership, dispatch)))
        {
            throw new InvalidOperationException($"'{name}' is registered twice on {GetType().Name}.");
        }
        rpcs.Add(rpcsByName[name]);
    }

    internal void InitializeNetwork(NetworkObject owner, int index)
    {
        networkObject = owner;
        BehaviourIndex = index;
        if (registered)
        {
            return;
        }
        registered = true;
        OnRegisterNetworkMembers();
    }

    internal void ResetAllDirty()
    {
        foreach (var v in variables)
        {
            v.ResetDirty();
        }
    }

    // Engine side of the spawn and ownership handlers: an exception ends only that handler.
    internal void InvokeNetworkCallback(Action callback) => InvokeNetworkCallback(static state => ((Action)state!)(), callback);

    // Every tick, for every ticking behaviour: the cached callback takes the behaviour as its state.
    internal void InvokeNetworkTick() => InvokeNetworkCallback(static state => ((NetworkBehaviour)state!).OnNetworkTick(), this);

    void InvokeNetworkCallback(Action<object?> callback, object? state)
    {
        using var context = World.Tasks.Use();
        try
        {
            callback(state);
        }
        catch (Exception ex)
        {
            World.Log.Exception(ex);
        }
    }

    /// <summary>Called by the network manager once per tick on spawned behaviours that asked for it.</summary>
    internal virtual void OnNetworkTick()
    {
    }

    /// <summary>True for behaviours that sample state every tick (transforms, animators).</summary>
    internal virtual bool WantsNetworkTick => false;

    RpcEntry? Find(string name, bool toServer)
    {
        if (rpcsByName.TryGetValue(name, out var entry) && entry.ToServer == toServer)
        {
            return entry;
        }
        World.Log.Write(LogLevel.Error, $"[Netcode] {GetType().Name} has no registered remote call '{name}'.");
        return null;
    }
}
