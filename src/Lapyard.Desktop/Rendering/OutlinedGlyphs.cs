using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Lapyard.Desktop.Rendering;

/// <summary>
/// Draws a text's outline as one picture a glyph instead of 8 or 16 copies of the glyph offset
/// around a circle. The picture of a glyph is the coverage those copies would leave, worked out
/// from the glyph's own texels with the sampling the copies get (bilinear, at the same offsets,
/// each within its own quad): where each copy lays its colour with coverage a over what is
/// there, the copies together lay it with 1 − Π(1 − a), and one picture of that coverage in the
/// same colour gives the same pixels but for rounding. That holds for an opaque outline colour;
/// a fading outline, a glyph at a fractional place or scale, and a glyph whose texels cannot be
/// read keep the copies, and so does a glyph until it has been drawn for <see cref="SteadyFrames"/> frames. A glyph's
/// texels (and the ring around it its samples reach) are read back from the glyph texture as its
/// picture is made (<see cref="TexelReader"/>); where GL gives no such read, the whole texture is read
/// after new glyphs were drawn into it, at most once a frame, and kept. The pictures live in the
/// sprite cache's pages and go when it starts over.
/// </summary>
public sealed class OutlinedGlyphs : IFontStashRenderer
{
    readonly SpriteCache sprites;
    readonly Dictionary<Key, (SpriteRegion Region, int Margin)> pictures = new();
    readonly Dictionary<Key, (int LastFrame, int Frames)> asked = new();
    /// <summary>The texels read, of <see cref="texelsArea"/> of the texture, rows packed.</summary>
    uint[] texels = [];
    uint[] scratch = [];
    /// <summary>The texture whose whole texels <see cref="texels"/> holds; null when it holds one glyph's or none.</summary>
    Texture2D? texelsOf;
    XnaRectangle texelsArea;
    TexelReader? reader;
    bool readerTried;
    bool glyphsChanged = true;
    int generation, readFrame = -1;
    Painter? painter;
    float width;
    int steps;

    readonly record struct Key(Texture2D Texture, XnaRectangle Source, float Width, int Steps);

    /// <summary>
    /// Frames a glyph must be asked for before its picture is made: text passing through sizes in a
    /// tween (a popup opening) keeps its copies rather than filling the pages with pictures used once.
    /// </summary>
    public const int SteadyFrames = 30;
    const int MaxAsked = 20_000;

    public OutlinedGlyphs(GraphicsDevice device, SpriteCache sprites)
    {
        GraphicsDevice = device;
        this.sprites = sprites;
    }

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>Glyph pictures made (each once) and glyphs that fell back to copies, for the measurements.</summary>
    public int Made { get; private set; }
    public long CopiesDrawn { get; private set; }

    /// <summary>Reads of one glyph's texels, and of the whole glyph texture where those could not be had, for the measurements.</summary>
    public int GlyphReads { get; private set; }
    public int WholeReads { get; private set; }

    /// <summary>New glyphs were drawn into the glyph texture: its texels are read again when next needed.</summary>
    public void GlyphsAdded() => glyphsChanged = true;

    /// <summary>Makes the next glyphs drawn through this renderer outlines <paramref name="outlineWidth"/> px wide in <paramref name="copies"/> steps.</summary>
    public void Begin(Painter target, float outlineWidth, int copies)
    {
        painter = target;
        width = outlineWidth;
        steps = copies;
        if (generation != sprites.Generation)
        {
            pictures.Clear();
            generation = sprites.Generation;
        }
    }

    public void Draw(Texture2D texture, XnaVector2 pos, XnaRectangle? src, XnaColor color, float rotation, XnaVector2 scale, float depth)
    {
        var source = src ?? new XnaRectangle(0, 0, texture.Width, texture.Height);
        bool whole = pos.X == MathF.Floor(pos.X) && pos.Y == MathF.Floor(pos.Y);
        if (color.A == 255 && rotation == 0f && scale == XnaVector2.One && whole && TryPicture(texture, source, out var picture, out int margin))
        {
            painter!.Add(picture.Texture, new XnaVector2(pos.X - margin, pos.Y - margin), picture.Source, color, 0f, XnaVector2.Zero,
                XnaVector2.One, SpriteEffects.None);
            return;
        }
        for (int s = 0; s < steps; s++)
        {
            float a = s * MathF.Tau / steps;
            painter!.Add(texture, pos + new XnaVector2(MathF.Cos(a) * width, MathF.Sin(a) * width), source, color, rotation,
                XnaVector2.Zero, scale, SpriteEffects.None);
        }
        CopiesDrawn++;
    }

