using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Lapyard.Desktop.Rendering;

/// <summary>Where a picture lies: a texture and the rectangle of it that holds the picture.</summary>
public readonly record struct SpriteRegion(Texture2D Texture, XnaRectangle Source);

/// <summary>
/// Pictures for sprite ids, rasterised at the size they are drawn at and packed into a few large
/// shared textures (atlas pages), so that a frame's sprites, fills and, on the first page, text
/// glyphs come from one texture and the sprite batch draws long runs of them in one call. Sizes
/// are rounded up to a bucket so a picture drawn a little bigger or smaller (a scale tween, a
/// resized window) reuses one rasterisation instead of drawing again every frame. Pictures too
/// big to share a page get a texture of their own, freed when not drawn for a while; when the
/// pages overflow, every picture is dropped at the end of the frame and drawn again as asked for.
/// Ids the art does not know are drawn as a rounded placeholder in a colour of their own.
/// </summary>
public sealed class SpriteCache : IDisposable
{
    public const int Bucket = 16;
    public const int MaxSide = 4096;
    /// <summary>Pages kept before the cache starts over; more may exist within one frame.</summary>
    public const int MaxPages = 4;
    const int EvictAfterFrames = 600;

    readonly GraphicsDevice device;
    readonly Func<string, int, int, SKBitmap?> render;
    readonly Action<string> reportMissing;
    readonly Dictionary<(string Id, int W, int H), Entry> entries = new();
    readonly HashSet<string> missing = new();
    readonly List<(string, int, int)> evictScratch = new();
    readonly List<AtlasPage> pages = new();
    readonly List<Entry> made = new();
    readonly int pageSide;
    uint[] pixelScratch = [];
    uint[] borderScratch = [];
    int frame;

    sealed class Entry(SpriteRegion region, bool ownTexture)
    {
        public readonly SpriteRegion Region = region;
        public readonly bool OwnTexture = ownTexture;
        public int LastUsed;
    }

    /// <param name="pageSide">The side of each atlas page in texels (a power of two).</param>
    public SpriteCache(GraphicsDevice device, Func<string, int, int, SKBitmap?> render, Action<string> reportMissing, int pageSide = 2048)
    {
        this.device = device;
        this.render = render;
        this.reportMissing = reportMissing;
        this.pageSide = pageSide;
        pages.Add(NewPage(first: true));
        Pixel = PlacePixel(pages[0]);
    }

    /// <summary>The first page: sprites above <see cref="GlyphArea"/>, the fonts' glyphs in it.</summary>
    public Texture2D SharedTexture => pages[0].Texture;

    /// <summary>The part of the first page left to the fonts' glyphs.</summary>
    public XnaRectangle GlyphArea => new(0, SpriteRows(first: true), pageSide, pageSide - SpriteRows(first: true));

    /// <summary>A plain white texel, stretched for fills and lines.</summary>
    public SpriteRegion Pixel { get; private set; }

    public int Count => entries.Count;

    /// <summary>Frames drawn so far.</summary>
    public int Frame => frame;

    /// <summary>Counts the times every picture was dropped; regions handed out before then are gone.</summary>
    public int Generation { get; private set; }

    /// <summary>Places a picture made by the caller (premultiplied RGBA); its region holds until the pictures are next dropped.</summary>
    public SpriteRegion Place(ReadOnlySpan<uint> pixels, int w, int h)
    {
        var entry = Store(pixels, w, h);
        made.Add(entry);
        return entry.Region;
    }

    /// <summary>Atlas pages and textures of their own now held, and the share of page texels in use.</summary>
    public (int Pages, int OwnTextures, double PageFill) Stats
    {
        get
        {
            int own = 0;
            foreach (var e in entries.Values) if (e.OwnTexture) own++;
            long used = 0, total = 0;
            for (int i = 0; i < pages.Count; i++)
            {
                used += pages[i].UsedTexels;
                total += (long)pageSide * SpriteRows(i == 0);
            }
            return (pages.Count, own, total == 0 ? 0 : used / (double)total);
        }
    }

    /// <summary>The side a texture is rasterised at for a picture drawn <paramref name="pixels"/> wide.</summary>
    public static int BucketFor(float pixels)
    {
        int px = (int)MathF.Ceiling(Math.Clamp(pixels, 1f, MaxSide));
        return Math.Min(MaxSide, (px + Bucket - 1) / Bucket * Bucket);
    }

    public SpriteRegion Get(string id, float widthPx, float heightPx)
    {
        var key = (id, BucketFor(widthPx), BucketFor(heightPx));
        if (!entries.TryGetValue(key, out var entry))
        {
            entry = Rasterise(id, key.Item2, key.Item3);
            entries[key] = entry;
        }
        entry.LastUsed = frame;
        return entry.Region;
    }

    /// <summary>
    /// Called once a drawn frame, after the batch has drawn: frees own textures not drawn for a
    /// while and starts the pages over once they have grown past <see cref="MaxPages"/>.
    /// </summary>
    public void EndFrame()
    {
        frame++;
        if (pages.Count > MaxPages)
        {
            Clear();
            return;
        }
        if (frame % EvictAfterFrames != 0) return;
        evictScratch.Clear();
        foreach (var (key, e) in entries)
            if (e.OwnTexture && frame - e.LastUsed > EvictAfterFrames) evictScratch.Add(key);
        foreach (var key in evictScratch)
        {
            entries[key].Region.Texture.Dispose();
            entries.Remove(key);
        }
    }

