namespace Palmgrove.Game.Boot;

/// <summary>
/// Why the game is stopped: the version gate's update popup, the no-internet panel. Game time stays stopped
/// (time scale 0) while any reason holds, so a connection coming back doesn't open the update gate, and runs
/// again (time scale 1) once the last one is released.
/// </summary>
public static class GamePause
{
    /// <summary>This build is older than the cloud supports.</summary>
    public const string UpdateGate = "update gate";

    /// <summary>The device has no connection.</summary>
    public const string NoInternet = "no internet";

    sealed class Reasons
    {
        public readonly HashSet<string> Held = new(StringComparer.Ordinal);
    }

    static HashSet<string> Held => WorldState.Of<Reasons>().Held;

    /// <summary>The reasons that hold now.</summary>
    public static IReadOnlyCollection<string> reasons => Held;

    public static bool IsHeld(string reason) => Held.Contains(reason);

    /// <summary>Stops game time for <paramref name="reason"/>.</summary>
    public static void Hold(string reason)
    {
        Held.Add(reason);
        Time.timeScale = 0f;
    }

    /// <summary>Lets go of <paramref name="reason"/>; game time runs again only when no other reason holds.</summary>
    public static void Release(string reason)
    {
        if (Held.Remove(reason) && Held.Count == 0)
        {
            Time.timeScale = 1f;
        }
    }
}
