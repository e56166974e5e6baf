using System.Runtime.InteropServices;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Lapyard.Desktop.Rendering;

/// <summary>
/// Tells, frame by frame, which quads may come from the kept texture and which must be drawn.
/// A quad is the same from one frame to the next when its picture, place, size, turn, tint and clip
/// are; one seen unchanged for <see cref="StillFrames"/> frames in a row is still. A still quad is
/// kept unless a drawn quad before it lies on any of its pixels (in the texture it would land under
/// that quad), so drawing the texture and then the drawn quads in order gives the picture drawing
/// every quad in order gives. So that the texture is not drawn again every time something moves:
/// - a still quad a moving one came over waits <see cref="FirstPause"/> frames, twice as long each
///   time after, before it may be kept again (a label a car passes every lap);
/// - once there is a texture, quads that came to rest join it only with a redraw at least
///   <see cref="JoinEvery"/> frames after the last, and not where kept quads went lately
///   (a counter that changes every few seconds).
/// Places are tracked on a grid of <see cref="Cell"/>-pixel cells, which only ever errs towards drawing.
/// </summary>
public sealed class StillQuads
{
    /// <summary>Frames a quad must be seen unchanged before it is kept: a tween does not redraw the texture every frame.</summary>
    public const int StillFrames = 120;

    /// <summary>Frames a still quad a moving one came over waits before it may be kept again (doubled each time).</summary>
    public const int FirstPause = 600;

    /// <summary>Frames between redraws that only add quads: a quad that comes to rest waits for the next one.</summary>
    public const int JoinEvery = 300;

    /// <summary>Side of the grid's cells in window pixels.</summary>
    public const int Cell = 16;

    /// <summary>What each quad of a frame is: drawn, kept in the texture, or showing nothing at all (clipped away).</summary>
    public const byte Drawn = 0, Kept = 1, Hidden = 2;

    const byte ByStill = 1, ByMoving = 2;
    const int MostDoublings = 5, SweepEvery = 60, StrikesForget = 3600;

    readonly Dictionary<Quad, Track> tracks = new();
    readonly List<Quad> inTexture = new();
    byte[] marks = [];
    byte[] covered = [];
    int[] blockedUntil = [];
    byte[] strikes = [];
    int count, columns, rows, frame, lastRedraw = int.MinValue / 2;
    bool hasTexture;

    /// <summary>How long one quad has been seen unchanged, and how long it must wait to be kept.</summary>
    struct Track
    {
        public int LastFrame, Age, PausedUntil, Pauses, KeptFrame;
    }

    /// <summary>This frame's marks, one a quad in drawing order.</summary>
    public ReadOnlySpan<byte> Marks => marks.AsSpan(0, count);

    /// <summary>Quads the texture holds (as of the last <see cref="TextureDrawn"/>).</summary>
    public int InTexture => hasTexture ? inTexture.Count : 0;

    /// <summary>
    /// Marks this frame's <paramref name="quads"/> for a window <paramref name="width"/> × <paramref name="height"/>
    /// and returns how many are kept.
    /// </summary>
    public int Sort(IReadOnlyList<Quad> quads, int width, int height)
    {
        frame++;
        if (frame % SweepEvery == 0) Sweep();
        int n = count = quads.Count;
        if (marks.Length < n) marks = new byte[Math.Max(n, marks.Length * 2)];
        int c = (width + Cell - 1) / Cell, r = (height + Cell - 1) / Cell;
        if (c != columns || r != rows)
        {
            columns = c;
            rows = r;
            covered = new byte[c * r];
            blockedUntil = new int[c * r];
            strikes = new byte[c * r];
        }
        else Array.Clear(covered);

        int kept = 0;
        bool mayJoin = !hasTexture || frame - lastRedraw >= JoinEvery;
        for (int i = 0; i < n; i++)
        {
            var q = quads[i];
            ref var t = ref CollectionsMarshal.GetValueRefOrAddDefault(tracks, q, out bool seen);
            // The same quad twice in one frame is drawn both times rather than told apart.
            bool twice = seen && t.LastFrame == frame;
            if (!twice)
            {
                t.Age = seen && t.LastFrame == frame - 1 ? t.Age + 1 : 1;
                t.LastFrame = frame;
            }
            var bounds = q.Bounds();
            if (bounds.IsEmpty)
            {
                marks[i] = Hidden;
                continue;
            }
            bool still = !twice && t.Age >= StillFrames && frame >= t.PausedUntil;
            byte under = still ? Covered(bounds) : (byte)0;
            bool stays = hasTexture && t.KeptFrame == frame - 1;
            if (still && under == 0 && (stays || mayJoin && !Blocked(bounds)))
            {
                marks[i] = Kept;
                t.KeptFrame = frame;
                kept++;
                continue;
            }
            marks[i] = Drawn;
            Cover(bounds, still ? ByStill : ByMoving);
            // Only a moving quad over it pauses a still one: a still neighbour left out for a while
            // would otherwise pass its pause on across a whole row of parked cars.
            if (under == ByMoving)
            {
                t.PausedUntil = frame + (FirstPause << Math.Min(t.Pauses, MostDoublings));
                t.Pauses++;
            }
        }
        return kept;
    }

