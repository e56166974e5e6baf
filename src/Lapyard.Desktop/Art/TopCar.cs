/*
 * Draws one car from above into a fixed space of 100 by 180 units, with its nose towards smaller
 * y. Draw looks up the family's proportions through PlanOf, turns those fractions into coordinates
 * and adds shapes to a Sketch from the wheels upwards. An open-wheel racer branches off to
 * RaceBody after the wheels, while the other families share one body outline and then get their
 * own extras. The Sketch receives the canvas only in Paint, so both routes have to end there for
 * anything to appear. No state is kept between calls.
 */
using SkiaSharp;

namespace Lapyard.Desktop.Art;

/// <summary>
/// The racing picture: the car seen from straight above, nose pointing up. Proportions follow
/// the family (long limousine, short runabout, open-wheel racer) so a car keeps its identity
/// when it leaves its parking spot.
/// </summary>
internal static class TopCar
{
    /// <summary>
    /// Draw applies no scaling of its own, so its caller has to map this space onto the target. The
    /// longest plan, the limousine at 172, runs from y 4 to y 176 and so leaves 4 units free at
    /// each end.
    /// </summary>
    public const float Width = 100, Height = 180;
    /// <summary>
    /// The centre is half of Width and Height, and these four values have to change together.
    /// </summary>
    private const float Cx = 50, Cy = 90;

    /// <summary>Plan of a family: length, width, nose and tail widths (fractions), glass positions (fractions of length from the nose).</summary>
    private sealed record Plan(
        float Len = 140, float Wid = 66, float Nose = 0.8f, float Tail = 0.9f,
        float Screen = 0.34f, float RoofFront = 0.45f, float RoofBack = 0.68f, float RearGlass = 0.78f,
        float Round = 16, float WheelLen = 26, float WheelFront = 0.2f, float WheelBack = 0.8f);

