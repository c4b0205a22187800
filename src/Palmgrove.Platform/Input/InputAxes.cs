using System.Collections.Frozen;

namespace Palmgrove.Platform.Input;

// The named axes and buttons game code reads, as a fixed table.
internal static class InputAxes
{
    public sealed record KeyAxis(string Name, IReadOnlyList<KeyCode> Negative, IReadOnlyList<KeyCode> Positive, GamepadAxis Stick);

    public static IReadOnlyList<KeyAxis> KeyAxes { get; } =
    [
        new("Horizontal", [KeyCode.A, KeyCode.LeftArrow], [KeyCode.D, KeyCode.RightArrow], GamepadAxis.LeftStickX),
        new("Vertical", [KeyCode.S, KeyCode.DownArrow], [KeyCode.W, KeyCode.UpArrow], GamepadAxis.LeftStickY),
    ];

    /// <summary>Mouse axes read the pointer's movement in pixels times this, and the wheel in notches times this.</summary>
    public const float MouseSensitivity = 0.1f;

    // "Fire2" is the Alt key alone: the right mouse button is read on its own by code that also reads
    // "Fire2", and one click must not count twice.
    public static FrozenDictionary<string, IReadOnlyList<KeyCode>> Buttons { get; } = new Dictionary<string, IReadOnlyList<KeyCode>>(StringComparer.Ordinal)
    {
        ["Jump"] = [KeyCode.Space],
        // The third-person dash is tapped twice; each press is a tap.
        ["Dash"] = [KeyCode.E],
        ["Fire1"] = [KeyCode.LeftControl, KeyCode.Mouse0],
        ["Fire2"] = [KeyCode.LeftAlt],
        ["Fire3"] = [KeyCode.LeftShift, KeyCode.Mouse2],
        ["Submit"] = [KeyCode.Return],
        ["Cancel"] = [KeyCode.Escape],
    }.ToFrozenDictionary(StringComparer.Ordinal);

    public static KeyAxis? FindKeyAxis(string name) => KeyAxes.FirstOrDefault(a => a.Name == name);

    public static float RawValue(KeyAxis axis, InputState state)
    {
        var keys = (state.IsAnyHeld(axis.Positive) ? 1f : 0f) - (state.IsAnyHeld(axis.Negative) ? 1f : 0f);
        var stick = state.GamepadValue(axis.Stick);
        return MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;
    }

    /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/> by <paramref name="step"/>; a reversal snaps through 0.</summary>
    public static float Smooth(float current, float target, float step)
    {
        if (target != 0 && current != 0 && MathF.Sign(target) != MathF.Sign(current))
        {
            current = 0;
        }
        return current < target ? MathF.Min(target, current + step) : MathF.Max(target, current - step);
    }
}