    int SpriteRows(bool first) => first ? pageSide * 3 / 4 : pageSide;

    AtlasPage NewPage(bool first) => new(device, pageSide, SpriteRows(first));

    SpriteRegion PlacePixel(AtlasPage page)
    {
        page.TryPlace(2, 2, out var inner);
        page.Write(inner, [uint.MaxValue, uint.MaxValue, uint.MaxValue, uint.MaxValue], ref borderScratch);
        return new SpriteRegion(page.Texture, new XnaRectangle(inner.X, inner.Y, 1, 1));
    }

    /// <summary>Pictures kept from an earlier start, consulted before drawing; null to always draw.</summary>
    public Art.ArtCache? Cache { get; set; }

    Entry Rasterise(string id, int w, int h)
    {
        if (Cache != null && Cache.TryGet(id, w, h, out var kept)) return Store(kept, w, h);
        SKBitmap? bitmap = null;
        try { bitmap = render(id, w, h); }
        catch (Exception e) { reportMissing($"Art for '{id}' failed to draw: {e.Message}"); }
        bool drawn = bitmap != null;
        if (bitmap == null)
        {
            if (missing.Add(id)) reportMissing($"No art for sprite '{id}'; drawing a placeholder.");
            bitmap = Placeholder(id, w, h);
        }
        using (bitmap)
        {
            var pixels = ReadPixels(bitmap);
            // Placeholders are not kept, so a missing picture is reported again on the next start.
            if (drawn && bitmap.Width == w && bitmap.Height == h) Cache?.Add(id, w, h, pixels);
            return Store(pixels, bitmap.Width, bitmap.Height);
        }
    }

    /// <summary>The bitmap as premultiplied RGBA, as MonoGame's alpha blending expects, in a reused buffer.</summary>
    unsafe ReadOnlySpan<uint> ReadPixels(SKBitmap bitmap)
    {
        int w = bitmap.Width, h = bitmap.Height;
        int count = w * h;
        if (pixelScratch.Length < count) pixelScratch = new uint[count];
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var source = bitmap.PeekPixels())
        fixed (uint* p = pixelScratch)
            if (source == null || !source.ReadPixels(info, (IntPtr)p, w * 4, 0, 0)) Array.Clear(pixelScratch, 0, count);
        return pixelScratch.AsSpan(0, count);
    }

    Entry Store(ReadOnlySpan<uint> pixels, int w, int h)
    {
        // Big pictures (the ground, full-screen panels) would crowd out many small ones.
        if (w + 2 * AtlasPage.Border <= pageSide / 2 && h + 2 * AtlasPage.Border <= pageSide / 2)
        {
            foreach (var page in pages)
                if (page.TryPlace(w, h, out var inner)) return Placed(page, inner, pixels);
            var added = NewPage(first: false);
            pages.Add(added);
            if (added.TryPlace(w, h, out var fresh)) return Placed(added, fresh, pixels);
        }
        var texture = new Texture2D(device, w, h, false, SurfaceFormat.Color);
        texture.SetData(pixels.ToArray());
        return new Entry(new SpriteRegion(texture, new XnaRectangle(0, 0, w, h)), ownTexture: true);
    }

    Entry Placed(AtlasPage page, XnaRectangle inner, ReadOnlySpan<uint> pixels)
    {
        page.Write(inner, pixels, ref borderScratch);
        return new Entry(new SpriteRegion(page.Texture, inner), ownTexture: false);
    }

    /// <summary>A rounded tile in a colour derived from the id, so different missing pictures stay apart.</summary>
    public static SKBitmap Placeholder(string id, int w, int h)
    {
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        uint hash = 2166136261;
        foreach (char c in id) hash = (hash ^ c) * 16777619;
        var fill = SKColor.FromHsv(hash % 360, 55, 90);
        float inset = Math.Max(1f, Math.Min(w, h) * 0.04f);
        var rect = new SKRect(inset, inset, w - inset, h - inset);
        float radius = Math.Min(w, h) * 0.2f;
        using var paint = new SKPaint { IsAntialias = true, Color = fill };
        canvas.DrawRoundRect(rect, radius, radius, paint);
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = inset;
        paint.Color = new SKColor(0x1b, 0x25, 0x4b);
        canvas.DrawRoundRect(rect, radius, radius, paint);
        return bitmap;
    }

    /// <summary>
    /// Drops every picture (pages past the first are freed); they are drawn again as asked for.
    /// Only between frames: a batch still holding regions would draw what replaced them.
    /// </summary>
    public void Clear()
    {
        Generation++;
        DisposeOwnTextures();
        for (int i = 1; i < pages.Count; i++) pages[i].Dispose();
        pages.RemoveRange(1, pages.Count - 1);
        pages[0].Reset();
        Pixel = PlacePixel(pages[0]);
    }

    void DisposeOwnTextures()
    {
        foreach (var e in entries.Values)
            if (e.OwnTexture) e.Region.Texture.Dispose();
        foreach (var e in made)
            if (e.OwnTexture) e.Region.Texture.Dispose();
        entries.Clear();
        made.Clear();
    }

    public void Dispose()
    {
        DisposeOwnTextures();
        foreach (var page in pages) page.Dispose();
        pages.Clear();
    }
}
