using System.Numerics;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Lapyard.Desktop.Rendering;

/// <summary>
/// Keeps the bottom of the picture — the camera's background and the still sprites and lines at the
/// start of the world's lowest layer (ground, track, parking spots) — in a texture the size of the
/// window, and copies it in one opaque pass instead of blending those large pictures again every
/// frame: on a software renderer they are most of a frame's pixel work.
/// Every frame the backdrop's renderers are described (sprite, place, size, turn, tint, line points,
/// plus the camera and the window) and compared with the frame before. The texture holds the
/// longest run from the start that has not changed for <see cref="StillFrames"/> frames, so a
/// picture that pulses now and then (the finish line at each lap) stays out of it and is drawn
/// directly, as is everything while the view moves. The picture is the same either way: the texture
/// is made with the same painter, blend and clip, and copied texel for texel.
/// </summary>
public sealed class BackdropCache : IDisposable
{
    /// <summary>Frames a run of renderers must hold still before it is kept: a tween does not redraw it every frame.</summary>
    public const int StillFrames = 120;

    readonly GraphicsDevice device;
    readonly SpriteBatch copy;
    readonly FramebufferBlit? blit = FramebufferBlit.TryCreate();
    readonly int[] firstChange = new int[StillFrames];
    Description previous = new(), seen = new(), kept = new();
    RenderTarget2D? target;
    int frames, keptCount;
    bool valid;

    public BackdropCache(GraphicsDevice device)
    {
        this.device = device;
        copy = new SpriteBatch(device);
    }

    /// <summary>Frames in which the kept texture was copied in, and times it was drawn again.</summary>
    public long Copies { get; private set; }
    public long Redraws { get; private set; }

    /// <summary>Everything outside the renderers that moves the backdrop's pixels.</summary>
    readonly record struct Frame(Letterbox Box, int Width, int Height, Vector3 CameraPosition, float CameraRotation,
        float OrthographicSize, Color Background);

    /// <summary>What one renderer looked like; a line's points lie in its description's point list.</summary>
    readonly record struct Entry(Component Renderer, string? Sprite, Vector3 Position, Vector3 Scale, float Rotation,
        Vector2 Size, Color Color, Color SecondColor, bool Flag, float Width, float Dash, int PointsStart, int PointCount);

    sealed class Description
    {
        public readonly List<Entry> Entries = new();
        public readonly List<Vector2> Points = new();
        public Frame Frame;

        /// <summary>How many entries from the start this one shares with <paramref name="other"/>.</summary>
        public int SameRun(Description other)
        {
            if (Frame != other.Frame) return 0;
            int n = Math.Min(Entries.Count, other.Entries.Count);
            for (int i = 0; i < n; i++)
            {
                var e = Entries[i];
                if (e != other.Entries[i]) return i;
                for (int p = 0; p < e.PointCount; p++)
                    if (Points[e.PointsStart + p] != other.Points[e.PointsStart + p]) return i;
            }
            return n;
        }

        public void CopyRun(Description from, int count)
        {
            Frame = from.Frame;
            Entries.Clear();
            Points.Clear();
            for (int i = 0; i < count; i++) Entries.Add(from.Entries[i]);
            int points = count == 0 ? 0 : from.Entries[count - 1].PointsStart + from.Entries[count - 1].PointCount;
            for (int i = 0; i < points; i++) Points.Add(from.Points[i]);
        }
    }

    /// <summary>
    /// Puts the background and the kept start of <paramref name="world"/>'s sorted renderers (of the
    /// first <paramref name="count"/>, which may be kept) on the back buffer and returns how many
    /// renderers that covered, for the caller to skip. Returns 0 when nothing is kept: the caller
    /// then draws the background and every renderer itself.
    /// </summary>
    public int Draw(WorldRenderer world, int count, Camera camera, Painter painter, Letterbox box, Action<Letterbox> background)
    {
        var pp = device.PresentationParameters;
        Describe(world, count, new Frame(box, pp.BackBufferWidth, pp.BackBufferHeight, camera.Transform.Position,
            camera.Transform.Rotation, camera.OrthographicSize, camera.Background));
        firstChange[frames++ % StillFrames] = seen.SameRun(previous);
        (previous, seen) = (seen, previous);
        var now = previous;
        int still = count;
        foreach (int c in firstChange) still = Math.Min(still, c);

        if (valid && keptCount > 0 && keptCount <= still && now.SameRun(kept) >= keptCount)
        {
            CopyIn();
            Copies++;
            return keptCount;
        }
        valid = false;
        if (still == 0) return 0;

        // This run has held still long enough: draw it into the texture once and keep it.
        if (target == null || target.Width != pp.BackBufferWidth || target.Height != pp.BackBufferHeight)
        {
            target?.Dispose();
            target = new RenderTarget2D(device, pp.BackBufferWidth, pp.BackBufferHeight, false, SurfaceFormat.Color, DepthFormat.None,
                0, RenderTargetUsage.PreserveContents);
        }
        device.SetRenderTarget(target);
        background(box);
        painter.Begin(box);
        world.DrawRange(0, still, camera, painter);
        painter.End();
        device.SetRenderTarget(null);
        kept.CopyRun(now, still);
        keptCount = still;
        valid = true;
        Redraws++;
        CopyIn();
        return keptCount;
    }

    /// <summary>Forgets the kept texture (the art was drawn again at a new size).</summary>
    public void Invalidate() => valid = false;

    void CopyIn()
    {
        // The texture covers the whole back buffer, bars included, so nothing needs clearing first.
        if (blit != null && blit.CopyToBackBuffer(target!)) return;
        copy.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        copy.Draw(target!, XnaVector2.Zero, XnaColor.White);
        copy.End();
    }

    void Describe(WorldRenderer world, int count, Frame frame)
    {
        var d = seen;
        d.Frame = frame;
        d.Entries.Clear();
        d.Points.Clear();
        for (int i = 0; i < count; i++)
        {
            var renderer = world.RendererAt(i);
            var t = renderer.Transform;
            switch (renderer)
            {
                case SpriteRenderer s:
                    d.Entries.Add(new Entry(s, s.EffectiveSprite, t.Position, t.LossyScale, t.Rotation, s.Size, s.Color,
                        s.SharedMaterial?.Color ?? Color.White, s.FlipX, 0f, 0f, d.Points.Count, 0));
                    break;
                case LineRenderer l:
                    d.Entries.Add(new Entry(l, null, t.Position, t.LossyScale, t.Rotation, Vector2.Zero, l.Color, l.DashColor, l.Loop,
                        l.Width, l.DashLength, d.Points.Count, l.Points.Count));
                    d.Points.AddRange(l.Points);
                    break;
            }
        }
    }

    public void Dispose()
    {
        target?.Dispose();
        blit?.Dispose();
        copy.Dispose();
    }
}
