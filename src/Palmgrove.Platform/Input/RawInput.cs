using System.Numerics;
using System.Text;

namespace Palmgrove.Platform.Input;

/// <summary>
/// What the input devices hold right now, as an input source writes it at the start of a frame: fingers
/// down, keys held, the mouse, tilt, gamepad axes, and what was typed and scrolled since the last frame.
/// </summary>
public sealed class RawInput
{
    /// <summary>Fingers on the screen by id, at screen pixels.</summary>
    public Dictionary<int, Vector2> Fingers { get; } = new();

    /// <summary>
    /// Fingers of <see cref="Fingers"/> that rest on the glass rather than aim at anything, as a thumb held down for
    /// the throttle does (the desktop's held keys): they count as touches, but the interface takes no press from them.
    /// </summary>
    public HashSet<int> RestingFingers { get; } = new();

    public HashSet<KeyCode> Keys { get; } = new();

    public Vector2 MousePosition { get; set; }

    /// <summary>Wheel notches turned since the last frame.</summary>
    public Vector2 Wheel { get; set; }

    /// <summary>Characters typed since the last frame (text input, not key presses).</summary>
    public StringBuilder Typed { get; } = new();

    /// <summary>The device's acceleration in g; a phone lying face up reads (0, 0, −1).</summary>
    public Vector3 Acceleration { get; set; } = new(0, 0, -1);

    public Dictionary<GamepadAxis, float> Gamepad { get; } = new();
}
