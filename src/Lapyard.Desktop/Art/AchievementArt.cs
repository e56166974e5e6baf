/*
 * Draws the achievement medals from vector shapes on a 100 × 100 grid. Registration puts one
 * closure per symbol and tier into the library and draws nothing; a closure runs when the library
 * renders its id. It then collects the shapes in a new sketch, first ribbons and disc, then the
 * symbol, and paints them onto a canvas the library has already scaled. No drawing state is kept
 * between renders, and the map theme is ignored, so a medal looks the same on every map.
 */
using SkiaSharp;

namespace Lapyard.Desktop.Art;

/// <summary>
/// The achievement medals, on a 100 × 100 grid: a round medal in its tier's metal on two ribbon
/// tails, with the achievement's symbol stamped in the middle. Ids are "achievement/{symbol}/{tier}",
/// plus "achievement/hidden" for an achievement not yet revealed.
/// </summary>
internal static class AchievementArt
{
    /// <summary>
    /// Both are in grid units, so outline and drop grow with the rendered medal.
    /// </summary>
    private const float Outline = 4.5f, Drop = 3f;
    /// <summary>
    /// The disc spans x 16 to 84 and y 8 to 76, which leaves the bottom of the grid to the ribbon
    /// tails.
    /// </summary>
    private const float Cx = 50, Cy = 42, R = 34;

    public static readonly string[] Tiers = ["bronze", "silver", "gold", "diamond"];

    /// <summary>
    /// These names become part of the ids. A name added here also needs its own arm in the symbol
    /// switch, or it is drawn as the moon.
    /// </summary>
    public static readonly string[] Symbols =
        ["buy", "gift", "merge", "lap", "speed", "car", "star", "coin", "clock", "video", "truck", "trophy", "wheel", "map", "moon"];

    public static void Register(ArtLibrary lib)
    {
        foreach (var symbol in Symbols)
            foreach (var tier in Tiers)
            {
                // Symbol and colours are looked up once here and declared inside the loop, so each
                // closure keeps its own set.
                var draw = Symbol(symbol);
                var (metal, ribbon) = Metal(tier);
                Add(lib, "achievement/" + symbol + "/" + tier, s => Medal(s, metal, ribbon, draw));
            }
        // The hidden medal has a single id without a tier, so it gives away neither symbol nor
        // metal.
        Add(lib, "achievement/hidden", s => Medal(s, Palette.Grey, Palette.Grey.Shade(0.25f), Question));
    }

    private static void Add(ArtLibrary lib, string id, Action<Sketch> draw) =>
        lib.AddFit(id, 100, 100, (c, _) =>
        {
            using var s = new Sketch();
            draw(s);
            s.Paint(c, Outline, Drop);
        });

    /// <summary>
    /// The last arm serves diamond and also catches any tier name not listed above it.
    /// </summary>
    private static (SKColor Metal, SKColor Ribbon) Metal(string tier) => tier switch
    {
        "bronze" => (new SKColor(0xD8, 0x8B, 0x4A), Palette.Red),
        "silver" => (new SKColor(0xC9, 0xD3, 0xE0), Palette.Blue),
        "gold" => (Palette.Gold, Palette.Green),
        _ => (new SKColor(0x7F, 0xE6, 0xF2), new SKColor(0x9B, 0x5D, 0xE5)),
    };

