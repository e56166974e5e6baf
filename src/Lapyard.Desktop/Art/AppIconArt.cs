using SkiaSharp;

namespace Lapyard.Desktop.Art;

/// <summary>
/// The application's icon, for menus, docks and the window list: a racing car of the game parked
/// over a looping track with its checkered finish, on a rounded green tile. It is drawn at every
/// size it is asked for, so the 16-pixel icon is as sharp as the 512-pixel one.
/// </summary>
internal static class AppIconArt
{
    public const string Id = "app/icon";
    const float Side = 512;
    /// <summary>The car on the icon: the red sports car with its stripes.</summary>
    const int CarLevel = 12;

    public static void Register(ArtLibrary lib) => lib.AddFit(Id, Side, Side, (c, _) => Draw(c));

    static void Draw(SKCanvas c)
    {
        // The tile, with a soft light from the top.
        using (var tile = new Sketch())
        {
            using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 24), new SKPoint(0, 488),
                [Palette.Green.Shade(0.18f), Palette.Green.Shade(-0.22f)], SKShaderTileMode.Clamp);
            tile.Fill(Shapes.RoundRect(24, 24, 464, 464, 104), shader);
            tile.Paint(c, 16, 0);
        }

        // The track: an asphalt loop with red and white curbs and the finish line across it. Every
        // path is made where it is used: the sketch and the path helpers dispose what they are given.
        static SKPath Outer() => Shapes.RoundRect(64, 78, 384, 300, 150);
        static SKPath Inner() => Shapes.RoundRect(146, 160, 220, 136, 68);
        static SKPath Road() => Shapes.Difference(Outer(), Inner());
        using (var track = new Sketch())
        {
            track.Fill(Road(), new SKColor(0x4A, 0x50, 0x60));
            track.Detail(Shapes.Difference(Shapes.RoundRect(104, 118, 304, 220, 110), Shapes.RoundRect(110, 124, 292, 208, 104)), Palette.White.Alpha(0.7f));
            track.Fill(Inner(), Palette.Green.Shade(0.05f));
            track.Paint(c, 10, 6);
        }
        using (var dash = SKPathEffect.CreateDash([22, 22], 0))
        using (var curb = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 12, IsAntialias = true, Color = Palette.Red, PathEffect = dash })
        using (var outer = Outer())
        using (var inner = Inner())
        {
            c.DrawPath(outer, curb);
            c.DrawPath(inner, curb);
        }
        c.Save();
        using (var road = Road()) c.ClipPath(road, antialias: true);
        const float cell = 20;
        using (var white = new SKPaint { Color = Palette.White, IsAntialias = true })
        using (var black = new SKPaint { Color = Palette.Navy, IsAntialias = true })
        {
            for (int row = 0; row < 5; row++)
                for (int col = 0; col < 2; col++)
                    c.DrawRect(new SKRect(236 + col * cell, 78 + row * cell, 236 + (col + 1) * cell, 78 + (row + 1) * cell), (row + col) % 2 == 0 ? white : black);
        }
        c.Restore();

        // The car, big, in front of the loop.
        float scale = 330 / IsoCar.Width;
        c.Save();
        c.Translate(256 - IsoCar.Width * scale / 2, 470 - IsoCar.Height * scale);
        c.Scale(scale);
        IsoCar.Draw(c, CarLooks.Get(CarLevel));
        c.Restore();
    }
}
