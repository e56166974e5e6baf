using SkiaSharp;

namespace Lapyard.Desktop.Rendering;

/// <summary>Simple shapes the renderer itself needs (line joints, trail caps, round particles).</summary>
internal static class RendererShapes
{
    public static SKBitmap Circle(int width, int height)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        using var paint = new SKPaint { IsAntialias = true, Color = SKColors.White };
        canvas.DrawOval(new SKRect(0, 0, width, height), paint);
        return bitmap;
    }
}