    /// <summary>
    /// Each arm names what sets a family apart and takes the rest from the defaults of Plan; a body
    /// not listed gets those defaults whole. The glass fractions must rise from Screen through
    /// RoofFront and RoofBack to RearGlass, because Draw subtracts them to get the height of the
    /// roof.
    /// </summary>
    private static Plan PlanOf(Body body) => body switch
    {
        Body.Compact => new(Len: 108, Wid: 62, Screen: 0.3f, RoofFront: 0.42f, RoofBack: 0.74f, RearGlass: 0.84f, Round: 22, WheelLen: 22),
        Body.Hatchback => new(Len: 124, Wid: 64, Screen: 0.32f, RoofFront: 0.43f, RoofBack: 0.8f, RearGlass: 0.9f, Round: 16),
        Body.Sedan => new(Len: 146, Wid: 66),
        Body.Van => new(Len: 140, Wid: 70, Nose: 0.9f, Tail: 0.97f, Screen: 0.16f, RoofFront: 0.26f, RoofBack: 0.95f, RearGlass: 0.97f, Round: 12),
        Body.Pickup => new(Len: 150, Wid: 70, Nose: 0.9f, Tail: 0.96f, Screen: 0.3f, RoofFront: 0.38f, RoofBack: 0.52f, RearGlass: 0.55f, Round: 10, WheelLen: 28),
        Body.Suv => new(Len: 144, Wid: 72, Nose: 0.9f, Tail: 0.95f, Screen: 0.27f, RoofFront: 0.36f, RoofBack: 0.86f, RearGlass: 0.93f, Round: 13, WheelLen: 28),
        Body.Classic => new(Len: 124, Wid: 64, Nose: 0.7f, Tail: 0.75f, Screen: 0.32f, RoofFront: 0.44f, RoofBack: 0.66f, RearGlass: 0.76f, Round: 26),
        Body.Coupe => new(Len: 140, Wid: 66, Screen: 0.38f, RoofFront: 0.48f, RoofBack: 0.66f, RearGlass: 0.76f),
        Body.Muscle => new(Len: 154, Wid: 70, Nose: 0.88f, Tail: 0.92f, Screen: 0.4f, RoofFront: 0.5f, RoofBack: 0.66f, RearGlass: 0.74f, Round: 10, WheelLen: 28),
        Body.Rally => new(Len: 128, Wid: 66, Screen: 0.32f, RoofFront: 0.43f, RoofBack: 0.76f, RearGlass: 0.86f),
        Body.Offroad => new(Len: 142, Wid: 76, Nose: 0.92f, Tail: 0.95f, Screen: 0.3f, RoofFront: 0.38f, RoofBack: 0.78f, RearGlass: 0.82f, Round: 10, WheelLen: 34),
        Body.Limo => new(Len: 172, Wid: 66, Screen: 0.26f, RoofFront: 0.34f, RoofBack: 0.76f, RearGlass: 0.84f, WheelFront: 0.16f, WheelBack: 0.84f),
        Body.Sports => new(Len: 146, Wid: 68, Nose: 0.7f, Screen: 0.4f, RoofFront: 0.5f, RoofBack: 0.64f, RearGlass: 0.72f, Round: 20),
        Body.Gt => new(Len: 152, Wid: 70, Nose: 0.66f, Screen: 0.38f, RoofFront: 0.48f, RoofBack: 0.64f, RearGlass: 0.74f, Round: 20),
        Body.Supercar => new(Len: 152, Wid: 74, Nose: 0.6f, Tail: 0.96f, Screen: 0.34f, RoofFront: 0.46f, RoofBack: 0.6f, RearGlass: 0.7f, Round: 18),
        Body.Future => new(Len: 154, Wid: 72, Nose: 0.5f, Tail: 0.8f, Screen: 0.3f, RoofFront: 0.44f, RoofBack: 0.62f, RearGlass: 0.72f, Round: 24),
        Body.Hyper => new(Len: 160, Wid: 78, Nose: 0.56f, Tail: 0.98f, Screen: 0.36f, RoofFront: 0.47f, RoofBack: 0.6f, RearGlass: 0.7f, Round: 16, WheelLen: 28),
        Body.Race => new(Len: 166, Wid: 40, Nose: 0.4f, Tail: 0.9f, Round: 8, WheelLen: 30, WheelFront: 0.24f, WheelBack: 0.8f),
        _ => new(),
    };

