using Palmgrove.Platform.Diagnostics;

namespace Palmgrove.Platform.Networking;

/// <summary>
/// Replicates animation parameters from the owner (or the host, when not <see cref="OwnerAuthoritative"/>).
/// There is no animator component yet, so the parameters live here: declare them by name and type when the
/// object is built (the same on every device), set them on the authority, read them anywhere, and listen to
/// <see cref="ParameterChanged"/> (triggers raise it once per firing on every device).
/// </summary>
public sealed class NetworkAnimator : NetworkBehaviour
{
    readonly List<(string Name, AnimatorParameterType Type)> parameters = new();
    readonly Dictionary<string, int> byName = new(StringComparer.Ordinal);
    readonly List<float> initial = new();
    AnimatorStateVariable? state;

    /// <summary>True (default) when the owner sets the parameters; false when the host does.</summary>
    public bool OwnerAuthoritative { get; set; } = true;

    /// <summary>A parameter changed on this device: its name and new value (a trigger's value is its count of firings).</summary>
    public event Action<string, float>? ParameterChanged;

    /// <summary>Declares a parameter; only before the object first spawns.</summary>
    public void DeclareParameter(string name, AnimatorParameterType type, float initialValue = 0)
    {
        if (state is not null)
        {
            throw new InvalidOperationException("Animator parameters are declared before the object spawns.");
        }
        if (!byName.TryAdd(name, parameters.Count))
        {
            throw new ArgumentException($"Parameter '{name}' is declared twice.", nameof(name));
        }
        parameters.Add((name, type));
        initial.Add(type == AnimatorParameterType.Trigger ? 0 : initialValue);
    }

    protected override void OnRegisterNetworkMembers()
    {
        state = new AnimatorStateVariable(OwnerAuthoritative ? NetworkVariableWritePermission.Owner : NetworkVariableWritePermission.Server,
            (i, _, v) => ParameterChanged?.Invoke(parameters[i].Name, v));
        foreach (var v in initial)
        {
            state.Declare(v);
        }
        RegisterVariable("animatorParameters", state);
    }

    int Index(string name, AnimatorParameterType type)
    {
        if (byName.TryGetValue(name, out var i) && parameters[i].Type == type)
        {
            return i;
        }
        World.Log.Write(LogLevel.Warning, $"[Netcode] {this.name} has no {type} parameter '{name}'.");
        return -1;
    }

    float Value(int i) => state is null ? initial[i] : state.Get(i);

    void Set(string name, AnimatorParameterType type, float value)
    {
        var i = Index(name, type);
        if (i < 0)
        {
            return;
        }
        if (state is null)
        {
            initial[i] = value;
            return;
        }
        if (state.Set(i, value))
        {
            ParameterChanged?.Invoke(name, value);
        }
    }

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1 : 0);

    /// <summary>Fires the trigger once on every device.</summary>
    public void SetTrigger(string name)
    {
        var i = Index(name, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            Set(name, AnimatorParameterType.Trigger, Value(i) + 1);
        }
    }

    public float GetFloat(string name) => Index(name, AnimatorParameterType.Float) is var i and >= 0 ? Value(i) : 0;

    public int GetInteger(string name) => Index(name, AnimatorParameterType.Int) is var i and >= 0 ? (int)Value(i) : 0;

    public bool GetBool(string name) => Index(name, AnimatorParameterType.Bool) is var i and >= 0 && Value(i) != 0;
}
