using System.Numerics;

namespace Palmgrove.Platform.Input;

/// <summary>
/// How the desktop stands in for the phone (pure functions): the left mouse button is touch 0, with Ctrl
/// a second finger mirrored about the screen centre (pinch and twist); Space holds one touch and
/// Shift+Space two (bottom corners): resting touches that count but press no button; arrows or A/D tilt the device; the "Arcade Map" actions follow
/// arrows/WASD and a gamepad. While a text field has the keyboard, Space and the tilt keys only type: a
/// Space touch would press the screen's bottom left corner and take the field's focus away mid-word.
/// </summary>
public static class DesktopInputMapping
{
    /// <summary>The tilt in g that a held tilt key gives.</summary>
    public const float TiltPerKey = 0.5f;

    /// <summary>Finger ids of the stand-in touches.</summary>
    public const int MouseFinger = 0, MirrorFinger = 1, FirstKeyFinger = 2, SecondKeyFinger = 3;

    /// <summary>The lines of the F1 help overlay.</summary>
    public static readonly IReadOnlyList<string> HelpLines =
    [
        "Left mouse: touch (Ctrl + left mouse: two fingers, mirrored)",
        "Space: hold one touch    Shift + Space: hold two touches",
        "Left/Right or A/D: tilt the device",
        "Arcade Map: A/D or Left/Right steer, W/Up accelerate, S/Down brake; gamepad stick and triggers",
        "W/A/S/D or arrows: Horizontal and Vertical, on-screen joystick",
        "Mouse: Mouse X/Y, wheel: Mouse ScrollWheel; Space: Jump; E (twice): Dash; Alt: Fire2",
        "Esc: release the mouse cursor    F1: this help    F3: frame statistics",
    ];

    /// <summary>Writes what <paramref name="device"/> stands for into <paramref name="raw"/>.</summary>
    public static void Map(DesktopDevice device, RawInput raw)
    {
        ArgumentNullException.ThrowIfNull(device);
        ArgumentNullException.ThrowIfNull(raw);
        raw.Keys.Clear();
        raw.Keys.UnionWith(device.Keys);
        raw.MousePosition = device.MousePosition;
        raw.Wheel = device.Wheel;
        raw.Typed.Append(device.Typed);
        raw.Gamepad.Clear();
        foreach (var (axis, v) in device.Gamepad)
        {
            raw.Gamepad[axis] = v;
        }
        raw.Fingers.Clear();
        raw.RestingFingers.Clear();
        foreach (var (id, at) in Fingers(device))
        {
            raw.Fingers[id] = at;
            // Space holds a thumb down for the throttle, not a tap on whatever lies in the corner.
            if (id is FirstKeyFinger or SecondKeyFinger)
            {
                raw.RestingFingers.Add(id);
            }
        }
        raw.Acceleration = Tilt(device);
    }

    /// <summary>The stand-in fingers by id.</summary>
    public static IReadOnlyList<(int Id, Vector2 Position)> Fingers(DesktopDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        var keys = device.Keys;
        var fingers = new List<(int, Vector2)>();
        if (keys.Contains(KeyCode.Mouse0))
        {
            fingers.Add((MouseFinger, device.MousePosition));
            if (keys.Contains(KeyCode.LeftControl) || keys.Contains(KeyCode.RightControl))
            {
                var centre = new Vector2(device.ScreenWidth, device.ScreenHeight) / 2f;
                fingers.Add((MirrorFinger, (2 * centre) - device.MousePosition));
            }
        }
        if (keys.Contains(KeyCode.Space) && !device.TextEntry)
        {
            var corner = new Vector2(device.ScreenWidth * 0.05f, device.ScreenHeight * 0.05f);
            fingers.Add((FirstKeyFinger, corner));
            if (keys.Contains(KeyCode.LeftShift) || keys.Contains(KeyCode.RightShift))
            {
                fingers.Add((SecondKeyFinger, new Vector2(device.ScreenWidth * 0.95f, corner.Y)));
            }
        }
        return fingers;
    }

    /// <summary>The acceleration in g: a held tilt key leans the device by <see cref="TiltPerKey"/> sideways; the left stick leans it too.</summary>
    public static Vector3 Tilt(DesktopDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        var keys = device.Keys;
        var x = 0f;
        if (!device.TextEntry && (keys.Contains(KeyCode.LeftArrow) || keys.Contains(KeyCode.A)))
        {
            x -= TiltPerKey;
        }
        if (!device.TextEntry && (keys.Contains(KeyCode.RightArrow) || keys.Contains(KeyCode.D)))
        {
            x += TiltPerKey;
        }
        if (device.Gamepad.TryGetValue(GamepadAxis.LeftStickX, out var stick) && float.IsFinite(stick) && MathF.Abs(stick * TiltPerKey) > MathF.Abs(x))
        {
            x = Math.Clamp(stick, -1f, 1f) * TiltPerKey;
        }
        return new Vector3(x, 0, -MathF.Sqrt(1 - (x * x)));
    }

    /// <summary>A fresh "Arcade Map" with "Steer" and "Accelerate" bound to the keys and gamepad above (one per World).</summary>
    public static InputActionMap CreateArcadeMap() => new InputActionMap("Arcade Map")
        .AddAction("Steer",
            InputBinding.Keys([KeyCode.A, KeyCode.LeftArrow], [KeyCode.D, KeyCode.RightArrow]),
            InputBinding.Gamepad(GamepadAxis.LeftStickX))
        .AddAction("Accelerate",
            InputBinding.Keys([KeyCode.S, KeyCode.DownArrow], [KeyCode.W, KeyCode.UpArrow]),
            InputBinding.Gamepad(GamepadAxis.RightTrigger),
            InputBinding.Gamepad(GamepadAxis.LeftTrigger, -1f));
}
