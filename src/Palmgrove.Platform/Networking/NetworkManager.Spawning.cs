/*
 * Keeps the tables of networked objects in step between the host and its clients. On the host, a
 * spawn is checked, given an id and queued per approved peer; the object's state is written later
 * from its values at that time, while despawns and ownership changes go straight into the peer's
 * ordered messages. On a client, the receive methods check what arrived and drop the connection
 * when it doesn't fit. Both sides meet in FinishSpawn, FinishDespawn and ApplyOwner, which update
 * the shared tables and run the behaviours' handlers. A scene must be indexed before its objects
 * can be spawned or matched.
 */
using System.Numerics;
using Palmgrove.Platform.Diagnostics;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Networking;

// Networked objects: templates by name, scene objects by their place in the scene, spawn and despawn
// (host only), ownership, and the spawn message that carries an object's whole state.
public sealed partial class NetworkManager
{
    /// <summary>
    /// Ceilings for the counts read in a spawn message; the counts must then also equal what this
    /// device's own object has.
    /// </summary>
    const int MaxBehaviours = 256;
    const int MaxVariables = 256;

    readonly Dictionary<uint, GameObjectTemplate> templates = new();
    /// <summary>
    /// The reverse of templates, so a spawn can get from an instance's SourceTemplate to the id it
    /// sends.
    /// </summary>
    readonly Dictionary<GameObjectTemplate, uint> templateIds = new();
    readonly Dictionary<ulong, NetworkObject> spawned = new();
    /// <summary>
    /// Keyed by SceneId and kept across shutdown: a scene is indexed once, so a later start finds
    /// its objects here.
    /// </summary>
    readonly Dictionary<ulong, NetworkObject> sceneObjects = new();
    readonly HashSet<int> indexedScenes = new();
    /// <summary>
    /// Behaviours that want a network tick, held from FinishSpawn to FinishDespawn.
    /// </summary>
    readonly List<NetworkBehaviour> tickers = new();
    /// <summary>
    /// Starts at 1 because 0 means "not spawned"; a server start sets it back to 1.
    /// </summary>
    ulong nextObjectId = 1;

    /// <summary>Spawned objects on this device by id.</summary>
    public IReadOnlyDictionary<ulong, NetworkObject> SpawnedObjects => spawned;

    /// <summary>
    /// Registers a template that networked objects are made from. Every device registers the same templates;
    /// a template's id is derived from its name, so the order of registration doesn't matter.
    /// </summary>
    public void AddNetworkTemplate(GameObjectTemplate template)
    {
        var id = StableHash(template.Name);
        // Registering the same template again does nothing. A different template with the same id
        // throws before either table changes.
        if (templates.TryGetValue(id, out var existing))
        {
            if (!ReferenceEquals(existing, template))
            {
                throw new InvalidOperationException($"Templates '{existing.Name}' and '{template.Name}' share the network id {id}; rename one.");
            }
            return;
        }
        templates[id] = template;
        templateIds[template] = id;
    }

    /// <summary>The templates registered with <see cref="AddNetworkTemplate"/>.</summary>
    public IEnumerable<GameObjectTemplate> NetworkTemplates => templates.Values;

    /// <summary>This device's player object, or null.</summary>
    public NetworkObject? GetLocalPlayerObject() => LocalClient?.PlayerObject;

    /// <summary>
    /// FNV-1a over the UTF-16 units, wrapping at 32 bits: "a" gives 3826002220 (0xE40C292C) on
    /// every device. string.GetHashCode would not do, as it differs between processes. Upper and
    /// lower case give different ids.
    /// </summary>
    static uint StableHash(string text)
    {
        var hash = 2166136261u;
        foreach (var c in text)
        {
            hash = (hash ^ c) * 16777619u;
        }
        return hash;
    }

    void OnSceneLoaded(Scene scene)
    {
        // Indexing comes first because SpawnSceneObjects walks the table it fills. A client stops
        // after this step and waits for the host's spawn messages.
        IndexScene(scene);
        if (IsServer)
        {
            SpawnSceneObjects();
        }
    }

