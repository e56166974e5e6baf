/*
 * Draws the gift and the crate as shaded cubes and registers both with the art library. Register
 * hands over one callback per picture, and both lead to Box, where a flag picks the colours and
 * the decoration. Box collects three faces in a Sketch, lays the ribbon or the planks over them,
 * and touches the canvas only in the closing Paint, so the order of the calls before it decides
 * what covers what.
 */
using SkiaSharp;

namespace Lapyard.Desktop.Art;

/// <summary>
/// The gift wrapping and the crate that cover a car until opened, drawn as boxes in the same
/// three-quarter view as the parked cars so they sit on a spot the same way.
/// </summary>
internal static class CoverArt
{
    public static void Register(ArtLibrary lib)
    {
        lib.AddFit("gift", 120, 120, (c, _) => Box(c, gift: true));
        lib.AddFit("crate", 120, 120, (c, _) => Box(c, gift: false));
    }

    private static void Box(SKCanvas c, bool gift)
    {
        using var s = new Sketch();
        // Front face, top face and side face of a cube.
        var f = new SKRect(16, 46, 82, 108);
        // One full step into the depth goes 22 right and 18 up. Back takes a share of that step,
        // so the front corner (82, 46) lands on (104, 28) for t = 1 and on (93, 37) for t = 0.5.
        var push = new SKPoint(22, -18);
        SKPoint P(float x, float y) => new(x, y);
        SKPoint Back(SKPoint p, float t = 1) => new(p.X + push.X * t, p.Y + push.Y * t);
        var top = new[] { P(f.Left, f.Top), P(f.Right, f.Top), Back(P(f.Right, f.Top)), Back(P(f.Left, f.Top)) };
        var side = new[] { P(f.Right, f.Top), Back(P(f.Right, f.Top)), Back(P(f.Right, f.Bottom)), P(f.Right, f.Bottom) };
        SKColor face = gift ? Palette.Red : new SKColor(0xC9, 0x8A, 0x4B);
        SKColor band = gift ? Palette.Gold : new SKColor(0x9A, 0x60, 0x2E);
        s.Fill(Shapes.Poly(top), face.Shade(0.18f));
        s.Fill(Shapes.Poly(side), face.Shade(-0.2f));
        s.Fill(Shapes.Rect(f.Left, f.Top, f.Width, f.Height), face);

        if (gift)
        {
            float mx = (f.Left + f.Right) / 2;
            s.Detail(Shapes.Rect(mx - 6, f.Top, 12, f.Height), band);
            // Starts from the same mx ± 6 as the front band (43 to 55), so the ribbon runs over
            // the edge without a jump.
            s.Detail(Shapes.Poly(P(mx - 6, f.Top), P(mx + 6, f.Top), Back(P(mx + 6, f.Top)), Back(P(mx - 6, f.Top))), band.Shade(0.2f));
            float my = (f.Top + f.Bottom) / 2;
            s.Detail(Shapes.Poly(P(f.Right, my - 6), Back(P(f.Right, my - 6)), Back(P(f.Right, my + 6)), P(f.Right, my + 6)), band.Shade(-0.15f));
            // The knot sits in the middle of the top face, half a step back from its front edge,
            // at (60, 37). The loops are turned about their own centres before they are moved
            // there.
            var knot = Back(P(mx, f.Top), 0.5f);
            s.Fill(Shapes.Transformed(Shapes.Oval(0, 0, 17, 10), SKMatrix.CreateRotationDegrees(-30).PostConcat(SKMatrix.CreateTranslation(knot.X - 14, knot.Y - 8))), band);
            s.Fill(Shapes.Transformed(Shapes.Oval(0, 0, 17, 10), SKMatrix.CreateRotationDegrees(30).PostConcat(SKMatrix.CreateTranslation(knot.X + 14, knot.Y - 8))), band);
            s.Fill(Shapes.Circle(knot.X, knot.Y - 3, 7), band.Shade(-0.12f));
            s.Detail(Shapes.Oval(f.Left + 12, f.Top + 10, 6, 3), SKColors.White.Alpha(0.4f));
        }
        else
        {
            // Planks with a frame and a cross brace, nail heads at the corners.
            var plank = face.Shade(-0.12f);
            // Three seams at quarter heights (61.5, 77 and 92.5) split the front into four planks.
            for (int i = 1; i < 4; i++)
                s.Line(Shapes.Line(f.Left + 6, f.Top + i * f.Height / 4, f.Right - 6, f.Top + i * f.Height / 4), 1.6f, plank);
            s.Detail(Shapes.Difference(Shapes.Rect(f.Left, f.Top, f.Width, f.Height), Shapes.Rect(f.Left + 9, f.Top + 9, f.Width - 18, f.Height - 18)), band);
            s.Line(Shapes.Line(f.Left + 10, f.Bottom - 10, f.Right - 10, f.Top + 10), 9, band);
            s.Detail(Shapes.Poly(top[0], top[1], top[2], top[3]), face.Shade(0.18f));
            // Comes after the top face is painted again, which would otherwise hide this seam.
            s.Line(Shapes.Polyline(Back(P(f.Left, f.Top), 0.5f), Back(P(f.Right, f.Top), 0.5f)), 1.6f, plank);
            s.Detail(Shapes.Poly(side[0], side[1], side[2], side[3]), face.Shade(-0.2f));
            // Offsets 11 and -9 are half of push, so this seam runs down the middle of the side
            // face.
            s.Line(Shapes.Polyline(P(f.Right + 11, f.Top - 9), P(f.Right + 11, f.Bottom - 9)), 1.6f, face.Shade(-0.35f));
            // Insets of 4.5 centre the nails in the frame, which is 9 wide.
            foreach (var (x, y) in new[] { (f.Left + 4.5f, f.Top + 4.5f), (f.Right - 4.5f, f.Top + 4.5f), (f.Left + 4.5f, f.Bottom - 4.5f), (f.Right - 4.5f, f.Bottom - 4.5f) })
                s.Detail(Shapes.Circle(x, y, 1.8f), Palette.Navy.Shade(0.3f));
        }
        s.Paint(c, 3.2f, 3.2f);
    }
}
