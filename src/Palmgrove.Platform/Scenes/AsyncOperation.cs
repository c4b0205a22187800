using Palmgrove.Platform.Timing;

namespace Palmgrove.Platform.Scenes;

/// <summary>A load that finishes in a later frame; a routine can yield it to wait for it.</summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    public bool isDone { get; private set; }

    /// <summary>0 until the load ran, then 1.</summary>
    public float progress => isDone ? 1f : 0f;

    /// <summary>While false, a finished load waits before the scene replaces the current one.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? completed;

    public override bool keepWaiting => !isDone;

    internal void Complete()
    {
        isDone = true;
        completed?.Invoke(this);
    }
}
