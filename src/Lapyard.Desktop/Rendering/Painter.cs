using Microsoft.Xna.Framework.Graphics;
using PColor = Lapyard.Platform.Rendering.Color;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Lapyard.Desktop.Rendering;

/// <summary>
/// Draws in window pixels through one sprite batch, clipped to the letterboxed view and, inside it,
/// to a clip rectangle (a scroll view's viewport). Changing the clip flushes the batch, since the
/// scissor rectangle applies to a whole batch.
/// </summary>
public sealed class Painter
{
    public const string CircleSprite = "\u0001circle";

    readonly GraphicsDevice device;
    readonly SpriteBatch batch;
    readonly RasterizerState scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    XnaRectangle clip;
    bool begun;

    public Painter(GraphicsDevice device, SpriteCache sprites, TextRenderer text)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        Sprites = sprites;
        Text = text;
    }

    public SpriteCache Sprites { get; }
    public TextRenderer Text { get; }
    public SpriteBatch Batch => batch;
    public Letterbox Box { get; private set; }
    public XnaRectangle ViewRect { get; private set; }

    /// <summary>The window rectangle everything in <paramref name="box"/> is clipped to.</summary>
    public static XnaRectangle ClipOf(Letterbox box) =>
        new((int)box.X, (int)box.Y, (int)MathF.Ceiling(box.Width), (int)MathF.Ceiling(box.Height));

    public void Begin(Letterbox box)
    {
        Box = box;
        ViewRect = ClipOf(box);
        clip = ViewRect;
        StartBatch();
    }

    public void End()
    {
        if (!begun) return;
        batch.End();
        begun = false;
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
        if (next == clip) return;
        End();
        clip = next;
        StartBatch();
    }

    void StartBatch()
    {
        device.ScissorRectangle = clip;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, scissored);
        begun = true;
    }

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
        batch.Draw(region.Texture, centre, source, color, radians,
            new XnaVector2(source.Width / 2f, source.Height / 2f),
            new XnaVector2(width / source.Width, height / source.Height), effects, 0f);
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
        batch.Draw(region.Texture, target, source, color);
    }

    public void FillRect(float x, float y, float width, float height, XnaColor color)
    {
        if (color.A == 0 || width <= 0 || height <= 0) return;
        var pixel = Sprites.Pixel;
        batch.Draw(pixel.Texture, new XnaVector2(x, y), pixel.Source, color, 0f, XnaVector2.Zero, new XnaVector2(width, height), SpriteEffects.None, 0f);
    }

    /// <summary>Opaque whole-pixel rectangles of the window outside any clip, in a batch of their own (the bars around the view).</summary>
    public void FillWindowRects(ReadOnlySpan<XnaRectangle> rects, XnaColor color)
    {
        if (begun) throw new InvalidOperationException("Window rectangles are filled between batches.");
        var pixel = Sprites.Pixel;
        bool any = false;
        foreach (var r in rects)
        {
            if (r.Width <= 0 || r.Height <= 0) continue;
            if (!any) batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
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
        batch.Draw(pixel.Texture, a, pixel.Source, color, MathF.Atan2(d.Y, d.X), new XnaVector2(0f, 0.5f),
            new XnaVector2(length, width), SpriteEffects.None, 0f);
    }

    public void Disc(XnaVector2 centre, float diameter, XnaColor color)
    {
        if (diameter < 1.5f) return;
        Sprite(CircleSprite, centre, diameter, diameter, 0f, color);
    }
}
