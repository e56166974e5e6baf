/*
 * Registers the particle pictures, each painted straight onto the canvas by its own callback
 * instead of through a Sketch, so they get no outline or drop shadow. The spark and the plain glow
 * share the Glow helper, which fades to nothing at its rim.
 */
using SkiaSharp;

namespace Lapyard.Desktop.Art;

/// <summary>Particle pictures: white or light so the emitter's tint gives their colour.</summary>
internal static class FxArt
{
    public static void Register(ArtLibrary lib)
    {
        lib.AddFit("fx/star", 100, 100, (c, _) =>
        {
            using var p = new SKPaint { Color = SKColors.White, IsAntialias = true };
            using var star = Shapes.SoftStar(50, 52, 46, 20, 5);
            c.DrawPath(star, p);
        });
        lib.AddFit("fx/spark", 100, 100, (c, _) =>
        {
            // A four-pointed glint with a soft halo.
            Glow(c, 50, 50, 30, 0.5f);
            using var p = new SKPaint { Color = SKColors.White, IsAntialias = true };
            using var spark = Shapes.Svg("M50 2 Q54 46 98 50 Q54 54 50 98 Q46 54 2 50 Q46 46 50 2 Z");
            c.DrawPath(spark, p);
        });
        lib.AddFit("fx/smoke", 100, 100, (c, _) =>
        {
            // One paint serves all three puffs and only its colour changes. The puffs stay at
            // least 12 units from the picture's edges, three times the blur's sigma of 4, so the
            // soft rim is not cut off.
            using var p = new SKPaint { IsAntialias = true, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) };
            (float x, float y, float r, byte shade)[] puffs = [(38, 56, 26, 0xE4), (62, 52, 24, 0xEE), (50, 38, 24, 0xF8)];
            foreach (var (x, y, r, shade) in puffs)
            {
                p.Color = new SKColor(shade, shade, shade, 0xE0);
                c.DrawCircle(x, y, r, p);
            }
        });
        lib.AddFit("fx/glow", 100, 100, (c, _) => Glow(c, 50, 50, 50, 1));
        lib.AddFit("fx/circle", 100, 100, (c, _) =>
        {
            // The stroke straddles the radius: 44 plus half of 8 reaches 48, which just fits the
            // 50 available.
            using var p = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8 };
            c.DrawCircle(50, 50, 44, p);
        });
        lib.AddFit("fx/confetti", 60, 100, (c, _) =>
        {
            using var p = new SKPaint { Color = SKColors.White, IsAntialias = true };
            c.DrawRoundRect(new SKRect(6, 8, 54, 92), 6, 6, p);
            // The lower part is drawn over the white sheet in light grey, so the piece keeps two
            // tones.
            p.Color = new SKColor(0xDD, 0xE3, 0xEC);
            c.DrawRoundRect(new SKRect(6, 60, 54, 92), 6, 6, p);
        });
    }

    private static void Glow(SKCanvas c, float cx, float cy, float r, float alpha)
    {
        // Full alpha in the centre, 45 % of it at 40 % of the radius, none at the rim. With alpha
        // 0.5 and radius 30 that is 0.225 at 12 units out. The zero at the rim keeps the circle
        // from showing a hard edge.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r,
            [SKColors.White.Alpha(alpha), SKColors.White.Alpha(alpha * 0.45f), SKColors.White.Alpha(0)], [0, 0.4f, 1], SKShaderTileMode.Clamp);
        using var p = new SKPaint { Shader = shader, IsAntialias = true };
        c.DrawCircle(cx, cy, r, p);
    }
}
