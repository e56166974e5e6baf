/*
 * Registers the interface icons under their ids and draws them on a 100 × 100 grid. Icons made in
 * code go through Add, which gives a drawing method an empty Sketch and then paints it with the
 * shared outline and shadow; icons from SVG files go through AddSvg, which imitates that shadow
 * with a canvas layer. The drawing methods build from back to front, since later shapes cover
 * earlier ones. The internal shape helpers take a position and a size, so they can be placed
 * inside other pictures too.
 */
using SkiaSharp;

namespace Lapyard.Desktop.Art;

/// <summary>
/// The interface icons, on a 100 × 100 grid. Most are drawn here; a few come from the
/// hand-written SVG files in assets/art/icons.
/// </summary>
internal static class IconArt
{
    /// <summary>
    /// Both are in grid units and shared by the two ways of adding an icon, so a change here keeps
    /// the whole set alike.
    /// </summary>
    private const float Outline = 4.5f, Drop = 3f;

    /// <summary>
    /// The id is the key an icon is registered under, so renaming one here also means changing
    /// whoever asks for it.
    /// </summary>
    public static void Register(ArtLibrary lib, SvgSource svg)
    {
        Add(lib, "icon/coin", Coin);
        Add(lib, "icon/gear", Gear);
        Add(lib, "icon/shop", Shop);
        Add(lib, "icon/sell", Sell);
        Add(lib, "icon/buy", Buy);
        Add(lib, "icon/lock", Lock);
        Add(lib, "icon/close", Close);
        Add(lib, "icon/wheel", Wheel);
        Add(lib, "icon/trophy", Trophy);
        Add(lib, "icon/video", Video);
        Add(lib, "icon/arrow", Arrow);
        Add(lib, "icon/hyper", Hyper);
        Add(lib, "icon/gift", Gift);
        Add(lib, "icon/truck", Truck);
        Add(lib, "icon/sound_on", s => Speaker(s, on: true));
        Add(lib, "icon/sound_off", s => Speaker(s, on: false));
        Add(lib, "icon/vibration", Vibration);
        Add(lib, "icon/speed", Speed);
        Add(lib, "icon/parking", Parking);
        Add(lib, "icon/folder", Folder);
        AddSvg(lib, svg, "icon/star", "icons/star.svg");
        AddSvg(lib, svg, "icon/bell", "icons/bell.svg");
        AddSvg(lib, svg, "icon/globe", "icons/globe.svg");
        AddSvg(lib, svg, "icon/reroll", "icons/reroll.svg");
        AddSvg(lib, svg, "icon/clock", "icons/clock.svg");
    }

    /// <summary>
    /// The drawing method only fills the sketch. This wrapper creates it, paints it and disposes
    /// it, so an icon method must neither paint nor keep the sketch.
    /// </summary>
    private static void Add(ArtLibrary lib, string id, Action<Sketch> draw) =>
        lib.AddFit(id, 100, 100, (c, _) =>
        {
            using var s = new Sketch();
            draw(s);
            s.Paint(c, Outline, Drop);
        });

    /// <summary>An SVG icon, drawn under the same drop shadow as the code-drawn ones; a grey disc if its file is missing.</summary>
    private static void AddSvg(ArtLibrary lib, SvgSource svg, string id, string file) =>
        lib.AddFit(id, 100, 100, (c, _) =>
        {
            // The shadow falls straight down by Drop and is blurred by 0.6 of it, 1.8 units.
            using var layer = new SKPaint { ImageFilter = SKImageFilter.CreateDropShadow(0, Drop, Drop * 0.6f, Drop * 0.6f, Palette.Shadow) };
            // Everything up to Restore lands in one layer, and the filter runs when that layer is
            // merged. The shadow therefore belongs to the whole icon and not to each shape in it.
            c.SaveLayer(layer);
            if (!svg.Draw(c, file, 100, 100))
            {
                using var s = new Sketch();
                s.Fill(Shapes.Circle(50, 50, 40), Palette.Grey);
                // Drop is 0 here because the surrounding layer already casts the shadow; passing
                // Drop would give the disc two.
                s.Paint(c, Outline, 0);
            }
            // Merges the layer with its shadow. Without it the icon would not be finished and the
            // canvas would keep the extra saved state.
            c.Restore();
        });

