using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Input;

/// <summary>A named set of actions enabled and disabled together (e.g. "Arcade Map").</summary>
public sealed class InputActionMap
{
    readonly List<InputAction> actions = new();

    public InputActionMap(string name) => this.name = name ?? string.Empty;

    public string name { get; }

    public bool enabled { get; private set; }

    public IReadOnlyList<InputAction> Actions => actions;

    public InputActionMap AddAction(string actionName, params InputBinding[] bindings)
    {
        actions.Add(new InputAction(this, actionName, bindings));
        return this;
    }

    public void Enable() => enabled = true;

    public void Disable() => enabled = false;

    /// <summary>The action named <paramref name="actionName"/>; an unknown name logs an error once and gives an action that reads 0.</summary>
    public InputAction FindAction(string actionName)
    {
        var found = actions.Find(a => a.name == actionName);
        if (found is not null)
        {
            return found;
        }
        InputState.Of(World.Current).ReportOnce($"action {name}/{actionName}", $"Input action {actionName} is not in the map {name}.");
        return new InputAction(this, actionName, []);
    }
}
