using Lapyard.Platform.Hosting;
using Lapyard.Platform.Rendering;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Lapyard.Desktop.Rendering;

/// <summary>
/// One drawn frame: black bars, the camera's background inside the 9:16 view, the world, then the
/// UI canvases, then whatever overlay lies over everything (the stand-in ad). The frame is written
/// down as quads first; what held still comes from the kept layer's texture, the rest is drawn.
/// </summary>
public sealed class FrameRenderer : IDisposable
{
    readonly GraphicsDevice device;
    readonly WorldRenderer worldPass = new();
    readonly UiRenderer uiPass;
    readonly KeptLayer keptLayer;
    readonly Action<Letterbox> clearBackground;
    readonly Action<Letterbox, XnaRectangle> clearBackgroundWithin;
    readonly FrameDamage damage = new();
    readonly List<XnaRectangle> region = new();
    Camera? camera;
    bool wholeNext;

    /// <param name="presenter">Puts the frames on the window; made for the GL context the device draws with.</param>
    public FrameRenderer(GraphicsDevice device, SpriteCache sprites, TextRenderer text, Func<string, float?> aspectOf, WindowPresenter presenter)
    {
        this.device = device;
        Painter = new Painter(device, sprites, text);
        uiPass = new UiRenderer(aspectOf);
        keptLayer = new KeptLayer(device);
        Presenter = presenter;
        // Made once: a method group passed every frame would be a new delegate every frame.
        clearBackground = ClearBackground;
        clearBackgroundWithin = ClearBackgroundWithin;
    }

    /// <summary>Puts drawn frames on the window, drawing only what changed where the driver allows it.</summary>
    public WindowPresenter Presenter { get; }

    /// <summary>What the last frame changed, by the window's cells.</summary>
    public FrameDamage Damage => damage;

    /// <summary>Things drawn last frame: world renderers and UI graphics.</summary>
    public int LastItemCount => worldPass.LastItemCount + uiPass.LastItemCount;

    public Painter Painter { get; }

    /// <summary>What held still, kept in a texture; the window forgets it when the art is drawn again.</summary>
    public KeptLayer Kept => keptLayer;

    /// <summary>False draws every quad every frame, as a reference for the kept layer.</summary>
    public bool KeepStill { get; set; } = true;

    /// <summary>Draws the next frame whole, every pixel, whatever changed (to compare a frame drawn in part with it).</summary>
    public void DrawWholeNext() => wholeNext = true;

    /// <summary>Drawn after the UI, in canvas pixels through the painter; null when nothing lies on top.</summary>
    public Action<Painter>? Overlay { get; set; }

    public void Draw(GameWorld world, Letterbox box)
    {
        using var scope = world.Enter();
        using var drawing = world.BeginDraw();
        camera = world.MainCamera;
        Painter.Begin(box);
        if (camera != null)
        {
            worldPass.Collect(world);
            worldPass.Draw(camera, Painter);
            uiPass.DrawWorldCanvases(world, camera, Painter);
        }
        uiPass.DrawScreenCanvases(world, Painter);
        Painter.SetClip(null);
        Overlay?.Invoke(Painter);
        Painter.SetClip(null);
        if (KeepStill)
        {
            var pp = device.PresentationParameters;
            var frame = new KeptLayer.Frame(pp.BackBufferWidth, pp.BackBufferHeight, BackgroundColour(), box, Painter.Sprites.Generation);
            damage.Measure(Painter.Quads);
            bool everywhere = keptLayer.Prepare(Painter, frame, clearBackground, damage.QuadBounds);
            damage.Track(Painter.Quads, frame, everywhere);
            if (wholeNext)
            {
                keptLayer.ComposeWhole(Painter, box, clearBackground);
                Presenter.DrawnWhole();
            }
            else if (!Presenter.Plan(damage, region)) keptLayer.ComposeWhole(Painter, box, clearBackground);
            else keptLayer.ComposeWithin(Painter, box, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(region), damage.QuadBounds,
                clearBackgroundWithin);
        }
        else
        {
            ClearBackground(box);
            Painter.Replay(default, StillQuads.Drawn);
            Presenter.DrawnWhole();
        }
        wholeNext = false;
        Painter.Sprites.EndFrame();
    }

    XnaColor BackgroundColour() => camera == null ? XnaColor.Black : Painter.ToXna(camera.Background with { A = 1f });

    /// <summary>
    /// The camera's opaque background in the view and black bars around it, by clearing rather than
    /// blending a quad over the whole view. The view is the pixels whose centres lie in the letterbox,
    /// within the painter's clip: the pixels a quad of the view covers.
    /// </summary>
    void ClearBackground(Letterbox box)
    {
        device.Clear(BackgroundColour());
        if (camera == null) return;
        Span<XnaRectangle> bars = stackalloc XnaRectangle[4];
        Bars(box, bars);
        Painter.FillWindowRects(bars, XnaColor.Black);
    }

    /// <summary>What <see cref="ClearBackground"/> puts there, inside <paramref name="area"/> alone.</summary>
    void ClearBackgroundWithin(Letterbox box, XnaRectangle area)
    {
        Painter.FillWindowRects([area], BackgroundColour());
        if (camera == null) return;
        Span<XnaRectangle> bars = stackalloc XnaRectangle[4];
        Bars(box, bars);
        Painter.FillWindowRectsWithin(bars, area, XnaColor.Black);
    }

    /// <summary>The four bars around the view: the window's pixels whose centres lie outside the letterbox, within the painter's clip.</summary>
    void Bars(Letterbox box, Span<XnaRectangle> bars)
    {
        var clip = Painter.ClipOf(box);
        var pp = device.PresentationParameters;
        int width = pp.BackBufferWidth, height = pp.BackBufferHeight;
        int left = Math.Max(0, clip.X), top = Math.Max(0, clip.Y);
        int right = Math.Clamp(Math.Min(clip.Right, (int)MathF.Ceiling(box.X + box.Width - 0.5f)), left, width);
        int bottom = Math.Clamp(Math.Min(clip.Bottom, (int)MathF.Ceiling(box.Y + box.Height - 0.5f)), top, height);
        bars[0] = new(0, 0, left, height);
        bars[1] = new(right, 0, width - right, height);
        bars[2] = new(left, 0, right - left, top);
        bars[3] = new(left, bottom, right - left, height - bottom);
    }

    public void Dispose() => keptLayer.Dispose();
}
