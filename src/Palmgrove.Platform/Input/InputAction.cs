using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Input;

/// <summary>A named float action of an action map (e.g. "Steer"). It reads 0 until its map is enabled.</summary>
public sealed class InputAction
{
    readonly InputBinding[] bindings;

    internal InputAction(InputActionMap map, string name, IEnumerable<InputBinding> bindings)
    {
        actionMap = map;
        this.name = name;
        this.bindings = bindings.ToArray();
    }

    public string name { get; }

    public InputActionMap actionMap { get; }

    public IReadOnlyList<InputBinding> Bindings => bindings;

    public bool enabled => actionMap.enabled;

    public void Enable() => actionMap.Enable();

    public void Disable() => actionMap.Disable();

    /// <summary>The value this frame: of the bindings, the one pushed furthest, clamped to −1..1. Only float actions exist.</summary>
    /// <exception cref="NotSupportedException"><typeparamref name="T"/> is not float.</exception>
    public T ReadValue<T>() where T : struct
    {
        if (typeof(T) != typeof(float))
        {
            throw new NotSupportedException($"Action {name} gives float values, not {typeof(T).Name}.");
        }
        var value = enabled ? Read(InputState.Of(World.Current)) : 0f;
        return (T)(object)value;
    }

    float Read(InputState state)
    {
        var best = 0f;
        foreach (var binding in bindings)
        {
            var v = binding.Read(state);
            if (MathF.Abs(v) > MathF.Abs(best))
            {
                best = v;
            }
        }
        return Math.Clamp(best, -1f, 1f);
    }
}
