using System.Buffers;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Scenes;

/// <summary>
/// The live objects of a World and their lifecycle: Awake/OnEnable/OnDisable as activation changes,
/// Start before the first Update, the per-frame callbacks, and destruction at the end of the frame.
/// </summary>
// Kept as one file: the lifecycle rules read best side by side.
public sealed class ObjectRegistry
{
    readonly World world;
    readonly ChunkedList<GameObject> all = new();
    readonly TagIndex tags = new();
    readonly List<MonoBehaviour> updaters = new();
    readonly List<MonoBehaviour> fixedUpdaters = new();
    readonly List<MonoBehaviour> lateUpdaters = new();
    readonly Gathering<Behaviour> pendingStarts = new();
    readonly List<EngineObject> pendingDestroys = new();
    readonly List<(double Due, EngineObject Target)> delayedDestroys = new();
    // The objects a build will wake, each once (GameObject.inBuild marks those listed), in the order they were
    // made; one made before the build counts from when the build first added to it. An object the build makes
    // is listed only once it gets a component besides its transform, which is awake from the start: the bare
    // ones (a maze's 40,804 walls) are neither listed nor walked at the build's end.
    readonly Gathering<Listed> listed = new();
    // The last instance id given before the running build began: later ones are the build's own.
    int buildStartId;
    HashSet<string>? lookedUpNames;
    int nextInstanceId;
    int batchDepth;
    bool anyDestroyed;

    internal ObjectRegistry(World world) => this.world = world;

    internal GameObject? ConstructingOwner { get; set; }

    /// <summary>Objects made and not yet destroyed.</summary>
    public int LiveCount => all.Count;

    internal int NextInstanceId() => ++nextInstanceId;

    internal void Register(GameObject go)
    {
        all.Add(go);
    }

    void ListForWake(GameObject go)
    {
        go.inBuild = true;
        var list = listed.Gathered;
        if (go.InstanceId <= buildStartId)
        {
            list.Add(new Listed(go, nextInstanceId));
            return;
        }
        // In the place it took when it was made, after what was listed before and ahead of what was listed since:
        // usually last, as a template's root gets its components before its parts are made.
        var at = list.Count;
        while (at > 0 && list[at - 1].Since >= go.InstanceId)
        {
            at--;
        }
        list.Insert(at, new Listed(go, go.InstanceId));
    }

    readonly record struct Listed(GameObject Go, int Since);

    /// <summary>
    /// Holds lifecycle callbacks back while a scene or template is being built, so that every object and
    /// field is in place before the first Awake runs. Dispose the scope to run them.
    /// </summary>
    public BuildScope BeginBuild()
    {
        if (batchDepth++ == 0)
        {
            buildStartId = nextInstanceId;
        }
        return new BuildScope(this);
    }

    internal void EndBuild()
    {
        if (--batchDepth > 0)
        {
            return;
        }
        var made = listed.Take();
        // Every listed object is unlisted before any wakes, so that an Awake that builds lists it again.
        for (var i = 0; i < made.Count; i++)
        {
            made[i].Go.inBuild = false;
        }
        for (var i = 0; i < made.Count; i++)
        {
            Wake(made[i].Go);
        }
        listed.Return(made);
    }

    void Wake(GameObject go)
    {
        // An object with only its transform has nothing to wake: a transform is awake from the start.
        if (!go.destroyed && go.components.Count > 1)
        {
            ReconcileOwn(go, go.activeInHierarchy);
        }
    }

    internal void OnComponentAdded(Component component)
    {
        if (component is MonoBehaviour mb)
        {
            var callbacks = BehaviourCallbacks.For(mb.GetType());
            if (callbacks.Update)
            {
                updaters.Add(mb);
            }
            if (callbacks.FixedUpdate)
            {
                fixedUpdaters.Add(mb);
            }
            if (callbacks.LateUpdate)
            {
                lateUpdaters.Add(mb);
            }
        }
        if (batchDepth == 0)
        {
            ReconcileComponent(component, component.gameObject.activeInHierarchy);
        }
        else if (!component.gameObject.inBuild)
        {
            ListForWake(component.gameObject);
        }
    }

