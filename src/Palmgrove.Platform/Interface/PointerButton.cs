namespace Palmgrove.Platform.Interface;

/// <summary>Which mouse button a pointer event came from (touches are Left).</summary>
public enum PointerButton
{
    Left,
    Right,
    Middle,
}