    /// <summary>
    /// Called at start, for a scene that was loaded without passing through OnSceneLoaded; the
    /// handle check makes it a no-op otherwise.
    /// </summary>
    void IndexActiveSceneIfNeeded() => IndexScene(world.Scenes.ActiveScene);

    // Every device builds a scene the same way, so the n-th networked object in build order is the same
    // object everywhere.
    void IndexScene(Scene scene)
    {
        // A second pass would count from 1 again and could give an object added since an id that
        // is already taken.
        if (!indexedScenes.Add(scene.handle))
        {
            return;
        }
        // Drops entries whose object has been destroyed, such as those of an unloaded scene. The
        // keys are copied so the table isn't changed while it is being queried.
        foreach (var key in sceneObjects.Where(p => !p.Value).Select(p => p.Key).ToArray())
        {
            sceneObjects.Remove(key);
        }
        var sceneHash = (ulong)StableHash(scene.name) << 32;
        uint ordinal = 0;
        foreach (var root in scene.GetRootGameObjects())
        {
            foreach (var obj in root.GetComponentsInChildren<NetworkObject>(true))
            {
                // Skipped objects use up no ordinal, so an already spawned object doesn't shift
                // the ids of those after it.
                if (obj.IsSpawned || obj.SceneId != 0)
                {
                    continue;
                }
                // Scene hash in the upper 32 bits, ordinal in the lower: the third object of a
                // scene with hash 0xE40C292C gets 0xE40C292C00000003. Counting from 1 keeps the id
                // from being 0, which IsSceneObject reads as "not from a scene".
                obj.SceneId = sceneHash | ++ordinal;
                sceneObjects[obj.SceneId] = obj;
            }
        }
    }

    void SpawnSceneObjects()
    {
        // Walks a copy, as spawn handlers run inside the loop and may change the table; the check
        // below skips objects they destroyed or spawned meanwhile.
        foreach (var obj in sceneObjects.Values.ToArray())
        {
            if (obj && !obj.IsSpawned)
            {
                SpawnObject(obj, ServerClientId, false, true);
            }
        }
    }

    internal void SpawnObject(NetworkObject obj, ulong ownerClientId, bool playerObject, bool destroyWithScene)
    {
        world.AssertMainThread("Spawned", obj);
        if (!IsServer)
        {
            world.Log.Write(LogLevel.Error, $"[Netcode] Only the host spawns networked objects ({obj.name}).");
            return;
        }
        if (obj.IsSpawned || !obj)
        {
            world.Log.Write(LogLevel.Warning, $"[Netcode] {obj.name} is already spawned or destroyed.");
            return;
        }
        if (!obj.IsSceneObject)
        {
            var source = obj.gameObject.SourceTemplate;
            // A receiver rebuilds the object by instantiating the template and taking the
            // NetworkObject on its root, so a child or an object of unknown origin could not be
            // recreated there.
            if (source is null || !templateIds.TryGetValue(source, out var templateId) || obj.transform.parent is not null)
            {
                world.Log.Write(LogLevel.Error, $"[Netcode] {obj.name} can't be spawned: it is not the root of an object made from a registered network template.");
                return;
            }
            obj.TemplateId = templateId;
        }
        // The server's id is exempt because a server without its own client has no entry in
        // clients.
        if (ownerClientId != ServerClientId && !clients.ContainsKey(ownerClientId))
        {
            world.Log.Write(LogLevel.Error, $"[Netcode] {obj.name} can't be given to client {ownerClientId}: no such client.");
            return;
        }
        // Taken after the checks, so a refused spawn uses up no id.
        obj.NetworkObjectId = nextObjectId++;
        obj.OwnerClientId = ownerClientId;
        obj.IsPlayerObject = playerObject;
        obj.DestroyWithScene = destroyWithScene;
        // Queues the object, not its bytes. A peer not yet approved is skipped because its
        // acceptance brings the whole match state.
        foreach (var peer in peers.Values)
        {
            if (peer.Approved)
            {
                peer.PendingSpawns.Add(obj);
            }
        }
        // Comes after the queueing so that a spawn handler may despawn the object at once:
        // DespawnObject then finds the pending entry and removes it.
        FinishSpawn(obj);
    }