    /// <summary>
    /// A coin of radius r around (cx, cy), with each measure a share of r so that it scales as a
    /// whole. The dark disc reaches 0.08 r below r.
    /// </summary>
    internal static void CoinShape(Sketch s, float cx, float cy, float r)
    {
        s.Fill(Shapes.Circle(cx, cy + r * 0.08f, r), Palette.GoldDark);
        // This face is smaller than the dark disc and sits higher, so their top edges meet at cy -
        // 0.92 r and the dark metal shows as thickness at the bottom. For r = 40 that edge is 6.4
        // units deep.
        s.Detail(Shapes.Circle(cx, cy, r * 0.92f), Palette.Gold);
        s.Detail(Shapes.Circle(cx, cy, r * 0.68f), Palette.GoldDark.Shade(0.2f));
        // Moved down by 0.04 r so its bottom edge meets that of the ring beneath. The ring then
        // shows mostly at the top, which makes the middle look sunken.
        s.Detail(Shapes.Circle(cx, cy + r * 0.04f, r * 0.64f), Palette.Gold.Shade(0.08f));
        s.Detail(Shapes.Star(cx, cy + r * 0.02f, r * 0.42f, r * 0.18f), Palette.GoldDark);
        s.Detail(Shapes.Oval(cx - r * 0.4f, cy - r * 0.45f, r * 0.18f, r * 0.1f), SKColors.White.Alpha(0.8f));
    }

    private static void Coin(Sketch s) => CoinShape(s, 50, 48, 40);

    private static void Gear(Sketch s)
    {
        // Four points per tooth, 32 in all and 11.25 degrees apart: two on the outer radius 42,
        // then two on the inner radius 32.
        var teeth = new List<SKPoint>();
        int n = 8;
        for (int i = 0; i < n * 4; i++)
        {
            // The half step back centres the first tooth on the right-hand axis, with its corners
            // at -5.625 and +5.625 degrees.
            float a = (i - 0.5f) * MathF.Tau / (n * 4);
            float r = (i % 4) is 0 or 1 ? 42 : 32;
            teeth.Add(new SKPoint(50 + r * MathF.Cos(a), 50 + r * MathF.Sin(a)));
        }
        // The hub is cut out of the shape and not painted on, so the background shows through it.
        var gear = Shapes.Difference(Shapes.RoundPoly(3, teeth.ToArray()), Shapes.Circle(50, 50, 13));
        s.Fill(gear, new SKColor(0xB8, 0xC4, 0xD6));
        s.Detail(Shapes.Difference(Shapes.Circle(50, 50, 24), Shapes.Circle(50, 50, 17)), new SKColor(0xD9, 0xE1, 0xEC));
    }

    private static void Shop(Sketch s)
    {
        s.Fill(Shapes.RoundRect(18, 40, 64, 48, 5), Palette.Paper);
        s.Detail(Shapes.RoundRect(42, 58, 16, 30, 3), Palette.Blue);
        s.Detail(Shapes.RoundRect(24, 52, 13, 12, 2), Palette.Glass);
        s.Detail(Shapes.RoundRect(63, 52, 13, 12, 2), Palette.Glass);
        // Striped awning.
        s.Fill(Shapes.RoundPoly(4, new(14, 20), new(86, 20), new(92, 44), new(8, 44)), Palette.Red);
        for (int i = 0; i < 4; i++)
        {
            // The awning's top edge, 72 wide, holds eight bands of 9. The red ones are the awning
            // itself, and the white ones start at 23, 41, 59 and 77. Each flares by 1.5 on both
            // sides to follow the widening cloth.
            float x0 = 14 + i * 18 + 9;
            s.Detail(Shapes.Poly(new(x0, 20), new(x0 + 9, 20), new(x0 + 10.5f, 44), new(x0 - 1.5f, 44)), Palette.White);
        }
        // Six scallops of radius 7, 14 apart, touch each other and run from 8 to 92, exactly the
        // width of the awning's lower edge.
        for (int i = 0; i < 6; i++)
            s.Fill(Shapes.Circle(15 + i * 14, 45, 7), i % 2 == 0 ? Palette.Red : Palette.White);
    }

