namespace Lapyard.Desktop.Hosting;

/// <summary>
/// Gives the memory a start or a map change leaves behind back to the system once play has settled.
/// Opening a map allocates megabytes that are garbage a moment later, and the collector keeps the
/// room they took for the next burst that never comes: one compacting collection a few seconds in
/// lets it hand that room back. Once a map, never during play after that.
/// </summary>
public sealed class SettledHeapTrim
{
    /// <summary>Frames after a map opens before the trim: its start-up tweens and first saves are done by then.</summary>
    public const int SettleFrames = 300;

    int framesLeft = -1;

    /// <summary>A map opened: trim once it has settled.</summary>
    public void MapOpened() => framesLeft = SettleFrames;

    /// <summary>Called once a frame; true on the frame the trim ran.</summary>
    public bool Step()
    {
        if (framesLeft < 0) return false;
        if (framesLeft-- > 0) return false;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return true;
    }
}