    // Both sides: tables, the player slot, then the spawn handlers with the values already in place.
    void FinishSpawn(NetworkObject obj)
    {
        var behaviours = obj.Behaviours;
        obj.IsSpawned = true;
        spawned[obj.NetworkObjectId] = obj;
        foreach (var b in behaviours)
        {
            // The spawn carries whole values, so changes marked before it need no separate send.
            b.ResetAllDirty();
            if (b.WantsNetworkTick)
            {
                tickers.Add(b);
            }
        }
        if (obj.IsPlayerObject && clients.TryGetValue(obj.OwnerClientId, out var client))
        {
            client.PlayerObject = obj;
        }
        // A second loop, so that the first handler already finds the tickers and the player slot
        // set up for the whole object.
        foreach (var b in behaviours)
        {
            b.InvokeNetworkCallback(b.OnNetworkSpawn);
        }
    }

    internal void DespawnObject(NetworkObject obj, bool destroy)
    {
        world.AssertMainThread("Despawned", obj);
        if (!IsServer)
        {
            world.Log.Write(LogLevel.Error, $"[Netcode] Only the host despawns networked objects ({obj.name}).");
            return;
        }
        // Makes a repeated despawn harmless, including one made from a despawn handler.
        if (!obj.IsSpawned)
        {
            return;
        }
        foreach (var peer in peers.Values)
        {
            if (!peer.Approved)
            {
                continue;
            }
            // Spawned and despawned within one tick: that peer never hears of it.
            if (peer.PendingSpawns.Remove(obj))
            {
                continue;
            }
            // Written before FinishDespawn, which sets the id to 0.
            var start = peer.Ordered.Begin(MessageType.Despawn);
            peer.Ordered.Writer.WriteVarUInt(obj.NetworkObjectId);
            peer.Ordered.Writer.WriteBool(destroy);
            peer.Ordered.End(start, NetworkConfig.MaxMessageBytes);
        }
        FinishDespawn(obj, destroy);
    }

    void FinishDespawn(NetworkObject obj, bool destroy)
    {
        // Cleared first, so a handler or the destruction below that leads back here finds the
        // object no longer spawned. Handlers therefore see IsOwner as false, but can still read
        // NetworkObjectId, which is reset after them.
        obj.IsSpawned = false;
        spawned.Remove(obj.NetworkObjectId);
        foreach (var b in obj.Behaviours)
        {
            tickers.Remove(b);
            b.InvokeNetworkCallback(b.OnNetworkDespawn);
        }
        // Runs after the handlers, so values they change leave no marks behind for a later spawn.
        foreach (var v in obj.Behaviours.SelectMany(b => b.Variables))
        {
            v.ResetDirty();
        }
        // The slot is emptied only if it still holds this object; the client may have been given
        // another player object since.
        if (obj.IsPlayerObject && clients.TryGetValue(obj.OwnerClientId, out var client) && ReferenceEquals(client.PlayerObject, obj))
        {
            client.PlayerObject = null;
        }
        obj.NetworkObjectId = 0;
        // A handler may have destroyed the object already.
        if (destroy && obj)
        {
            EngineObject.Destroy(obj.gameObject);
        }
    }

    void DespawnAllLocally()
    {
        // A copy, since FinishDespawn removes entries from the table. Nothing is sent to peers
        // here.
        foreach (var obj in spawned.Values.ToArray())
        {
            // Scene objects stay in the scene (unspawned); objects made for the match go.
            FinishDespawn(obj, !obj.IsSceneObject);
        }
        spawned.Clear();
        tickers.Clear();
    }

    internal void OnNetworkObjectDestroyed(NetworkObject obj)
    {
        // Reached from NetworkObject.OnDestroy. An object destroyed by FinishDespawn ends here,
        // its flag already cleared, so a normal despawn on a client logs no warning.
        if (!obj.IsSpawned)
        {
            return;
        }
        if (IsServer)
        {
            DespawnObject(obj, false);
        }
        else
        {
            world.Log.Write(LogLevel.Warning, $"[Netcode] {obj.name} was destroyed on a client while spawned; only the host should remove networked objects.");
            FinishDespawn(obj, false);
        }
    }

