using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;

namespace Lapyard.Desktop.Rendering;

/// <summary>
/// Textures for sprite ids, rasterised at the size they are drawn at. Sizes are rounded up to a
/// bucket so a picture drawn a little bigger or smaller (a scale tween, a resized window) reuses one
/// texture instead of re-rasterising every frame, and textures not drawn for a while are freed.
/// Ids the art does not know are drawn as a rounded placeholder in a colour of their own.
/// </summary>
public sealed class SpriteCache : IDisposable
{
    public const int Bucket = 16;
    public const int MaxSide = 4096;
    const int EvictAfterFrames = 600;

    readonly GraphicsDevice device;
    readonly Func<string, int, int, SKBitmap?> render;
    readonly Action<string> reportMissing;
    readonly Dictionary<(string Id, int W, int H), Entry> entries = new();
    readonly HashSet<string> missing = new();
    readonly List<(string, int, int)> evictScratch = new();
    byte[] pixelScratch = [];
    int frame;

    sealed class Entry(Texture2D texture)
    {
        public readonly Texture2D Texture = texture;
        public int LastUsed;
    }

    public SpriteCache(GraphicsDevice device, Func<string, int, int, SKBitmap?> render, Action<string> reportMissing)
    {
        this.device = device;
        this.render = render;
        this.reportMissing = reportMissing;
        Pixel = new Texture2D(device, 1, 1);
        Pixel.SetData([Microsoft.Xna.Framework.Color.White]);
    }

    /// <summary>A plain white pixel, stretched for fills and lines.</summary>
    public Texture2D Pixel { get; }

    public int Count => entries.Count;

    /// <summary>The side a texture is rasterised at for a picture drawn <paramref name="pixels"/> wide.</summary>
    public static int BucketFor(float pixels)
    {
        int px = (int)MathF.Ceiling(Math.Clamp(pixels, 1f, MaxSide));
        return Math.Min(MaxSide, (px + Bucket - 1) / Bucket * Bucket);
    }

    public Texture2D Get(string id, float widthPx, float heightPx)
    {
        var key = (id, BucketFor(widthPx), BucketFor(heightPx));
        if (!entries.TryGetValue(key, out var entry))
        {
            entry = new Entry(Rasterise(id, key.Item2, key.Item3));
            entries[key] = entry;
        }
        entry.LastUsed = frame;
        return entry.Texture;
    }

    /// <summary>Called once a drawn frame; frees textures that have not been drawn for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % EvictAfterFrames != 0) return;
        evictScratch.Clear();
        foreach (var (key, e) in entries)
            if (frame - e.LastUsed > EvictAfterFrames) evictScratch.Add(key);
        foreach (var key in evictScratch)
        {
            entries[key].Texture.Dispose();
            entries.Remove(key);
        }
    }

    Texture2D Rasterise(string id, int w, int h)
    {
        SKBitmap? bitmap = null;
        try { bitmap = render(id, w, h); }
        catch (Exception e) { reportMissing($"Art for '{id}' failed to draw: {e.Message}"); }
        if (bitmap == null)
        {
            if (missing.Add(id)) reportMissing($"No art for sprite '{id}'; drawing a placeholder.");
            bitmap = Placeholder(id, w, h);
        }
        using (bitmap) return ToTexture(bitmap);
    }

    unsafe Texture2D ToTexture(SKBitmap bitmap)
    {
        int w = bitmap.Width, h = bitmap.Height;
        int bytes = w * h * 4;
        if (pixelScratch.Length < bytes) pixelScratch = new byte[bytes];
        // Whatever layout the art comes in, the texture wants premultiplied RGBA, as MonoGame's
        // alpha blending expects.
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var source = bitmap.PeekPixels();
        fixed (byte* p = pixelScratch)
            if (source == null || !source.ReadPixels(info, (IntPtr)p, w * 4, 0, 0)) Array.Clear(pixelScratch, 0, bytes);
        var texture = new Texture2D(device, w, h, false, SurfaceFormat.Color);
        texture.SetData(pixelScratch, 0, bytes);
        return texture;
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

    /// <summary>Frees every texture; pictures are drawn again as they are asked for.</summary>
    public void Clear()
    {
        foreach (var e in entries.Values) e.Texture.Dispose();
        entries.Clear();
    }

    public void Dispose()
    {
        Clear();
        Pixel.Dispose();
    }
}
