using System.Collections;

namespace Palmgrove.Game.Tests.Levels.Mazes;

/// <summary>Runs a routine as the routine runner does, nested routines on a stack, a step at a time, counting its waits.</summary>
internal sealed class RoutineStack(IEnumerator routine)
{
    readonly Stack<IEnumerator> stack = new([routine]);

    public int Waits { get; private set; }

    /// <summary>One step of the innermost routine; false once the whole routine has ended.</summary>
    public bool Step()
    {
        if (stack.Count == 0)
        {
            return false;
        }
        var top = stack.Peek();
        if (!top.MoveNext())
        {
            stack.Pop();
        }
        else if (top.Current is IEnumerator nested)
        {
            stack.Push(nested);
        }
        else
        {
            Waits++;
        }
        return stack.Count > 0;
    }

    public int RunToEnd()
    {
        while (Step())
        {
        }
        return Waits;
    }
}
