namespace Lapyard.Desktop.Services;

/// <summary>
/// Pauses the game while a video plays, as a phone does when the ad SDK opens its own screen: the
/// game hears "paused" when the overlay opens and "resumed" when it closes, and no frame runs in
/// between, so cars do not race unseen and the earnings rules see the absence a phone would report.
/// </summary>
public sealed class VideoPause
{
    readonly AdOverlay overlay;
    bool paused;

    public VideoPause(AdOverlay overlay) => this.overlay = overlay;

    /// <summary>Whether the game is paused now (a video showing).</summary>
    public bool Paused => paused;

    /// <summary>
    /// Call once per frame before the ad service's answers are raised. Tells the game when the pause
    /// begins or ends, and returns whether the game's frame may run.
    /// </summary>
    public bool Update(Action<bool> dispatchPause)
    {
        bool now = overlay.IsShowing;
        if (now != paused)
        {
            paused = now;
            dispatchPause(now);
        }
        return !overlay.IsShowing;
    }
}
