using System.Numerics;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Lapyard.Desktop.Rendering;

/// <summary>
/// Finds which parts of the window a frame changed. The window is cut into
/// <see cref="Cell"/>-pixel cells; each cell's signature is a digest of the ordered quads that can
/// touch it, so a cell whose signature is the one of the frame before shows the same pixels (a
/// pixel's colour is the background's with those quads blended over it in order). What is not a
/// quad (the window's size, the letterbox, the background, the art's generation) is compared as a
/// whole, and a change there, or a frame the caller says changed everywhere, damages every cell.
/// The last <see cref="History"/> frames' damage is kept, so a back buffer last drawn a few frames
/// ago can be brought up to date. Nothing is allocated per frame once the window's size is known.
/// </summary>
public sealed class FrameDamage
{
    /// <summary>Side of a cell in window pixels.</summary>
    public const int Cell = 16;

    /// <summary>Frames of damage kept, for a back buffer that is that many frames old.</summary>
    public const int History = 4;

    /// <summary>At most this many rectangles are drawn and presented apart; more are merged.</summary>
    public const int MostRectangles = 12;

    /// <summary>Past this share of the window, the rectangles are given up for the whole window.</summary>
    public const float WholeShare = 0.55f;

    const ulong Seed = 0xCBF29CE484222325UL;

    readonly bool[] whole = new bool[History];
    readonly byte[][] changed = new byte[History][];
    readonly List<XnaRectangle> boxes = new();
    ulong[] signatures = [], previous = [];
    byte[] union = [];
    int[] stack = [];
    XnaRectangle[] bounds = [];
    int columns, rows, width, height, latest = -1, tracked, quadCount;
    KeptLayer.Frame lastFrame;

    /// <summary>Each quad's window bounds (see <see cref="Quad.Bounds"/>), as of the last <see cref="Measure"/>.</summary>
    public ReadOnlySpan<XnaRectangle> QuadBounds => bounds.AsSpan(0, quadCount);

    /// <summary>The window's size as of the last <see cref="Track"/>.</summary>
    public int Width => width;

    public int Height => height;

    /// <summary>Cells changed by the last frame tracked, or -1 when it changed everywhere.</summary>
    public int ChangedCells { get; private set; }

    /// <summary>Works out each quad's window bounds (<see cref="QuadBounds"/>) for a frame about to be tracked.</summary>
    public void Measure(IReadOnlyList<Quad> quads)
    {
        quadCount = quads.Count;
        if (bounds.Length < quadCount) bounds = new XnaRectangle[Math.Max(quadCount, bounds.Length * 2)];
        for (int i = 0; i < quadCount; i++) bounds[i] = quads[i].Bounds();
    }

    /// <summary>
    /// Takes in a frame: <paramref name="quads"/> in drawing order under <paramref name="frame"/>, as
    /// last given to <see cref="Measure"/>; <paramref name="everywhere"/> when something else may have
    /// changed any pixel.
    /// </summary>
    public void Track(IReadOnlyList<Quad> quads, KeptLayer.Frame frame, bool everywhere)
    {
        if (quads.Count != quadCount) throw new InvalidOperationException("The frame's quads were not measured.");
        int c = (frame.Width + Cell - 1) / Cell, r = (frame.Height + Cell - 1) / Cell;
        if (c != columns || r != rows)
        {
            columns = c;
            rows = r;
            signatures = new ulong[c * r];
            previous = new ulong[c * r];
            union = new byte[c * r];
            stack = new int[c * r];
            for (int i = 0; i < History; i++) changed[i] = new byte[c * r];
            everywhere = true;
        }
        width = frame.Width;
        height = frame.Height;
        if (frame != lastFrame) everywhere = true;
        lastFrame = frame;

        (previous, signatures) = (signatures, previous);
        Array.Fill(signatures, Seed);
        for (int i = 0; i < quadCount; i++)
        {
            var b = bounds[i];
            if (b.IsEmpty) continue;
            ulong digest = quads[i].Signature();
            Cells(b, out int x0, out int x1, out int y0, out int y1);
            for (int y = y0; y <= y1; y++)
            {
                int row = y * columns;
                for (int x = x0; x <= x1; x++)
                {
                    ref ulong s = ref signatures[row + x];
                    s = BitOperations.RotateLeft(s, 7) ^ digest;
                    s *= 0x9E3779B97F4A7C15UL;
                }
            }
        }

        latest = (latest + 1) % History;
        tracked = Math.Min(tracked + 1, History);
        whole[latest] = everywhere;
        var mask = changed[latest];
        int count = 0;
        for (int i = 0; i < mask.Length; i++)
        {
            bool differs = signatures[i] != previous[i];
            mask[i] = differs ? (byte)1 : (byte)0;
            if (differs) count++;
        }
        ChangedCells = everywhere ? -1 : count;
    }

