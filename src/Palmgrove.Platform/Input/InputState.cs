using System.Numerics;
using Palmgrove.Platform.Diagnostics;
using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Input;

/// <summary>
/// A World's input for the present frame: the source's raw state is read at the start of the frame and
/// turned into touches with phases, key and button edges, mouse movement and smoothed axes, which stay
/// fixed until the next frame.
/// </summary>
public sealed class InputState
{
    /// <summary>Horizontal and Vertical move toward the keys' value at this many units per second, and back to 0 as fast.</summary>
    const float AxisSensitivity = 3f;

    readonly World world;
    readonly RawInput raw = new();
    readonly List<Touch> touches = new();
    readonly Dictionary<int, Vector2> lastFingers = new();
    readonly HashSet<int> resting = new();
    readonly List<int> fingerOrder = new();
    readonly HashSet<KeyCode> held = new();
    readonly HashSet<KeyCode> down = new();
    readonly HashSet<KeyCode> up = new();
    readonly Dictionary<string, float> smoothed = new(StringComparer.Ordinal);
    readonly HashSet<string> reported = new(StringComparer.Ordinal);
    Vector2 lastMouse;
    bool mouseSeen;

    InputState(World world)
    {
        this.world = world;
        world.AddPhaseHandler(FramePhase.Input, Snapshot);
    }

    /// <summary>The input state of <paramref name="world"/>, made on first use.</summary>
    public static InputState Of(World world) => world.GetService(static w => new InputState(w));

    /// <summary>Where input comes from; none reads as no input at all.</summary>
    public IInputSource? Source { get; set; }

    public IReadOnlyList<Touch> Touches => touches;

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseDelta { get; private set; }

    public Vector2 Wheel { get; private set; }

    public string Typed { get; private set; } = string.Empty;

    public Vector3 Acceleration { get; private set; } = new(0, 0, -1);

    public bool GyroEnabled { get; set; }

    object? textEntryOwner;

    /// <summary>
    /// Whether a text field has the keyboard (on a phone its on-screen keyboard is up): the keys typed go into the
    /// field, so the desktop's key stand-ins for touches and tilt rest meanwhile.
    /// </summary>
    public bool TextEntry => textEntryOwner is not null;

    /// <summary>Gives the keyboard to <paramref name="owner"/> (a focused text field) until it calls <see cref="EndTextEntry"/>.</summary>
    public void BeginTextEntry(object owner) => textEntryOwner = owner;

    /// <summary>Takes the keyboard back from <paramref name="owner"/>; a field that no longer has it changes nothing.</summary>
    public void EndTextEntry(object owner)
    {
        if (ReferenceEquals(textEntryOwner, owner))
        {
            textEntryOwner = null;
        }
    }

    public CursorLockMode CursorLock { get; set; }

    public bool CursorVisible { get; set; } = true;

    public bool IsHeld(KeyCode key) => held.Contains(key);

    // Axes and actions ask this every frame: a loop rather than a query, which would make a delegate each time.
    internal bool IsAnyHeld(IReadOnlyList<KeyCode> keys)
    {
        for (var i = 0; i < keys.Count; i++)
        {
            if (held.Contains(keys[i]))
            {
                return true;
            }
        }
        return false;
    }

    public bool WentDown(KeyCode key) => down.Contains(key);

    public bool WentUp(KeyCode key) => up.Contains(key);

    public bool AnyHeld => held.Count > 0;

    public bool AnyWentDown => down.Count > 0;

    public float GamepadValue(GamepadAxis axis) => raw.Gamepad.TryGetValue(axis, out var v) && float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;

    /// <summary>The smoothed value of a key axis (Horizontal, Vertical), updated each frame.</summary>
    internal float Smoothed(string axis) => smoothed.TryGetValue(axis, out var v) ? v : 0f;

    /// <summary>Logs an error the first time <paramref name="key"/> is reported in this World.</summary>
    internal void ReportOnce(string key, string message)
    {
        if (reported.Add(key))
        {
            world.Log.Write(LogLevel.Error, message);
        }
    }

    void Snapshot()
    {
        raw.Typed.Clear();
        raw.Wheel = Vector2.Zero;
        raw.RestingFingers.Clear();
        Source?.Poll(raw);
        SnapshotTouches();
        SnapshotKeys();
        var mouse = Finite(raw.MousePosition);
        MouseDelta = mouseSeen ? mouse - lastMouse : Vector2.Zero;
        lastMouse = mouse;
        mouseSeen = true;
        MousePosition = mouse;
        Wheel = Finite(raw.Wheel);
        Typed = raw.Typed.ToString();
        var a = raw.Acceleration;
        Acceleration = float.IsFinite(a.X) && float.IsFinite(a.Y) && float.IsFinite(a.Z) ? a : new Vector3(0, 0, -1);
        var axes = InputAxes.KeyAxes;
        for (var i = 0; i < axes.Count; i++)
        {
            var axis = axes[i];
            smoothed[axis.Name] = InputAxes.Smooth(Smoothed(axis.Name), InputAxes.RawValue(axis, this), world.Time.UnscaledDeltaTime * AxisSensitivity);
        }
    }

    /// <summary>Whether the touch of <paramref name="fingerId"/> rests on the glass (<see cref="RawInput.RestingFingers"/>), from its start to its end.</summary>
    public bool IsResting(int fingerId) => resting.Contains(fingerId);

    void SnapshotTouches()
    {
        touches.Clear();
        // A finger that ended last frame is gone; one resting stays so until it ends.
        resting.IntersectWith(lastFingers.Keys);
        foreach (var id in fingerOrder.ToArray())
        {
            var last = lastFingers[id];
            if (raw.Fingers.TryGetValue(id, out var now))
            {
                now = Finite(now);
                var delta = now - last;
                touches.Add(new Touch(id, now, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
                lastFingers[id] = now;
            }
            else
            {
                touches.Add(new Touch(id, last, Vector2.Zero, TouchPhase.Ended));
                lastFingers.Remove(id);
                fingerOrder.Remove(id);
            }
        }
        foreach (var (id, p) in raw.Fingers)
        {
            if (!lastFingers.ContainsKey(id))
            {
                var at = Finite(p);
                touches.Add(new Touch(id, at, Vector2.Zero, TouchPhase.Began));
                lastFingers[id] = at;
                if (raw.RestingFingers.Contains(id))
                {
                    resting.Add(id);
                }
                fingerOrder.Add(id);
            }
        }
    }

    void SnapshotKeys()
    {
        down.Clear();
        up.Clear();
        foreach (var key in raw.Keys)
        {
            if (!held.Contains(key))
            {
                down.Add(key);
            }
        }
        foreach (var key in held)
        {
            if (!raw.Keys.Contains(key))
            {
                up.Add(key);
            }
        }
        held.Clear();
        held.UnionWith(raw.Keys);
    }

    static Vector2 Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : Vector2.Zero;
}
