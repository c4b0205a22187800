namespace Palmgrove.Platform.Worlds;

// A World's scene objects and networking belong to the thread that runs its frames. Work that strays onto
// another thread (a continuation that lost the main-thread context, a Task.Run that moves an object) races
// the frame; the check turns such a touch into an error where it happens. A World may change threads
// between frames (an awaiting test resumes elsewhere), so only a touch during a frame on another thread
// is a fault.
public sealed partial class World
{
#if DEBUG
    const bool ChecksMainThreadByDefault = true;
#else
    const bool ChecksMainThreadByDefault = false;
#endif

    int mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>
    /// Whether making, destroying, activating or adding to objects, writing transforms, and starting, spawning,
    /// calling or writing network variables from another thread while this World runs a frame on
    /// <see cref="MainThreadId"/> throws. On in debug builds; tests turn it on in any build.
    /// </summary>
    public bool ChecksMainThread { get; set; } = ChecksMainThreadByDefault;

    /// <summary>The managed id of the thread that runs this World: the one running its frame, else the one that entered it last.</summary>
    public int MainThreadId => mainThreadId;

    // A thread entering while a frame runs elsewhere doesn't take the World over: the frame's thread stays its own.
    void TakeMainThread()
    {
        if (!InFrame)
        {
            mainThreadId = Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>
    /// Throws when <see cref="ChecksMainThread"/> is on and this World runs a frame on a thread other than the
    /// caller's. The message reads "<paramref name="what"/> <paramref name="subject"/> from thread …" (an object
    /// by its name); it is only put together when it is thrown, as the check runs on every transform write.
    /// </summary>
    /// <exception cref="InvalidOperationException">Called from another thread during a frame.</exception>
    internal void AssertMainThread(string what, object? subject = null)
    {
        if (ChecksMainThread && InFrame && Environment.CurrentManagedThreadId != mainThreadId)
        {
            FailOffMainThread(what, subject);
        }
    }

    void FailOffMainThread(string what, object? subject) => throw new InvalidOperationException(
        $"{what}{(subject is null ? "" : " " + (subject is Scenes.EngineObject o ? o.name : subject))} from thread {Environment.CurrentManagedThreadId} while World '{Name}' runs a frame on thread {mainThreadId}: its objects and networking are touched only from there.");
}
