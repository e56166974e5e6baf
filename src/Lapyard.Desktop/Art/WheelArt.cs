using SkiaSharp;

namespace Lapyard.Desktop.Art;

/// <summary>
/// The prize wheel's pictures. The two prize rings are discs of 8 segments of 45°, segment 0
/// centred at the top and the others following counter-clockwise, the way the wheel places its
/// labels; the sunburst and the lamp rim behind them repeat every 45°, so they look alike on
/// whichever segment they settle. The hub and the pointer stand still over the rings.
/// </summary>
internal static class WheelArt
{
    private const float Outline = 3f, Drop = 3f;

    private static readonly SKColor[] InnerColors =
    [
        Palette.Gold, Palette.Orange, new(0xFF, 0x6F, 0xA8), Palette.Green,
        new(0xFF, 0xE0, 0x66), Palette.Red, new(0x7E, 0xE0, 0xC4), new(0xFF, 0xA8, 0x5C),
    ];

    private static readonly SKColor[] OuterColors =
    [
        new(0x6C, 0x4D, 0xE6), Palette.Blue, new(0x2E, 0xB8, 0xB0), new(0x8E, 0x5C, 0xF0),
        new(0x1F, 0x7A, 0xE0), new(0xB0, 0x4F, 0xE0), new(0x24, 0xA0, 0xD0), new(0x5A, 0x6C, 0xF0),
    ];

    public static void Register(ArtLibrary lib)
    {
        lib.AddFit("wheel/inner", 200, 200, (c, _) => Ring(c, InnerColors, 0.45f));
        lib.AddFit("wheel/outer", 200, 200, (c, _) => Ring(c, OuterColors, 0.2f));
        lib.AddFit("wheel/rays", 200, 200, (c, _) => Rays(c));
        lib.AddFit("wheel/lamps", 200, 200, (c, _) => Lamps(c));
        lib.AddFit("wheel/hub", 100, 100, (c, _) => Hub(c));
        lib.AddFit("wheel/pointer", 110, 130, (c, _) => Pointer(c));
    }

    /// <summary>Skia's angle (clockwise from +x) of the middle of segment <paramref name="i"/>, counted counter-clockwise from the top.</summary>
    private static float Middle(int i) => -90f - i * 45f;

    private static void Ring(SKCanvas c, SKColor[] colors, float shine)
    {
        using var s = new Sketch();
        s.Fill(Shapes.Circle(100, 100, 96), Palette.Navy);
        for (int i = 0; i < 8; i++)
        {
            s.Detail(Shapes.Wedge(100, 100, 94, Middle(i) - 22.5f, 45f), colors[i]);
            // A lighter band near the rim gives each segment some depth.
            s.Detail(Shapes.Difference(Shapes.Wedge(100, 100, 94, Middle(i) - 22.5f, 45f), Shapes.Circle(100, 100, 80)), colors[i].Shade(shine * 0.5f));
        }
        for (int i = 0; i < 8; i++)
        {
            float a = (Middle(i) - 22.5f) * MathF.PI / 180f;
            s.Line(Shapes.Line(100, 100, 100 + 94 * MathF.Cos(a), 100 + 94 * MathF.Sin(a)), 2.4f, SKColors.White.Alpha(0.9f));
        }
        s.Paint(c, Outline, Drop);
    }

    private static void Rays(SKCanvas c)
    {
        using var p = new SKPaint { IsAntialias = true };
        using var glow = SKShader.CreateRadialGradient(new SKPoint(100, 100), 100,
            [new SKColor(0xFF, 0xF3, 0xB0, 0xF0), new SKColor(0xFF, 0xC8, 0x2E, 0x90), new SKColor(0xFF, 0xC8, 0x2E, 0x00)], [0.3f, 0.8f, 1f], SKShaderTileMode.Clamp);
        p.Shader = glow;
        for (int i = 0; i < 8; i++)
        {
            using var ray = Shapes.Wedge(100, 100, 100, Middle(i) - 13f, 26f);
            c.DrawPath(ray, p);
        }
    }

    private static void Lamps(SKCanvas c)
    {
        // Drawn as strokes: the rim is a ring with nothing inside, so the prize ring under it shows.
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke };
        rim.Color = Palette.Navy;
        rim.StrokeWidth = 12f;
        c.DrawCircle(100, 100, 93, rim);
        rim.Color = Palette.GoldDark;
        rim.StrokeWidth = 8f;
        c.DrawCircle(100, 100, 93, rim);
        rim.Color = Palette.Gold;
        rim.StrokeWidth = 4f;
        c.DrawCircle(100, 100, 93.5f, rim);
        using var lamp = new SKPaint { IsAntialias = true };
        for (int i = 0; i < 16; i++)
        {
            float a = (Middle(0) + i * 22.5f) * MathF.PI / 180f;
            float x = 100 + 93 * MathF.Cos(a), y = 100 + 93 * MathF.Sin(a);
            lamp.Color = Palette.Navy.Alpha(0.7f);
            c.DrawCircle(x, y, 4.4f, lamp);
            lamp.Color = i % 2 == 0 ? Palette.White : Palette.Headlight;
            c.DrawCircle(x, y, 3.4f, lamp);
        }
    }

    private static void Hub(SKCanvas c)
    {
        using var s = new Sketch();
        s.Fill(Shapes.Circle(50, 50, 44), Palette.Gold);
        s.Detail(Shapes.Circle(50, 50, 34), Palette.GoldDark);
        s.Detail(Shapes.SoftStar(50, 51, 26, 11, 2), Palette.White);
        s.Detail(Shapes.Oval(38, 30, 10, 5), SKColors.White.Alpha(0.45f));
        s.Paint(c, 4f, Drop);
    }

    private static void Pointer(SKCanvas c)
    {
        using var s = new Sketch();
        // A red drop pointing down onto the rings, with a gold stud.
        s.Fill(Shapes.Svg("M55 126 L20 56 A40 40 0 1 1 90 56 Z"), Palette.Red);
        s.Detail(Shapes.Svg("M55 112 L30 60 A30 30 0 0 1 55 22 Z"), Palette.Red.Shade(0.2f));
        s.Detail(Shapes.Circle(55, 42, 14), Palette.Gold);
        s.Detail(Shapes.Circle(51, 38, 4), SKColors.White.Alpha(0.6f));
        s.Paint(c, 5f, Drop);
    }
}
