using System.Collections;
using Lapyard.Platform.Scenes;

namespace Lapyard.Platform.Timing;

/// <summary>Anything a routine can yield and wait on until it finishes (a routine, a tween).</summary>
public interface IAwaitable
{
    bool IsFinished { get; }
}

/// <summary>
/// A running routine. It belongs to a component and stops when that component's object is
/// deactivated or destroyed, or when it is stopped by hand.
/// </summary>
public sealed class Routine : IAwaitable
{
    internal readonly Stack<IEnumerator> frames = new();
    internal Wait? wait;
    internal IAwaitable? awaited;
    internal RoutineWaitState waitState;
    internal bool atEndOfFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        frames.Push(body);
    }

    public Component Owner { get; }
    public bool IsFinished { get; internal set; }

    public void Stop() => IsFinished = true;
}