    /// <summary>Brings the callbacks of an object and its children in line with their activation.</summary>
    internal void Reconcile(GameObject go)
    {
        if (batchDepth > 0)
        {
            return;
        }
        if (go.transform.childCount == 0)
        {
            // A lone object (a switched-off wall, a marker) needs no walk of a subtree.
            if (!go.destroyed)
            {
                ReconcileOwn(go, go.activeInHierarchy);
            }
            return;
        }
        foreach (var t in Subtree(go.transform).ToArray())
        {
            if (!t.gameObject.destroyed)
            {
                ReconcileOwn(t.gameObject, t.gameObject.activeInHierarchy);
            }
        }
    }

    internal void Reconcile(Behaviour behaviour)
    {
        if (batchDepth == 0)
        {
            ReconcileComponent(behaviour, behaviour.gameObject.activeInHierarchy);
        }
    }

    void ReconcileOwn(GameObject go, bool active)
    {
        if (go.components.Count == 1)
        {
            // Only its transform: no callback can add or remove a component while it is reconciled.
            ReconcileComponent(go.components[0], active);
            return;
        }
        // The components as they were when the pass began: a callback may add or remove some.
        var count = go.components.Count;
        if (count == 2)
        {
            // The common case (a transform and one script, as every maze cell is) holds them without an array.
            var second = go.components[1];
            ReconcileComponent(go.components[0], active);
            if (!go.destroyed)
            {
                ReconcileComponent(second, active);
            }
            return;
        }
        var components = ArrayPool<Component>.Shared.Rent(count);
        go.components.CopyTo(components);
        try
        {
            for (var i = 0; i < count && !go.destroyed; i++)
            {
                ReconcileComponent(components[i], active);
            }
        }
        finally
        {
            Array.Clear(components, 0, count);
            ArrayPool<Component>.Shared.Return(components);
        }
    }

    void ReconcileComponent(Component c, bool active)
    {
        if (c.destroyed)
        {
            return;
        }
        if (active)
        {
            if (!c.awoken)
            {
                c.awoken = true;
                c.InvokeAwake();
                if (c.destroyed || !c.gameObject.activeInHierarchy)
                {
                    return;
                }
            }
            if (c is not Behaviour b)
            {
                return;
            }
            if (b.WantsEnabled && !b.enabledState)
            {
                b.enabledState = true;
                if (b is MonoBehaviour && !b.started && !b.startQueued)
                {
                    b.startQueued = true;
                    pendingStarts.Add(b);
                }
                b.InvokeOnEnable();
            }
            else if (!b.WantsEnabled && b.enabledState)
            {
                b.enabledState = false;
                b.InvokeOnDisable();
            }
        }
        else if (c is Behaviour b)
        {
            if (b.enabledState)
            {
                b.enabledState = false;
                b.InvokeOnDisable();
            }
            // Routines end when their object is deactivated (not when the behaviour is merely disabled).
            if (b is MonoBehaviour mb)
            {
                world.Coroutines.StopAll(mb);
            }
        }
    }

    internal void RunPendingStarts()
    {
        if (pendingStarts.Count == 0)
        {
            return;
        }
        var starting = pendingStarts.Take();
        for (var i = 0; i < starting.Count; i++)
        {
            var b = starting[i];
            b.startQueued = false;
            if (b.destroyed || b.started)
            {
                continue;
            }
            if (!b.isActiveAndEnabled)
            {
                continue; // queued again at its next OnEnable
            }
            b.started = true;
            ((MonoBehaviour)b).InvokeStart();
        }
        pendingStarts.Return(starting);
    }

    internal void RunUpdate() => Run(updaters, static mb => mb.InvokeUpdate());

    internal void RunFixedUpdate() => Run(fixedUpdaters, static mb => mb.InvokeFixedUpdate());

    internal void RunLateUpdate() => Run(lateUpdaters, static mb => mb.InvokeLateUpdate());

