using Palmgrove.Platform.Diagnostics;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Animation;

/// <summary>
/// A figure's animator: named float, int, bool and trigger parameters that game code sets and reads, the
/// content-defined state machine of its <see cref="runtimeAnimatorController"/> sampled onto the bones below
/// it, clip events, and the inverse-kinematics pass that puts limbs on goals. Once a frame, after every
/// LateUpdate and before drawing: playback advances by the frame's game time and takes the transitions whose
/// conditions hold (using up their triggers), the blended pose is written to the bones, the events playback
/// passed call their methods on this object's components, and then the IK pass runs. Main thread only.
/// </summary>
public sealed partial class Animator : Behaviour
{
    readonly List<Parameter> parameters = new();
    readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    readonly HashSet<string> reported = new(StringComparer.Ordinal);
    AnimatorController? controller;
    AnimatorPlayback? playback;

    /// <summary>
    /// The state machine this animator plays (null: parameters and IK only). Assigning one declares its
    /// parameters (keeping the values of those already declared with the same type) and starts its default state.
    /// </summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value))
            {
                return;
            }
            controller = value;
            playback = null;
            if (value is null)
            {
                return;
            }
            foreach (var (name, type, initial) in value.Parameters)
            {
                if (!parameterIndex.TryGetValue(name, out var i) || parameters[i].Type != type)
                {
                    AddParameter(name, type, initial);
                }
            }
            playback = new AnimatorPlayback(this, value);
        }
    }

    /// <summary>A stable hash of a state or parameter name (the same in every process).</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over the UTF-16 code units: cheap, and the same on every device.
        var hash = 2166136261u;
        foreach (var c in name ?? string.Empty)
        {
            hash = (hash ^ c) * 16777619u;
        }
        return unchecked((int)hash);
    }

    /// <summary>Declares a parameter with its starting value (declaring a name again replaces it).</summary>
    public void AddParameter(string name, AnimatorParameter type, float initialValue = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var p = new Parameter(name, type, type == AnimatorParameter.Trigger ? 0 : initialValue);
        if (parameterIndex.TryGetValue(name, out var i))
        {
            parameters[i] = p;
        }
        else
        {
            parameterIndex[name] = parameters.Count;
            parameters.Add(p);
        }
    }

    /// <summary>The declared parameters, in declaration order.</summary>
    public IEnumerable<(string Name, AnimatorParameter Type)> Parameters => parameters.Select(p => (p.Name, p.Type));

    public void SetBool(string name, bool value) => Set(name, AnimatorParameter.Bool, value ? 1 : 0);

    public void SetFloat(string name, float value) => Set(name, AnimatorParameter.Float, value);

    public void SetInteger(string name, int value) => Set(name, AnimatorParameter.Int, value);

    /// <summary>Sets the trigger until a transition that tests it is taken, or until <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameter.Trigger, 1);

    public void ResetTrigger(string name) => Set(name, AnimatorParameter.Trigger, 0);

    public bool GetBool(string name) => Get(name, AnimatorParameter.Bool) != 0;

    public float GetFloat(string name) => Get(name, AnimatorParameter.Float);

    public int GetInteger(string name) => (int)Get(name, AnimatorParameter.Int);

    /// <summary>True while the trigger is set and not yet used up.</summary>
    public bool GetTrigger(string name) => Get(name, AnimatorParameter.Trigger) != 0;

    /// <summary>Where layer <paramref name="layerIndex"/> stands (the one layer, 0); default when nothing plays.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) => Layer(layerIndex)?.Current ?? default;

    /// <summary>The state being faded in, while <see cref="IsInTransition"/>; default otherwise.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) => Layer(layerIndex)?.Next ?? default;

    /// <summary>True while layer <paramref name="layerIndex"/> cross-fades between two states.</summary>
    public bool IsInTransition(int layerIndex) => Layer(layerIndex)?.InTransition ?? false;

    /// <summary>
    /// Plays <paramref name="stateName"/> at once, ending any cross-fade. With a <paramref name="normalizedTime"/> the
    /// state starts there (events before it do not fire); without one (negative infinity) a state that is already
    /// playing goes on and another one starts from 0. Layer -1 means the first layer.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime, stateName);

    /// <summary>As <see cref="Play(string, int, float)"/>, by the state's name hash.</summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateNameHash, layer, normalizedTime, null);

    /// <summary>Finds the bones again and takes their current local poses as the rest pose (after the rig changes).</summary>
    public void Rebind() => playback?.Rebind();

    internal override void InvokeOnEnable() => AnimationSystem.Of(world).Add(this);

    internal override void InvokeOnDisable() => AnimationSystem.Of(world).Remove(this);

    internal override void InvokeOnDestroy() => AnimationSystem.Of(world).Remove(this);

    // The animator's pass: playback, pose and events, then the IK goals on top of the pose.
    internal void RunPass(float deltaTime)
    {
        playback?.Step(deltaTime);
        if (this && isActiveAndEnabled)
        {
            RunIKPass();
        }
    }

    // Network plumbing: a game write (also when a trigger fires), and a lock that keeps this device's writes
    // out while another device decides the values.
    internal event Action<int, float>? ParameterWritten;

    internal bool WritesLocked { get; set; }

    internal IReadOnlyList<Parameter> ParameterList => parameters;

    internal void ApplyRemote(int index, float value) => parameters[index].Value = value;

    internal float ValueOf(string name, AnimatorParameter type) =>
        parameterIndex.TryGetValue(name, out var i) && parameters[i].Type == type ? parameters[i].Value : 0;

    internal bool TryValueOf(string name, out float value)
    {
        var known = parameterIndex.TryGetValue(name, out var i);
        value = known ? parameters[i].Value : 0;
        return known;
    }

    internal void ConsumeTrigger(string name)
    {
        if (parameterIndex.TryGetValue(name, out var i) && parameters[i].Type == AnimatorParameter.Trigger)
        {
            parameters[i].Value = 0;
        }
    }

    internal void Warn(string message)
    {
        if (reported.Add(message))
        {
            world.Log.Write(LogLevel.Warning, message);
        }
    }

    AnimatorPlayback? Layer(int layerIndex)
    {
        if (layerIndex is 0 or -1)
        {
            return playback;
        }
        Warn($"Animator on {name} has no layer {layerIndex}.");
        return null;
    }

    void Play(int hash, int layer, float normalizedTime, string? stateName)
    {
        var target = Layer(layer);
        if (target is null)
        {
            return;
        }
        if (!target.Play(hash, normalizedTime))
        {
            Warn($"Animator on {name} has no state '{stateName ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}'.");
        }
    }

    void Set(string name, AnimatorParameter type, float value)
    {
        if (!Known(name, type, out var i))
        {
            return;
        }
        if (WritesLocked)
        {
            Warn($"Animator on {this.name} takes its parameters from the device that owns it; '{name}' is not set here.");
            return;
        }
        parameters[i].Value = value;
        ParameterWritten?.Invoke(i, value);
    }

    float Get(string name, AnimatorParameter type) => Known(name, type, out var i) ? parameters[i].Value : 0;

    bool Known(string name, AnimatorParameter type, out int index)
    {
        if (parameterIndex.TryGetValue(name ?? string.Empty, out index) && parameters[index].Type == type)
        {
            return true;
        }
        Warn($"Animator on {this.name} has no {type} parameter '{name}'.");
        return false;
    }

    internal sealed class Parameter(string name, AnimatorParameter type, float value)
    {
        public string Name { get; } = name;
        public AnimatorParameter Type { get; } = type;
        public float Value { get; set; } = value;
    }
}
