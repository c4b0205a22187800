using Palmgrove.Platform.Diagnostics;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Scenes;

/// <summary>
/// A World's scenes: the active one, the scene of objects kept across loads, and loads by name.
/// A load asked for inside a frame happens at the end of that frame (an async one at the end of the next).
/// </summary>
public sealed class SceneDirector
{
    readonly World world;
    readonly List<(string Name, AsyncOperation? Operation, int NotBefore)> pending = new();
    int nextHandle;

    internal SceneDirector(World world, SceneCatalog catalog)
    {
        this.world = world;
        Catalog = catalog;
        ActiveScene = new Scene("Untitled", ++nextHandle);
        Persistent = new Scene("DontDestroyOnLoad", ++nextHandle);
    }

    public SceneCatalog Catalog { get; }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects kept across loads.</summary>
    public Scene Persistent { get; }

    /// <summary>Raised after a scene was built and its objects woke.</summary>
    public event Action<Scene>? SceneLoaded;

    internal void KeepAcrossLoads(GameObject root)
    {
        if (!ReferenceEquals(root.scene, Persistent))
        {
            root.transform.MoveRootToScene(Persistent);
        }
    }

    /// <summary>Loads the scene <paramref name="name"/>; an unknown name logs an error and keeps the current scene.</summary>
    public void Load(string name)
    {
        if (!Known(name))
        {
            return;
        }
        if (world.InFrame)
        {
            pending.Add((name, null, world.Time.FrameCount));
        }
        else
        {
            LoadNow(name);
        }
    }

    public AsyncOperation? LoadAsync(string name)
    {
        if (!Known(name))
        {
            return null;
        }
        var operation = new AsyncOperation();
        pending.Add((name, operation, world.Time.FrameCount + 1));
        return operation;
    }

    bool Known(string? name)
    {
        if (!string.IsNullOrEmpty(name) && Catalog.Contains(name))
        {
            return true;
        }
        world.Log.Write(LogLevel.Error, $"Scene '{name}' couldn't be loaded because it is not in the game's scene list.");
        return false;
    }

    internal void ProcessPendingLoad()
    {
        if (pending.Count == 0)
        {
            return;
        }
        var frame = world.Time.FrameCount;
        for (var i = 0; i < pending.Count; i++)
        {
            var (name, operation, notBefore) = pending[i];
            if (frame < notBefore || operation is { allowSceneActivation: false })
            {
                continue;
            }
            pending.RemoveAt(i);
            LoadNow(name);
            operation?.Complete();
            return; // one load a frame; the last scene asked for wins over the frames that follow
        }
    }

    void LoadNow(string name)
    {
        // The scene's objects belong to this World even when a host loads it from outside a frame, and the
        // work its builders and callbacks start resumes on this World's main thread.
        using var scope = world.Enter();
        using var context = world.Tasks.Use();
        Catalog.TryGet(name, out var build);
        world.Objects.DestroyScene(ActiveScene);
        ActiveScene.isLoaded = false;
        ActiveScene = new Scene(name, ++nextHandle);
        world.Time.SceneLoadTime = world.Time.GameTime;
        using (world.Objects.BeginBuild())
        {
            try
            {
                build(new SceneBuilder(world, ActiveScene));
            }
            catch (Exception ex)
            {
                world.Log.Exception(ex);
            }
        }
        SceneLoaded?.Invoke(ActiveScene);
    }
}
