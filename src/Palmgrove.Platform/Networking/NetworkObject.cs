using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Networking;

/// <summary>
/// Makes an object networked: the host spawns it on every device, under one id and one owner. An object
/// made from a template needs the template registered with <see cref="NetworkManager.AddNetworkTemplate"/>
/// on every device; an object built by a scene is matched by its place in that scene. Spawning, despawning
/// and ownership changes are the host's.
/// </summary>
public sealed class NetworkObject : MonoBehaviour
{
    NetworkBehaviour[]? behaviours;

    /// <summary>This device's network manager.</summary>
    public NetworkManager NetworkManager => NetworkManager.For(World);

    /// <summary>The id every device knows the spawned object by (0 while not spawned).</summary>
    public ulong NetworkObjectId { get; internal set; }

    public ulong OwnerClientId { get; internal set; }

    public bool IsSpawned { get; internal set; }

    /// <summary>True for a client's player object.</summary>
    public bool IsPlayerObject { get; internal set; }

    /// <summary>False when the object is kept when the networked scene changes.</summary>
    public bool DestroyWithScene { get; internal set; } = true;

    /// <summary>True when this object was built by a scene (not made from a template).</summary>
    public bool IsSceneObject => SceneId != 0;

    public bool IsOwner => IsSpawned && OwnerClientId == NetworkManager.LocalClientId && NetworkManager.IsClientOrServerRunning;

    public bool IsOwnedByServer => OwnerClientId == NetworkManager.ServerClientId;

    public bool IsLocalPlayer => IsPlayerObject && IsOwner;

    // The scene name's hash and the object's place in the scene's build order; 0 for template objects.
    internal ulong SceneId { get; set; }

    internal uint TemplateId { get; set; }

    internal bool TemplateKnown { get; set; }

    /// <summary>The networked behaviours of this object and its children, up to any nested networked object.</summary>
    internal NetworkBehaviour[] Behaviours => behaviours ??= CollectBehaviours();

    protected override void Awake()
    {
        // The manager must exist before the scene finishes building, so it sees the scene's objects.
        _ = NetworkManager;
    }

    protected override void OnDestroy() => NetworkManager.OnNetworkObjectDestroyed(this);

    NetworkBehaviour[] CollectBehaviours()
    {
        var found = new List<NetworkBehaviour>();
        foreach (var b in gameObject.GetComponentsInChildren<NetworkBehaviour>(true))
        {
            if (ReferenceEquals(b.GetComponentInParent<NetworkObject>(true), this))
            {
                found.Add(b);
            }
        }
        var array = found.ToArray();
        for (var i = 0; i < array.Length; i++)
        {
            array[i].InitializeNetwork(this, i);
        }
        return array;
    }

    /// <summary>Host only: spawns the object on every device, owned by the server.</summary>
    public void Spawn(bool destroyWithScene = false) => NetworkManager.SpawnObject(this, NetworkManager.ServerClientId, false, destroyWithScene);

    /// <summary>Host only: spawns the object on every device, owned by <paramref name="clientId"/>.</summary>
    public void SpawnWithOwnership(ulong clientId, bool destroyWithScene = false) => NetworkManager.SpawnObject(this, clientId, false, destroyWithScene);

    /// <summary>Host only: spawns the object as the player object of <paramref name="clientId"/>.</summary>
    public void SpawnAsPlayerObject(ulong clientId, bool destroyWithScene = false) => NetworkManager.SpawnObject(this, clientId, true, destroyWithScene);

    /// <summary>Host only: despawns the object on every device; <paramref name="destroy"/> also destroys it.</summary>
    public void Despawn(bool destroy = true) => NetworkManager.DespawnObject(this, destroy);

    /// <summary>Host only: gives the object to <paramref name="newOwnerClientId"/>.</summary>
    public void ChangeOwnership(ulong newOwnerClientId) => NetworkManager.ChangeOwner(this, newOwnerClientId);

    /// <summary>Host only: gives the object back to the server.</summary>
    public void RemoveOwnership() => NetworkManager.ChangeOwner(this, NetworkManager.ServerClientId);
}
