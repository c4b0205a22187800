namespace Palmgrove.Platform.Input;

/// <summary>Whether the mouse cursor is held in the window.</summary>
public enum CursorLockMode
{
    None,
    /// <summary>Held at the window's centre; mouse movement still reads through the "Mouse X/Y" axes.</summary>
    Locked,
    /// <summary>Kept inside the window.</summary>
    Confined,
}
