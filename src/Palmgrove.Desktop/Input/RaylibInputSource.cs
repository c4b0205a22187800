using System.Numerics;
using System.Text;
using Palmgrove.Platform.Input;
using Raylib_cs;
using GamepadAxis = Palmgrove.Platform.Input.GamepadAxis;

namespace Palmgrove.Desktop.Input;

/// <summary>
/// The window's keyboard, mouse and first gamepad as the phone's input, through the desktop mapping.
/// It also carries the game's cursor wishes to the window: a locked cursor is hidden and held by the
/// window, and Esc gives it back. Main thread, window open, polled once a frame.
/// </summary>
internal sealed class RaylibInputSource(InputState state) : IInputSource
{
    const int Gamepad = 0;

    readonly HashSet<KeyCode> keys = new();
    readonly HashSet<KeyboardKey> tapped = new();
    readonly StringBuilder typed = new();
    readonly Dictionary<GamepadAxis, float> gamepad = new();
    bool windowLocked;
    bool windowHidden;

    public void Poll(RawInput raw)
    {
        // Every key pressed since the last poll, in the window's queue: a tap shorter than a frame is down and
        // up again by the poll, and the key's state alone no longer shows it.
        tapped.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            tapped.Add((KeyboardKey)key);
        }
        if (tapped.Contains(KeyboardKey.Escape) && state.CursorLock == CursorLockMode.Locked)
        {
            state.CursorLock = CursorLockMode.None;
        }
        ApplyCursor();

        keys.Clear();
        foreach (var (code, key) in RaylibKeys.Keyboard)
        {
            // A tap shorter than a frame still counts as held this frame.
            if (Raylib.IsKeyDown(key) || tapped.Contains(key))
            {
                keys.Add(code);
            }
        }
        foreach (var (code, button) in RaylibKeys.Mouse)
        {
            if (Raylib.IsMouseButtonDown(button))
            {
                keys.Add(code);
            }
        }

        typed.Clear();
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (Rune.IsValid(c))
            {
                typed.Append(new Rune(c).ToString());
            }
        }

        var height = Raylib.GetScreenHeight();
        var mouse = Raylib.GetMousePosition();
        DesktopInputMapping.Map(new DesktopDevice
        {
            ScreenWidth = Raylib.GetScreenWidth(),
            ScreenHeight = height,
            Keys = keys,
            MousePosition = new Vector2(mouse.X, height - mouse.Y),
            Wheel = Raylib.GetMouseWheelMoveV(),
            Typed = typed.ToString(),
            TextEntry = state.TextEntry,
            Gamepad = ReadGamepad(),
        }, raw);
    }

    Dictionary<GamepadAxis, float> ReadGamepad()
    {
        gamepad.Clear();
        if (!Raylib.IsGamepadAvailable(Gamepad))
        {
            return gamepad;
        }
        // Raylib's sticks count down as positive and its triggers rest at −1; ours count up and rest at 0.
        gamepad[GamepadAxis.LeftStickX] = Raylib.GetGamepadAxisMovement(Gamepad, Raylib_cs.GamepadAxis.LeftX);
        gamepad[GamepadAxis.LeftStickY] = -Raylib.GetGamepadAxisMovement(Gamepad, Raylib_cs.GamepadAxis.LeftY);
        gamepad[GamepadAxis.RightStickX] = Raylib.GetGamepadAxisMovement(Gamepad, Raylib_cs.GamepadAxis.RightX);
        gamepad[GamepadAxis.RightStickY] = -Raylib.GetGamepadAxisMovement(Gamepad, Raylib_cs.GamepadAxis.RightY);
        gamepad[GamepadAxis.LeftTrigger] = (Raylib.GetGamepadAxisMovement(Gamepad, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) / 2f;
        gamepad[GamepadAxis.RightTrigger] = (Raylib.GetGamepadAxisMovement(Gamepad, Raylib_cs.GamepadAxis.RightTrigger) + 1f) / 2f;
        return gamepad;
    }

    // The window only hears of changes: Raylib recentres the cursor each time it is disabled.
    void ApplyCursor()
    {
        var locked = state.CursorLock == CursorLockMode.Locked;
        if (locked != windowLocked)
        {
            if (locked)
            {
                Raylib.DisableCursor();
            }
            else
            {
                Raylib.EnableCursor();
                windowHidden = false;
            }
            windowLocked = locked;
        }
        var hidden = !locked && !state.CursorVisible;
        if (!locked && hidden != windowHidden)
        {
            if (hidden)
            {
                Raylib.HideCursor();
            }
            else
            {
                Raylib.ShowCursor();
            }
            windowHidden = hidden;
        }
    }
}
