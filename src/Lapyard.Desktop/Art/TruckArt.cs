using SkiaSharp;

namespace Lapyard.Desktop.Art;

/// <summary>The gold truck of the timed rewards, seen from above with its nose up like a racing car, its bed heaped with gold.</summary>
internal static class TruckArt
{
    public static void Register(ArtLibrary lib) => lib.AddFit("truck/gold", 90, 150, (c, _) => Truck(c));

    private static void Truck(SKCanvas c)
    {
        using var s = new Sketch();
        var body = new SKColor(0xF2, 0xB8, 0x1F);
        // Wheels first, peeking out at the sides.
        foreach (var (x, y) in new[] { (10f, 30f), (72f, 30f), (10f, 108f), (72f, 108f) })
            s.Fill(Shapes.RoundRect(x, y, 10, 24, 4), Palette.Navy.Shade(0.15f));
        // Cab and bed.
        s.Fill(Shapes.RoundRect(14, 8, 64, 46, 16), body);
        s.Fill(Shapes.RoundRect(16, 58, 60, 84, 8), body.Shade(-0.18f));
        s.Detail(Shapes.RoundRect(22, 18, 48, 16, 6), new SKColor(0x9C, 0xE0, 0xFF));
        s.Detail(Shapes.RoundRect(22, 64, 48, 72, 6), body.Shade(-0.35f));
        // The load: gold bars and coins.
        var gold = new SKColor(0xFF, 0xD5, 0x4F);
        foreach (var (x, y) in new[] { (26f, 70f), (48f, 70f), (26f, 92f), (48f, 92f), (37f, 114f) })
        {
            s.Detail(Shapes.RoundRect(x, y, 18, 14, 3), gold);
            s.Detail(Shapes.RoundRect(x + 3, y + 2, 12, 4, 2), SKColors.White.Alpha(0.55f));
        }
        s.Detail(Shapes.Circle(30, 126, 6), gold.Shade(0.1f));
        s.Detail(Shapes.Circle(60, 126, 6), gold.Shade(0.1f));
        // Headlights.
        s.Detail(Shapes.Circle(24, 12, 4), SKColors.White);
        s.Detail(Shapes.Circle(68, 12, 4), SKColors.White);
        s.Paint(c, 3.2f, 3.2f);
    }
}
