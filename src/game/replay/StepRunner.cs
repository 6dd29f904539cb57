using System.Collections;

namespace Tinkerfall.Game;

/// <summary>
/// Runs a routine one frame at a time from a behaviour's Update: the routine yields null to wait for the next
/// frame, or another routine to run that one to its end first. Unlike a platform coroutine, it runs at the start
/// of the frame's updates, when the previous frame's touch handling is over, and what it does to the injected
/// finger is seen by the next frame's input.
/// </summary>
internal sealed class StepRunner
{
    private readonly Stack<IEnumerator> stack = new();

    public bool isRunning => stack.Count > 0;

    public void start(IEnumerator routine)
    {
        stack.Clear();
        stack.Push(routine);
    }

    public void stop() => stack.Clear();

    /// <summary>Runs the routine up to its next wait for a frame, or to its end.</summary>
    public void Tick()
    {
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator inner)
            {
                stack.Push(inner);
                continue;
            }
            return;
        }
    }
}
