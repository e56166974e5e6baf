using Microsoft.Xna.Framework.Graphics;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Lapyard.Desktop.Rendering;

/// <summary>
/// One large texture that many pictures share, so a run of sprites from it is one draw call.
/// Pictures are packed on shelves (rows as tall as their first picture) inside the part of the
/// texture given to sprites; the rest of the first page holds the fonts' glyphs. Every picture
/// is stored with a one-pixel border that repeats its edge pixels, so filtering at its edge reads
/// exactly what a texture of its own would give with clamped sampling.
/// </summary>
public sealed class AtlasPage : IDisposable
{
    public const int Border = 1;

    readonly List<Shelf> shelves = new();
    readonly int spriteHeight;
    int nextShelfY;

    sealed class Shelf(int y, int height)
    {
        public readonly int Y = y;
        public readonly int Height = height;
        public int X;
    }

    /// <param name="spriteHeight">Rows from the top given to sprites; the rows below are left to others (glyphs).</param>
    public AtlasPage(GraphicsDevice device, int side, int spriteHeight)
    {
        Side = side;
        this.spriteHeight = spriteHeight;
        Texture = new Texture2D(device, side, side, false, SurfaceFormat.Color);
    }

    public Texture2D Texture { get; }
    public int Side { get; }

    /// <summary>Texels taken by pictures and their borders, for the measurement's report.</summary>
    public long UsedTexels { get; private set; }

    /// <summary>
    /// A place for a <paramref name="width"/> × <paramref name="height"/> picture (border excluded),
    /// or false when the page has no room left for it.
    /// </summary>
    public bool TryPlace(int width, int height, out XnaRectangle inner)
    {
        int w = width + 2 * Border, h = height + 2 * Border;
        inner = default;
        if (w > Side || h > spriteHeight) return false;
        Shelf? best = null;
        foreach (var shelf in shelves)
        {
            // A shelf much taller than the picture would waste its height: only fairly close fits.
            if (shelf.Height < h || shelf.Height > h * 2 || Side - shelf.X < w) continue;
            if (best == null || shelf.Height < best.Height) best = shelf;
        }
        if (best == null)
        {
            if (spriteHeight - nextShelfY < h) return TryPlaceLoose(w, h, out inner);
            best = new Shelf(nextShelfY, h);
            shelves.Add(best);
            nextShelfY += h;
        }
        inner = new XnaRectangle(best.X + Border, best.Y + Border, width, height);
        best.X += w;
        UsedTexels += (long)w * h;
        return true;
    }

    /// <summary>With no room for a new shelf, any shelf tall and wide enough takes the picture.</summary>
    bool TryPlaceLoose(int w, int h, out XnaRectangle inner)
    {
        inner = default;
        foreach (var shelf in shelves)
        {
            if (shelf.Height < h || Side - shelf.X < w) continue;
            inner = new XnaRectangle(shelf.X + Border, shelf.Y + Border, w - 2 * Border, h - 2 * Border);
            shelf.X += w;
            UsedTexels += (long)w * h;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Writes premultiplied RGBA pixels (<paramref name="width"/> × <paramref name="height"/>, rows
    /// packed) into a placed rectangle and its border. <paramref name="scratch"/> is reused between calls.
    /// </summary>
    public void Write(XnaRectangle inner, ReadOnlySpan<uint> pixels, ref uint[] scratch)
    {
        int w = inner.Width, h = inner.Height, ow = w + 2 * Border, oh = h + 2 * Border;
        if (scratch.Length < ow * oh) scratch = new uint[ow * oh];
        for (int y = 0; y < oh; y++)
        {
            int sy = Math.Clamp(y - Border, 0, h - 1);
            var row = pixels.Slice(sy * w, w);
            int o = y * ow;
            scratch[o] = row[0];
            row.CopyTo(scratch.AsSpan(o + Border, w));
            scratch[o + ow - 1] = row[w - 1];
        }
        Texture.SetData(0, new XnaRectangle(inner.X - Border, inner.Y - Border, ow, oh), scratch, 0, ow * oh);
    }

    /// <summary>Forgets every placed picture; the texels are overwritten as new ones arrive.</summary>
    public void Reset()
    {
        shelves.Clear();
        nextShelfY = 0;
        UsedTexels = 0;
    }

    public void Dispose() => Texture.Dispose();
}