    bool TryPicture(Texture2D texture, XnaRectangle source, out SpriteRegion picture, out int margin)
    {
        var key = new Key(texture, source, width, steps);
        if (pictures.TryGetValue(key, out var found))
        {
            (picture, margin) = found;
            return true;
        }
        picture = default;
        margin = 0;
        if (!Steady(key) || texture.Format != SurfaceFormat.Color || !ReadGlyph(texture, source) && !ReadTexels(texture)) return false;
        margin = (int)MathF.Ceiling(width) + 1;
        int w = source.Width + 2 * margin, h = source.Height + 2 * margin;
        if (scratch.Length < w * h) scratch = new uint[w * h];
        Span<float> dx = stackalloc float[steps], dy = stackalloc float[steps];
        for (int s = 0; s < steps; s++)
        {
            float a = s * MathF.Tau / steps;
            dx[s] = MathF.Cos(a) * width;
            dy[s] = MathF.Sin(a) * width;
        }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // The pixel's centre, from the glyph's own top-left corner.
                float cx = x - margin + 0.5f, cy = y - margin + 0.5f;
                float clear = 1f;
                for (int s = 0; s < steps; s++)
                {
                    float u = cx - dx[s], v = cy - dy[s];
                    // Each copy covers only the pixels whose centres lie in its quad.
                    if (u < 0f || v < 0f || u >= source.Width || v >= source.Height) continue;
                    clear *= 1f - Sample(texture.Width, texture.Height, source.X + u, source.Y + v);
                }
                uint alpha = (uint)MathF.Round((1f - clear) * 255f);
                scratch[y * w + x] = alpha * 0x01010101u;
            }
        picture = sprites.Place(scratch.AsSpan(0, w * h), w, h);
        pictures[key] = (picture, margin);
        Made++;
        return true;
    }

    bool Steady(Key key)
    {
        int frame = sprites.Frame;
        asked.TryGetValue(key, out var seen);
        if (seen.LastFrame != frame || seen.Frames == 0)
        {
            if (asked.Count >= MaxAsked) asked.Clear();
            seen = (frame, seen.Frames + 1);
            asked[key] = seen;
        }
        if (seen.Frames < SteadyFrames) return false;
        asked.Remove(key);
        return true;
    }

    /// <summary>The coverage a linear, edge-clamped sample at texel coordinates (<paramref name="u"/>, <paramref name="v"/>) reads.</summary>
    float Sample(int texWidth, int texHeight, float u, float v)
    {
        float fu = u - 0.5f, fv = v - 0.5f;
        int x0 = (int)MathF.Floor(fu), y0 = (int)MathF.Floor(fv);
        float tx = fu - x0, ty = fv - y0;
        var area = texelsArea;
        float Texel(int x, int y) =>
            (texels[(Math.Clamp(y, 0, texHeight - 1) - area.Y) * area.Width + Math.Clamp(x, 0, texWidth - 1) - area.X] >> 24) / 255f;
        float top = Texel(x0, y0) * (1f - tx) + Texel(x0 + 1, y0) * tx;
        float bottom = Texel(x0, y0 + 1) * (1f - tx) + Texel(x0 + 1, y0 + 1) * tx;
        return top * (1f - ty) + bottom * ty;
    }

    /// <summary>
    /// Reads the glyph's texels and the ring of one texel around it (as far as the texture goes), all
    /// that its bilinear samples reach; false where GL gives no such read.
    /// </summary>
    bool ReadGlyph(Texture2D texture, XnaRectangle source)
    {
        if (!readerTried)
        {
            reader = TexelReader.TryCreate();
            readerTried = true;
        }
        if (reader == null) return false;
        int left = Math.Max(0, source.X - 1), top = Math.Max(0, source.Y - 1);
        var area = new XnaRectangle(left, top,
            Math.Min(texture.Width, source.Right + 1) - left, Math.Min(texture.Height, source.Bottom + 1) - top);
        // A whole texture's copy goes; one glyph's buffer is kept for the next.
        if (texels.Length < area.Width * area.Height || texelsOf != null) texels = new uint[Math.Max(area.Width * area.Height, 64 * 64)];
        texelsOf = null;
        if (!reader.TryRead(texture, area, texels))
        {
            reader = null;
            return false;
        }
        texelsArea = area;
        GlyphReads++;
        return true;
    }

    bool ReadTexels(Texture2D texture)
    {
        if (texelsOf == texture && !glyphsChanged) return true;
        // Reading the texture back costs a copy of all of it: at most once a frame, the copies drawing meanwhile.
        if (readFrame == sprites.Frame) return false;
        readFrame = sprites.Frame;
        try
        {
            int count = texture.Width * texture.Height;
            if (texels.Length != count) texels = new uint[count];
            texture.GetData(texels);
            texelsArea = new XnaRectangle(0, 0, texture.Width, texture.Height);
            WholeReads++;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or NotImplementedException)
        {
            texelsOf = null;
            return false;
        }
        texelsOf = texture;
        glyphsChanged = false;
        return true;
    }
}
