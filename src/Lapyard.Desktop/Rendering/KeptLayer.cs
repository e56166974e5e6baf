using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Lapyard.Desktop.Rendering;

/// <summary>
/// Keeps what held still in a texture the size of the window and copies it in each frame in one
/// opaque pass, so only what moves is drawn again: on a software renderer every blended pixel
/// costs, and most of a frame's pixels (the ground, the track, parked cars, most of the HUD) are
/// the same as the frame before. <see cref="StillQuads"/> tells which quads the texture may hold;
/// the texture is drawn again, with the background under it, whenever those differ from the ones
/// it holds. What holds still above a popup's dim comes from a second texture (<see cref="LayerAboveDim"/>).
/// A frame is put on the back buffer whole, or only inside the rectangles that changed. The picture
/// is the same as drawing every quad, but for rounding.
/// </summary>
public sealed class KeptLayer : IDisposable
{
    readonly GraphicsDevice device;
    readonly SpriteBatch copy;
    readonly FramebufferBlit? blit = FramebufferBlit.TryCreate();
    readonly StillQuads still = new();
    readonly LayerAboveDim aboveDim;
    Frame textureFrame;
    RenderTarget2D? target;
    bool holding;
    int artGeneration = -1;
    byte[] marks = [];
    int count;

    /// <summary>Everything outside the quads that the texture's pixels depend on: the window, the view's background, the art's generation.</summary>
    public readonly record struct Frame(int Width, int Height, XnaColor Background, Letterbox Box, int ArtGeneration);

    public KeptLayer(GraphicsDevice device)
    {
        this.device = device;
        copy = new SpriteBatch(device);
        aboveDim = new LayerAboveDim(device);
    }

    /// <summary>Frames whose picture came partly from the kept texture, and times it (or the one above a popup's dim) was drawn again.</summary>
    public long Copies { get; private set; }
    public long Redraws => redraws + aboveDim.Redraws;

    long redraws;

    /// <summary>Frames whose picture took the second texture, of what holds still above a popup's dim.</summary>
    public long AboveDimFrames { get; private set; }

    /// <summary>This frame's marks, one a quad in drawing order: <see cref="StillQuads.Drawn"/>, <see cref="StillQuads.Kept"/>, <see cref="StillQuads.Hidden"/> or <see cref="LayerAboveDim.Kept"/>.</summary>
    ReadOnlySpan<byte> Marks => marks.AsSpan(0, count);

    /// <summary>Quads the kept texture holds, for the measurements.</summary>
    public int KeptQuads => still.InTexture;

    /// <summary>
    /// Works out which of the frame's quads come from the texture, and draws the texture again when
    /// those differ from the ones it holds. True when the picture may have changed anywhere (by
    /// rounding): the texture was drawn again, or given up.
    /// </summary>
    public bool Prepare(Painter painter, Frame now, Action<Letterbox> background, ReadOnlySpan<XnaRectangle> bounds)
    {
        var quads = painter.Quads;
        if (now.ArtGeneration != artGeneration)
        {
            still.Forget();
            aboveDim.Forget();
            artGeneration = now.ArtGeneration;
        }
        int kept = still.Sort(quads, now.Width, now.Height);
        count = quads.Count;
        if (marks.Length < count) marks = new byte[Math.Max(count, marks.Length * 2)];
        still.Marks.CopyTo(marks);
        bool everywhere = aboveDim.Prepare(painter, now, marks.AsSpan(0, count), bounds);
        if (aboveDim.Holding) AboveDimFrames++;
        if (kept == 0)
        {
            everywhere |= holding;
            still.TextureDropped();
            holding = false;
            return everywhere;
        }
        Copies++;
        if (holding && now == textureFrame && still.SameAsTexture(quads, kept)) return everywhere;
        Redraw(painter, now, background);
        redraws++;
        holding = true;
        return true;
    }

