namespace Lapyard.Platform.Rendering;

/// <summary>Where on the screen a compact window stands: along one edge (centred on it) or in one corner.</summary>
public enum ScreenSpot
{
    TopRight,
    Top,
    TopLeft,
    Left,
    BottomLeft,
    Bottom,
    BottomRight,
    Right,
}

/// <summary>
/// A small window showing one rectangle of the reference view (canvas pixels, origin top left),
/// kept above other windows at <see cref="Spot"/>.
/// </summary>
public readonly record struct CompactView(float X, float Y, float Width, float Height, ScreenSpot Spot)
{
    public float Aspect => Width / Height;
}

/// <summary>
/// What the game asks of its window: the full view, or a compact one. The host reads it between
/// frames and shapes the window; the game also says whether what the compact view shows is moving,
/// or changed since the host last drew, so the host draws that window no more often than needed.
/// </summary>
public sealed class WindowRequest
{
    bool changed;

    /// <summary>The compact view asked for, or null for the full window.</summary>
    public CompactView? Compact { get; private set; }

    /// <summary>Counts every change of <see cref="Compact"/>, so a host sees one it has not applied yet.</summary>
    public int Version { get; private set; }

    /// <summary>Something the compact view shows moves every frame (a car on the track).</summary>
    public bool Animating { get; set; }

    public void ShowCompact(CompactView view)
    {
        if (Compact == view) return;
        Compact = view;
        Version++;
        changed = true;
    }

    public void ShowFull()
    {
        if (Compact == null) return;
        Compact = null;
        Version++;
        changed = true;
    }

    /// <summary>A label or picture the compact view shows changed.</summary>
    public void MarkChanged() => changed = true;

    /// <summary>Whether anything changed since the host last took the change.</summary>
    public bool PeekChanged => changed;

    /// <summary>Whether anything changed since the last call (the host asks once per drawn frame).</summary>
    public bool TakeChanged()
    {
        bool was = changed;
        changed = false;
        return was;
    }
}
