using Palmgrove.Platform.Worlds;

namespace Palmgrove.Platform.Input;

/// <summary>The mouse cursor of the current World's window. On the desktop Esc releases a locked cursor.</summary>
public static class Cursor
{
    public static CursorLockMode lockState
    {
        get => InputState.Of(World.Current).CursorLock;
        set => InputState.Of(World.Current).CursorLock = value;
    }

    public static bool visible
    {
        get => InputState.Of(World.Current).CursorVisible;
        set => InputState.Of(World.Current).CursorVisible = value;
    }
}
