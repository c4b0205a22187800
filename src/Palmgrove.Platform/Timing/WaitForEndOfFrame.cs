namespace Palmgrove.Platform.Timing;

/// <summary>Resumes at the end of this frame, after drawing and before deferred destroys.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}
