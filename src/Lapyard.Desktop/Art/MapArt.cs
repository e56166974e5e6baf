/*
 * Draws the map's pictures in code and enters them in an ArtLibrary, whose Render later runs the
 * matching delegate on a fresh transparent canvas. Fit pictures (pad, badge, tree, bush, cone) use
 * fixed design coordinates that the library has already scaled and centred, so they never see the
 * real pixel size. Frames (finish, bays, grounds) receive a FrameBox in real pixels and derive
 * every length from it. No state is kept between calls: colours come from the theme passed in or
 * from fixed constants.
 */
using SkiaSharp;

namespace Lapyard.Desktop.Art;

/// <summary>Track pieces, parking bays, grounds and roadside decorations.</summary>
internal static class MapArt
{
    public static void Register(ArtLibrary lib)
    {
        lib.AddFrame("track/finish", Finish);
        // The two numbers are the design size the drawing's coordinates are written for, and they
        // also set the picture's aspect, so they must change together with the shapes in the
        // method.
        lib.AddFit("track/start", 200, 120, StartPad);
        lib.AddFrame("lot/spot", (c, b) => Spot(c, b, locked: false));
        lib.AddFrame("lot/spot_locked", (c, b) => Spot(c, b, locked: true));
        lib.AddFit("lot/badge", 100, 100, Badge);
        // The theme in the id replaces the one in the box, so "ground/snow" stays snowy whatever
        // the library's Theme or an "@" suffix says.
        foreach (var theme in ArtTheme.All)
            lib.AddFrame("ground/" + theme.Name, (c, b) => Ground(c, b with { Theme = theme }));
        lib.AddFit("tree", 100, 120, Tree);
        lib.AddFit("bush", 100, 70, Bush);
        lib.AddFit("cone", 60, 80, Cone);
    }

