/*
 * Drives the static input API through scripted devices and checks touches, tilt, keys, axes and
 * error logging. Tests get a world and its script from Device(), queue events on the script, then
 * call Step, which turns the queued events into one frame's state. The static members read the
 * world that is current, so a value asserted before the next Step still belongs to the last frame.
 * Disposing the device ends the test's world.
 */
using System.Numerics;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Diagnostics;
using Palmgrove.Platform.Worlds;
using static Palmgrove.Platform.Input.Input;

namespace Palmgrove.Platform.Tests.Input;

public sealed class InputTests
{
    /// <summary>
    /// The source is attached before any Step, so the first frame already reads from the script.
    /// The caller owns the returned world and must dispose it.
    /// </summary>
    static (TestWorld Device, ScriptedInputSource Script) Device()
    {
        var device = new TestWorld("phone");
        var script = new ScriptedInputSource();
        InputState.Of(device.World).Source = script;
        return (device, script);
    }

    [Fact]
    public void TouchesGoThroughBeganMovedStationaryAndEndedFrameByFrame()
    {
        var (device, script) = Device();
        using var _ = device;

        script.TouchDown(7, new Vector2(10, 10));
        device.Step();
        Assert.Equal(1, touchCount);
        Assert.Equal(new Touch(7, new Vector2(10, 10), Vector2.Zero, TouchPhase.Began), GetTouch(0));

        // Both events land in one frame: finger 7 goes from (10, 10) to (14, 13), a delta of (4,
        // 3), while the new finger 8 has no earlier position and so reports zero.
        script.TouchDown(8, new Vector2(50, 50)).TouchMove(7, new Vector2(14, 13));
        device.Step();
        Assert.Equal([new Touch(7, new Vector2(14, 13), new Vector2(4, 3), TouchPhase.Moved), new Touch(8, new Vector2(50, 50), Vector2.Zero, TouchPhase.Began)], touches);

        // A lifted finger stays in the list for one more frame, as Ended at its last position with
        // no delta. Only the step after that drops it, which leaves finger 8 at index 0 and makes
        // index 1 out of range.
        script.TouchUp(7);
        device.Step();
        Assert.Equal([new Touch(7, new Vector2(14, 13), Vector2.Zero, TouchPhase.Ended), new Touch(8, new Vector2(50, 50), Vector2.Zero, TouchPhase.Stationary)], touches);

        device.Step();
        Assert.Equal(8, Assert.Single(touches).fingerId);
        Assert.Throws<ArgumentOutOfRangeException>(() => GetTouch(1));
    }

    [Fact]
    public void TiltAndTheGyroscopeFlagAreThisDevicesOwn()
    {
        var (device, script) = Device();
        using var _ = device;
        // Creating a second world does not make it current: the reads below still see the phone
        // until Enter is called.
        using var other = new World(new WorldOptions { Name = "other" });

        script.Acceleration = new Vector3(0.3f, 0, -0.95f);
        device.Step();
        gyro.enabled = true;

        Assert.Equal(new Vector3(0.3f, 0, -0.95f), acceleration);
        using (other.Enter())
        {
            // A world without a script of its own reads a resting tilt of (0, 0, -1), and the
            // gyroscope flag set on the phone does not reach it.
            Assert.Equal(new Vector3(0, 0, -1), acceleration);
            Assert.False(gyro.enabled);
        }
    }

    [Fact]
    public void KeysHaveDownAndUpEdgesForOneFrame()
    {
        var (device, script) = Device();
        using var _ = device;

        script.KeyDown(KeyCode.Space).KeyDown(KeyCode.Mouse1);
        device.Step();
        Assert.True(GetKeyDown(KeyCode.Space) && GetKey(KeyCode.Space) && GetButtonDown("Jump") && GetMouseButtonDown(1));
        // Nothing is queued before this step, so Space is still held but its down edge is gone.
        device.Step();
        Assert.False(GetKeyDown(KeyCode.Space));
        Assert.True(GetButton("Jump"));
        script.KeyUp(KeyCode.Space);
        device.Step();
        Assert.True(GetKeyUp(KeyCode.Space) && GetButtonUp("Jump"));
        Assert.False(GetKey(KeyCode.Space));
        Assert.False(GetButtonDown("Fire2"));
    }

    [Fact]
    public void RawAxesFollowKeysAtOnceWhileSmoothedAxesRampAtThreeUnitsASecond()
    {
        var (device, script) = Device();
        using var _ = device;

        script.KeyDown(KeyCode.D);
        device.Step(0.1f);
        Assert.Equal(1f, GetAxisRaw("Horizontal"));
        Assert.Equal(0.3f, GetAxis("Horizontal"), 4);
        // Five more steps would bring 0.3 to 1.8, so the exact 1 shows that the ramp is capped.
        device.Steps(5, 0.1f);
        Assert.Equal(1f, GetAxis("Horizontal"));

        script.KeyUp(KeyCode.D).KeyDown(KeyCode.LeftArrow);
        device.Step(0.1f);
        Assert.Equal(-1f, GetAxisRaw("Horizontal"));
        // On reversal the smoothed value restarts from zero. Ramping down from 1 would give 0.7
        // after this 0.1 second step, not -0.3.
        Assert.Equal(-0.3f, GetAxis("Horizontal"), 4);

        script.KeyUp(KeyCode.LeftArrow).SetGamepad(GamepadAxis.LeftStickY, 0.4f);
        device.Step(0.1f);
        Assert.Equal(0.4f, GetAxisRaw("Vertical"), 4);
    }

    [Fact]
    public void MouseAxesReadTheMovementAndTheWheel()
    {
        var (device, script) = Device();
        using var _ = device;
        script.MousePosition = new Vector2(100, 100);
        // This step settles the starting position, so the next frame's movement is (30, -20) and
        // not the distance from wherever the pointer began.
        device.Step();

        script.MousePosition = new Vector2(130, 80);
        script.Scroll(new Vector2(0, 2));
        device.Step();

        // Movement and wheel are both scaled by 0.1: 30 pixels give 3, -20 give -2, and 2 wheel
        // notches give 0.2.
        Assert.Equal(3f, GetAxis("Mouse X"), 4);
        Assert.Equal(-2f, GetAxis("Mouse Y"), 4);
        Assert.Equal(0.2f, GetAxis("Mouse ScrollWheel"), 4);
        Assert.Equal(new Vector3(130, 80, 0), mousePosition);
        device.Step();
        Assert.Equal(0f, GetAxis("Mouse ScrollWheel"));
    }

    [Fact]
    public void UnknownAxesButtonsAndActionsLogOnceAndReadZero()
    {
        var (device, script) = Device();
        using var _ = device;
        var asset = new InputActionAsset(DesktopInputMapping.CreateArcadeMap());
        script.KeyDown(KeyCode.W);
        device.Step();

        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(0f, GetAxis("Throttle"));
            Assert.False(GetButtonDown("Boost"));
            // A missing map or action must still hand back an object that reads zero, because the
            // calls are chained without null checks.
            Assert.Equal(0f, asset.FindActionMap("Arcade Map").FindAction("Brake").ReadValue<float>());
            Assert.Equal(0f, asset.FindActionMap("Boat Map").FindAction("Steer").ReadValue<float>());
        }

        var errors = device.Logs.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
        // Three rounds leave five messages in total, so a repeated lookup of the same name adds
        // nothing to the log.
        Assert.Equal(5, errors.Length);
        Assert.Contains(errors, m => m.Contains("Throttle", StringComparison.Ordinal));
        Assert.Contains(errors, m => m.Contains("Boat Map", StringComparison.Ordinal));
    }
}
