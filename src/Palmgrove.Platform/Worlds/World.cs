using Palmgrove.Platform.Device;
using Palmgrove.Platform.Diagnostics;
using Palmgrove.Platform.Mathematics;
using Palmgrove.Platform.Scenes;
using Palmgrove.Platform.Storage;
using Palmgrove.Platform.Timing;

namespace Palmgrove.Platform.Worlds;

/// <summary>
/// Everything one simulated device owns: its scenes and objects, clocks, coroutines, main-thread task
/// queue, random source, preferences, data folder, screen and log sinks. Every static facade of the engine
/// (<c>Time</c>, <c>PlayerPrefs</c>, <c>Debug</c>, singletons) reads <see cref="Current"/>, so several
/// Worlds can run in one process, stepped one after another on one thread.
/// </summary>
public sealed partial class World : IDisposable
{
    static readonly AsyncLocal<World?> current = new();

    readonly Dictionary<Type, object> services = new();
    readonly List<(FramePhase Phase, int Order, Action Handler)> phaseHandlers = new();
    bool disposed;

    /// <summary>Creates a World. Nothing runs until it is stepped.</summary>
    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Name = Options.Name;
        DataPath = Options.DataPath ?? Path.Combine(Path.GetTempPath(), "palmgrove-" + Guid.NewGuid().ToString("N"));
        Log = new Logger(this);
        Time = new WorldTime();
        WallClock = Options.WallClock ?? new WallClock();
        Random = new RandomSource(Options.Seed);
        Tasks = new MainThreadContext(this);
        Coroutines = new CoroutineScheduler(this);
        Objects = new ObjectRegistry(this);
        Scenes = new SceneDirector(this, Options.Scenes ?? new SceneCatalog());
        Device = new DeviceState(Options.ScreenWidth, Options.ScreenHeight);
        using (Enter())
        {
            PrepareDataFolder();
            Prefs = new PrefsStore(this);
        }
    }

    /// <summary>The World whose frame, callback or continuation is running on this thread.</summary>
    /// <exception cref="InvalidOperationException">No World is entered.</exception>
    public static World Current => current.Value ?? throw new InvalidOperationException("No World is running here: step a World or enter one with World.Enter().");

    /// <summary>The current World, or null when none is entered.</summary>
    public static World? CurrentOrNull => current.Value;

    public WorldOptions Options { get; }
    public string Name { get; }

    /// <summary>The device's data folder (preferences, device files, logs).</summary>
    public string DataPath { get; }

    public Logger Log { get; }
    public WorldTime Time { get; }
    public WallClock WallClock { get; }
    public RandomSource Random { get; }
    public MainThreadContext Tasks { get; }
    public CoroutineScheduler Coroutines { get; }
    public ObjectRegistry Objects { get; }
    public SceneDirector Scenes { get; }
    public DeviceState Device { get; }
    public PrefsStore Prefs { get; private set; } = null!;

    /// <summary>True once the application asked to quit (the host stops stepping).</summary>
    public bool QuitRequested { get; internal set; }

    public bool IsDisposed => disposed;

    /// <summary>Makes this World current until the returned scope is disposed.</summary>
    public WorldScope Enter()
    {
        TakeMainThread();
        var previous = current.Value;
        current.Value = this;
        return new WorldScope(previous);
    }

    internal static void Restore(World? previous) => current.Value = previous;

    /// <summary>Per-World state of a subsystem (physics world, network manager, input state, …), made on first use.</summary>
    public T GetService<T>(Func<World, T> create) where T : class
    {
        if (services.TryGetValue(typeof(T), out var existing))
        {
            return (T)existing;
        }
        var made = create(this);
        services[typeof(T)] = made;
        return made;
    }

    /// <summary>The subsystem state of type <typeparamref name="T"/> if one was made.</summary>
    public T? FindService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Replaces the subsystem state of type <typeparamref name="T"/> (hosts and tests plug backends in).</summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    /// <summary>Adds a handler that runs at <paramref name="phase"/> of every frame; lower orders run first.</summary>
    public void AddPhaseHandler(FramePhase phase, Action handler, int order = 0)
    {
        phaseHandlers.Add((phase, order, handler));
        phaseHandlers.Sort((a, b) => a.Phase != b.Phase ? a.Phase.CompareTo(b.Phase) : a.Order.CompareTo(b.Order));
    }

    void RunPhase(FramePhase phase)
    {
        for (var i = 0; i < phaseHandlers.Count; i++)
        {
            var entry = phaseHandlers[i];
            if (entry.Phase != phase)
            {
                continue;
            }
            try
            {
                entry.Handler();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    void PrepareDataFolder()
    {
        try
        {
            Directory.CreateDirectory(DataPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Write(LogLevel.Error, $"Data folder {DataPath} can't be created: {ex.Message}");
        }
        Log.OpenFile();
    }

    /// <summary>Ends the World: quit callbacks, preferences flushed, objects destroyed, log closed.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        using (Enter())
        using (Tasks.Use())
        {
            try
            {
                Objects.NotifyQuit();
                Objects.DestroyAllNow();
                Prefs.Flush();
                // Subsystems holding native memory (the physics world) release it with their World.
                foreach (var service in services.Values)
                {
                    (service as IDisposable)?.Dispose();
                }
            }
            finally
            {
                disposed = true;
                Log.Dispose();
            }
        }
    }
}
