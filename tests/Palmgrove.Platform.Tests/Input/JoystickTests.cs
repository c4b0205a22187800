/*
 * Checks how a Joystick turns a finger's offset into a direction, and when held keys take over.
 * The fixture's fingers and keys feed the same scripted input, so both sources can be active at
 * once.
 */
using System.Numerics;
using Palmgrove.Platform.Input;
using Palmgrove.Platform.Interface;
using Palmgrove.Platform.Tests.Interface;

namespace Palmgrove.Platform.Tests.Input;

public sealed class JoystickTests
{
    [Fact]
    public void AFingerOnTheStickGivesItsOffsetFromTheCentreAndKeysFeedItOtherwise()
    {
        using var ui = new InterfaceFixture();
        var pad = ui.Element("Joystick", 100, 100, 200, 200);
        pad.AddComponent<Image>();
        var handle = (RectTransform)ui.Element("Handle", 175, 175, 50, 50, pad.transform).transform;
        // Centred anchors make anchoredPosition the handle's offset from the pad's centre at (200,
        // 200).
        handle.anchorMin = handle.anchorMax = handle.pivot = new Vector2(0.5f, 0.5f);
        handle.anchoredPosition = Vector2.Zero;
        var stick = pad.AddComponent<Joystick>();
        stick.handle = handle;

        // 50 pixels right of the centre, over the pad's half width of 100, gives 0.5.
        ui.Press(new Vector2(250, 200), finger: 4);
        Assert.Equal(new Vector2(0.5f, 0), stick.Direction);
        Assert.Equal(new Vector2(50, 0), handle.anchoredPosition);

        // 700 pixels up is far outside the pad, so the direction is held to length 1.
        ui.MoveTo(new Vector2(200, 900), finger: 4);
        Assert.Equal(0f, stick.Horizontal, 4);
        Assert.Equal(1f, stick.Vertical, 4);

        ui.Input.KeyDown(KeyCode.A);
        ui.Device.Step();
        Assert.Equal(1f, stick.Vertical, 4);

        // A is still down, so its -1 takes over once the finger lifts.
        ui.Release(finger: 4);
        Assert.Equal(Vector2.Zero, handle.anchoredPosition);
        Assert.Equal(new Vector2(-1, 0), stick.Direction);

        stick.keysFeed = false;
        Assert.Equal(Vector2.Zero, stick.Direction);
    }
}
