namespace Palmgrove.Platform.Timing;

/// <summary>Waits <see cref="Seconds"/> of scaled game time (forever while the time scale is 0).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