    private static void Medal(Sketch s, SKColor metal, SKColor ribbon, Action<Sketch> symbol)
    {
        // The tails start at y 60, above the disc's lower edge at 76, so the disc added next hides
        // their tops.
        s.Fill(Shapes.Poly(new(30, 60), new(44, 66), new(36, 96), new(29, 88), new(20, 92)), ribbon);
        s.Fill(Shapes.Poly(new(70, 60), new(56, 66), new(64, 96), new(71, 88), new(80, 92)), ribbon.Shade(0.12f));
        s.Fill(Shapes.Circle(Cx, Cy, R), metal.Shade(0.22f));
        // Raising the face by one unit leaves 4 units of darker rim at the top and 6 at the
        // bottom, which gives the medal thickness.
        s.Detail(Shapes.Circle(Cx, Cy - 1, R - 5), metal);
        s.Detail(Shapes.Circle(Cx, Cy, R - 11), metal.Shade(0.1f));
        s.Detail(Shapes.Oval(Cx - 15, Cy - 20, 7, 4), SKColors.White.Alpha(0.6f));
        // The symbol goes last to lie over the shine, and has to stay within the face, 29 units
        // around the centre.
        symbol(s);
    }

    private static Action<Sketch> Symbol(string name) => name switch
    {
        "buy" => s => { Car(s); s.Detail(Shapes.RoundRect(58, 22, 5, 16, 2), Palette.White); s.Detail(Shapes.RoundRect(52.5f, 27.5f, 16, 5, 2), Palette.White); },
        "gift" => Gift,
        "merge" => Merge,
        "lap" => Flag,
        "speed" => s => s.Detail(IconArt.Bolt(Cx, Cy, 0.42f), Palette.White),
        "car" => Car,
        "star" => s => s.Detail(Shapes.Star(Cx, Cy + 1, 17, 7.5f), Palette.White),
        "coin" => s => { s.Detail(Shapes.Circle(Cx, Cy, 15), Palette.White); s.Detail(Shapes.Star(Cx, Cy, 8, 3.5f), Palette.GoldDark); },
        "clock" => Clock,
        "video" => s => s.Detail(Shapes.RoundPoly(3, new(43, 30), new(62, 42), new(43, 54)), Palette.White),
        "truck" => Truck,
        "trophy" => Cup,
        "wheel" => Wheel,
        "map" => Map,
        _ => Moon,
    };

    private static void Car(Sketch s)
    {
        s.Detail(Shapes.RoundPoly(3, new(30, 48), new(33, 40), new(41, 39), new(45, 32), new(57, 32), new(62, 39), new(69, 41), new(71, 48)), Palette.White);
        s.Detail(Shapes.Circle(39, 49, 5), Palette.Navy);
        s.Detail(Shapes.Circle(62, 49, 5), Palette.Navy);
    }

    private static void Gift(Sketch s)
    {
        s.Detail(Shapes.RoundRect(36, 36, 28, 20, 3), Palette.White);
        s.Detail(Shapes.RoundRect(34, 30, 32, 8, 3), Palette.White);
        s.Detail(Shapes.Rect(48, 30, 4, 26), Palette.Red);
        s.Detail(Shapes.Oval(44, 27, 5, 3.5f), Palette.Red);
        s.Detail(Shapes.Oval(56, 27, 5, 3.5f), Palette.Red);
    }

    private static void Merge(Sketch s)
    {
        // The two arrowheads mirror each other about x = 50; their tips at 42 and 58 stop 2 units
        // short of the dot, which spans 44 to 56.
        s.Detail(Shapes.RoundPoly(2, new(28, 30), new(42, 42), new(28, 54)), Palette.White);
        s.Detail(Shapes.RoundPoly(2, new(72, 30), new(58, 42), new(72, 54)), Palette.White);
        s.Detail(Shapes.Circle(Cx, Cy, 6), Palette.White);
    }

    private static void Flag(Sketch s)
    {
        s.Detail(Shapes.RoundRect(34, 26, 4, 34, 2), Palette.White);
        s.Detail(Shapes.Rect(38, 26, 28, 20), Palette.White);
        // Six columns of 4.67 and four rows of 5 cover the 28 × 20 cloth. Only cells with an even
        // row plus column are painted; the white cloth shows through as the others.
        for (int row = 0; row < 4; row++)
            for (int col = 0; col < 6; col++)
                if ((row + col) % 2 == 0) s.Detail(Shapes.Rect(38 + col * 4.67f, 26 + row * 5, 4.67f, 5), Palette.Navy);
    }

