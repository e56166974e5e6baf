using System.Drawing;
using Lapyard.Desktop.Services;
using Color = Lapyard.Platform.Rendering.Color;

namespace Lapyard.Desktop.Rendering;

/// <summary>The overlay's drawing calls, in canvas pixels, mapped through the letterbox onto the painter.</summary>
public sealed class OverlayPainter(Painter painter) : IOverlayPainter
{
    public void FillRect(RectangleF rect, Color color)
    {
        var box = painter.Box;
        painter.FillRect(box.X + rect.X * box.Scale, box.Y + rect.Y * box.Scale, rect.Width * box.Scale, rect.Height * box.Scale, Painter.ToXna(color));
    }

    public void DrawText(string text, System.Numerics.Vector2 centre, float size, Color color)
    {
        var box = painter.Box;
        var c = box.CanvasToWindow(centre);
        float px = size * box.Scale;
        // A wide box centred on the point; the text is centred in it on one line.
        painter.DrawText(text, px, c.X - box.Width, c.Y - px, box.Width * 2, px * 2, 0.5f, 0.5f, false,
            Painter.ToXna(color), default, 0f);
    }
}
