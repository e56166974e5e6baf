using SkiaSharp;

namespace Lapyard.Desktop.Art;

/// <summary>
/// Pictures a map's look swaps in: the currency panel in the map's accent, and the postcards of the
/// areas that open after the first (the desert canyon, the snowy pass).
/// </summary>
internal static class ThemeArt
{
    public static void Register(ArtLibrary lib)
    {
        lib.AddFrame("ui/currency", Currency);
        lib.AddFit("postcard/desert", 360, 250, (c, _) => Postcard(c, ArtTheme.Desert));
        lib.AddFit("postcard/snow", 360, 250, (c, _) => Postcard(c, ArtTheme.Snow));
    }

    /// <summary>A dark pill edged with the map's accent, so the balance reads as this map's.</summary>
    private static void Currency(SKCanvas c, FrameBox b)
    {
        float edge = Math.Max(2, b.Ref(6, 0.08f));
        var rect = new SKRect(0, 0, b.Width, b.Height);
        float r = b.Height / 2;
        using var rim = new SKPaint { Color = b.Theme.Accent, IsAntialias = true };
        c.DrawRoundRect(rect, r, r, rim);
        using var fill = new SKPaint { Color = Palette.Navy.Alpha(0.85f), IsAntialias = true };
        var inner = new SKRect(edge, edge, b.Width - edge, b.Height - edge);
        c.DrawRoundRect(inner, r - edge, r - edge, fill);
        using var shine = new SKPaint { Color = SKColors.White.Alpha(0.12f), IsAntialias = true };
        c.DrawRoundRect(new SKRect(inner.Left + r * 0.4f, inner.Top + edge * 0.5f, inner.Right - r * 0.4f, inner.Top + inner.Height * 0.42f), r * 0.4f, r * 0.4f, shine);
    }

    /// <summary>A framed view of the area: sky, its hills or peaks, its ground and a road winding in.</summary>
    private static void Postcard(SKCanvas c, ArtTheme t)
    {
        using var s = new Sketch();
        bool snow = t == ArtTheme.Snow;
        s.Fill(Shapes.RoundRect(6, 6, 348, 238, 18), SKColors.White);
        var sky = snow ? new SKColor(0xB9, 0xE3, 0xFA) : new SKColor(0xFF, 0xC9, 0x8B);
        s.Detail(Shapes.RoundRect(18, 18, 324, 214, 10), sky);
        // The sun, low and warm over the canyon, pale over the pass.
        s.Detail(Shapes.Circle(270, 62, 22), snow ? SKColors.White.Alpha(0.9f) : new SKColor(0xFF, 0xE0, 0x7A));
        if (snow)
        {
            s.Detail(Shapes.Poly(new(18, 170), new(90, 70), new(150, 150), new(210, 60), new(300, 160), new(342, 120), new(342, 190), new(18, 190)), new SKColor(0x8F, 0xAE, 0xC8));
            s.Detail(Shapes.Poly(new(72, 96), new(90, 70), new(108, 96), new(98, 90), new(90, 100), new(82, 90)), SKColors.White);
            s.Detail(Shapes.Poly(new(190, 88), new(210, 60), new(230, 88), new(220, 82), new(210, 94), new(200, 82)), SKColors.White);
        }
        else
        {
            // Terracotta mesas with flat tops and a darker band.
            s.Detail(Shapes.Poly(new(18, 190), new(18, 110), new(40, 104), new(96, 104), new(118, 190)), new SKColor(0xC8, 0x5A, 0x35));
            s.Detail(Shapes.Poly(new(200, 190), new(222, 96), new(300, 96), new(342, 150), new(342, 190)), new SKColor(0xB4, 0x46, 0x1F));
            s.Detail(Shapes.Rect(24, 128, 86, 8), new SKColor(0xA3, 0x3E, 0x1F));
            s.Detail(Shapes.Rect(214, 122, 96, 8), new SKColor(0x8E, 0x34, 0x18));
        }
        s.Detail(Shapes.RoundRect(18, 170, 324, 62, 10), t.Ground);
        s.Detail(Shapes.Rect(18, 170, 324, 14), t.Verge);
        // The road: a curve of asphalt with its dashed middle line.
        s.Detail(Shapes.Poly(new(150, 232), new(230, 232), new(196, 178), new(182, 178)), new SKColor(0x4A, 0x4F, 0x5A));
        s.Line(Shapes.Polyline(new(190, 228), new(189, 214)), 3, SKColors.White);
        s.Line(Shapes.Polyline(new(189, 204), new(189, 194)), 3, SKColors.White);
        s.Line(Shapes.Polyline(new(189, 186), new(189, 180)), 2, SKColors.White);
        s.Detail(Shapes.RoundRect(128, 196, 12, 16, 3), t.Foliage);
        s.Detail(Shapes.RoundRect(252, 200, 14, 18, 3), t.FoliageDark);
        s.Paint(c, 4f, 4f);
    }
}
