namespace Lapyard.Desktop.Services;

/// <summary>
/// Pauses the game while the player is away from it, as a phone does when the game goes to the
/// background or the ad SDK opens its own screen: while the window is minimised or a video plays
/// full-window, the game hears "paused", no frame runs, and it hears "resumed" on return. The
/// earnings rules then settle that absence exactly as they would on a phone (a video's pays
/// nothing). A window that is only in the background keeps playing (see WindowFocus). A video
/// shown while minimised, or a window minimised during a video, pauses once and resumes once.
/// </summary>
public sealed class AwayPause
{
    readonly AdOverlay overlay;
    bool paused;

    public AwayPause(AdOverlay overlay) => this.overlay = overlay;

    /// <summary>Whether the game is paused now.</summary>
    public bool Paused => paused;

    /// <summary>
    /// Call once per frame before the ad service's answers are raised. Tells the game when the pause
    /// begins or ends, and returns whether the game's frame may run.
    /// </summary>
    public bool Update(bool minimised, Action<bool> dispatchPause)
    {
        bool now = minimised || overlay.IsShowing;
        if (now != paused)
        {
            paused = now;
            dispatchPause(now);
        }
        return !paused;
    }
}