    /// <summary>
    /// The window rectangles to draw for a back buffer that shows the frame <paramref name="age"/>
    /// frames before this one (1: the last frame), in <paramref name="into"/>: few, together covering
    /// every changed cell. False when the whole window is to be drawn: an age of 0 or beyond the
    /// damage kept, a change everywhere, or rectangles covering most of the window. True with no
    /// rectangles when nothing changed.
    /// </summary>
    public bool Region(int age, List<XnaRectangle> into)
    {
        into.Clear();
        if (age <= 0 || age > tracked) return false;
        Array.Clear(union);
        for (int back = 0; back < age; back++)
        {
            int slot = (latest - back + History) % History;
            if (whole[slot]) return false;
            var mask = changed[slot];
            for (int i = 0; i < union.Length; i++) union[i] |= mask[i];
        }
        Components();
        MergeOverlapping();
        while (boxes.Count > MostRectangles) MergeCheapestPair();
        long area = 0;
        foreach (var b in boxes) area += (long)b.Width * b.Height;
        if (area > WholeShare * columns * rows) return false;
        foreach (var b in boxes)
        {
            var r = XnaRectangle.Intersect(new XnaRectangle(b.X * Cell, b.Y * Cell, b.Width * Cell, b.Height * Cell),
                new XnaRectangle(0, 0, width, height));
            if (!r.IsEmpty) into.Add(r);
        }
        return true;
    }

    /// <summary>The bounding boxes (in cells) of the changed cells' groups, touching corners included.</summary>
    void Components()
    {
        boxes.Clear();
        for (int start = 0; start < union.Length; start++)
        {
            if (union[start] != 1) continue;
            int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1, top = 0;
            stack[top++] = start;
            union[start] = 2;
            while (top > 0)
            {
                int cell = stack[--top], cx = cell % columns, cy = cell / columns;
                x0 = Math.Min(x0, cx);
                x1 = Math.Max(x1, cx);
                y0 = Math.Min(y0, cy);
                y1 = Math.Max(y1, cy);
                for (int dy = -1; dy <= 1; dy++)
                {
                    int ny = cy + dy;
                    if (ny < 0 || ny >= rows) continue;
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = cx + dx;
                        if (nx < 0 || nx >= columns) continue;
                        int n = ny * columns + nx;
                        if (union[n] != 1) continue;
                        union[n] = 2;
                        stack[top++] = n;
                    }
                }
            }
            boxes.Add(new XnaRectangle(x0, y0, x1 - x0 + 1, y1 - y0 + 1));
        }
    }

    /// <summary>Boxes that overlap become their union, until none do.</summary>
    void MergeOverlapping()
    {
        for (bool merged = true; merged;)
        {
            merged = false;
            for (int i = 0; i < boxes.Count && !merged; i++)
                for (int j = i + 1; j < boxes.Count; j++)
                {
                    if (!boxes[i].Intersects(boxes[j])) continue;
                    boxes[i] = XnaRectangle.Union(boxes[i], boxes[j]);
                    boxes.RemoveAt(j);
                    merged = true;
                    break;
                }
        }
    }

    /// <summary>Joins the two boxes whose union adds the fewest cells to what they cover apart.</summary>
    void MergeCheapestPair()
    {
        int bestI = 0, bestJ = 1;
        long best = long.MaxValue;
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var u = XnaRectangle.Union(boxes[i], boxes[j]);
                long added = (long)u.Width * u.Height - (long)boxes[i].Width * boxes[i].Height - (long)boxes[j].Width * boxes[j].Height;
                if (added < best)
                {
                    best = added;
                    bestI = i;
                    bestJ = j;
                }
            }
        boxes[bestI] = XnaRectangle.Union(boxes[bestI], boxes[bestJ]);
        boxes.RemoveAt(bestJ);
        MergeOverlapping();
    }

    void Cells(XnaRectangle b, out int x0, out int x1, out int y0, out int y1)
    {
        x0 = Math.Max(0, b.Left / Cell);
        x1 = Math.Min(columns - 1, (b.Right - 1) / Cell);
        y0 = Math.Max(0, b.Top / Cell);
        y1 = Math.Min(rows - 1, (b.Bottom - 1) / Cell);
    }
}
