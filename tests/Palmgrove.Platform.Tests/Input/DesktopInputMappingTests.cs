/*
 * Checks how keyboard and mouse stand in for touches, tilt and the arcade controls on a desktop.
 * The touch and tilt tests call DesktopInputMapping.Map directly on a made-up device and read the
 * RawInput it fills. The arcade test goes through a TestWorld with a scripted input source and
 * reads the map's actions.
 */
using System.Numerics;
using Palmgrove.Platform.Input;

namespace Palmgrove.Platform.Tests.Input;

public sealed class DesktopInputMappingTests
{
    /// <summary>
    /// The screen size and an off-centre mouse are fixed here because the mirrored finger's
    /// expected position is worked out from them.
    /// </summary>
    static DesktopDevice Holding(params KeyCode[] keys) => new()
    {
        ScreenWidth = 1000,
        ScreenHeight = 500,
        Keys = keys.ToHashSet(),
        MousePosition = new Vector2(300, 100),
    };

    public static TheoryData<string, KeyCode[], int[], float> Cases => new()
    {
        { "nothing", [], [], 0f },
        { "left mouse is touch 0", [KeyCode.Mouse0], [0], 0f },
        { "ctrl adds a mirrored finger", [KeyCode.Mouse0, KeyCode.LeftControl], [0, 1], 0f },
        { "ctrl alone is no touch", [KeyCode.RightControl], [], 0f },
        { "space holds one touch", [KeyCode.Space], [2], 0f },
        { "shift space holds two", [KeyCode.Space, KeyCode.LeftShift], [2, 3], 0f },
        { "mouse and two key touches", [KeyCode.Mouse0, KeyCode.Space, KeyCode.RightShift], [0, 2, 3], 0f },
        { "left arrow tilts left", [KeyCode.LeftArrow], [], -0.5f },
        { "D tilts right", [KeyCode.D], [], 0.5f },
        { "both ways cancel", [KeyCode.A, KeyCode.RightArrow], [], 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void KeysAndMouseStandForFingersAndTilt(string _, KeyCode[] held, int[] fingerIds, float tiltX)
    {
        var device = Holding(held);
        var raw = new RawInput();

        DesktopInputMapping.Map(device, raw);

        // Sorted first, since the order of a dictionary's keys is not something to rely on.
        Assert.Equal(fingerIds, raw.Fingers.Keys.Order());
        Assert.Equal(tiltX, raw.Acceleration.X, 4);
        // The acceleration keeps length 1 when tilted: with x at 0.5 the other axes together make
        // up about 0.866.
        Assert.Equal(1f, raw.Acceleration.Length(), 4);
        if (raw.Fingers.TryGetValue(DesktopInputMapping.MirrorFinger, out var mirrored))
        {
            // Mirrored through the middle of the screen: (1000 - 300, 500 - 100) = (700, 400).
            Assert.Equal(new Vector2(700, 400), mirrored);
        }
    }

    // While a text field has the keyboard, typing a space or an A is only typing; the mouse still touches.
    [Theory]
    [InlineData(new[] { KeyCode.Space }, new int[0])]
    [InlineData(new[] { KeyCode.Space, KeyCode.LeftShift }, new int[0])]
    [InlineData(new[] { KeyCode.Mouse0, KeyCode.Space, KeyCode.A }, new[] { 0 })]
    public void KeysTypedIntoATextFieldStandForNoTouchAndNoTilt(KeyCode[] held, int[] fingerIds)
    {
        var raw = new RawInput();

        DesktopInputMapping.Map(Holding(held) with { TextEntry = true }, raw);

        Assert.Equal(fingerIds, raw.Fingers.Keys.Order());
        Assert.Equal(0f, raw.Acceleration.X);
        // The held keys are still reported in full; text entry takes away just their meaning as
        // touches and tilt.
        Assert.Equal(held.ToHashSet(), raw.Keys);
    }

    /// <summary>
    /// Columns are held keys, stick x, right trigger, then the expected steer and accelerate. In
    /// the last row A wins over the stick: the result is -1, not the sum of -0.4.
    /// </summary>
    public static TheoryData<KeyCode[], float, float, float, float> ArcadeCases => new()
    {
        { [], 0f, 0f, 0f, 0f },
        { [KeyCode.D], 0f, 0f, 1f, 0f },
        { [KeyCode.LeftArrow, KeyCode.UpArrow], 0f, 0f, -1f, 1f },
        { [KeyCode.S], 0f, 0f, 0f, -1f },
        { [], 0.6f, 0.8f, 0.6f, 0.8f },
        { [KeyCode.A], 0.6f, 0f, -1f, 0f },
    };

    [Theory]
    [MemberData(nameof(ArcadeCases))]
    public void ArcadeMapSteersAndAcceleratesFromKeysOrGamepad(KeyCode[] held, float stickX, float rightTrigger, float steer, float accelerate)
    {
        using var device = new TestWorld();
        var script = new ScriptedInputSource();
        InputState.Of(device.World).Source = script;
        foreach (var key in held)
        {
            script.KeyDown(key);
        }
        script.SetGamepad(GamepadAxis.LeftStickX, stickX).SetGamepad(GamepadAxis.RightTrigger, rightTrigger);
        var map = new InputActionAsset(DesktopInputMapping.CreateArcadeMap()).FindActionMap("Arcade Map");
        var steerAction = map.FindAction("Steer");
        var accelerateAction = map.FindAction("Accelerate");
        // The step lets the world take in the scripted keys and axes before the actions are read.
        device.Step();

        // An action reads 0 until its map is enabled, even with keys held; after Enable it gives
        // the current value without another frame.
        Assert.Equal(0f, steerAction.ReadValue<float>());
        map.Enable();
        Assert.Equal(steer, steerAction.ReadValue<float>(), 4);
        Assert.Equal(accelerate, accelerateAction.ReadValue<float>(), 4);
    }

    [Fact]
    public void TheHelpNamesEveryStandIn()
    {
        // Joined into one text, so a word may stand on any of the help lines.
        var help = string.Join("\n", DesktopInputMapping.HelpLines);
        foreach (var word in new[] { "Left mouse", "Ctrl", "Space", "Shift", "tilt", "Arcade Map", "Esc", "F1" })
        {
            Assert.Contains(word, help, StringComparison.Ordinal);
        }
    }
}
