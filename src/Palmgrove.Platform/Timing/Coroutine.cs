using System.Collections;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Timing;

/// <summary>A running routine. Yield it from another routine to wait until it ends.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Coroutine(MonoBehaviour owner, IEnumerator routine, string? methodName)
    {
        Owner = owner;
        Routine = routine;
        MethodName = methodName;
        Stack.Push(routine);
    }

    internal MonoBehaviour Owner { get; }
    internal IEnumerator Routine { get; }
    internal string? MethodName { get; }

    // What the routine waits for: null = the next frame.
    internal WaitKind Kind;
    internal double Until;
    internal int NotBeforeFrame;
    internal object? WaitTarget;

    /// <summary>True once the routine ran to its end, failed or was stopped.</summary>
    public bool IsFinished { get; internal set; }

    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        Custom,
        Routine,
        Task,
        EndOfFrame,
        FixedUpdate,
    }
}