    static void Run(List<MonoBehaviour> list, Action<MonoBehaviour> call)
    {
        // Behaviours added during the pass wait for the next frame (they haven't started yet anyway).
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var mb = list[i];
            if (mb.started && mb.enabledState && !mb.destroyed)
            {
                call(mb);
            }
        }
    }

    internal void RequestDestroy(EngineObject target, float delay)
    {
        if (delay > 0 && float.IsFinite(delay))
        {
            delayedDestroys.Add((world.Time.GameTime + delay, target));
            return;
        }
        if (!target.destroyPending)
        {
            target.destroyPending = true;
            pendingDestroys.Add(target);
        }
    }

    internal void ProcessDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            var now = world.Time.GameTime;
            for (var i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (delayedDestroys[i].Due <= now + 1e-9)
                {
                    var target = delayedDestroys[i].Target;
                    delayedDestroys.RemoveAt(i);
                    RequestDestroy(target, 0);
                }
            }
        }
        // OnDestroy may destroy more; those go in this same pass.
        while (pendingDestroys.Count > 0)
        {
            var batch = pendingDestroys.ToArray();
            pendingDestroys.Clear();
            foreach (var target in batch)
            {
                DestroyNow(target);
            }
        }
        if (anyDestroyed)
        {
            anyDestroyed = false;
            all.RemoveAll(static go => go.destroyed);
            updaters.RemoveAll(static mb => mb.destroyed);
            fixedUpdaters.RemoveAll(static mb => mb.destroyed);
            lateUpdaters.RemoveAll(static mb => mb.destroyed);
        }
    }

    internal void DestroyNow(EngineObject target)
    {
        if (target.destroyed)
        {
            return;
        }
        anyDestroyed = true;
        switch (target)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform t:
                DestroyGameObject(t.gameObject);
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                // Meshes, materials and textures have no lifecycle: they are simply gone.
                target.destroyed = true;
                break;
        }
    }

    void DestroyGameObject(GameObject root)
    {
        var subtree = Subtree(root.transform).Select(t => t.gameObject).ToArray();
        foreach (var go in subtree)
        {
            go.destroyPending = true;
            foreach (var c in go.components.ToArray())
            {
                if (c is Behaviour { enabledState: true } b)
                {
                    b.enabledState = false;
                    b.InvokeOnDisable();
                }
                if (c is MonoBehaviour mb)
                {
                    world.Coroutines.StopAll(mb);
                    world.Coroutines.CancelInvoke(mb, null);
                }
            }
        }
        foreach (var go in subtree)
        {
            foreach (var c in go.components.ToArray())
            {
                if (c.awoken && !c.destroyed)
                {
                    c.InvokeOnDestroy();
                }
                c.destroyed = true;
            }
            go.destroyed = true;
            if (TagIndex.Lists(go.tag))
            {
                tags.Remove(go, go.tag);
            }
        }
        root.transform.DetachForDestroy();
    }

    void DestroyComponent(Component c)
    {
        if (c is Transform)
        {
            return;
        }
        if (c is Behaviour { enabledState: true } b)
        {
            b.enabledState = false;
            b.InvokeOnDisable();
        }
        if (c is MonoBehaviour mb)
        {
            world.Coroutines.StopAll(mb);
            world.Coroutines.CancelInvoke(mb, null);
        }
        if (c.awoken)
        {
            c.InvokeOnDestroy();
        }
        c.destroyed = true;
        c.gameObject.components.Remove(c);
    }

    internal void DestroyAllNow()
    {
        var scenes = new List<Scene>();
        foreach (var go in all)
        {
            if (!go.destroyed && go.transform.parent is null && !scenes.Contains(go.scene))
            {
                scenes.Add(go.scene);
            }
        }
        foreach (var scene in scenes)
        {
            scene.BeginTeardown();
        }
        try
        {
            foreach (var go in all.Copy())
            {
                if (!go.destroyed && go.transform.parent is null)
                {
                    DestroyNow(go);
                }
            }
            ProcessDestroys();
        }
        finally
        {
            foreach (var scene in scenes)
            {
                scene.EndTeardown();
            }
        }
    }

    internal void DestroyScene(Scene scene)
    {
        scene.BeginTeardown();
        try
        {
            foreach (var root in scene.Roots.Copy())
            {
                DestroyNow(root.gameObject);
            }
            ProcessDestroys();
        }
        finally
        {
            scene.EndTeardown();
        }
    }

    internal void NotifyQuit()
    {
        foreach (var go in all.Copy())
        {
            foreach (var c in go.components.ToArray())
            {
                if (c is MonoBehaviour mb && !mb.destroyed && mb.awoken)
                {
                    mb.InvokeApplicationQuit();
                }
            }
        }
    }

    internal IEnumerable<T> FindComponents<T>(bool includeInactive) where T : class
    {
        for (var i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (go.destroyed || (!includeInactive && !go.activeInHierarchy))
            {
                continue;
            }
            foreach (var c in go.components)
            {
                if (c is T t && !c.destroyed)
                {
                    yield return t;
                }
            }
        }
    }

    // Only while a wiring check watches: the names code looked objects up by.
    internal void RecordNameLookups() => lookedUpNames ??= new HashSet<string>(StringComparer.Ordinal);

    internal IReadOnlyCollection<string> LookedUpNames => (IReadOnlyCollection<string>?)lookedUpNames ?? Array.Empty<string>();

    internal GameObject? FindByName(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        lookedUpNames?.Add(name);
        var slash = name.IndexOf('/', StringComparison.Ordinal);
        if (slash < 0)
        {
            return all.FirstOrDefault(go => !go.destroyed && go.name == name && go.activeInHierarchy);
        }
        var path = name.TrimStart('/');
        slash = path.IndexOf('/', StringComparison.Ordinal);
        var first = slash < 0 ? path : path[..slash];
        foreach (var go in all)
        {
            if (go.destroyed || go.name != first || !go.activeInHierarchy || (name.StartsWith('/') && go.transform.parent is not null))
            {
                continue;
            }
            var found = slash < 0 ? go.transform : go.transform.Find(path[(slash + 1)..]);
            if (found is not null && found.gameObject.activeInHierarchy)
            {
                return found.gameObject;
            }
        }
        return null;
    }

    internal void OnTagChanged(GameObject go, string? previous, string? now)
    {
        if (go.destroyed)
        {
            return;
        }
        if (TagIndex.Lists(previous))
        {
            tags.Remove(go, previous!);
        }
        if (TagIndex.Lists(now))
        {
            tags.Add(go, now!);
        }
    }

    /// <summary>Objects that may carry <paramref name="tag"/>, in creation order: those listed under it, or every object for "Untagged".</summary>
    internal IReadOnlyList<GameObject> TagCandidates(string tag) =>
        TagIndex.Lists(tag) ? tags.Of(tag) ?? (IReadOnlyList<GameObject>)Array.Empty<GameObject>() : all;

    internal static bool FoundByTag(GameObject go, string tag) => !go.destroyed && go.CompareTag(tag) && go.activeInHierarchy;

    internal GameObject? FirstWithTag(string tag)
    {
        var candidates = TagCandidates(tag);
        for (var i = 0; i < candidates.Count; i++)
        {
            if (FoundByTag(candidates[i], tag))
            {
                return candidates[i];
            }
        }
        return null;
    }

    internal GameObject[] AllWithTag(string tag)
    {
        // Scripts ask for these every frame: counted first, so the array asked for is all that is made.
        var candidates = TagCandidates(tag);
        var count = 0;
        for (var i = 0; i < candidates.Count; i++)
        {
            if (FoundByTag(candidates[i], tag))
            {
                count++;
            }
        }
        if (count == 0)
        {
            return Array.Empty<GameObject>();
        }
        var found = new GameObject[count];
        var at = 0;
        for (var i = 0; i < candidates.Count && at < count; i++)
        {
            if (FoundByTag(candidates[i], tag))
            {
                found[at++] = candidates[i];
            }
        }
        return found;
    }

    /// <summary>Every live object, in creation order (inactive ones included).</summary>
    public IEnumerable<GameObject> AllObjects => all.Where(static go => !go.destroyed);

    static IEnumerable<Transform> Subtree(Transform root)
    {
        var stack = new Stack<Transform>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t;
            for (var i = t.childCount - 1; i >= 0; i--)
            {
                stack.Push(t.GetChild(i));
            }
        }
    }

    /// <summary>Ends a build scope: runs the held-back Awake and OnEnable calls.</summary>
    public readonly struct BuildScope : IDisposable
    {
        readonly ObjectRegistry registry;

        internal BuildScope(ObjectRegistry registry) => this.registry = registry;

        public void Dispose() => registry.EndBuild();
    }
}
