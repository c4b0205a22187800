namespace Palmgrove.Platform.Animation;

/// <summary>
/// A figure's animation state machine, defined by content: the parameters it reads (declared into every
/// <see cref="Animator"/> that uses it), its states with their motions, the transitions between them and from
/// any state. The first state added is the default one. One controller may serve many animators; build it
/// before assigning it.
/// </summary>
public sealed class AnimatorController
{
    readonly List<(string Name, AnimatorParameter Type, float Default)> parameters = new();
    readonly List<AnimatorState> states = new();
    readonly List<AnimatorStateTransition> anyStateTransitions = new();

    public AnimatorController(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        this.name = name;
    }

    public string name { get; }

    public IReadOnlyList<(string Name, AnimatorParameter Type, float Default)> Parameters => parameters;

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>The state playback starts in: the first one added.</summary>
    public AnimatorState? defaultState => states.Count > 0 ? states[0] : null;

    /// <summary>Transitions tried before the current state's own, from whichever state is playing.</summary>
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => anyStateTransitions;

    public AnimatorController AddParameter(string name, AnimatorParameter type, float defaultValue = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (parameters.Exists(p => p.Name == name))
        {
            throw new ArgumentException($"Parameter '{name}' is declared twice.", nameof(name));
        }
        parameters.Add((name, type, type == AnimatorParameter.Trigger ? 0 : defaultValue));
        return this;
    }

    /// <summary>Adds a state playing <paramref name="motion"/> at <paramref name="speed"/>; names are unique.</summary>
    public AnimatorState AddState(string name, Motion motion, float speed = 1)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(motion);
        if (states.Exists(s => s.name == name || s.nameHash == Animator.StringToHash(name)))
        {
            throw new ArgumentException($"State '{name}' is added twice.", nameof(name));
        }
        var state = new AnimatorState(name, motion, speed);
        states.Add(state);
        return state;
    }

    /// <summary>Adds a transition that may leave whichever state is playing.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination, float duration = 0.25f)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var t = new AnimatorStateTransition(destination, duration, exitTime: null);
        anyStateTransitions.Add(t);
        return t;
    }

    /// <summary>The state whose name has the hash <paramref name="stateNameHash"/>, or null.</summary>
    public AnimatorState? FindState(int stateNameHash) => states.Find(s => s.nameHash == stateNameHash);
}
