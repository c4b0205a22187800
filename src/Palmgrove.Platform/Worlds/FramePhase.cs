namespace Palmgrove.Platform.Worlds;

/// <summary>Points in a World's frame where subsystems plug in, in frame order.</summary>
public enum FramePhase
{
    /// <summary>Start of the frame: input devices are read into the frame's snapshot.</summary>
    Input,
    /// <summary>After the FixedUpdate calls of one fixed step: the physics step.</summary>
    Physics,
    /// <summary>After the physics step of one fixed step: trigger and collision callbacks.</summary>
    PhysicsCallbacks,
    /// <summary>After LateUpdate: network receive and send.</summary>
    Network,
    /// <summary>Drawing (desktop only).</summary>
    Render,
    /// <summary>After end-of-frame waits and deferred destroys.</summary>
    EndOfFrame,
}
