using System.Numerics;

namespace Palmgrove.Platform.Input;

/// <summary>
/// Input a test scripts: fingers, keys, mouse, tilt, gamepad. State holds until changed, as a held finger
/// would, so a tap is a finger down in one frame and up in a later one.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    readonly Dictionary<int, Vector2> fingers = new();
    readonly HashSet<KeyCode> keys = new();
    readonly Dictionary<GamepadAxis, float> gamepad = new();
    string typed = string.Empty;
    Vector2 wheel;

    public Vector2 MousePosition { get; set; }

    public Vector3 Acceleration { get; set; } = new(0, 0, -1);

    public ScriptedInputSource TouchDown(int fingerId, Vector2 position)
    {
        fingers[fingerId] = position;
        return this;
    }

    public ScriptedInputSource TouchMove(int fingerId, Vector2 position) => TouchDown(fingerId, position);

    public ScriptedInputSource TouchUp(int fingerId)
    {
        fingers.Remove(fingerId);
        return this;
    }

    public ScriptedInputSource KeyDown(KeyCode key)
    {
        keys.Add(key);
        return this;
    }

    public ScriptedInputSource KeyUp(KeyCode key)
    {
        keys.Remove(key);
        return this;
    }

    /// <summary>Characters typed before the next frame.</summary>
    public ScriptedInputSource Type(string text)
    {
        typed += text;
        return this;
    }

    /// <summary>Wheel notches turned before the next frame.</summary>
    public ScriptedInputSource Scroll(Vector2 notches)
    {
        wheel += notches;
        return this;
    }

    public ScriptedInputSource SetGamepad(GamepadAxis axis, float value)
    {
        gamepad[axis] = value;
        return this;
    }

    public void Poll(RawInput raw)
    {
        ArgumentNullException.ThrowIfNull(raw);
        raw.Fingers.Clear();
        foreach (var (id, p) in fingers)
        {
            raw.Fingers[id] = p;
        }
        raw.Keys.Clear();
        raw.Keys.UnionWith(keys);
        raw.Gamepad.Clear();
        foreach (var (axis, v) in gamepad)
        {
            raw.Gamepad[axis] = v;
        }
        raw.MousePosition = MousePosition;
        raw.Acceleration = Acceleration;
        raw.Wheel = wheel;
        raw.Typed.Append(typed);
        wheel = Vector2.Zero;
        typed = string.Empty;
    }
}
