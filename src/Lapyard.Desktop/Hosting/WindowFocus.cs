namespace Lapyard.Desktop.Hosting;

/// <summary>
/// What the window's focus means to the game. On the desktop the game keeps running while its
/// window is in the background (another window in front), so the laps it drives there are paid as
/// they are driven; that time is no absence, and settling it again on return would pay it twice.
/// Leaving the window for another is therefore a save point only: the game is told it lost focus
/// (it saves the map and its timeline) and, in the same moment, that it has it back, so no time
/// away is counted for it. Only a stop of the game itself (minimised, a video shown full-window,
/// the game closed) is an absence.
/// </summary>
public static class WindowFocus
{
    public static void Deactivated(GameWorld world)
    {
        world.DispatchFocus(false);
        world.DispatchFocus(true);
    }
}
