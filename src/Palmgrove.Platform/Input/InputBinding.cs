namespace Palmgrove.Platform.Input;

/// <summary>
/// One way to drive a float action: keys that push it to −1 and +1 (held together they cancel), or a
/// gamepad axis times a scale.
/// </summary>
public sealed record InputBinding
{
    public IReadOnlyList<KeyCode> Negative { get; init; } = [];

    public IReadOnlyList<KeyCode> Positive { get; init; } = [];

    public GamepadAxis? Axis { get; init; }

    public float Scale { get; init; } = 1f;

    public static InputBinding Keys(KeyCode[] negative, KeyCode[] positive) => new() { Negative = negative, Positive = positive };

    public static InputBinding Gamepad(GamepadAxis axis, float scale = 1f) => new() { Axis = axis, Scale = scale };

    internal float Read(InputState state)
    {
        if (Axis is { } axis)
        {
            return state.GamepadValue(axis) * Scale;
        }
        return (state.IsAnyHeld(Positive) ? 1f : 0f) - (state.IsAnyHeld(Negative) ? 1f : 0f);
    }
}