    private static void Sell(Sketch s)
    {
        // A price tag with a coin mark.
        var tag = Shapes.RoundPoly(6, new(44, 10), new(88, 10), new(88, 54), new(46, 92), new(10, 56));
        s.Fill(tag, Palette.Green);
        s.Detail(Shapes.Circle(74, 24, 6), Palette.Navy);
        // One path with two parts, the curve and the upright bar through it, so a single stroke
        // width serves both.
        s.Line(Shapes.Svg("M58 40 C52 34 40 38 44 46 C48 54 62 50 60 60 C58 68 46 68 40 62 M50 32 L50 72"), 5, Palette.White);
    }

    private static void Buy(Sketch s)
    {
        // A small car with a plus badge.
        s.Fill(Shapes.RoundPoly(6, new(8, 62), new(14, 44), new(30, 42), new(40, 26), new(66, 26), new(76, 42), new(88, 46), new(92, 62), new(92, 72), new(8, 72)), Palette.Blue);
        s.Detail(Shapes.RoundPoly(3, new(42, 31), new(54, 31), new(54, 43), new(35, 43)), Palette.Glass);
        s.Detail(Shapes.RoundPoly(3, new(59, 31), new(64, 31), new(71, 43), new(59, 43)), Palette.Glass);
        s.Fill(Shapes.Circle(28, 72, 11), Palette.Tyre);
        s.Fill(Shapes.Circle(72, 72, 11), Palette.Tyre);
        s.Detail(Shapes.Circle(28, 72, 5), Palette.Rim);
        s.Detail(Shapes.Circle(72, 72, 5), Palette.Rim);
        // The badge comes last so that it covers the car's roof. Both bars of the plus are centred
        // on the badge at (76, 24).
        s.Fill(Shapes.Circle(76, 24, 18), Palette.Green);
        s.Detail(Shapes.RoundRect(73, 13, 6, 22, 2.5f), Palette.White);
        s.Detail(Shapes.RoundRect(65, 21, 22, 6, 2.5f), Palette.White);
    }

    /// <summary>
    /// A padlock around (cx, cy), where k = 1 gives a body 64 wide; with k = 1 it reaches from 40
    /// above the centre to 40 below.
    /// </summary>
    internal static void LockShape(Sketch s, float cx, float cy, float k)
    {
        // The shackle is a closed ring reaching down to cy + 12 k. The body starts at cy - 8 k and
        // is drawn afterwards, so it hides the ring's lower end and leaves an arch.
        s.Fill(Shapes.Difference(Shapes.RoundRect(cx - 22 * k, cy - 40 * k, 44 * k, 52 * k, 22 * k), Shapes.RoundRect(cx - 12 * k, cy - 30 * k, 24 * k, 40 * k, 12 * k)), Palette.Grey);
        s.Fill(Shapes.RoundRect(cx - 32 * k, cy - 8 * k, 64 * k, 48 * k, 9 * k), Palette.Gold);
        s.Detail(Shapes.RoundRect(cx - 32 * k, cy + 26 * k, 64 * k, 14 * k, 9 * k), Palette.GoldDark);
        s.Detail(Shapes.Circle(cx, cy + 10 * k, 7 * k), Palette.Navy);
        s.Detail(Shapes.RoundRect(cx - 3 * k, cy + 12 * k, 6 * k, 14 * k, 3 * k), Palette.Navy);
    }

    private static void Lock(Sketch s) => LockShape(s, 50, 52, 1);

    /// <summary>A parking sign: white P on a blue rounded square.</summary>
    private static void Parking(Sketch s)
    {
        s.Fill(Shapes.RoundRect(12, 12, 76, 76, 16), Palette.Blue);
        // The hole starts at x = 49, where the upright of the P ends, so joining the two does not
        // fill any of it.
        var bowl = Shapes.Difference(Shapes.RoundRect(36, 24, 36, 36, 18), Shapes.RoundRect(49, 35, 12, 14, 7));
        s.Detail(Shapes.Union(Shapes.RoundRect(34, 24, 15, 54, 4), bowl), Palette.White);
    }