    private static void Clock(Sketch s)
    {
        s.Detail(Shapes.Circle(Cx, Cy, 16), Palette.White);
        s.Detail(Shapes.RoundRect(48.5f, 30, 3, 13, 1.5f), Palette.Navy);
        s.Detail(Shapes.RoundRect(49, 40.5f, 11, 3, 1.5f), Palette.Navy);
    }

    private static void Truck(Sketch s)
    {
        s.Detail(Shapes.RoundRect(29, 33, 26, 15, 2), Palette.White);
        s.Detail(Shapes.RoundPoly(2, new(56, 37), new(65, 37), new(71, 43), new(71, 48), new(56, 48)), Palette.White);
        s.Detail(Shapes.Rect(31, 29, 22, 5), Palette.GoldDark);
        s.Detail(Shapes.Circle(37, 50, 4.5f), Palette.Navy);
        s.Detail(Shapes.Circle(63, 50, 4.5f), Palette.Navy);
    }

    private static void Cup(Sketch s)
    {
        // The hollow bar forms both handles at once: the bowl added next covers its middle from x
        // 38 to 62, leaving a loop on each side.
        s.Detail(Shapes.Difference(Shapes.RoundRect(32, 29, 36, 14, 7), Shapes.RoundRect(36, 32, 28, 8, 4)), Palette.White);
        s.Detail(Shapes.Svg("M38 27 L62 27 L61 38 C60 46 55 49 50 49 C45 49 40 46 39 38 Z"), Palette.White);
        s.Detail(Shapes.Rect(47, 48, 6, 6), Palette.White);
        s.Detail(Shapes.RoundRect(40, 53, 20, 5, 2), Palette.White);
    }

    private static void Wheel(Sketch s)
    {
        s.Detail(Shapes.Circle(Cx, Cy, 16), Palette.White);
        SKColor[] colors = [Palette.Red, Palette.Gold, Palette.Blue, Palette.Green];
        // Eight wedges of 45° close the circle. As 8 is a multiple of 4, the colours repeat
        // evenly: wedge 7 is green beside red wedge 0, and opposite wedges match.
        for (int i = 0; i < 8; i++) s.Detail(Shapes.Wedge(Cx, Cy, 13, i * 45 - 90, 45), colors[i % 4]);
        s.Detail(Shapes.Circle(Cx, Cy, 3.5f), Palette.White);
    }

    private static void Map(Sketch s)
    {
        s.Detail(Shapes.Poly(new(30, 30), new(43, 26), new(57, 30), new(70, 26), new(70, 54), new(57, 58), new(43, 54), new(30, 58)), Palette.White);
        // The grey strips lie on the folds, where the sheet's outline bends at x 43 and 57.
        s.Detail(Shapes.Rect(42.5f, 27, 1.5f, 27), Palette.Grey);
        s.Detail(Shapes.Rect(56.5f, 30, 1.5f, 27), Palette.Grey);
        s.Line(Shapes.Svg("M34 50 C40 44 46 48 50 42 C54 36 60 40 66 32"), 2.5f, Palette.Red);
    }

    private static void Moon(Sketch s)
    {
        // The cutting circle sits about 9.4 units off centre, and 9.4 + 13 exceeds 16, so it
        // breaks through the edge and leaves a crescent open to the upper right.
        s.Detail(Shapes.Difference(Shapes.Circle(48, Cy, 16), Shapes.Circle(56, Cy - 5, 13)), Palette.White);
        s.Detail(Shapes.Star(62, 50, 5, 2.2f), Palette.White);
    }

    private static void Question(Sketch s)
    {
        s.Line(Shapes.Svg("M42 34 C42 24 58 24 58 34 C58 41 50 41 50 48"), 6, Palette.White);
        s.Detail(Shapes.Circle(50, 56, 3.5f), Palette.White);
    }
}