    public static void Draw(SKCanvas canvas, CarStyle style)
    {
        var plan = PlanOf(style.Body);
        using var s = new Sketch();
        float top = Cy - plan.Len / 2, bottom = Cy + plan.Len / 2;
        // Turns a fraction of the car's length into a y coordinate. A sedan is 146 long, so top is
        // 17 and its roof front at 0.45 lands on 82.7.
        float y(float f) => top + plan.Len * f;
        var paint = style.Paint;
        bool race = style.Body == Body.Race;

        // Wheels stick out from under the body; an open-wheel racer shows them whole.
        float wx = race ? plan.Wid / 2 + 9 : plan.Wid / 2 - 3;
        // On a sedan the wheel centre is 30 from the middle and the wheel is 10 wide, so it
        // reaches 35 and shows 2 units past the body's 33. The racer's wheels span 21.5 to 36.5,
        // outside its half width of 20.
        float ww = race ? 15 : 10;
        foreach (float f in new[] { plan.WheelFront, plan.WheelBack })
            foreach (int side in new[] { -1, 1 })
                s.Fill(Shapes.RoundRect(Cx + side * wx - ww / 2, y(f) - plan.WheelLen / 2, ww, plan.WheelLen, 4), Palette.Tyre);

        // The racer shares only the wheels with the other cars, so it paints and leaves before the
        // closed body and its glass are added.
        if (race) { RaceBody(s, style, plan, top); s.Paint(canvas, 3.4f, 4); return; }

        float w = plan.Wid / 2;
        // The outline starts at the nose width, reaches full width 18% down the length, keeps it
        // until 12% before the tail and then narrows to the tail width.
        var body = Shapes.RoundPoly(plan.Round,
            new(Cx - w * plan.Nose, top), new(Cx + w * plan.Nose, top),
            new(Cx + w, top + plan.Len * 0.18f), new(Cx + w, bottom - plan.Len * 0.12f),
            new(Cx + w * plan.Tail, bottom), new(Cx - w * plan.Tail, bottom),
            new(Cx - w, bottom - plan.Len * 0.12f), new(Cx - w, top + plan.Len * 0.18f));
        s.Fill(body, paint);
        // Side shading gives the body some roundness.
        s.Detail(Shapes.RoundRect(Cx - w * 0.72f, top + 6, w * 1.44f, plan.Len - 12, plan.Round * 0.7f), paint.Shade(0.12f));

        // The bed runs from 60% to 94% of the length, behind the pickup's rear glass, which ends
        // at 55%.
        if (style.Body == Body.Pickup)
            s.Detail(Shapes.RoundRect(Cx - w * 0.72f, y(0.6f), w * 1.44f, plan.Len * 0.34f, 4), Palette.Navy.Shade(0.3f));

        // Greenhouse: windscreen, roof, rear glass.
        float gw = w * 0.8f;
        s.Detail(Shapes.RoundPoly(4, new(Cx - gw * 0.8f, y(plan.Screen)), new(Cx + gw * 0.8f, y(plan.Screen)), new(Cx + gw, y(plan.RoofFront)), new(Cx - gw, y(plan.RoofFront))), Palette.Glass);
        s.Detail(Shapes.RoundPoly(3, new(Cx - gw, y(plan.RoofBack)), new(Cx + gw, y(plan.RoofBack)), new(Cx + gw * 0.82f, y(plan.RearGlass)), new(Cx - gw * 0.82f, y(plan.RearGlass))), Palette.GlassDark);
        var roofColor = style.Body == Body.Limo ? Palette.Navy.Shade(0.15f) : paint.Shade(0.28f);
        // The roof reaches 1 unit over both panes and is added after them, so no gap shows at the
        // joins.
        s.Detail(Shapes.RoundRect(Cx - gw * 0.92f, y(plan.RoofFront) - 1, gw * 1.84f, y(plan.RoofBack) - y(plan.RoofFront) + 2, 6), roofColor);
        s.Detail(Shapes.Poly(new(Cx + gw * 0.25f, y(plan.Screen) + 2), new(Cx + gw * 0.5f, y(plan.Screen) + 2), new(Cx + gw * 0.25f, y(plan.RoofFront) - 2), new(Cx, y(plan.RoofFront) - 2)), SKColors.White.Alpha(0.45f));

        if (style.Stripes)
        {
            // The offsets are left edges. With a width of 0.18 the stripes cover -0.32 to -0.14
            // and 0.14 to 0.32 of the half width, which mirrors them about the centre line. Coming
            // after the roof and glass, they run over both.
            foreach (float off in new[] { -0.32f, 0.14f })
                s.Detail(Shapes.Rect(Cx + w * off, top + 3, w * 0.18f, plan.Len - 6), style.Trim);
        }
        if (style.Body == Body.Rally)
        {
            // The disc sits midway between the two roof edges, so it stays centred if the rally
            // plan's roof moves.
            s.Detail(Shapes.Circle(Cx, y(plan.RoofFront) + (y(plan.RoofBack) - y(plan.RoofFront)) / 2, w * 0.34f), Palette.White);
            s.Line(Shapes.Line(Cx, y(plan.RoofFront) + 6, Cx, y(plan.RoofBack) - 6), 2.2f, Palette.Navy);
        }
        if (style.Body == Body.Future)
        {
            // Each strip is 3 wide and straddles the body's edge, with 2 units inside and 1
            // outside; hence -1 on the left and -2 on the right.
            s.Detail(Shapes.RoundRect(Cx - w - 1, y(0.3f), 3, plan.Len * 0.5f, 1.5f), style.Trim);
            s.Detail(Shapes.RoundRect(Cx + w - 2, y(0.3f), 3, plan.Len * 0.5f, 1.5f), style.Trim);
        }
        if (style.Body == Body.Offroad)
            s.Detail(Shapes.RoundRect(Cx - gw * 0.8f, y(plan.RoofFront) + 2, gw * 1.6f, 4, 2), Palette.Headlight);

        // Lights, mirrors and the spoiler.
        foreach (int side in new[] { -1, 1 })
        {
            // Lamps are placed by the nose and tail widths rather than the full width, which keeps
            // them on the body where it tapers.
            float lx = Cx + side * w * plan.Nose * 0.72f;
            s.Detail(Shapes.Oval(lx, top + 5, w * 0.2f, 3.4f), Palette.Headlight);
            float tx = Cx + side * w * plan.Tail * 0.7f;
            s.Detail(Shapes.RoundRect(tx - w * 0.16f, bottom - 5, w * 0.32f, 3.4f, 1.5f), Palette.TailLight);
            // A mirror spans from 1 unit inside the body's full width to 5 outside it, level with
            // the windscreen's front edge.
            s.Fill(Shapes.RoundRect(Cx + side * (w + 2) - 3, y(plan.Screen) + 2, 6, 4, 2), paint.Shade(-0.1f));
        }
        // These four bodies get no wing even when the style asks for one.
        if (style.Spoiler && style.Body is not (Body.Van or Body.Suv or Body.Limo or Body.Pickup))
        {
            var wing = style.Tier >= 4 ? style.Trim : paint.Shade(-0.15f);
            // The wing ends 5 units before the tail, just where the tail lights begin, so they
            // stay visible behind it.
            s.Fill(Shapes.RoundRect(Cx - w - 2, bottom - 13, (w + 2) * 2, 8, 3), wing);
        }
        s.Paint(canvas, 3.4f, 4);
    }