    private static void Finish(SKCanvas c, FrameBox b)
    {
        // Two rows of squares sized by the strip's height, as many columns as fit the length.
        int rows = 2;
        float cell = b.Height / rows;
        // Rounding to whole columns and then stretching them makes the last square end exactly at
        // the right edge: a 410 × 40 strip has 20-pixel cells, 20.5 rounds to 20 columns, and each
        // becomes 20.5 wide.
        int cols = Math.Max(2, (int)MathF.Round(b.Width / cell));
        float cw = b.Width / cols;
        using var white = new SKPaint { Color = Palette.White };
        using var black = new SKPaint { Color = Palette.Navy };
        c.DrawRect(new SKRect(0, 0, b.Width, b.Height), white);
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < cols; x++)
                if ((x + y) % 2 == 0) c.DrawRect(new SKRect(x * cw, y * cell, (x + 1) * cw, (y + 1) * cell), black);
    }

    private static void StartPad(SKCanvas c, ArtTheme theme)
    {
        using var s = new Sketch();
        s.Fill(Shapes.RoundRect(6, 6, 188, 104, 18), theme.AccentDark);
        s.Detail(Shapes.RoundRect(12, 10, 176, 92, 14), theme.Accent);
        // Chevrons pointing along the pad.
        for (int i = 0; i < 3; i++)
        {
            // The chevrons start at x = 30, 52 and 74 with opacity 0.35, 0.60 and 0.85; the last
            // tip ends at 100, the middle of the pad, which leaves the right half free.
            float x = 30 + i * 22;
            s.Detail(Shapes.Poly(new(x, 30), new(x + 12, 30), new(x + 26, 56), new(x + 12, 82), new(x, 82), new(x + 14, 56)), SKColors.White.Alpha(0.35f + i * 0.25f));
        }
        // The word is a label of the game's, drawn over the right half in the player's language.
        s.Paint(c, 4, 3);
    }

    private static void Spot(SKCanvas c, FrameBox b, bool locked)
    {
        // Painted bay lines, open towards the aisle at the bottom.
        float line = Math.Max(2, b.Ref(10, 0.07f));
        // A stroke is centred on its path, so half its width falls outside the bay; insetting by a
        // full line width keeps it from being cut at the picture's edge.
        float inset = line;
        var bay = new SKRect(inset, inset, b.Width - inset, b.Height - inset);
        using var fill = new SKPaint { Color = locked ? new SKColor(0x10, 0x18, 0x30, 0x70) : SKColors.White.Alpha(0.08f), IsAntialias = true };
        c.DrawRoundRect(bay, line, line, fill);
        using var paint = new SKPaint
        {
            Color = locked ? SKColors.White.Alpha(0.45f) : new SKColor(0xFF, 0xFF, 0xFF, 0xE6),
            IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = line, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
        };
        using var bayLines = Shapes.Polyline(new(bay.Left, bay.Bottom), new(bay.Left, bay.Top), new(bay.Right, bay.Top), new(bay.Right, bay.Bottom));
        c.DrawPath(bayLines, paint);
        if (locked)
        {
            // The lock scales with the short side of the bay: 200 pixels give k = 0.9. Both Paint
            // arguments are multiplied by k as well, to keep their proportion to the lock.
            float k = Math.Min(b.Width, b.Height) * 0.45f / 100f;
            c.Save();
            using var s = new Sketch();
            IconArt.LockShape(s, b.Width / 2, b.Height / 2, k);
            s.Paint(c, 4.5f * k, 3 * k);
            c.Restore();
        }
    }

    private static void Badge(SKCanvas c, ArtTheme theme)
    {
        using var s = new Sketch();
        s.Fill(Shapes.Circle(50, 50, 42), Palette.GoldDark);
        // The gold disc is smaller and sits 2 units higher than the dark one, so the dark rim
        // shows 2 units at the top and 6 at the bottom, giving the badge thickness.
        s.Detail(Shapes.Circle(50, 48, 38), Palette.Gold);
        s.Detail(Shapes.Circle(50, 48, 30), theme.Accent);
        s.Detail(Shapes.Oval(40, 32, 12, 5), SKColors.White.Alpha(0.35f));
        s.Paint(c, 4.5f, 3);
    }

    /// <summary>
    /// All random values come from one seeded sequence, taken in order by speckles, tufts and then
    /// the theme's extras; one more draw in the middle moves everything painted after it.
    /// </summary>
    private static void Ground(SKCanvas c, FrameBox b)
    {
        var t = b.Theme;
        float w = b.Width, h = b.Height;
        c.Clear(t.Ground);
        // Speckles make the surface read as asphalt, sand or packed snow; fixed seed so the same size always looks the same.
        var rng = new Random(7);
        using var speck = new SKPaint { Color = t.GroundSpeck, IsAntialias = true };
        // One speckle per 900 square pixels, so 540 × 960 gets 576; the cap bounds the work on
        // very large windows.
        int count = (int)Math.Min(4000, w * h / 900);
        float unit = Math.Max(1, Math.Min(w, h) / 360);
        for (int i = 0; i < count; i++)
            c.DrawCircle((float)rng.NextDouble() * w, (float)rng.NextDouble() * h, unit * (0.6f + (float)rng.NextDouble() * 1.2f), speck);
        // Verges down both sides with a kerb of darker edge and a few tufts or drifts.
        float verge = w * 0.07f;
        using var vp = new SKPaint { Color = t.Verge, IsAntialias = true };
        using var vd = new SKPaint { Color = t.VergeDark, IsAntialias = true };
        foreach (float x0 in new[] { 0f, w - verge })
        {
            c.DrawRect(new SKRect(x0, 0, x0 + verge, h), vp);
            // The kerb belongs on the side facing the road: the right edge of the left verge, the
            // left edge of the right one. At width 1000 that is x = 70 and x = 930.
            float edge = x0 == 0 ? verge : x0;
            c.DrawRect(new SKRect(edge - unit * 3, 0, edge + unit * 3, h), vd);
            for (int i = 0; i < h / (verge * 1.4f); i++)
                c.DrawCircle(x0 + verge * (0.3f + 0.4f * (float)rng.NextDouble()), i * verge * 1.4f + verge * 0.7f, verge * 0.16f, vd);
        }
        if (t == ArtTheme.Desert)
        {
            // Terracotta bands of the canyon walls along the verges, and wind ripples in the sand.
            using var band = new SKPaint { Color = new SKColor(0xC8, 0x5A, 0x35, 0x90) };
            c.DrawRect(new SKRect(0, 0, verge * 0.35f, h), band);
            c.DrawRect(new SKRect(w - verge * 0.35f, 0, w, h), band);
            using var ripple = new SKPaint { Color = new SKColor(0xB4, 0x78, 0x48, 0x55), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = unit * 2.2f, StrokeCap = SKStrokeCap.Round };
            for (int i = 0; i < 14; i++)
            {
                // The start leaves room for the longest ripple, 0.18 of the width, so the curve's
                // ends stay between the verges: at width 1000 it starts at 70 to 750 and ends by
                // 930.
                float x = verge + (float)rng.NextDouble() * (w - 2 * verge - w * 0.18f), y = (float)rng.NextDouble() * h, len = w * (0.08f + 0.1f * (float)rng.NextDouble());
                // Kept as a FormattableString so that the numbers are written with the invariant
                // culture; a decimal comma from the player's locale would corrupt the path data.
                FormattableString d = $"M{x} {y} C{x + len * 0.33f} {y - unit * 6} {x + len * 0.66f} {y + unit * 6} {x + len} {y}";
                using var wave = Shapes.Svg(d.ToString(System.Globalization.CultureInfo.InvariantCulture));
                c.DrawPath(wave, ripple);
            }
        }
        else if (t == ArtTheme.Snow)
        {
            // Drifts heaped against both verges, and pale patches of ice on the packed snow.
            using var drift = new SKPaint { Color = t.Verge, IsAntialias = true };
            for (int i = 0; i < h / (verge * 1.1f); i++)
            {
                float y = i * verge * 1.1f + verge * 0.5f, r = verge * (0.35f + 0.25f * (float)rng.NextDouble());
                c.DrawCircle(verge, y, r, drift);
                // Half a verge lower than its twin on the left, so the two sides do not mirror
                // each other.
                c.DrawCircle(w - verge, y + verge * 0.5f, r, drift);
            }
            using var ice = new SKPaint { Color = new SKColor(0xE6, 0xF4, 0xFF, 0x60), IsAntialias = true };
            for (int i = 0; i < 9; i++)
            {
                float x = verge * 2 + (float)rng.NextDouble() * (w - verge * 4), y = (float)rng.NextDouble() * h;
                c.DrawOval(x, y, w * (0.05f + 0.05f * (float)rng.NextDouble()), unit * (5 + 4 * (float)rng.NextDouble()), ice);
            }
        }
    }

    private static void Tree(SKCanvas c, ArtTheme t)
    {
        using var s = new Sketch();
        if (t == ArtTheme.Desert)
        {
            // A saguaro cactus.
            var cactus = t.Foliage;
            s.Fill(Shapes.RoundRect(40, 14, 20, 98, 10), cactus);
            // Both arms begin inside the trunk, which spans x 40 to 60, so they join it without a
            // gap.
            s.Fill(IconArt.StrokeOf(Shapes.Polyline(new(42, 70), new(24, 70), new(24, 44)), 14), cactus);
            s.Fill(IconArt.StrokeOf(Shapes.Polyline(new(58, 60), new(76, 60), new(76, 30)), 14), cactus);
            s.Detail(Shapes.RoundRect(46, 20, 4, 86, 2), t.FoliageDark);
        }
        else
        {
            // A rounded pine in three tiers; snow caps on the snowy map.
            s.Fill(Shapes.RoundRect(44, 88, 12, 24, 3), new SKColor(0x8A, 0x55, 0x30));
            for (int i = 0; i < 3; i++)
            {
                // Tiers go from top to bottom, each covering the foot of the one above: apexes at
                // y = 6, 30 and 54, feet at 52, 76 and 100. A snow cap ends at y + 12, just above
                // the next apex at y + 14, so it stays uncovered.
                float y = 16 + i * 24, half = 22 + i * 9;
                s.Fill(Shapes.RoundPoly(6, new(50, y - 10), new(50 + half, y + 36), new(50 - half, y + 36)), i % 2 == 0 ? t.Foliage : t.FoliageDark.Shade(0.1f));
                if (t == ArtTheme.Snow)
                    s.Detail(Shapes.RoundPoly(3, new(50, y - 8), new(50 + half * 0.45f, y + 12), new(50 - half * 0.45f, y + 12)), Palette.White);
            }
        }
        s.Paint(c, 3.5f, 3);
    }

    private static void Bush(SKCanvas c, ArtTheme t)
    {
        using var s = new Sketch();
        if (t == ArtTheme.Desert)
        {
            // A sandstone boulder with a dry tuft.
            s.Fill(Shapes.RoundPoly(10, new(12, 62), new(24, 26), new(56, 16), new(84, 30), new(92, 62)), new SKColor(0xD0, 0x7A, 0x4A));
            s.Detail(Shapes.RoundPoly(6, new(30, 30), new(56, 22), new(70, 30), new(40, 40)), new SKColor(0xE4, 0x9A, 0x66));
            // The helper only paints, despite its name; the return after it is what keeps the
            // leafy bush from being drawn over the boulder.
            return2(s, c);
            return;
        }
        var leaf = t == ArtTheme.Snow ? t.FoliageDark : t.Foliage;
        s.Fill(Shapes.Circle(30, 42, 22), leaf);
        s.Fill(Shapes.Circle(70, 42, 22), leaf);
        s.Fill(Shapes.Circle(50, 32, 26), leaf.Shade(0.08f));
        // Fills the notch between the two side circles and gives the bush a flat foot at y = 64,
        // where both circles end.
        s.Fill(Shapes.RoundRect(12, 42, 76, 22, 10), leaf);
        if (t == ArtTheme.Snow)
            s.Detail(Shapes.Svg("M28 24 C36 8 64 8 72 24 C62 18 38 18 28 24 Z"), Palette.White);
        else
            s.Detail(Shapes.Oval(44, 22, 10, 5), SKColors.White.Alpha(0.25f));
        return2(s, c);

        static void return2(Sketch s, SKCanvas c) => s.Paint(c, 3.5f, 3);
    }

    /// <summary>
    /// The theme is accepted only to fit the AddFit delegate; the cone looks the same on every map.
    /// </summary>
    private static void Cone(SKCanvas c, ArtTheme _)
    {
        using var s = new Sketch();
        s.Fill(Shapes.RoundRect(6, 62, 48, 12, 4), Palette.Orange.Shade(-0.15f));
        s.Fill(Shapes.RoundPoly(4, new(26, 6), new(34, 6), new(48, 66), new(12, 66)), Palette.Orange);
        // The stripe corners follow the cone's slanted sides, a fraction of a unit inside them, so
        // a change to the cone's outline needs new corners here too.
        s.Detail(Shapes.Poly(new(21.5f, 26), new(38.5f, 26), new(41, 37), new(19, 37)), Palette.White);
        s.Detail(Shapes.Poly(new(17, 46), new(43, 46), new(45.3f, 56), new(14.7f, 56)), Palette.White);
        s.Paint(c, 3, 2.5f);
    }
}
