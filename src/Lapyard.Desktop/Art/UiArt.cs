/*
 * Binds picture ids to the functions that draw the interface's frames, bars, buttons and track
 * arrows. Frames registered with AddFrame work out their layout from the FrameBox they are given,
 * while AddFit pictures use fixed coordinates within a declared size. Several frames build a
 * Sketch on a body that is inset by the outline and shortened by the drop, then pass the same two
 * values to Paint; the plainer ones draw straight onto the canvas. Rounded and Inset supply the
 * shared geometry.
 */
using SkiaSharp;

namespace Lapyard.Desktop.Art;

/// <summary>Panels, buttons, bars and the other interface frames.</summary>
internal static class UiArt
{
    /// <summary>
    /// One row is one button: Register turns each into a frame drawn by Button, so a new colour
    /// needs only a new row here.
    /// </summary>
    private static readonly (string Id, SKColor Face, SKColor Lip)[] Buttons =
    [
        ("ui/button", Palette.White, new SKColor(0xC4, 0xCE, 0xDE)),
        ("ui/button_green", new SKColor(0x5E, 0xD8, 0x4F), new SKColor(0x2F, 0x9E, 0x3A)),
        ("ui/button_orange", new SKColor(0xFF, 0xA8, 0x2E), new SKColor(0xD9, 0x6B, 0x12)),
        ("ui/button_blue", new SKColor(0x3E, 0xA6, 0xFF), new SKColor(0x1F, 0x6B, 0xD1)),
        ("ui/button_red", new SKColor(0xFF, 0x5A, 0x5A), new SKColor(0xC7, 0x2E, 0x3A)),
        ("ui/button_grey", new SKColor(0xB9, 0xC2, 0xD0), new SKColor(0x83, 0x8E, 0xA3)),
    ];

    public static void Register(ArtLibrary lib)
    {
        lib.AddFrame("white", (c, _) => c.Clear(SKColors.White));
        // Clear replaces the pixels instead of blending, so the backdrop keeps exactly its own
        // alpha of 0xB4, about 71%.
        lib.AddFrame("ui/backdrop", (c, _) => c.Clear(new SKColor(0x0A, 0x10, 0x24, 0xB4)));
        lib.AddFrame("ui/panel", Panel);
        lib.AddFrame("ui/ribbon", Ribbon);
        // The loop variables are new on each pass, so each lambda keeps its own pair of colours.
        foreach (var (id, face, lip) in Buttons) lib.AddFrame(id, (c, b) => Button(c, b, face, lip));
        lib.AddFrame("ui/pill", Pill);
        lib.AddFrame("ui/toast", Toast);
        lib.AddFrame("ui/bar_back", BarBack);
        lib.AddFrame("ui/bar_fill", BarFill);
        lib.AddFit("ui/circle", 100, 100, Circle);
        lib.AddFit("ui/round_button", 100, 100, RoundButton);
        // Both arrows have the same size and outline, so one can take the other's place without
        // shifting. Passing null leaves out the shine.
        lib.AddFit("ui/arrow_empty", 72, 38, (c, _) => Chevron(c, new SKColor(0x1B, 0x24, 0x45, 0x8C), null));
        lib.AddFit("ui/arrow_fill", 72, 38, (c, _) => Chevron(c, new SKColor(0xFF, 0xC2, 0x2E), new SKColor(0xFF, 0xF1, 0xB0)));
    }

    /// <summary>One place on the track: an upward chevron, dim while free and bright while a car holds it.</summary>
    private static void Chevron(SKCanvas c, SKColor body, SKColor? shine)
    {
        using var s = new Sketch();
        s.Fill(Shapes.RoundPoly(3, new(6, 31), new(36, 6), new(66, 31), new(52, 31), new(36, 18), new(20, 31)), body);
        // The shine covers the left arm and wraps just past the tip at x 36, as if lit from the
        // left.
        if (shine is { } light) s.Detail(Shapes.Poly(new(14, 26), new(36, 9), new(42, 13), new(20, 29)), light.Alpha(0.7f));
        s.Paint(c, 3.5f, 2);
    }

