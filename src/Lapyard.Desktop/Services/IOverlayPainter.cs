using System.Drawing;
using System.Numerics;
using Color = Lapyard.Platform.Rendering.Color;

namespace Lapyard.Desktop.Services;

/// <summary>
/// What an overlay drawn above the game needs from the renderer. Coordinates are reference canvas
/// pixels (1080 × 1920, origin top left, y down); the window maps them through its letterbox.
/// </summary>
public interface IOverlayPainter
{
    void FillRect(RectangleF rect, Color color);
    /// <summary>One line of text centred on <paramref name="centre"/>; <paramref name="size"/> is the line height in px.</summary>
    void DrawText(string text, Vector2 centre, float size, Color color);
}