    /// <summary>A file folder: the back with its tab, a sheet of paper, the front flap.</summary>
    private static void Folder(Sketch s)
    {
        // Joining the tab and the back first gives them one silhouette, with no outline between
        // them.
        s.Fill(Shapes.Union(Shapes.RoundRect(12, 22, 34, 20, 6), Shapes.RoundRect(12, 30, 76, 54, 8)), Palette.GoldDark);
        s.Detail(Shapes.RoundRect(22, 36, 56, 30, 3), Palette.Paper);
        // Drawn last so it covers the sheet from y = 46 down and leaves only the top 10 units of
        // paper in view.
        s.Fill(Shapes.RoundPoly(5, new(10, 46), new(90, 46), new(86, 84), new(14, 84)), Palette.Gold);
    }

    private static void Close(Sketch s)
    {
        // The bar is centred on the origin so that it turns about its own middle; the move to (50,
        // 50) must come after the turn.
        var bar = Shapes.RoundRect(-9, -40, 18, 80, 9);
        // Works on a copy, so turning the first arm cannot disturb the bar the second one starts
        // from.
        var a = Shapes.Transformed(new SKPath(bar), SKMatrix.CreateRotationDegrees(45).PostConcat(SKMatrix.CreateTranslation(50, 50)));
        var b = Shapes.Transformed(bar, SKMatrix.CreateRotationDegrees(-45).PostConcat(SKMatrix.CreateTranslation(50, 50)));
        s.Fill(Shapes.Union(a, b), Palette.White);
    }

    private static void Wheel(Sketch s)
    {
        // One colour per wedge, so the count must match the loop below. Red and gold come twice,
        // placed so that no two neighbours are equal, even where the last wedge meets the first.
        SKColor[] colors = [Palette.Red, Palette.Gold, Palette.Blue, Palette.Green, Palette.Orange, new SKColor(0x9B, 0x5D, 0xE5), Palette.Red, Palette.Gold];
        s.Fill(Shapes.Circle(50, 52, 42), new SKColor(0xF7, 0xD3, 0x5B));
        // Angles grow clockwise from the right, so subtracting 90 puts the first wedge's leading
        // edge at the top.
        for (int i = 0; i < 8; i++)
            s.Detail(Shapes.Wedge(50, 52, 35, i * 45 - 90, 45), colors[i]);
        for (int i = 0; i < 8; i++)
        {
            float a = (i * 45 - 90) * MathF.PI / 180;
            // Radius 38.5 is midway between the wedges' edge at 35 and the rim's at 42, and the
            // angles match the borders between the wedges.
            s.Detail(Shapes.Circle(50 + 38.5f * MathF.Cos(a), 52 + 38.5f * MathF.Sin(a), 2.2f), Palette.White);
        }
        s.Detail(Shapes.Circle(50, 52, 9), Palette.Paper);
        // The pointer's tip at y = 20 reaches 3 units into the wedges, whose top is at 17. It is
        // drawn last and covers the pin there.
        s.Fill(Shapes.Poly(new(42, 4), new(58, 4), new(50, 20)), Palette.Red);
    }

    private static void Trophy(Sketch s)
    {
        // One wide ring makes both handles. The cup drawn over it hides its middle and leaves the
        // two ends showing.
        var handles = Shapes.Difference(Shapes.RoundRect(12, 18, 76, 36, 18), Shapes.RoundRect(22, 26, 56, 22, 11));
        s.Fill(handles, Palette.GoldDark);
        s.Fill(Shapes.Svg("M24 14 L76 14 L74 40 C72 58 60 64 50 64 C40 64 28 58 26 40 Z"), Palette.Gold);
        s.Fill(Shapes.Rect(44, 62, 12, 14), Palette.GoldDark);
        s.Fill(Shapes.RoundRect(28, 74, 44, 16, 4), new SKColor(0x8A, 0x4B, 0x2A));
        s.Detail(Shapes.Rect(38, 79, 24, 6), Palette.Gold);
        s.Detail(Shapes.Star(50, 36, 12, 5), Palette.White.Alpha(0.85f));
    }

    private static void Video(Sketch s)
    {
        s.Fill(Shapes.RoundRect(8, 24, 62, 52, 10), Palette.Red);
        // Starts 4 units inside the camera body, so no gap can open between the two.
        s.Fill(Shapes.RoundPoly(4, new(66, 42), new(92, 28), new(92, 72), new(66, 58)), Palette.Red.Shade(-0.15f));
        s.Detail(Shapes.RoundPoly(3, new(30, 36), new(52, 50), new(30, 64)), Palette.White);
    }

