using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Lapyard.Desktop.Rendering;

/// <summary>
/// Keeps what held still in a texture the size of the window and copies it in each frame in one
/// opaque pass, so only what moves is drawn again: on a software renderer every blended pixel
/// costs, and most of a frame's pixels (the ground, the track, parked cars, most of the HUD) are
/// the same as the frame before. <see cref="StillQuads"/> tells which quads the texture may hold;
/// the texture is drawn again, with the background under it, whenever those differ from the ones
/// it holds. The picture is the same as drawing every quad, but for rounding.
/// </summary>
public sealed class KeptLayer : IDisposable
{
    readonly GraphicsDevice device;
    readonly SpriteBatch copy;
    readonly FramebufferBlit? blit = FramebufferBlit.TryCreate();
    readonly StillQuads still = new();
    Frame textureFrame;
    RenderTarget2D? target;
    int artGeneration = -1;

    /// <summary>Everything outside the quads that the texture's pixels depend on: the window, the view's background, the art's generation.</summary>
    public readonly record struct Frame(int Width, int Height, XnaColor Background, Letterbox Box, int ArtGeneration);

    public KeptLayer(GraphicsDevice device)
    {
        this.device = device;
        copy = new SpriteBatch(device);
    }

    /// <summary>Frames in which the kept texture was copied in, and times it was drawn again.</summary>
    public long Copies { get; private set; }
    public long Redraws { get; private set; }

    /// <summary>Quads the kept texture holds, for the measurements.</summary>
    public int KeptQuads => still.InTexture;

    /// <summary>
    /// Puts the frame <paramref name="painter"/> wrote down on the back buffer: the kept quads from the
    /// texture (drawn again first when they changed), then every other quad in order.
    /// <paramref name="background"/> clears the bound target to the view's background and bars.
    /// </summary>
    public void Compose(Painter painter, Frame now, Action<Letterbox> background)
    {
        var quads = painter.Quads;
        if (now.ArtGeneration != artGeneration)
        {
            still.Forget();
            artGeneration = now.ArtGeneration;
        }
        int kept = still.Sort(quads, now.Width, now.Height);
        if (kept == 0)
        {
            still.TextureDropped();
            background(now.Box);
            painter.Replay(still.Marks, StillQuads.Drawn);
            return;
        }
        if (now != textureFrame || !still.SameAsTexture(quads, kept))
        {
            Redraw(painter, now, background);
            Redraws++;
        }
        CopyIn();
        Copies++;
        painter.Replay(still.Marks, StillQuads.Drawn);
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
        painter.Replay(still.Marks, StillQuads.Kept);
        painter.DrawUprightInto(0);
        device.SetRenderTarget(null);
        still.TextureDrawn(painter.Quads);
        textureFrame = now;
    }

    void CopyIn()
    {
        // The texture covers the whole back buffer, bars included, so nothing needs clearing first.
        if (blit != null && blit.CopyToBackBuffer(target!)) return;
        copy.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        // The texture is drawn upright (see Painter.DrawUprightInto), so the framework's upside-down view of it is turned back.
        copy.Draw(target!, XnaVector2.Zero, null, XnaColor.White, 0f, XnaVector2.Zero, XnaVector2.One, SpriteEffects.FlipVertically, 0f);
        copy.End();
    }

    public void Dispose()
    {
        target?.Dispose();
        blit?.Dispose();
        copy.Dispose();
    }
}
