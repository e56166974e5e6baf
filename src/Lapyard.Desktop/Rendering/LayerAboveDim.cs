using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Lapyard.Desktop.Rendering;

/// <summary>
/// A second kept texture, for what holds still above a popup's dim: the dim lies over the racing
/// cars, so nothing above it can join the window's kept texture and the whole popup would be drawn
/// every frame. The topmost translucent quad over the whole view, when something moving lies under
/// it, splits the frame; the still quads above it (<see cref="StillQuads"/> again, over those quads
/// alone) are kept in a transparent texture laid over the frame right after the dim, and the moving
/// ones above it drawn after that. Kept only where it pays: when the kept quads' pixels add up to
/// more than once again the rectangle they lie in, so laying that rectangle over costs less than
/// drawing them. The picture is the same as drawing every quad, but for rounding.
/// </summary>
internal sealed class LayerAboveDim : IDisposable
{
    /// <summary>Mark of a quad that comes from this texture.</summary>
    public const byte Kept = 3;

    /// <summary>The kept quads' pixels must add up to this many times their rectangle's for the texture to pay.</summary>
    public const float PaysFrom = 1.25f;

    readonly GraphicsDevice device;
    readonly SpriteBatch copy;
    readonly RasterizerState scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    readonly StillQuads still = new();
    readonly QuadRange above = new();
    RenderTarget2D? target;
    KeptLayer.Frame textureFrame;
    XnaRectangle keptBounds;
    bool holding;

    public LayerAboveDim(GraphicsDevice device)
    {
        this.device = device;
        copy = new SpriteBatch(device);
    }

    /// <summary>Index of the dim splitting this frame, or -1 when none does (then this layer is not used).</summary>
    public int Dim { get; private set; } = -1;

    /// <summary>Whether this frame's picture takes the texture.</summary>
    public bool Holding => holding;

    public long Redraws { get; private set; }

    /// <summary>
    /// Finds this frame's dim and which quads above it come from the texture, marked <see cref="Kept"/>
    /// in <paramref name="marks"/> (the window's kept layer's marks, which it leaves alone below the dim),
    /// and draws the texture again when those changed. True when the picture may have changed anywhere
    /// (by rounding): the texture was drawn again, or given up.
    /// </summary>
    public bool Prepare(Painter painter, KeptLayer.Frame now, Span<byte> marks, ReadOnlySpan<XnaRectangle> bounds)
    {
        var quads = painter.Quads;
        Dim = FindDim(quads, marks, bounds, XnaRectangle.Intersect(painter.ViewRect, new XnaRectangle(0, 0, now.Width, now.Height)));
        bool had = holding;
        if (Dim < 0)
        {
            holding = false;
            return had;
        }
        above.Set(quads, Dim + 1);
        int kept = still.Sort(above, now.Width, now.Height);
        var upper = still.Marks;
        long pixels = 0;
        var box = XnaRectangle.Empty;
        for (int i = 0; i < upper.Length; i++)
        {
            if (upper[i] != StillQuads.Kept) continue;
            var b = bounds[Dim + 1 + i];
            pixels += (long)b.Width * b.Height;
            box = box.IsEmpty ? b : XnaRectangle.Union(box, b);
        }
        if (kept == 0 || pixels < PaysFrom * box.Width * box.Height)
        {
            still.TextureDropped();
            holding = false;
            return had;
        }
        for (int i = 0; i < upper.Length; i++)
            if (upper[i] == StillQuads.Kept) marks[Dim + 1 + i] = Kept;
        if (holding && now == textureFrame && still.SameAsTexture(above, kept)) return false;
        Redraw(painter, now, marks, box);
        return true;
    }

    /// <summary>Forgets what it kept: the art was drawn again.</summary>
    public void Forget()
    {
        still.Forget();
        holding = false;
    }

    /// <summary>Lays the texture over the back buffer, all of it or inside <paramref name="area"/> alone.</summary>
    public void LayOver(XnaRectangle? area)
    {
        var r = area is { } a ? XnaRectangle.Intersect(keptBounds, a) : keptBounds;
        if (r.Width <= 0 || r.Height <= 0) return;
        device.ScissorRectangle = r;
        copy.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, scissored);
        // Drawn upright (see Painter.DrawUprightInto), so the framework's upside-down view of it is turned back.
        copy.Draw(target!, XnaVector2.Zero, null, XnaColor.White, 0f, XnaVector2.Zero, XnaVector2.One, SpriteEffects.FlipVertically, 0f);
        copy.End();
    }

    /// <summary>
    /// The topmost translucent quad over the whole view with a drawn quad below it, which means
    /// something under it moves; -1 when there is none.
    /// </summary>
    static int FindDim(IReadOnlyList<Quad> quads, ReadOnlySpan<byte> marks, ReadOnlySpan<XnaRectangle> bounds, XnaRectangle view)
    {
        if (view.Width <= 0 || view.Height <= 0) return -1;
        int dim = -1;
        for (int i = quads.Count - 1; i >= 0 && dim < 0; i--)
        {
            byte alpha = quads[i].Color.A;
            if (alpha is > 0 and < 255 && marks[i] == StillQuads.Drawn && bounds[i].Contains(view)) dim = i;
        }
        if (dim < 0 || dim == quads.Count - 1) return -1;
        for (int i = 0; i < dim; i++)
            if (marks[i] == StillQuads.Drawn) return dim;
        return -1;
    }

    void Redraw(Painter painter, KeptLayer.Frame now, ReadOnlySpan<byte> marks, XnaRectangle box)
    {
        if (target == null || target.Width != now.Width || target.Height != now.Height)
        {
            target?.Dispose();
            target = new RenderTarget2D(device, now.Width, now.Height, false, SurfaceFormat.Color, DepthFormat.None, 0,
                RenderTargetUsage.PreserveContents);
        }
        device.SetRenderTarget(target);
        painter.DrawUprightInto(target.Height);
        device.Clear(XnaColor.Transparent);
        painter.Replay(marks, Kept);
        painter.DrawUprightInto(0);
        device.SetRenderTarget(null);
        still.TextureDrawn(above);
        textureFrame = now;
        keptBounds = box;
        holding = true;
        Redraws++;
    }

    public void Dispose()
    {
        target?.Dispose();
        copy.Dispose();
        scissored.Dispose();
    }

    /// <summary>The quads from one index on, as a list of their own, without a copy.</summary>
    sealed class QuadRange : IReadOnlyList<Quad>
    {
        IReadOnlyList<Quad> quads = [];
        int start;

        public void Set(IReadOnlyList<Quad> all, int from)
        {
            quads = all;
            start = from;
        }

        public Quad this[int index] => quads[start + index];

        public int Count => quads.Count - start;

        public IEnumerator<Quad> GetEnumerator()
        {
            for (int i = start; i < quads.Count; i++) yield return quads[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