    private static void Arrow(Sketch s)
    {
        s.Fill(Shapes.RoundPoly(5, new(10, 38), new(52, 38), new(52, 16), new(92, 50), new(52, 84), new(52, 62), new(10, 62)), Palette.Green);
        s.Detail(Shapes.RoundPoly(3, new(14, 42), new(56, 42), new(56, 26), new(70, 38), new(14, 46)), SKColors.White.Alpha(0.35f));
    }

    /// <summary>
    /// A lightning bolt drawn on the 100 grid, moved so that the grid's middle is the origin,
    /// scaled by k, then moved to (cx, cy). Scaling before the first move would also shift the
    /// bolt.
    /// </summary>
    internal static SKPath Bolt(float cx, float cy, float k) =>
        Shapes.Transformed(Shapes.RoundPoly(2.5f, new(58, 4), new(20, 56), new(46, 56), new(36, 96), new(80, 38), new(53, 38), new(66, 4)),
            SKMatrix.CreateTranslation(-50, -50).PostConcat(SKMatrix.CreateScale(k, k)).PostConcat(SKMatrix.CreateTranslation(cx, cy)));

    private static void Hyper(Sketch s)
    {
        s.Fill(Bolt(50, 50, 1), Palette.Gold);
        // Plain grid coordinates fit here because Bolt(50, 50, 1) leaves its points where they
        // were.
        s.Detail(Shapes.Poly(new(57, 10), new(30, 50), new(36, 50), new(61, 12)), SKColors.White.Alpha(0.6f));
    }

    internal static void GiftShape(Sketch s, float cx, float cy, float k, SKColor box, SKColor ribbon)
    {
        // Takes offsets from the centre in unscaled units, so the box, lid and ribbon follow cx,
        // cy and k together.
        SKPath R(float x, float y, float w, float h, float r) => Shapes.RoundRect(cx + x * k, cy + y * k, w * k, h * k, r * k);
        // Bow loops.
        s.Fill(Shapes.Transformed(Shapes.Oval(0, 0, 16 * k, 10 * k), SKMatrix.CreateRotationDegrees(-25).PostConcat(SKMatrix.CreateTranslation(cx - 14 * k, cy - 30 * k))), ribbon);
        s.Fill(Shapes.Transformed(Shapes.Oval(0, 0, 16 * k, 10 * k), SKMatrix.CreateRotationDegrees(25).PostConcat(SKMatrix.CreateTranslation(cx + 14 * k, cy - 30 * k))), ribbon);
        s.Fill(R(-36, -2, 72, 42, 6), box.Shade(-0.15f));
        // The lid is 4 k wider than the box on each side and overlaps its top by 2 k, which hides
        // the seam.
        s.Fill(R(-40, -22, 80, 22, 6), box);
        s.Detail(R(-7, -22, 14, 62, 2), ribbon);
        s.Detail(R(-40, -22, 80, 5, 3), SKColors.White.Alpha(0.25f));
        // The knot goes on last to cover the inner ends of the loops.
        s.Fill(Shapes.Circle(cx, cy - 28 * k, 7 * k), ribbon.Shade(-0.1f));
    }

    private static void Gift(Sketch s) => GiftShape(s, 50, 56, 1, Palette.Red, Palette.Gold);

    private static void Truck(Sketch s)
    {
        s.Fill(Shapes.RoundRect(6, 22, 56, 48, 6), Palette.Gold);
        s.Detail(Shapes.RoundRect(12, 28, 44, 8, 3), SKColors.White.Alpha(0.4f));
        // The cab starts at x = 62, exactly where the cargo box ends.
        s.Fill(Shapes.RoundPoly(6, new(62, 34), new(82, 34), new(94, 52), new(94, 70), new(62, 70)), Palette.GoldDark);
        s.Detail(Shapes.RoundPoly(3, new(67, 40), new(79, 40), new(87, 52), new(67, 52)), Palette.Glass);
        s.Fill(Shapes.Circle(24, 72, 11), Palette.Tyre);
        s.Fill(Shapes.Circle(76, 72, 11), Palette.Tyre);
        s.Detail(Shapes.Circle(24, 72, 5), Palette.Rim);
        s.Detail(Shapes.Circle(76, 72, 5), Palette.Rim);
        s.Detail(Shapes.Star(34, 46, 11, 5), Palette.White);
    }

