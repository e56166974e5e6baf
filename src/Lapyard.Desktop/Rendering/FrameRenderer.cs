using Lapyard.Platform.Hosting;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Lapyard.Desktop.Rendering;

/// <summary>
/// One drawn frame: black bars, the camera's background inside the 9:16 view, the world, then the
/// UI canvases, then whatever overlay lies over everything (the stand-in ad).
/// </summary>
public sealed class FrameRenderer
{
    readonly GraphicsDevice device;
    readonly WorldRenderer worldPass = new();
    readonly UiRenderer uiPass;

    public FrameRenderer(GraphicsDevice device, SpriteCache sprites, TextRenderer text, Func<string, float?> aspectOf)
    {
        this.device = device;
        Painter = new Painter(device, sprites, text);
        uiPass = new UiRenderer(aspectOf);
    }

    /// <summary>Things drawn last frame: world renderers and UI graphics.</summary>
    public int LastItemCount => worldPass.LastItemCount + uiPass.LastItemCount;

    public Painter Painter { get; }

    /// <summary>Drawn after the UI, in canvas pixels through the painter; null when nothing lies on top.</summary>
    public Action<Painter>? Overlay { get; set; }

    public void Draw(GameWorld world, Letterbox box)
    {
        device.Clear(XnaColor.Black);
        using var scope = world.Enter();
        var camera = world.MainCamera;
        Painter.Begin(box);
        Painter.FillRect(box.X, box.Y, box.Width, box.Height,
            camera != null ? Painter.ToXna(camera.Background with { A = 1f }) : XnaColor.Black);
        if (camera != null)
        {
            worldPass.Draw(world, camera, Painter);
            uiPass.DrawWorldCanvases(world, camera, Painter);
        }
        uiPass.DrawScreenCanvases(world, Painter);
        Painter.SetClip(null);
        Overlay?.Invoke(Painter);
        Painter.SetClip(null);
        Painter.End();
        Painter.Sprites.EndFrame();
    }
}
