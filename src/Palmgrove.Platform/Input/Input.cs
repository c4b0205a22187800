using System.Numerics;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Input;

/// <summary>
/// The current World's input for this frame: touches, keys, mouse, named axes and buttons, tilt. Values
/// are fixed for the whole frame. An unknown axis or button name logs an error once and reads as zero.
/// </summary>
public static class Input
{
    static InputState State => InputState.Of(World.Current);

    public static int touchCount => State.Touches.Count;

    public static Touch[] touches => State.Touches.ToArray();

    /// <summary>The touch at <paramref name="index"/> (0 = the longest held).</summary>
    /// <exception cref="ArgumentOutOfRangeException">There are not that many touches.</exception>
    public static Touch GetTouch(int index)
    {
        var all = State.Touches;
        return index >= 0 && index < all.Count ? all[index] : throw new ArgumentOutOfRangeException(nameof(index), $"There are {all.Count} touches.");
    }

    public static bool touchSupported => true;

    public static Vector3 mousePosition => new(State.MousePosition, 0);

    /// <summary>The wheel's turn this frame in notches (y positive = away from the user).</summary>
    public static Vector2 mouseScrollDelta => State.Wheel;

    public static bool GetMouseButton(int button) => State.IsHeld(MouseKey(button));

    public static bool GetMouseButtonDown(int button) => State.WentDown(MouseKey(button));

    public static bool GetMouseButtonUp(int button) => State.WentUp(MouseKey(button));

    public static bool GetKey(KeyCode key) => State.IsHeld(key);

    public static bool GetKeyDown(KeyCode key) => State.WentDown(key);

    public static bool GetKeyUp(KeyCode key) => State.WentUp(key);

    public static bool anyKey => State.AnyHeld;

    public static bool anyKeyDown => State.AnyWentDown;

    /// <summary>The characters typed this frame.</summary>
    public static string inputString => State.Typed;

    /// <summary>The device's acceleration in g (tilt); lying face up it is (0, 0, −1).</summary>
    public static Vector3 acceleration => State.Acceleration;

    public static Gyroscope gyro => new(State);

    /// <summary>The smoothed value of "Horizontal" or "Vertical" (−1..1), or the mouse axes "Mouse X", "Mouse Y", "Mouse ScrollWheel".</summary>
    public static float GetAxis(string axisName) => Axis(axisName, smoothed: true);

    /// <summary>As <see cref="GetAxis"/> without smoothing: −1, 0 or 1 from keys, or a stick's value.</summary>
    public static float GetAxisRaw(string axisName) => Axis(axisName, smoothed: false);

    public static bool GetButton(string buttonName) => Button(buttonName, State.IsHeld);

    public static bool GetButtonDown(string buttonName) => Button(buttonName, State.WentDown);

    public static bool GetButtonUp(string buttonName) => Button(buttonName, State.WentUp);

    static float Axis(string name, bool smoothed)
    {
        var state = State;
        switch (name)
        {
            case "Mouse X":
                return state.MouseDelta.X * InputAxes.MouseSensitivity;
            case "Mouse Y":
                return state.MouseDelta.Y * InputAxes.MouseSensitivity;
            case "Mouse ScrollWheel":
                return state.Wheel.Y * InputAxes.MouseSensitivity;
        }
        if (InputAxes.FindKeyAxis(name) is { } axis)
        {
            return smoothed ? state.Smoothed(axis.Name) : InputAxes.RawValue(axis, state);
        }
        state.ReportOnce("axis " + name, $"Input axis {name} is not set up.");
        return 0f;
    }

    static bool Button(string name, Func<KeyCode, bool> test)
    {
        if (InputAxes.Buttons.TryGetValue(name ?? string.Empty, out var keys))
        {
            return keys.Any(test);
        }
        State.ReportOnce("button " + name, $"Input button {name} is not set up.");
        return false;
    }

    static KeyCode MouseKey(int button) => button switch
    {
        0 => KeyCode.Mouse0,
        1 => KeyCode.Mouse1,
        2 => KeyCode.Mouse2,
        _ => KeyCode.None,
    };
}
