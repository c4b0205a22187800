using System.Collections;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Timing;

/// <summary>Pauses for asynchronous flows that run on a behaviour's routines, so the World's clock drives them.</summary>
public static class RoutineWaits
{
    /// <summary>
    /// Completes true after <paramref name="seconds"/> of the World's real (unscaled) time, or false at once when
    /// <paramref name="owner"/> can no longer run routines. Main thread only.
    /// </summary>
    public static Task<bool> WaitRealSeconds(this MonoBehaviour owner, float seconds)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var done = new TaskCompletionSource<bool>();
        IEnumerator Wait()
        {
            yield return new WaitForSecondsRealtime(seconds);
            done.TrySetResult(true);
        }
        if (!owner.IsAlive() || owner.StartCoroutine(Wait()) is null)
        {
            done.TrySetResult(false);
        }
        return done.Task;
    }
}
