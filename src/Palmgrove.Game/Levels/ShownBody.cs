using Palmgrove.Platform.Animation;

namespace Palmgrove.Game.Levels;

/// <summary>
/// A character with two bodies shows one at a time, and the look may switch it after spawning: the animator
/// to drive (and, where the animator is replicated, to replicate) is the shown body's.
/// </summary>
internal static class ShownBody
{
    /// <summary><paramref name="current"/> while its body is shown, else the shown body's animator, which <paramref name="replicated"/> then follows.</summary>
    public static Animator? Animator(Component character, Animator? current, NetworkAnimator? replicated)
    {
        if (current is not null && current && current.gameObject.activeInHierarchy)
        {
            return current;
        }
        var shown = character.GetComponentsInChildren<Animator>().FirstOrDefault(a => a.isActiveAndEnabled) ?? current;
        if (replicated is not null && shown is not null && shown)
        {
            replicated.Animator = shown;
        }
        return shown;
    }
}