    private static void Panel(SKCanvas c, FrameBox b)
    {
        float o = b.Outline, drop = b.Ref(12, 0.05f);
        float r = b.Ref(44, 0.2f);
        // The bottom gives up the drop as well as the outline, which leaves room for the shadow
        // within the box.
        var body = new SKRect(o, o, b.Width - o, b.Height - o - drop);
        using var s = new Sketch();
        s.Fill(Rounded(body, r), Palette.Paper);
        var inner = Inset(body, b.Ref(14, 0.06f));
        // Each inner radius shrinks by about as much as its rectangle was inset, so the corners
        // stay parallel; the floor of 2 keeps small panels rounded. The next layer repeats the
        // paper colour and leaves this one showing as a thin line.
        s.Detail(Rounded(inner, Math.Max(r - b.Ref(14, 0.06f), 2)), new SKColor(0xE3, 0xEA, 0xF4));
        var face = Inset(inner, b.Ref(4, 0.02f));
        // Raising only the bottom edge makes the line thicker there than on the other sides.
        face.Bottom -= b.Ref(6, 0.02f);
        s.Detail(Rounded(face, Math.Max(r - b.Ref(18, 0.08f), 2)), Palette.Paper);
        s.Paint(c, o, drop);
    }

    private static void Ribbon(SKCanvas c, FrameBox b)
    {
        float o = b.Outline, w = b.Width, h = b.Height;
        float drop = b.Ref(8, 0.06f);
        // The smaller limit wins: a box of 400 by 100 gets tails of 64, from the width, rather
        // than 90. This keeps room for the band on narrow ribbons.
        float tail = Math.Min(h * 0.9f, w * 0.16f);
        float top = o, bottom = h - o - drop;
        // The band takes the upper 78% of the usable height and the tails start 28% down, so the
        // tails hang below the band. With top 4 and bottom 90, the band ends near 71 and the tails
        // start near 28.
        float bandBottom = top + (bottom - top) * 0.78f;
        float tailTop = top + (bottom - top) * 0.28f;
        var accent = b.Theme.Accent;
        var dark = b.Theme.AccentDark;
        using var s = new Sketch();
        // Tails behind the band, each with a V notch at its outer end.
        s.Fill(Shapes.Poly(new(o, tailTop), new(o + tail, tailTop), new(o + tail, bottom), new(o, bottom), new(o + tail * 0.35f, (tailTop + bottom) / 2)), dark);
        s.Fill(Shapes.Poly(new(w - o, tailTop), new(w - o - tail, tailTop), new(w - o - tail, bottom), new(w - o, bottom), new(w - o - tail * 0.35f, (tailTop + bottom) / 2)), dark);
        // Folds where the band meets the tails.
        s.Fill(Shapes.Poly(new(o + tail * 0.7f, bandBottom), new(o + tail, bandBottom), new(o + tail, bottom)), dark.Shade(-0.35f));
        // The order matters: the band starts at 70% of the tail's length and has to cover the
        // inner ends of the tails and the upper edge of the folds.
        s.Fill(Shapes.Poly(new(w - o - tail * 0.7f, bandBottom), new(w - o - tail, bandBottom), new(w - o - tail, bottom)), dark.Shade(-0.35f));
        var band = new SKRect(o + tail * 0.7f, top, w - o - tail * 0.7f, bandBottom);
        s.Fill(Rounded(band, b.Ref(10, 0.12f)), accent);
        var shine = new SKRect(band.Left + b.Ref(10, 0.05f), band.Top + b.Ref(6, 0.05f), band.Right - b.Ref(10, 0.05f), band.Top + band.Height * 0.42f);
        s.Detail(Rounded(shine, b.Ref(8, 0.08f)), SKColors.White.Alpha(0.22f));
        s.Paint(c, o, drop);
    }

    private static void Button(SKCanvas c, FrameBox b, SKColor face, SKColor lip)
    {
        float o = b.Outline, drop = b.Ref(6, 0.05f);
        var body = new SKRect(o, o, b.Width - o, b.Height - o - drop);
        // Half the body's height is the largest useful radius and turns the button into a pill.
        float r = Math.Min(b.Ref(36, 0.5f), body.Height / 2);
        // The lip is at least 1 and otherwise at most 14% of the body, so a body 50 high has a lip
        // of no more than 7.
        float lipH = Math.Max(1, Math.Min(b.Ref(12, 0.12f), body.Height * 0.14f));
        using var s = new Sketch();
        s.Fill(Rounded(body, r), lip);
        // SKRect is a struct, so this is a copy and body keeps its height. The strip cut from the
        // copy's bottom is where the lip colour shows.
        var top = body;
        top.Bottom -= lipH;
        s.Detail(Rounded(top, r), face);
        var gloss = new SKRect(top.Left + r * 0.45f, top.Top + lipH * 0.5f, top.Right - r * 0.45f, top.Top + top.Height * 0.45f);
        // On very low buttons the gloss would have no height left. A body 2 high has a lip of 1,
        // which puts the gloss's bottom above its top, so it is skipped.
        if (gloss.Height > 1) s.Detail(Rounded(gloss, gloss.Height / 2), SKColors.White.Alpha(0.28f));
        s.Paint(c, o, drop);
    }

