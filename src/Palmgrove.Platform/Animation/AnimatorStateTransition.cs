namespace Palmgrove.Platform.Animation;

/// <summary>
/// A way out of a state: taken when all its conditions hold and, with an exit time, when playback reaches it.
/// An exit time below 1 on a looping state is reached once in every loop, when the normalised time passes that
/// fraction; an exit time of 1 or more (or on a state that does not loop) is reached from then on. The
/// cross-fade to <see cref="destinationState"/> lasts <see cref="duration"/> seconds; while it runs no other
/// transition starts.
/// </summary>
public sealed class AnimatorStateTransition
{
    readonly List<AnimatorCondition> conditions = new();

    internal AnimatorStateTransition(AnimatorState destination, float duration, float? exitTime)
    {
        if (!(duration >= 0) || !float.IsFinite(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A cross-fade lasts zero or more seconds.");
        }
        if (exitTime is { } e && (!(e >= 0) || !float.IsFinite(e)))
        {
            throw new ArgumentOutOfRangeException(nameof(exitTime), exitTime, "An exit time is a normalised time of zero or more.");
        }
        destinationState = destination;
        this.duration = duration;
        this.exitTime = exitTime ?? 0;
        hasExitTime = exitTime.HasValue;
    }

    public AnimatorState destinationState { get; }

    /// <summary>Cross-fade length in seconds.</summary>
    public float duration { get; }

    public bool hasExitTime { get; }

    /// <summary>Normalised time of the source state at which the transition may be taken.</summary>
    public float exitTime { get; }

    /// <summary>For transitions from any state: whether one may restart the state it leads to (false by default).</summary>
    public bool canTransitionToSelf { get; set; }

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>Adds a condition on <paramref name="parameter"/>; the transition needs all of them.</summary>
    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        conditions.Add(new AnimatorCondition(mode, threshold, parameter));
        return this;
    }
}