    /// <summary>Whether the kept quads of the last <see cref="Sort"/> are exactly the ones the texture holds.</summary>
    public bool SameAsTexture(IReadOnlyList<Quad> quads, int kept)
    {
        if (!hasTexture || kept != inTexture.Count) return false;
        int k = 0;
        for (int i = 0; i < count; i++)
            if (marks[i] == Kept && quads[i] != inTexture[k++]) return false;
        return true;
    }

    /// <summary>The texture was drawn again with the kept quads of the last <see cref="Sort"/>.</summary>
    public void TextureDrawn(IReadOnlyList<Quad> quads)
    {
        if (hasTexture) BlockWhereQuadsLeft();
        inTexture.Clear();
        for (int i = 0; i < count; i++)
            if (marks[i] == Kept) inTexture.Add(quads[i]);
        hasTexture = true;
        lastRedraw = frame;
    }

    /// <summary>Nothing is kept this frame: the texture is no longer current.</summary>
    public void TextureDropped() => hasTexture = false;

    /// <summary>Forgets everything: the art was drawn again, so equal quads may no longer show the same pixels.</summary>
    public void Forget()
    {
        tracks.Clear();
        inTexture.Clear();
        hasTexture = false;
    }

    /// <summary>
    /// Quads that were in the texture and are not kept now (they changed, went, or something moved over
    /// them) keep others from joining at their place for <see cref="FirstPause"/> frames, twice as long
    /// each time it happens there again.
    /// </summary>
    void BlockWhereQuadsLeft()
    {
        foreach (var q in inTexture)
        {
            if (tracks.TryGetValue(q, out var t) && t.KeptFrame == frame) continue;
            var b = q.Bounds();
            if (b.IsEmpty) continue;
            Cells(b, out int x0, out int x1, out int y0, out int y1);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    int cell = y * columns + x;
                    if (blockedUntil[cell] >= frame) continue;
                    if (frame - blockedUntil[cell] > StrikesForget) strikes[cell] = 0;
                    blockedUntil[cell] = frame + (FirstPause << strikes[cell]);
                    if (strikes[cell] < MostDoublings) strikes[cell]++;
                }
        }
    }

    bool Blocked(XnaRectangle b)
    {
        Cells(b, out int x0, out int x1, out int y0, out int y1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (blockedUntil[y * columns + x] > frame) return true;
        return false;
    }

    /// <summary>What drawn quads before it lie on <paramref name="b"/>'s cells: nothing (0), only still ones, or a moving one.</summary>
    byte Covered(XnaRectangle b)
    {
        Cells(b, out int x0, out int x1, out int y0, out int y1);
        byte most = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                most = Math.Max(most, covered[y * columns + x]);
        return most;
    }

    void Cover(XnaRectangle b, byte by)
    {
        Cells(b, out int x0, out int x1, out int y0, out int y1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                ref byte cell = ref covered[y * columns + x];
                if (cell < by) cell = by;
            }
    }

    void Cells(XnaRectangle b, out int x0, out int x1, out int y0, out int y1)
    {
        x0 = Math.Max(0, b.Left / Cell);
        x1 = Math.Min(columns - 1, (b.Right - 1) / Cell);
        y0 = Math.Max(0, b.Top / Cell);
        y1 = Math.Min(rows - 1, (b.Bottom - 1) / Cell);
    }

    /// <summary>Drops the quads no longer drawn (but not one still waiting out a pause), so the table holds about one frame's worth.</summary>
    void Sweep()
    {
        foreach (var (quad, track) in tracks)
            if (track.LastFrame < frame - 1 && track.PausedUntil <= frame) tracks.Remove(quad);
    }
}