    /// <summary>
    /// Adds the racer's shapes to the Sketch that Draw owns, and leaves painting and disposal to
    /// Draw. The caller passes top so that the fractions here match the wheels already placed.
    /// </summary>
    private static void RaceBody(Sketch s, CarStyle style, Plan plan, float top)
    {
        var paint = style.Paint;
        float len = plan.Len, w = plan.Wid / 2;
        float y(float f) => top + len * f;
        // Front wing, tub with nose cone, side pods, rear wing.
        s.Fill(Shapes.RoundRect(Cx - 36, top, 72, 9, 3), style.Trim);
        s.Fill(Shapes.RoundPoly(5, new(Cx - 6, top + 4), new(Cx + 6, top + 4), new(Cx + w * 0.7f, y(0.42f)), new(Cx + w * 0.7f, y(0.9f)), new(Cx - w * 0.7f, y(0.9f)), new(Cx - w * 0.7f, y(0.42f))), paint);
        // The pods come after the tub and lie across it, 4 units wider on each side than the
        // plan's width.
        s.Fill(Shapes.RoundRect(Cx - w - 4, y(0.42f), (w + 4) * 2, len * 0.3f, 8), paint.Shade(-0.08f));
        s.Fill(Shapes.RoundRect(Cx - 34, y(0.88f), 68, 11, 3), style.Trim);
        // This stripe ends at about 36% of the length, short of the pods at 42%.
        s.Detail(Shapes.Rect(Cx - 3, top + 10, 6, len * 0.3f), style.Trim);
        // Cockpit and helmet.
        s.Detail(Shapes.RoundRect(Cx - 9, y(0.46f), 18, len * 0.16f, 8), Palette.Navy);
        s.Detail(Shapes.Circle(Cx, y(0.52f), 7), style.Trim);
        // The visor lies ahead of the helmet's centre, so the driver faces the nose.
        s.Detail(Shapes.RoundRect(Cx - 5, y(0.5f) - 3, 10, 3, 1.5f), Palette.Navy.Shade(0.2f));
    }
}