    /// <summary>
    /// Puts the whole frame prepared on the back buffer: the kept quads from the texture, then every
    /// other quad in order; without a texture, <paramref name="background"/> clears first.
    /// </summary>
    public void ComposeWhole(Painter painter, Letterbox box, Action<Letterbox> background)
    {
        if (holding) CopyIn();
        else background(box);
        if (!aboveDim.Holding)
        {
            painter.Replay(Marks, StillQuads.Drawn);
            return;
        }
        painter.Replay(Marks, StillQuads.Drawn, 0, aboveDim.Dim + 1);
        aboveDim.LayOver(null);
        painter.Replay(Marks, StillQuads.Drawn, aboveDim.Dim + 1);
    }

    /// <summary>
    /// Puts the parts of the frame prepared inside <paramref name="areas"/> (rectangles that do not
    /// overlap) on the back buffer, leaving every pixel outside them as it was: the texture copied in
    /// there, all in one batch (or the background filled there), then in each area the drawn quads that
    /// reach into it (<paramref name="bounds"/>: each quad's), clipped to it.
    /// </summary>
    public void ComposeWithin(Painter painter, Letterbox box, ReadOnlySpan<XnaRectangle> areas, ReadOnlySpan<XnaRectangle> bounds,
        Action<Letterbox, XnaRectangle> background)
    {
        if (areas.IsEmpty) return;
        if (holding) CopyIn(areas);
        else
            foreach (var area in areas) background(box, area);
        foreach (var area in areas)
        {
            if (!aboveDim.Holding)
            {
                painter.ReplayWithin(Marks, StillQuads.Drawn, area, bounds);
                continue;
            }
            painter.ReplayWithin(Marks, StillQuads.Drawn, area, bounds, 0, aboveDim.Dim + 1);
            aboveDim.LayOver(area);
            painter.ReplayWithin(Marks, StillQuads.Drawn, area, bounds, aboveDim.Dim + 1);
        }
    }

    void Redraw(Painter painter, Frame now, Action<Letterbox> background)
    {
        if (target == null || target.Width != now.Width || target.Height != now.Height)
        {
            target?.Dispose();
            target = new RenderTarget2D(device, now.Width, now.Height, false, SurfaceFormat.Color, DepthFormat.None, 0,
                RenderTargetUsage.PreserveContents);
        }
        device.SetRenderTarget(target);
        painter.DrawUprightInto(target.Height);
        background(now.Box);
        painter.Replay(Marks, StillQuads.Kept);
        painter.DrawUprightInto(0);
        device.SetRenderTarget(null);
        still.TextureDrawn(painter.Quads);
        textureFrame = now;
    }

    /// <summary>Copies the whole texture onto the back buffer.</summary>
    void CopyIn()
    {
        // The texture covers the whole back buffer, bars included, so nothing needs clearing first.
        if (blit != null && blit.CopyToBackBuffer(target!)) return;
        copy.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        // The texture is drawn upright (see Painter.DrawUprightInto), so the framework's upside-down view of it is turned back.
        copy.Draw(target!, XnaVector2.Zero, null, XnaColor.White, 0f, XnaVector2.Zero, XnaVector2.One, SpriteEffects.FlipVertically, 0f);
        copy.End();
    }

    /// <summary>
    /// Copies the texture onto the back buffer inside <paramref name="areas"/> alone, as quads of one
    /// batch: for a few small rectangles that costs less than a framebuffer blit each, which makes the
    /// software renderer finish everything drawn before it.
    /// </summary>
    void CopyIn(ReadOnlySpan<XnaRectangle> areas)
    {
        int height = target!.Height;
        copy.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        foreach (var a in areas)
            // Upright in the texture: the framework's view of it is upside down, so the rows are taken from the bottom and turned back.
            copy.Draw(target, a, new XnaRectangle(a.X, height - a.Bottom, a.Width, a.Height), XnaColor.White, 0f, XnaVector2.Zero,
                SpriteEffects.FlipVertically, 0f);
        copy.End();
    }

    public void Dispose()
    {
        target?.Dispose();
        aboveDim.Dispose();
        blit?.Dispose();
        copy.Dispose();
    }
}