    internal void ChangeOwner(NetworkObject obj, ulong newOwner)
    {
        if (!IsServer || !obj.IsSpawned)
        {
            world.Log.Write(LogLevel.Error, $"[Netcode] Only the host changes the owner of a spawned object ({obj.name}).");
            return;
        }
        if (newOwner != ServerClientId && !clients.ContainsKey(newOwner))
        {
            world.Log.Write(LogLevel.Error, $"[Netcode] {obj.name} can't be given to client {newOwner}: no such client.");
            return;
        }
        foreach (var peer in peers.Values)
        {
            // A pending spawn needs no message of its own: WriteSpawn reads the owner when it is
            // sent, after ApplyOwner has set it.
            if (!peer.Approved || peer.PendingSpawns.Contains(obj))
            {
                continue;
            }
            var start = peer.Ordered.Begin(MessageType.Ownership);
            peer.Ordered.Writer.WriteVarUInt(obj.NetworkObjectId);
            peer.Ordered.Writer.WriteVarUInt(newOwner);
            peer.Ordered.End(start, NetworkConfig.MaxMessageBytes);
        }
        ApplyOwner(obj, newOwner);
    }

    void ApplyOwner(NetworkObject obj, ulong newOwner)
    {
        // Ownership is compared as this device sees it. When an object goes from client 1 to
        // client 2, client 1 runs OnLostOwnership, client 2 runs OnGainedOwnership, and client 3
        // sees false before and after and runs neither. The new owner is set before the handlers
        // run.
        var wasOwner = obj.IsOwner;
        obj.OwnerClientId = newOwner;
        var isOwner = obj.IsOwner;
        if (wasOwner == isOwner)
        {
            return;
        }
        foreach (var b in obj.Behaviours)
        {
            b.InvokeNetworkCallback(isOwner ? b.OnGainedOwnership : b.OnLostOwnership);
        }
    }

    /// <summary>
    /// The order and width of these fields must match ReceiveSpawn and ReadObjectState; change them
    /// together, along with ProtocolVersion.
    /// </summary>
    void WriteSpawn(NetWriter w, NetworkObject obj)
    {
        w.WriteVarUInt(obj.NetworkObjectId);
        w.WriteBool(obj.IsSceneObject);
        if (obj.IsSceneObject)
        {
            w.WriteUInt64(obj.SceneId);
        }
        else
        {
            w.WriteUInt32(obj.TemplateId);
        }
        w.WriteVarUInt(obj.OwnerClientId);
        // Bit 1 marks a player object and bit 2 destroy-with-scene, so both together give 3, the
        // highest value the receiver accepts.
        w.WriteByte((byte)((obj.IsPlayerObject ? 1 : 0) | (obj.DestroyWithScene ? 2 : 0)));
        NetCodec<Vector3>.Write(w, obj.transform.position);
        NetCodec<Quaternion>.Write(w, obj.transform.rotation);
        var behaviours = obj.Behaviours;
        w.WriteVarUInt((ulong)behaviours.Length);
        foreach (var b in behaviours)
        {
            w.WriteVarUInt((ulong)b.Variables.Count);
            foreach (var v in b.Variables)
            {
                // Each value is framed, so a receiver can check it read exactly its own bytes.
                var at = w.ReserveLength();
                v.WriteFull(w);
                // The 3 is the size of the reserved length, which isn't counted. With the length
                // at 40 and a 12-byte value, the writer ends at 55, and 55 - 40 - 3 = 12.
                w.PatchLength(at, w.Length - at - 3);
            }
        }
    }

