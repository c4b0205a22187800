using System.Numerics;

namespace Palmgrove.Platform.Input;

/// <summary>What the desktop window reports in one frame, in the engine's terms (screen pixels with y up).</summary>
public sealed record DesktopDevice
{
    public int ScreenWidth { get; init; }
    public int ScreenHeight { get; init; }
    public IReadOnlySet<KeyCode> Keys { get; init; } = new HashSet<KeyCode>();
    public Vector2 MousePosition { get; init; }
    public Vector2 Wheel { get; init; }
    public string Typed { get; init; } = string.Empty;

    /// <summary>Whether a text field has the keyboard (<see cref="InputState.TextEntry"/>): Space and the tilt keys then only type.</summary>
    public bool TextEntry { get; init; }
    public IReadOnlyDictionary<GamepadAxis, float> Gamepad { get; init; } = new Dictionary<GamepadAxis, float>();
}
