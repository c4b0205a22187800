namespace Palmgrove.Platform.Animation;

/// <summary>A state of an <see cref="AnimatorController"/>: the motion it plays, how fast, and its ways out in order.</summary>
public sealed class AnimatorState
{
    readonly List<AnimatorStateTransition> transitions = new();

    internal AnimatorState(string name, Motion motion, float speed)
    {
        if (!float.IsFinite(speed) || speed < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(speed), speed, "A state plays at a finite speed of zero or more.");
        }
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.motion = motion;
        this.speed = speed;
    }

    public string name { get; }

    /// <summary><see cref="Animator.StringToHash"/> of the name.</summary>
    public int nameHash { get; }

    public Motion motion { get; }

    /// <summary>Playback rate: 1 plays the motion at its own pace.</summary>
    public float speed { get; }

    /// <summary>The transitions out, tried in the order they were added.</summary>
    public IReadOnlyList<AnimatorStateTransition> Transitions => transitions;

    /// <summary>Adds a transition to <paramref name="destination"/>; without <paramref name="exitTime"/> it needs a condition.</summary>
    public AnimatorStateTransition AddTransition(AnimatorState destination, float duration = 0.25f, float? exitTime = null)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(destination, duration, exitTime);
        transitions.Add(t);
        return t;
    }
}
