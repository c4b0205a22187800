namespace Palmgrove.Platform.Timing;

/// <summary>Resumes after the FixedUpdate calls of the next fixed step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
}
