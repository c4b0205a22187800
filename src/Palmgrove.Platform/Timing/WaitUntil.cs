namespace Palmgrove.Platform.Timing;

/// <summary>Waits until the condition holds, checked once a frame after Update.</summary>
public sealed class WaitUntil : CustomYieldInstruction
{
    readonly Func<bool> condition;

    public WaitUntil(Func<bool> condition) => this.condition = condition;

    public override bool keepWaiting => !condition();
}