    private static void Pill(SKCanvas c, FrameBox b)
    {
        using var paint = new SKPaint { Color = Palette.Navy.Alpha(0.78f), IsAntialias = true };
        c.DrawRoundRect(new SKRect(0, 0, b.Width, b.Height), b.Height / 2, b.Height / 2, paint);
    }

    private static void Toast(SKCanvas c, FrameBox b)
    {
        // A stroke is centred on its path, so insetting by its full width keeps it inside the box.
        // An outline of 4 gives a stroke of 2 that covers 1 to 3 units from the edge.
        float o = Math.Max(1, b.Outline * 0.5f);
        float r = b.Ref(30, 0.45f);
        var rect = new SKRect(o, o, b.Width - o, b.Height - o);
        using var fill = new SKPaint { Color = new SKColor(0x14, 0x1C, 0x38, 0xE6), IsAntialias = true };
        using var edge = new SKPaint { Color = SKColors.White.Alpha(0.35f), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = o };
        c.DrawRoundRect(rect, r, r, fill);
        c.DrawRoundRect(rect, r, r, edge);
    }

    private static void BarBack(SKCanvas c, FrameBox b)
    {
        float o = b.Outline * 0.8f;
        var rect = new SKRect(o, o, b.Width - o, b.Height - o);
        float r = rect.Height / 2;
        using var s = new Sketch();
        s.Fill(Rounded(rect, r), new SKColor(0x2A, 0x33, 0x55));
        // The darker groove sits in the upper part, from 12% to 40% of the height, and makes the
        // empty bar look hollow.
        var groove = new SKRect(rect.Left + r * 0.3f, rect.Top + rect.Height * 0.12f, rect.Right - r * 0.3f, rect.Top + rect.Height * 0.4f);
        s.Detail(Rounded(groove, groove.Height / 2), new SKColor(0x1A, 0x21, 0x3C));
        s.Paint(c, o, 0);
    }

    private static void BarFill(SKCanvas c, FrameBox b)
    {
        // White with its own shading, so the game's tint gives the bar its colour.
        var rect = new SKRect(0, 0, b.Width, b.Height);
        float r = b.Height / 2;
        using var basePaint = new SKPaint { Color = new SKColor(0xD8, 0xDE, 0xE8), IsAntialias = true };
        c.DrawRoundRect(rect, r, r, basePaint);
        // The white face stops at 80% of the height, so the grey base shows as a shaded lower
        // edge.
        var face = new SKRect(0, 0, b.Width, b.Height * 0.8f);
        using var facePaint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        c.DrawRoundRect(face, Math.Min(r, face.Height / 2), Math.Min(r, face.Height / 2), facePaint);
        var shine = new SKRect(r * 0.6f, b.Height * 0.14f, b.Width - r * 0.6f, b.Height * 0.34f);
        // A nearly empty bar can be narrower than the two side margins. At a height of 40 they
        // take 24, so the shine appears only above that width.
        if (shine.Width > 0)
        {
            using var shinePaint = new SKPaint { Color = new SKColor(0xFF, 0xFF, 0xFF), IsAntialias = true };
            c.DrawRoundRect(shine, shine.Height / 2, shine.Height / 2, shinePaint);
        }
    }

    private static void Circle(SKCanvas c, ArtTheme _)
    {
        using var s = new Sketch();
        s.Fill(Shapes.Circle(50, 50, 44), Palette.White);
        s.Paint(c, 4, 0);
    }

    private static void RoundButton(SKCanvas c, ArtTheme _)
    {
        using var s = new Sketch();
        // Both discs touch y 6 at the top, but this one reaches 90 and the white one 82, which
        // leaves a lip of 8 at the bottom that fades out towards the top.
        s.Fill(Shapes.Circle(50, 48, 42), new SKColor(0xC4, 0xCE, 0xDE));
        s.Detail(Shapes.Circle(50, 44, 38), Palette.White);
        s.Detail(Shapes.Oval(50, 28, 22, 10), SKColors.White.Alpha(0.5f));
        s.Paint(c, 4.5f, 3);
    }

    internal static SKPath Rounded(SKRect r, float radius)
    {
        // Limits the radius to half the shorter side, so callers may ask for more than fits: 36 on
        // a box of 100 by 20 becomes 10. It never goes below zero.
        radius = Math.Max(0, Math.Min(radius, Math.Min(r.Width, r.Height) / 2));
        return Shapes.RoundRect(r.Left, r.Top, r.Width, r.Height, radius);
    }

    /// <summary>
    /// SKRect holds edges, not a size, so each dimension loses twice d: 100 by 40 inset by 5
    /// becomes 90 by 30.
    /// </summary>
    internal static SKRect Inset(SKRect r, float d) => new(r.Left + d, r.Top + d, r.Right - d, r.Bottom - d);
}
