using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using PColor = Lapyard.Platform.Rendering.Color;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Lapyard.Desktop.Rendering;

/// <summary>
/// Draws in window pixels, clipped to the letterboxed view and, inside it, to a clip rectangle (a
/// scroll view's viewport). A frame's drawing is first written down as a list of quads, each with
/// its clip; <see cref="Replay"/> then hands them to one sprite batch in order, starting a new
/// batch where the clip changes, since the scissor rectangle applies to a whole batch. Written
/// down first, the quads that held still can be kept in a texture instead of drawn every frame.
/// </summary>
public sealed class Painter
{
    public const string CircleSprite = "\u0001circle";

    readonly GraphicsDevice device;
    readonly SpriteBatch batch;
    readonly RasterizerState scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    readonly List<Quad> quads = new();
    XnaRectangle clip;
    Matrix flip = Matrix.Identity;
    int flipHeight;

    public Painter(GraphicsDevice device, SpriteCache sprites, TextRenderer text)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        Sprites = sprites;
        Text = text;
        Glyphs = new GlyphQuads(this, device);
    }

    public SpriteCache Sprites { get; }
    public TextRenderer Text { get; }
    public Letterbox Box { get; private set; }
    public XnaRectangle ViewRect { get; private set; }

    /// <summary>The quads written down since <see cref="Begin"/>, in drawing order.</summary>
    public IReadOnlyList<Quad> Quads => quads;

    /// <summary>Hands the font library's glyphs to this painter as quads under the current clip.</summary>
    internal GlyphQuads Glyphs { get; }

    /// <summary>
    /// Draws into a render target in the back buffer's row order instead of the framework's upside-down
    /// one (0 for the back buffer): a render target otherwise rounds a shape's edge lying exactly on a
    /// pixel centre to the other side, and a copy of it then differs from drawing straight to the window.
    /// Scissor rectangles are turned with it.
    /// </summary>
    public void DrawUprightInto(int targetHeight)
    {
        flipHeight = targetHeight;
        flip = targetHeight == 0 ? Matrix.Identity : Matrix.CreateScale(1f, -1f, 1f) * Matrix.CreateTranslation(0f, targetHeight, 0f);
    }

    XnaRectangle Scissor(XnaRectangle r) => flipHeight == 0 ? r : new XnaRectangle(r.X, flipHeight - r.Bottom, r.Width, r.Height);

    /// <summary>The window rectangle everything in <paramref name="box"/> is clipped to.</summary>
    public static XnaRectangle ClipOf(Letterbox box) =>
        new((int)box.X, (int)box.Y, (int)MathF.Ceiling(box.Width), (int)MathF.Ceiling(box.Height));

    /// <summary>Starts writing down a frame drawn through <paramref name="box"/>.</summary>
    public void Begin(Letterbox box)
    {
        Box = box;
        ViewRect = ClipOf(box);
        clip = ViewRect;
        quads.Clear();
    }

    /// <summary>Clips what follows to a rectangle in canvas pixels (intersected with the view); null for the whole view.</summary>
    public void SetClip(System.Drawing.RectangleF? canvasRect)
    {
        var next = ViewRect;
        if (canvasRect is { } r)
        {
            var tl = Box.CanvasToWindow(new System.Numerics.Vector2(r.X, r.Y));
            var br = Box.CanvasToWindow(new System.Numerics.Vector2(r.Right, r.Bottom));
            var wanted = new XnaRectangle((int)MathF.Floor(tl.X), (int)MathF.Floor(tl.Y),
                (int)MathF.Ceiling(br.X - MathF.Floor(tl.X)), (int)MathF.Ceiling(br.Y - MathF.Floor(tl.Y)));
            next = XnaRectangle.Intersect(ViewRect, wanted);
        }
        clip = next;
    }

    /// <summary>Writes down a quad under the current clip.</summary>
    public void Add(Texture2D texture, XnaVector2 position, XnaRectangle source, XnaColor color, float rotation, XnaVector2 origin,
        XnaVector2 scale, SpriteEffects effects) =>
        quads.Add(new Quad(texture, position, source, color, rotation, origin, scale, effects, false, clip));

    void AddRect(Texture2D texture, XnaRectangle target, XnaRectangle source, XnaColor color) =>
        quads.Add(new Quad(texture, new XnaVector2(target.X, target.Y), source, color, 0f, XnaVector2.Zero,
            new XnaVector2(target.Width, target.Height), SpriteEffects.None, true, clip));

    /// <summary>
    /// Draws the written-down quads whose mark in <paramref name="marks"/> is <paramref name="which"/>
    /// (every quad when <paramref name="marks"/> is empty) into the bound target, in order, in as few
    /// batches as their clips allow; only those from index <paramref name="from"/> up to before <paramref name="to"/>.
    /// </summary>
    public void Replay(ReadOnlySpan<byte> marks, byte which, int from = 0, int to = int.MaxValue)
    {
        bool begun = false;
        var current = XnaRectangle.Empty;
        for (int i = from; i < Math.Min(to, quads.Count); i++)
        {
            if (!marks.IsEmpty && marks[i] != which) continue;
            var q = quads[i];
            if (!begun || q.Clip != current)
            {
                if (begun) batch.End();
                current = q.Clip;
                device.ScissorRectangle = Scissor(current);
                batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, scissored, null, flip);
                begun = true;
            }
            q.DrawInto(batch);
        }
        if (begun) batch.End();
    }

    /// <summary>
    /// Like <see cref="Replay"/>, but only inside <paramref name="area"/> (window pixels): the quads
    /// whose <paramref name="bounds"/> reach into it, each under its clip cut down to the area, so
    /// every pixel inside gets what a whole replay would give it and none outside is touched.
    /// </summary>
    public void ReplayWithin(ReadOnlySpan<byte> marks, byte which, XnaRectangle area, ReadOnlySpan<XnaRectangle> bounds,
        int from = 0, int to = int.MaxValue)
    {
        bool begun = false;
        var current = XnaRectangle.Empty;
        for (int i = from; i < Math.Min(to, quads.Count); i++)
        {
            if (marks[i] != which || !bounds[i].Intersects(area)) continue;
            var q = quads[i];
            var clipped = XnaRectangle.Intersect(q.Clip, area);
            if (clipped.Width <= 0 || clipped.Height <= 0) continue;
            if (!begun || clipped != current)
            {
                if (begun) batch.End();
                current = clipped;
                device.ScissorRectangle = Scissor(current);
                batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, scissored, null, flip);
                begun = true;
            }
            q.DrawInto(batch);
        }
        if (begun) batch.End();
    }

    /// <summary>
    /// Opaque whole-pixel rectangles of the window cut down to <paramref name="area"/>, drawn at once
    /// in a batch of their own (the background and bars of part of the window).
    /// </summary>
    public void FillWindowRectsWithin(ReadOnlySpan<XnaRectangle> rects, XnaRectangle area, XnaColor color)
    {
        Span<XnaRectangle> cut = stackalloc XnaRectangle[rects.Length];
        for (int i = 0; i < rects.Length; i++) cut[i] = XnaRectangle.Intersect(rects[i], area);
        FillWindowRects(cut, color);
    }

    /// <summary>Text inside a window-pixel rectangle, written down as its glyphs' quads (see <see cref="TextRenderer.Draw"/>).</summary>
    public void DrawText(string text, float sizePx, float x, float y, float width, float height, float alignX, float alignY, bool wrap,
        XnaColor color, XnaColor outline, float outlineWidth) =>
        Text.Draw(this, text, sizePx, x, y, width, height, alignX, alignY, wrap, color, outline, outlineWidth);

    /// <summary>The platform's straight-alpha colour as MonoGame's premultiplied one.</summary>
    public static XnaColor ToXna(PColor c, float alpha = 1f)
    {
        float a = Math.Clamp(c.A * alpha, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    /// <summary>A picture centred on a window point, <paramref name="width"/> × <paramref name="height"/> window px, turned clockwise by <paramref name="radians"/>.</summary>
    public void Sprite(string? id, XnaVector2 centre, float width, float height, float radians, XnaColor color, bool flipX = false, bool flipY = false)
    {
        if (color.A == 0 || width == 0 || height == 0) return;
        if (width < 0) { width = -width; flipX = !flipX; }
        if (height < 0) { height = -height; flipY = !flipY; }
        var region = id == null ? Sprites.Pixel : Sprites.Get(id, width, height);
        var source = region.Source;
        var effects = (flipX ? SpriteEffects.FlipHorizontally : 0) | (flipY ? SpriteEffects.FlipVertically : 0);
        Add(region.Texture, centre, source, color, radians, new XnaVector2(source.Width / 2f, source.Height / 2f),
            new XnaVector2(width / source.Width, height / source.Height), effects);
    }

    /// <summary>
    /// Part of a picture in an axis-aligned window rectangle (a progress bar): the left
    /// <paramref name="fill"/> of it, or with <paramref name="vertical"/> the bottom part.
    /// </summary>
    public void SpriteFilled(string? id, float x, float y, float width, float height, float fill, bool vertical, XnaColor color)
    {
        fill = Math.Clamp(fill, 0f, 1f);
        if (color.A == 0 || width <= 0 || height <= 0 || fill <= 0) return;
        var region = id == null ? Sprites.Pixel : Sprites.Get(id, width, height);
        var whole = region.Source;
        XnaRectangle source, target;
        if (vertical)
        {
            int shown = Math.Max(1, (int)MathF.Round(whole.Height * fill));
            source = new XnaRectangle(whole.X, whole.Y + whole.Height - shown, whole.Width, shown);
            float h = height * fill;
            target = new XnaRectangle((int)MathF.Round(x), (int)MathF.Round(y + height - h), (int)MathF.Round(width), (int)MathF.Round(h));
        }
        else
        {
            source = new XnaRectangle(whole.X, whole.Y, Math.Max(1, (int)MathF.Round(whole.Width * fill)), whole.Height);
            target = new XnaRectangle((int)MathF.Round(x), (int)MathF.Round(y), (int)MathF.Round(width * fill), (int)MathF.Round(height));
        }
        AddRect(region.Texture, target, source, color);
    }

    public void FillRect(float x, float y, float width, float height, XnaColor color)
    {
        if (color.A == 0 || width <= 0 || height <= 0) return;
        var pixel = Sprites.Pixel;
        Add(pixel.Texture, new XnaVector2(x, y), pixel.Source, color, 0f, XnaVector2.Zero, new XnaVector2(width, height), SpriteEffects.None);
    }

    /// <summary>Opaque whole-pixel rectangles of the window outside any clip, drawn at once in a batch of their own (the bars around the view).</summary>
    public void FillWindowRects(ReadOnlySpan<XnaRectangle> rects, XnaColor color)
    {
        var pixel = Sprites.Pixel;
        bool any = false;
        foreach (var r in rects)
        {
            if (r.Width <= 0 || r.Height <= 0) continue;
            if (!any) batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone,
                null, flip);
            any = true;
            batch.Draw(pixel.Texture, r, pixel.Source, color);
        }
        if (any) batch.End();
    }

    /// <summary>A straight band from <paramref name="a"/> to <paramref name="b"/>, <paramref name="width"/> window px thick.</summary>
    public void Segment(XnaVector2 a, XnaVector2 b, float width, XnaColor color)
    {
        var d = b - a;
        float length = d.Length();
        if (length < 0.01f || color.A == 0) return;
        var pixel = Sprites.Pixel;
        Add(pixel.Texture, a, pixel.Source, color, MathF.Atan2(d.Y, d.X), new XnaVector2(0f, 0.5f), new XnaVector2(length, width),
            SpriteEffects.None);
    }

    public void Disc(XnaVector2 centre, float diameter, XnaColor color)
    {
        if (diameter < 1.5f) return;
        Sprite(CircleSprite, centre, diameter, diameter, 0f, color);
    }
}