    void ReceiveSpawn(NetworkPeer from, NetReader r)
    {
        var id = r.ReadVarUInt();
        var isScene = r.ReadBool();
        // The message holds one of the two ids, chosen by the flag before it.
        var sceneId = isScene ? r.ReadUInt64() : 0;
        var templateId = isScene ? 0 : r.ReadUInt32();
        var owner = r.ReadVarUInt();
        var flags = r.ReadByte();
        var position = NetCodec<Vector3>.Read(r);
        var rotation = NetCodec<Quaternion>.Read(r);
        // The header is read in full and checked once, before any of it is used. Id 0 is refused
        // because it stands for an object that isn't spawned.
        if (r.Failed || flags > 3 || id == 0)
        {
            Drop(from, "a spawn that doesn't read");
            return;
        }
        if (spawned.ContainsKey(id))
        {
            Drop(from, $"a second spawn of object {id}");
            return;
        }
        NetworkObject? obj;
        var made = false;
        if (isScene)
        {
            if (!sceneObjects.TryGetValue(sceneId, out obj) || !obj || obj.IsSpawned)
            {
                Drop(from, $"a spawn of scene object {sceneId:x16} that this device doesn't have");
                return;
            }
        }
        else
        {
            if (!templates.TryGetValue(templateId, out var template))
            {
                Drop(from, $"a spawn of unregistered template {templateId}");
                return;
            }
            // The object must exist before its values are read, because its own behaviours decide
            // how many values there are and how each is read. Normalizing makes a rotation off the
            // wire unit length.
            var root = EngineObject.Instantiate(template, position, Quaternion.Normalize(rotation));
            obj = root.GetComponent<NetworkObject>();
            made = true;
            if (obj is null)
            {
                EngineObject.Destroy(root);
                Drop(from, $"a spawn of template '{template.Name}', which has no networked object");
                return;
            }
        }
        // Done before the id is set and the tables are touched, so a failure leaves nothing
        // registered. An instance made here is destroyed again, while a scene object stays in its
        // scene.
        if (!ReadObjectState(obj, r))
        {
            if (made)
            {
                EngineObject.Destroy(obj.gameObject);
            }
            Drop(from, $"a spawn of {obj.name} whose values don't read");
            return;
        }
        obj.NetworkObjectId = id;
        obj.OwnerClientId = owner;
        obj.IsPlayerObject = (flags & 1) != 0;
        obj.DestroyWithScene = (flags & 2) != 0;
        FinishSpawn(obj);
    }

    static bool ReadObjectState(NetworkObject obj, NetReader r)
    {
        var behaviours = obj.Behaviours;
        var count = r.ReadCount(MaxBehaviours);
        // Values are matched by position alone, so the behaviours here must be as many as on the
        // host; the variables of each are checked the same way below.
        if (r.Failed || count != behaviours.Length)
        {
            return false;
        }
        // Values land directly; a failure part way leaves earlier values set on an object that is then dropped.
        foreach (var b in behaviours)
        {
            var variables = r.ReadCount(MaxVariables);
            if (r.Failed || variables != b.Variables.Count)
            {
                return false;
            }
            foreach (var v in b.Variables)
            {
                // Limited to the bytes left, so the end worked out below can't lie past the
                // message.
                var length = r.ReadCount(r.Remaining);
                if (r.Failed)
                {
                    return false;
                }
                var end = r.Position + length;
                v.ReadFull(r);
                // With a start of 100 and a length of 12, reading must stop at exactly 112;
                // stopping at 110 or 114 would misalign the next value.
                if (r.Failed || r.Position != end)
                {
                    return false;
                }
            }
        }
        return Complete(r);
    }

    void ReceiveDespawn(NetworkPeer from, NetReader r)
    {
        var id = r.ReadVarUInt();
        var destroy = r.ReadBool();
        if (!Complete(r))
        {
            Drop(from, "a despawn that doesn't read");
            return;
        }
        // The host sends a despawn only where the spawn is no longer pending, so an unknown id
        // means the two sides disagree and the connection is dropped.
        if (!spawned.TryGetValue(id, out var obj))
        {
            Drop(from, $"a despawn of unknown object {id}");
            return;
        }
        FinishDespawn(obj, destroy);
    }

    void ReceiveOwnership(NetworkPeer from, NetReader r)
    {
        var id = r.ReadVarUInt();
        var owner = r.ReadVarUInt();
        // The message must read in full before its id is looked up. ChangeOwner skips peers whose
        // spawn is still pending, so the object is expected to be here already.
        if (!Complete(r) || !spawned.TryGetValue(id, out var obj))
        {
            Drop(from, "an ownership change for an unknown object");
            return;
        }
        ApplyOwner(obj, owner);
    }
}
