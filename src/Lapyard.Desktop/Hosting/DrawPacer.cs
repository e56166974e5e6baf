namespace Lapyard.Desktop.Hosting;

/// <summary>
/// Decides which game frames are drawn. The game itself runs every frame whatever the window's
/// state; only the picture is spared: a focused window draws every frame, an unfocused one at most
/// <see cref="UnfocusedRate"/> times a second (it may still be seen, so it keeps moving), a
/// minimised one not at all. Regaining focus draws the very next frame. A compact (desk) window,
/// focused or not, draws <see cref="CompactMovingRate"/> frames a second while something it shows
/// moves, and otherwise only when something it shows changed, or <see cref="CompactStillRate"/> times
/// a second, whichever comes first.
/// </summary>
public sealed class DrawPacer
{
    public const int UnfocusedRate = 6;
    public const int CompactMovingRate = 8;
    public const int CompactStillRate = 2;

    // Half a 60 Hz frame of slack, so frames arriving a hair early still draw every sixth one.
    const double Slack = 1.0 / 120.0;
    const double UnfocusedInterval = 1.0 / UnfocusedRate;

    double lastDrawn = double.NegativeInfinity;

    /// <summary>Whether a compact window's frame at <paramref name="now"/> is drawn.</summary>
    public bool ShouldDrawCompact(bool minimised, bool moving, bool changed, double now)
    {
        if (minimised) return false;
        double since = now - lastDrawn;
        bool due = since >= 1.0 / CompactStillRate - Slack || ((moving || changed) && since >= 1.0 / CompactMovingRate - Slack);
        if (!due) return false;
        lastDrawn = now;
        return true;
    }

    /// <summary>Whether the frame at <paramref name="now"/> (seconds, any steady clock) is drawn.</summary>
    public bool ShouldDraw(bool focused, bool minimised, double now)
    {
        if (minimised) return false;
        if (!focused && now - lastDrawn < UnfocusedInterval - Slack) return false;
        lastDrawn = now;
        return true;
    }
}