    private static void Speaker(Sketch s, bool on)
    {
        s.Fill(Shapes.RoundPoly(4, new(10, 36), new(28, 36), new(50, 16), new(50, 84), new(28, 64), new(10, 64)), Palette.Paper);
        if (on)
        {
            // The sound waves are lines, so they are turned into fills to get the same outline as
            // the speaker. Both arcs are centred on the right-hand axis: -45 plus half of 90 is 0.
            s.Fill(StrokeOf(Shapes.Arc(50, 50, 18, -45, 90), 7), Palette.Paper);
            s.Fill(StrokeOf(Shapes.Arc(50, 50, 32, -50, 100), 7), Palette.Paper);
        }
        else
        {
            var bar = Shapes.RoundRect(-4, -18, 8, 36, 4);
            // The same steps as in Close, on a shorter bar: copy, turn about the middle, then move
            // to (74, 50), where the waves would be.
            var a = Shapes.Transformed(new SKPath(bar), SKMatrix.CreateRotationDegrees(45).PostConcat(SKMatrix.CreateTranslation(74, 50)));
            var b = Shapes.Transformed(bar, SKMatrix.CreateRotationDegrees(-45).PostConcat(SKMatrix.CreateTranslation(74, 50)));
            s.Fill(Shapes.Union(a, b), Palette.Red);
        }
    }

    private static void Vibration(Sketch s)
    {
        s.Fill(Shapes.RoundRect(32, 10, 36, 80, 8), Palette.Paper);
        s.Detail(Shapes.RoundRect(37, 18, 26, 58, 3), Palette.Blue);
        s.Detail(Shapes.Circle(50, 83, 3), Palette.Grey);
        foreach (int side in new[] { -1, 1 })
        {
            // side mirrors the zigzag: it starts at x = 20 or 80 and bends 6 units away from the
            // phone.
            float x = 50 + side * 30;
            s.Fill(StrokeOf(Shapes.Polyline(new(x, 28), new(x + side * 6, 38), new(x, 50), new(x + side * 6, 62), new(x, 72)), 5), Palette.Paper);
        }
    }

    private static void Speed(Sketch s)
    {
        s.Fill(Shapes.Svg("M8 70 A42 42 0 1 1 92 70 Z"), Palette.Paper);
        // Three zones of 60 degrees fill the upper half, from 180 on the left over the top to 360
        // on the right.
        s.Detail(Shapes.Wedge(50, 66, 34, 180, 60), Palette.Green);
        s.Detail(Shapes.Wedge(50, 66, 34, 240, 60), Palette.Gold);
        s.Detail(Shapes.Wedge(50, 66, 34, 300, 60), Palette.Red);
        // Covers the inner part of the wedges up to radius 28, so only a band 6 wide stays
        // coloured.
        s.Detail(Shapes.Svg("M22 66 A28 28 0 1 1 78 66 Z"), Palette.Paper);
        // The needle is drawn pointing up from the origin and turned 40 degrees clockwise. That is
        // 310 on the dial's scale, inside the red zone, which starts at 300.
        s.Detail(Shapes.Transformed(Shapes.RoundPoly(1.5f, new(-3, 0), new(0, -32), new(3, 0)), SKMatrix.CreateRotationDegrees(40).PostConcat(SKMatrix.CreateTranslation(50, 66))), Palette.Navy);
        s.Detail(Shapes.Circle(50, 66, 6), Palette.Navy);
    }

    /// <summary>A stroked line turned into a fill, so it joins the outlined silhouette.</summary>
    internal static SKPath StrokeOf(SKPath line, float width)
    {
        // Round caps and joins keep the ends and corners of the resulting shape soft.
        using var paint = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        // GetFillPath can return null when there is nothing to fill; an empty path then takes its
        // place, so callers always get one.
        var result = paint.GetFillPath(line) ?? new SKPath();
        // The line is used up here: callers pass a path made for this call and must not touch it
        // again. The returned path is theirs.
        line.Dispose();
        return result;
    }
}
