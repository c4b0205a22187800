namespace Palmgrove.Platform.Input;

/// <summary>Analogue controls of a gamepad: sticks −1..1 (right and up positive), triggers 0..1.</summary>
public enum GamepadAxis
{
    LeftStickX,
    LeftStickY,
    RightStickX,
    RightStickY,
    LeftTrigger,
    RightTrigger,
}
