using System.Numerics;

namespace Lapyard.Platform.Input;

/// <summary>
/// Fingers on a touch screen turned into the game's one pointer. The first finger down is the
/// pointer until it lifts; fingers that land meanwhile are counted but move nothing, so two
/// fingers never pick up two cars and a palm resting on the screen does not end a drag. A tap is
/// a press and a release in one place, which buttons take as a click; nothing waits for a hover.
/// </summary>
public sealed class TouchFingers(Action<Vector2> move, Action<Vector2> down, Action<Vector2> up)
{
    readonly HashSet<long> onScreen = new();
    long? primary;

    /// <summary>Fingers on the screen now, the pointer's included.</summary>
    public int Count => onScreen.Count;

    /// <summary>The finger that drives the pointer, if one is down.</summary>
    public long? Primary => primary;

    public void Down(long finger, Vector2 p)
    {
        if (!onScreen.Add(finger)) return;
        if (primary != null) return;
        primary = finger;
        move(p);
        down(p);
    }

    public void Move(long finger, Vector2 p)
    {
        if (finger == primary) move(p);
    }

    public void Up(long finger, Vector2 p)
    {
        if (!onScreen.Remove(finger) || finger != primary) return;
        primary = null;
        move(p);
        up(p);
    }

    /// <summary>Every finger lifts at once (the window lost focus, the device went away); a drag in progress ends where it was.</summary>
    public void Cancel(Vector2 lastPosition)
    {
        onScreen.Clear();
        if (primary == null) return;
        primary = null;
        up(lastPosition);
    }
}
