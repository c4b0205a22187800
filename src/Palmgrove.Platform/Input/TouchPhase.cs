namespace Palmgrove.Platform.Input;

/// <summary>Where a touch is in its life this frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began,
    Moved,
    Stationary,
    /// <summary>The finger was lifted; the touch is reported this one frame more, at its last position.</summary>
    Ended,
    Canceled,
}
