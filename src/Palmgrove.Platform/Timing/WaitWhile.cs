namespace Palmgrove.Platform.Timing;

/// <summary>Waits while the condition holds, checked once a frame after Update.</summary>
public sealed class WaitWhile : CustomYieldInstruction
{
    readonly Func<bool> condition;

    public WaitWhile(Func<bool> condition) => this.condition = condition;

    public override bool keepWaiting => condition();
}
