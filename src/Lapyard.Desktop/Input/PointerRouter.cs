using System.Numerics;
using Lapyard.Platform.Hosting;

namespace Lapyard.Desktop.Input;

/// <summary>
/// Sends the mouse to the game's pointer, or to an overlay while one is showing (it takes all
/// input then). A press and its release always go to the same place, so a drag started in the
/// game ends in the game even if the overlay opened meanwhile.
/// </summary>
public sealed class PointerRouter(GameWorld world, Func<bool> overlayShowing, Action<Vector2, bool> overlayPointer) : IPointerSink
{
    bool pressInGame;

    public void Move(Vector2 p)
    {
        if (pressInGame || !overlayShowing()) world.Pointer.QueueMove(p);
    }

    public void Down(Vector2 p)
    {
        if (overlayShowing()) overlayPointer(p, true);
        else
        {
            pressInGame = true;
            world.Pointer.QueueDown(p);
        }
    }

    public void Up(Vector2 p)
    {
        if (pressInGame)
        {
            pressInGame = false;
            world.Pointer.QueueUp(p);
        }
        else overlayPointer(p, false);
    }

    public void Scroll(Vector2 p, float notches)
    {
        if (!overlayShowing()) world.Pointer.QueueScroll(p, notches);
    }
}
