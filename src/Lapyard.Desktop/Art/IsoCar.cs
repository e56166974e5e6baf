/*
 * Draws a parked car of any style from the numbers in its family's Shape. Draw picks the shape,
 * centres it and collects the parts in one Sketch from back to front: far wheels, body with its
 * details or the open racer, then near wheels. Parts are given in car units and turned into screen
 * points by At. Solid parts take their profile from Outline and pass it to Slab, which sweeps it
 * along the depth axis and shades the faces. The order of the calls matters, because there is no
 * depth test and later parts simply cover earlier ones.
 */
using SkiaSharp;

namespace Lapyard.Desktop.Art;

/// <summary>
/// The parked picture: a three-quarter view built like a tiny 3D model. Each part is a side
/// profile pushed back along a depth axis (down-left to up-right); the faces that the push
/// sweeps out are shaded by which way they point (tops light, fronts darker, the windscreen
/// glass), so every family gets a consistent solid look from a handful of numbers.
/// </summary>
internal static class IsoCar
{
    /// <summary>
    /// The size of the picture; the art library registers the parked cars with it, so it also sets
    /// their proportions.
    /// </summary>
    public const float Width = 160, Height = 120;
    /// <summary>
    /// Where the car's origin, the road under the near side of its tail, lands on the screen before
    /// centring.
    /// </summary>
    private const float OriginX = 10, Ground = 106;
    /// <summary>
    /// The screen offset for one unit of depth, to the right and up, since y grows downwards. A
    /// depth of 48 shifts a point by (23.04, -15.84).
    /// </summary>
    private static readonly SKPoint DepthAxis = new(0.48f, -0.33f);

    /// <summary>The side profile of a family, in units with x forward from the tail and z up from the road.</summary>
    private sealed record Shape(
        float Len = 104, float Belt = 27, float Clear = 7, float WheelR = 10.5f,
        float RearWheel = 0.2f, float FrontWheel = 0.8f,
        float Cab0 = 30, float Cab1 = 40, float Cab2 = 66, float Cab3 = 80, float Roof = 19,
        float NoseDrop = 5, float TailDrop = 3, float Depth = 48, float Round = 8, float CabRound = 5,
        bool Cabin = true, int SideWindows = 2);

    /// <summary>
    /// What an entry leaves out comes from the record's defaults. RearWheel and FrontWheel are
    /// shares of Len. Cab0 to Cab3 are the x positions of the cabin's rear foot, rear roof edge,
    /// front roof edge and windscreen foot; they must rise in that order, and Cab3 + 4 must stay
    /// behind the nose. Roof is measured up from Belt.
    /// </summary>
    private static Shape ShapeOf(Body body) => body switch
    {
        Body.Compact => new(Len: 78, Belt: 26, Cab0: 16, Cab1: 22, Cab2: 48, Cab3: 60, Roof: 22, Round: 12, CabRound: 8, NoseDrop: 6, RearWheel: 0.2f, FrontWheel: 0.8f, SideWindows: 1, Depth: 46),
        Body.Hatchback => new(Len: 92, Belt: 27, Cab0: 10, Cab1: 14, Cab2: 52, Cab3: 66, Roof: 21, Round: 9, TailDrop: 1),
        Body.Sedan => new(Len: 112, Belt: 26, Cab0: 28, Cab1: 38, Cab2: 66, Cab3: 80, Roof: 19),
        Body.Van => new(Len: 104, Belt: 30, Clear: 8, Cab0: 3, Cab1: 4, Cab2: 78, Cab3: 92, Roof: 30, Round: 7, CabRound: 6, NoseDrop: 4, SideWindows: 3, Depth: 50),
        Body.Pickup => new(Len: 114, Belt: 30, Clear: 10, WheelR: 12, Cab0: 46, Cab1: 48, Cab2: 70, Cab3: 82, Roof: 21, Round: 6, SideWindows: 1, Depth: 50),
        Body.Suv => new(Len: 108, Belt: 32, Clear: 11, WheelR: 12.5f, Cab0: 8, Cab1: 10, Cab2: 68, Cab3: 80, Roof: 24, Round: 8, NoseDrop: 4, SideWindows: 3, Depth: 52),
        Body.Classic => new(Len: 94, Belt: 26, Cab0: 20, Cab1: 30, Cab2: 52, Cab3: 66, Roof: 24, Round: 18, CabRound: 9, NoseDrop: 8, TailDrop: 10, SideWindows: 1),
        Body.Coupe => new(Len: 108, Belt: 24, Cab0: 28, Cab1: 40, Cab2: 62, Cab3: 78, Roof: 17, SideWindows: 1),
        Body.Muscle => new(Len: 118, Belt: 27, Clear: 6, WheelR: 11.5f, Cab0: 34, Cab1: 44, Cab2: 66, Cab3: 78, Roof: 16, NoseDrop: 3, TailDrop: 1, Round: 5, SideWindows: 1, Depth: 50),
        Body.Rally => new(Len: 96, Belt: 27, Clear: 9, Cab0: 14, Cab1: 18, Cab2: 54, Cab3: 68, Roof: 20, Round: 8),
        Body.Offroad => new(Len: 106, Belt: 30, Clear: 18, WheelR: 17, Cab0: 16, Cab1: 20, Cab2: 62, Cab3: 72, Roof: 22, Round: 6, CabRound: 4, NoseDrop: 2, SideWindows: 2, Depth: 54),
        Body.Limo => new(Len: 138, Belt: 25, Cab0: 28, Cab1: 36, Cab2: 96, Cab3: 108, Roof: 18, RearWheel: 0.16f, FrontWheel: 0.84f, SideWindows: 4),
        Body.Sports => new(Len: 112, Belt: 21, Clear: 5, Cab0: 40, Cab1: 50, Cab2: 68, Cab3: 82, Roof: 14, NoseDrop: 6, Round: 9, CabRound: 7, SideWindows: 1),
        Body.Gt => new(Len: 118, Belt: 22, Clear: 5, WheelR: 11, Cab0: 40, Cab1: 52, Cab2: 70, Cab3: 84, Roof: 15, NoseDrop: 7, TailDrop: 2, Round: 9, SideWindows: 1, Depth: 50),
        Body.Supercar => new(Len: 118, Belt: 19, Clear: 4, WheelR: 11, Cab0: 36, Cab1: 52, Cab2: 66, Cab3: 86, Roof: 13, NoseDrop: 9, TailDrop: 0, Round: 7, CabRound: 6, SideWindows: 1, Depth: 52),
        Body.Future => new(Len: 118, Belt: 20, Clear: 6, WheelR: 9, Cab0: 30, Cab1: 46, Cab2: 66, Cab3: 88, Roof: 15, NoseDrop: 10, TailDrop: 2, Round: 12, CabRound: 6, SideWindows: 1, Depth: 52),
        Body.Hyper => new(Len: 124, Belt: 18, Clear: 4, WheelR: 11.5f, Cab0: 40, Cab1: 54, Cab2: 68, Cab3: 88, Roof: 12, NoseDrop: 9, TailDrop: 0, Round: 6, CabRound: 8, SideWindows: 1, Depth: 54),
        Body.Race => new(Len: 124, Belt: 13, Clear: 5, WheelR: 12, RearWheel: 0.17f, FrontWheel: 0.8f, Cabin: false, NoseDrop: 6, TailDrop: 0, Round: 5, Depth: 54),
        _ => new(),
    };

    public static void Draw(SKCanvas canvas, CarStyle style)
    {
        var shape = ShapeOf(style.Body);
        // Centre the car in the picture whatever its length.
        float extent = shape.Len + DepthAxis.X * shape.Depth;
        canvas.Save();
        // At adds OriginX to each point, so it is taken off again here. A sedan is 112 + 0.48 * 48
        // = 135.04 wide, which leaves 12.48 free on each side.
        canvas.Translate((Width - extent) / 2 - OriginX, 0);
        using var s = new Sketch();
        var paint = style.Paint;
        float d = shape.Depth;
        bool race = style.Body == Body.Race;
        // The wheel shares become positions along the car, so wheels move with the length.
        float rearX = shape.Len * shape.RearWheel, frontX = shape.Len * shape.FrontWheel;

        // Far wheels first: they peek out under the body.
        Wheel(s, style, shape, rearX, d * (race ? 1.0f : 0.9f), far: true);
        // The racer has no body sides to hide its wheels, so they stand at the full depth; on the
        // others they are a tenth further in.
        Wheel(s, style, shape, frontX, d * (race ? 1.0f : 0.9f), far: true);

        // The racer shares only the wheels with the other families. Its body brings its own wings
        // and skips the cabin, side and front details.
        if (race) RaceBody(s, style, shape);
        else
        {
            float belt = shape.Belt;
            // The corners run forward along the underside, up the nose, and back over the bonnet
            // and belt line to the tail. For a sedan the bonnet falls from height 26 at x = 84 to
            // 21 at x = 112, which is where NoseDrop acts.
            var body = Outline(shape.Round,
                new(0, shape.Clear + 2), new(4, shape.Clear), new(shape.Len - 4, shape.Clear), new(shape.Len, shape.Clear + 3),
                new(shape.Len, belt - shape.NoseDrop), new(shape.Cab3 + 4, belt), new(4, belt), new(0, belt - shape.TailDrop));
            // The near face lies at depth 0, and the details on the flank are placed at that same
            // depth.
            Slab(s, body, 0, d, top: paint.Shade(0.22f), front: paint.Shade(-0.14f), near: paint, isCabin: false);
            if (style.Body == Body.Pickup) PickupBed(s, shape);
            if (shape.Cabin) Cabin(s, style, shape);
            SideDetails(s, style, shape);
            FrontDetails(s, style, shape);
            // Boxy families get no wing even when their tier would grant one. The racer never
            // comes here, as its rear wing is part of RaceBody.
            if (style.Spoiler && style.Body is not (Body.Van or Body.Suv or Body.Limo or Body.Pickup)) Spoiler(s, style, shape);
            if (style.Body == Body.Offroad) RoofLights(s, shape);
        }

        // The near wheels come last so that they cover the lower edge of the body, which has no
        // wheel arches cut into it.
        Wheel(s, style, shape, rearX, 0, far: false);
        Wheel(s, style, shape, frontX, 0, far: false);

        s.Paint(canvas, 2.6f, 3.2f);
        // Undoes the centring, so the caller's canvas is left as it was.
        canvas.Restore();
    }

    /// <summary>Screen position of a point on the car: x along, z up, depth back.</summary>
    private static SKPoint At(float x, float z, float depth) =>
        new(OriginX + x + DepthAxis.X * depth, Ground - z + DepthAxis.Y * depth);

    /// <summary>A rounded profile flattened to points (x, z) in car units.</summary>
    private static SKPoint[] Outline(float round, params SKPoint[] pts)
    {
        using var path = Shapes.RoundPoly(round, pts);
        // The true closes the path for measuring, so the stretch from the last corner back to the
        // first counts too.
        using var measure = new SKPathMeasure(path, true);
        float length = measure.Length;
        // About one point per 1.2 units, but at least 8, so tiny parts keep a shape: a length of
        // 240 gives 200 points, a length of 6 gives 8 and not 5.
        int n = Math.Max(8, (int)(length / 1.2f));
        var result = new SKPoint[n];
        for (int i = 0; i < n; i++)
        {
            // i / n stops short of the full length, so the first point is not repeated at the end.
            // Slab relies on this and closes the outline itself by wrapping the index.
            measure.GetPosition(length * i / n, out var p);
            result[i] = p;
        }
        return result;
    }

    /// <summary>
    /// A profile swept from depth d0 to d1: the visible swept faces in runs shaded by facing,
    /// then the near face on top.
    /// </summary>
    private static void Slab(Sketch s, SKPoint[] profile, float d0, float d1, SKColor top, SKColor front, SKColor near, bool isCabin)
    {
        int n = profile.Length;
        var screen = new SKPoint[n];
        for (int i = 0; i < n; i++) screen[i] = At(profile[i].X, profile[i].Y, d0);
        // The screen offset from the near outline to the far one. The far outline is never built;
        // its points are the near ones plus this.
        var push = new SKPoint(DepthAxis.X * (d1 - d0), DepthAxis.Y * (d1 - d0));

        // The sum gives twice the signed area, and only its sign is used. It tells which way round
        // the profile runs: the body lists its corners one way and the cabin the other, and
        // without this the cabin's normals would point inwards.
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var a = screen[i];
            var b = screen[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        float sign = area > 0 ? 1 : -1;

        // Classify each edge: hidden (-1), top (0) or front / glass (1).
        var kind = new int[n];
        for (int i = 0; i < n; i++)
        {
            var a = screen[i];
            var b = screen[(i + 1) % n];
            float ex = b.X - a.X, ey = b.Y - a.Y;
            float len = MathF.Sqrt(ex * ex + ey * ey);
            // An edge without length has no direction; hiding it avoids a division by zero.
            if (len < 1e-4f) { kind[i] = -1; continue; }
            // Outward normal for the polygon's winding.
            float nx = sign * ey / len, ny = -sign * ex / len;
            // A swept face is seen when its edge looks along the push, up or to the right. Top and
            // nose pass, while tail and underside fail and are covered by the near face.
            bool visible = nx * push.X + ny * push.Y > 1e-4f;
            // ny is -1 for a level top. The cabin asks for a flatter face before calling it top,
            // so that sloping windscreens stay glass. A sedan's rises 20 over 14 units, which
            // gives ny of about -0.57: under the body's limit of -0.55 it would be painted as
            // roof, under -0.8 it is glass.
            kind[i] = !visible ? -1 : ny < (isCabin ? -0.8f : -0.55f) ? 0 : 1;
        }
        // Runs of equal kind become one face each, so no seams show inside a face.
        int startIdx = Array.FindIndex(kind, k => k == -1);
        // With no hidden edge the walk starts at the first one; the loop still visits each edge
        // once.
        if (startIdx < 0) startIdx = 0;
        int j = 0;
        while (j < n)
        {
            int i0 = (startIdx + j) % n;
            int k = kind[i0];
            int run = 1;
            while (j + run < n && kind[(startIdx + j + run) % n] == k) run++;
            if (k >= 0)
            {
                // A run of edges has one more point than edges, and each point is needed near and
                // far: three edges make eight points.
                var pts = new List<SKPoint>(run * 2 + 2);
                for (int r = 0; r <= run; r++) pts.Add(screen[(i0 + r) % n]);
                // The far points go in reverse order, so the polygon closes around the strip
                // instead of crossing itself.
                for (int r = run; r >= 0; r--) { var p = screen[(i0 + r) % n]; pts.Add(new SKPoint(p.X + push.X, p.Y + push.Y)); }
                s.Fill(Shapes.Poly(pts), k == 0 ? top : front);
            }
            j += run;
        }
        // The near face goes on last and hides the inner borders of the swept faces.
        s.Fill(Shapes.Poly(screen), near);
    }

    private static void Cabin(Sketch s, CarStyle style, Shape sh)
    {
        // The cabin's foot sinks one unit below the belt line, so no gap shows between cabin and
        // body.
        float b = sh.Belt - 1, t = sh.Belt + sh.Roof;
        var profile = Outline(sh.CabRound, new(sh.Cab0, b), new(sh.Cab1, t), new(sh.Cab2, t), new(sh.Cab3, b));
        // Makes the cabin narrower than the body by 8 % of the depth on each side, 3.84 units for
        // a depth of 48. What is drawn on its side must use the same inset to lie on its surface.
        float inset = sh.Depth * 0.08f;
        var roof = style.Body == Body.Limo ? Palette.Navy.Shade(0.15f) : style.Paint.Shade(0.3f);
        // The front colour is glass because the cabin's only front-facing swept face is the
        // windscreen.
        Slab(s, profile, inset, sh.Depth - inset, top: roof, front: Palette.Glass, near: style.Paint.Shade(0.04f), isCabin: true);

        // Side windows on the near face, split by pillars.
        float m = 3.2f;
        float wb = b + 2.5f, wt = t - 3.2f;
        // The span that the pillars divide, pulled in by the margin and about a third of each
        // slope. For a sedan it runs from 34.7 to 71.9.
        float x0 = sh.Cab0 + m + (sh.Cab1 - sh.Cab0) * 0.35f, x1 = sh.Cab3 - m - (sh.Cab3 - sh.Cab2) * 0.35f;
        var glass = Shapes.RoundPoly(2.2f,
            At(sh.Cab0 + m + 1.5f, wb, inset), At(sh.Cab1 + m * 0.6f, wt, inset), At(sh.Cab2 - m * 0.6f, wt, inset), At(sh.Cab3 - m - 1.5f, wb, inset));
        s.Detail(glass, Palette.GlassDark);
        int panes = sh.SideWindows;
        // Starts at 1, so one window gets no pillar and a limousine's four get three. A sedan's
        // single pillar stands at 53.3.
        for (int i = 1; i < panes; i++)
        {
            float x = x0 + (x1 - x0) * i / panes;
            // Half a unit taller than the glass at both ends, so no dark line remains above or
            // below; its colour is that of the cabin's near face.
            var pillar = Shapes.Poly(At(x - 1.4f, wb - 0.5f, inset), At(x + 1.4f, wb - 0.5f, inset), At(x + 1.4f, wt + 0.5f, inset), At(x - 1.4f, wt + 0.5f, inset));
            s.Detail(pillar, style.Paint.Shade(0.04f));
        }
        // A glint across the glass.
        var glint = Shapes.Poly(At(sh.Cab2 - 9, wt - 0.2f, inset), At(sh.Cab2 - 5, wt - 0.2f, inset), At(sh.Cab2 - 11, wb + 0.5f, inset), At(sh.Cab2 - 15, wb + 0.5f, inset));
        s.Detail(glint, SKColors.White.Alpha(0.45f));
        // The or belongs to the pattern, so Fancy is required for each of the three families.
        if (style.Fancy && style.Body is Body.Sedan or Body.Limo or Body.Suv)
            s.Line(Shapes.Polyline(At(sh.Cab1 + 2, t + 0.1f, inset + 3), At(sh.Cab2 - 2, t + 0.1f, inset + 3)), 1.2f, Palette.Rim);
    }

    /// <summary>
    /// Works on the near flank at depth 0 and must follow Cabin, since the twin stripes also cross
    /// the roof.
    /// </summary>
    private static void SideDetails(Sketch s, CarStyle style, Shape sh)
    {
        var seam = style.Paint.Shade(-0.25f);
        // Door seam and handle.
        if (sh.Cabin)
        {
            // Slightly ahead of the roof's middle; for a sedan (38 + 66) / 2 + 2 = 54.
            float doorX = (sh.Cab1 + sh.Cab2) / 2 + 2;
            s.Line(Shapes.Line(At(doorX, sh.Clear + 5, 0).X, At(doorX, sh.Clear + 5, 0).Y, At(doorX, sh.Belt - 2, 0).X, At(doorX, sh.Belt - 2, 0).Y), 0.9f, seam);
            var h = At(doorX - 7, sh.Belt - 5, 0);
            s.Detail(Shapes.RoundRect(h.X, h.Y, 4.5f, 1.6f, 0.8f), seam);
        }
        // Stripes: a band along the near side and twin stripes over the top.
        if (style.Stripes)
        {
            // Starts at 42 % of the flank's height. A coupe, with its flank from 7 to 24, gets the
            // band from about 14.1 to 17.5.
            float z0 = sh.Clear + (sh.Belt - sh.Clear) * 0.42f, z1 = z0 + 3.4f;
            s.Detail(Shapes.Poly(At(3, z0, 0), At(sh.Len - 3, z0, 0), At(sh.Len - 3, z1, 0), At(3, z1, 0)), style.Trim);
            TopStripe(s, style, sh, 0.36f, 0.46f);
            // 0.54 to 0.64 mirrors 0.36 to 0.46 about the car's middle, so the pair stays centred
            // at any depth.
            TopStripe(s, style, sh, 0.54f, 0.64f);
        }
        if (style.Body == Body.Rally)
        {
            // Livery: a race number disc on the door.
            var c = At((sh.Cab1 + sh.Cab2) / 2 - 5, sh.Clear + (sh.Belt - sh.Clear) * 0.5f, 0);
            s.Detail(Shapes.Circle(c.X, c.Y, 5.8f), style.Trim);
            s.Detail(Shapes.Circle(c.X, c.Y, 4.2f), Palette.White);
            s.Line(Shapes.Line(c.X, c.Y - 2.5f, c.X, c.Y + 2.5f), 1.4f, Palette.Navy);
        }
        if (style.Body == Body.Future)
        {
            // Glowing light strip along the flank.
            float z = sh.Clear + 6;
            // The front end is 2 units higher than the rear, so the strip climbs towards the nose.
            s.Detail(Shapes.Poly(At(6, z, 0), At(sh.Len - 8, z + 2, 0), At(sh.Len - 8, z + 4, 0), At(6, z + 2, 0)), style.Trim);
        }
        // As with the roof line, the tier applies to all three families in the pattern.
        if (style.Tier >= 4 && style.Body is Body.Hyper or Body.Supercar or Body.Gt)
        {
            // Side intake ahead of the rear wheel.
            float x = sh.Len * sh.RearWheel + sh.WheelR + 4;
            // x starts 4 units ahead of the rear tyre's edge, so the wheel drawn later does not
            // cover the intake.
            s.Detail(Shapes.Poly(At(x, sh.Clear + 4, 0), At(x + 14, sh.Clear + 4, 0), At(x + 6, sh.Belt - 5, 0)), Palette.Navy.Shade(0.1f));
        }
        // Tail light on the near rear corner.
        var tl = At(1.2f, sh.Belt - sh.TailDrop - 4.5f, 0);
        s.Detail(Shapes.RoundRect(tl.X - 0.5f, tl.Y - 1.5f, 3, 3.2f, 1), Palette.TailLight);
    }

    /// <summary>
    /// Paints one stripe in two pieces, bonnet and roof, and leaves the windscreen between them
    /// free. u0 and u1 are shares of the depth.
    /// </summary>
    private static void TopStripe(Sketch s, CarStyle style, Shape sh, float u0, float u1)
    {
        float z = sh.Belt + 0.1f;
        float d0 = sh.Depth * u0, d1 = sh.Depth * u1;
        // The front end is lowered by half of NoseDrop to go along with the sloping bonnet.
        s.Detail(Shapes.Poly(At(sh.Cab3 + 3, z, d0), At(sh.Len - 5, z - sh.NoseDrop * 0.5f, d0), At(sh.Len - 5, z - sh.NoseDrop * 0.5f, d1), At(sh.Cab3 + 3, z, d1)), style.Trim);
        if (sh.Cabin)
        {
            float zr = sh.Belt + sh.Roof + 0.1f;
            s.Detail(Shapes.Poly(At(sh.Cab1 + 2, zr, d0), At(sh.Cab2 - 2, zr, d0), At(sh.Cab2 - 2, zr, d1), At(sh.Cab1 + 2, zr, d1)), style.Trim);
        }
    }

    private static void FrontDetails(Sketch s, CarStyle style, Shape sh)
    {
        // A hair ahead of the nose. The points below share this x and differ in height and depth,
        // which lays them on the front face.
        float x = sh.Len + 0.1f;
        float zTop = sh.Belt - sh.NoseDrop - 3.5f;
        // Follows the nose but stays at least 5 above the underside. A sedan's lights sit at 16; a
        // hypercar's low nose would give 4, so it gets 9.
        float zLight = Math.Max(sh.Clear + 5, zTop - 1.5f);
        float d = sh.Depth;
        // Grille between the headlights.
        var grille = Shapes.Poly(At(x, sh.Clear + 3.5f, d * 0.3f), At(x, sh.Clear + 3.5f, d * 0.7f), At(x, zLight - 2.5f, d * 0.7f), At(x, zLight - 2.5f, d * 0.3f));
        s.Detail(grille, Palette.Navy.Shade(0.15f));
        if (style.Fancy)
        {
            s.Line(Shapes.Polyline(At(x, (sh.Clear + 3.5f + zLight - 2.5f) / 2, d * 0.32f), At(x, (sh.Clear + 3.5f + zLight - 2.5f) / 2, d * 0.68f)), 0.9f, Palette.Rim);
        }
        // The two shares add up to 1, which puts the lights at equal distances from both sides.
        foreach (float u in new[] { 0.14f, 0.86f })
        {
            var c = At(x, zLight, d * u);
            s.Detail(Shapes.Oval(c.X, c.Y, 3.2f, 2.4f), Palette.Headlight);
            s.Detail(Shapes.Oval(c.X - 0.6f, c.Y - 0.6f, 1.1f, 0.9f), Palette.White);
        }
        // Bumper.
        var bump = Shapes.Poly(At(x, sh.Clear + 0.5f, d * 0.05f), At(x, sh.Clear + 0.5f, d * 0.95f), At(x, sh.Clear + 2.6f, d * 0.95f), At(x, sh.Clear + 2.6f, d * 0.05f));
        s.Detail(bump, style.Fancy ? Palette.Rim : style.Paint.Shade(-0.3f));
    }

    private static void Spoiler(Sketch s, CarStyle style, Shape sh)
    {
        // From tier 4 on the wing stands higher, and further down it also takes the trim colour.
        float z = sh.Belt + (style.Tier >= 4 ? 8 : 5.5f);
        float d = sh.Depth;
        // Struts then the wing itself, swept across the car.
        foreach (float u in new[] { 0.2f, 0.8f })
        {
            // The struts come before the wing and reach up to its underside, so the wing covers
            // their ends.
            s.Fill(Shapes.Poly(At(4, sh.Belt - 1, d * u), At(7, sh.Belt - 1, d * u), At(7, z, d * u), At(4, z, d * u)), Palette.Navy.Shade(0.2f));
        }
        var wing = Outline(1.2f, new(-2, z), new(14, z + 0.5f), new(14, z + 3.2f), new(-2, z + 3.5f));
        var wingColor = style.Tier >= 4 ? style.Trim : style.Paint.Shade(-0.1f);
        // The wing sticks out one unit beyond the body on both sides, so its near face starts at
        // depth -1.
        Slab(s, wing, -1, d + 1, top: wingColor.Shade(0.25f), front: wingColor.Shade(-0.2f), near: wingColor, isCabin: false);
    }

    private static void PickupBed(Sketch s, Shape sh)
    {
        float z = sh.Belt + 0.1f, d = sh.Depth;
        // The opening ends 3 units behind the cabin and leaves a rim of body colour along both
        // sides.
        s.Detail(Shapes.Poly(At(4, z, d * 0.12f), At(sh.Cab0 - 3, z, d * 0.12f), At(sh.Cab0 - 3, z, d * 0.9f), At(4, z, d * 0.9f)), Palette.Navy.Shade(0.25f));
        s.Detail(Shapes.Poly(At(4, z, d * 0.12f), At(sh.Cab0 - 3, z, d * 0.12f), At(sh.Cab0 - 3, z - 3, d * 0.12f), At(4, z - 3, d * 0.12f)), Palette.Navy.Shade(0.4f));
    }

    private static void RoofLights(Sketch s, Shape sh)
    {
        float z = sh.Belt + sh.Roof + 1.5f, d = sh.Depth;
        var bar = Outline(1, new(sh.Cab2 - 10, z), new(sh.Cab2 - 2, z), new(sh.Cab2 - 2, z + 3), new(sh.Cab2 - 10, z + 3));
        // The swept front face takes the headlight colour, so the bar shines forward while its top
        // and side stay dark.
        Slab(s, bar, d * 0.15f, d * 0.85f, top: Palette.Navy.Shade(0.3f), front: Palette.Headlight, near: Palette.Navy.Shade(0.2f), isCabin: false);
    }

    /// <summary>
    /// Builds the open racer from back to front. Only the nose and the front wing follow Len, while
    /// the rear wing, the pods and the cockpit use fixed x positions. A change of Len therefore
    /// stretches the nose and moves the wheels but not the rest.
    /// </summary>
    private static void RaceBody(Sketch s, CarStyle style, Shape sh)
    {
        float d = sh.Depth, c = sh.Clear + 1, len = sh.Len;
        var paint = style.Paint;
        // Rear wing (behind) and the narrow tub with its nose cone.
        var rearWing = Outline(1, new(-3, 22), new(12, 22), new(12, 26), new(-3, 26));
        foreach (float u in new[] { 0.3f, 0.7f })
            s.Fill(Shapes.Poly(At(4, c + 6, d * u), At(7, c + 6, d * u), At(7, 23, d * u), At(4, 23, d * u)), Palette.Navy.Shade(0.2f));
        // The struts drawn before it end at 23, one unit inside the wing, which starts at 22.
        Slab(s, rearWing, -2, d + 2, top: style.Trim, front: style.Trim.Shade(-0.25f), near: paint.Shade(-0.1f), isCabin: false);

        var pods = Outline(5, new(8, c), new(78, c), new(78, c + 11), new(20, c + 12), new(8, c + 9));
        Slab(s, pods, d * 0.12f, d * 0.88f, top: paint.Shade(0.2f), front: paint.Shade(-0.15f), near: paint.Shade(-0.05f), isCabin: false);
        var tub = Outline(4, new(10, c + 2), new(len, c + 1), new(len, c + 5), new(58, c + 14), new(26, c + 16), new(12, c + 13));
        // The tub takes the middle 36 % of the depth and rises above the pods, so it must be drawn
        // after them.
        Slab(s, tub, d * 0.32f, d * 0.68f, top: paint.Shade(0.25f), front: paint.Shade(-0.15f), near: paint, isCabin: false);

        // Driver's helmet in the cockpit.
        var head = At(44, c + 18, d * 0.5f);
        s.Fill(Shapes.Circle(head.X, head.Y, 5.5f), style.Trim);
        // The visor is shifted forward from the helmet's centre, so the driver looks towards the
        // nose.
        s.Detail(Shapes.RoundRect(head.X - 1, head.Y - 2.2f, 6, 2.6f, 1.2f), Palette.Navy);
        // Number stripe and front wing.
        s.Detail(Shapes.Poly(At(60, c + 4, d * 0.32f), At(68, c + 4, d * 0.32f), At(66, c + 10, d * 0.32f), At(58, c + 11, d * 0.32f)), style.Trim);
        var frontWing = Outline(1, new(len - 12, c - 1), new(len + 4, c - 1), new(len + 4, c + 2), new(len - 12, c + 2));
        // Reaches 3 units past the body on both sides and 4 past the nose, hence its place after
        // the tub.
        Slab(s, frontWing, -3, d + 3, top: style.Trim, front: style.Trim.Shade(-0.25f), near: paint.Shade(-0.1f), isCabin: false);
    }

    private static void Wheel(Sketch s, CarStyle style, Shape sh, float x, float depth, bool far)
    {
        float r = sh.WheelR;
        // The centre's height equals the radius, so the tyre touches the road at height 0 whatever
        // its size.
        var c = At(x, r, depth);
        // A second circle 5 units further back gives the near tyre its thickness.
        var back = At(x, r, depth + 5);
        if (far)
        {
            // Little of a far wheel is seen, so a dark disc without rim or spokes is enough.
            s.Fill(Shapes.Circle(c.X, c.Y, r), Palette.Tyre.Shade(-0.2f));
            return;
        }
        s.Fill(Shapes.Circle(back.X, back.Y, r), Palette.Tyre.Shade(-0.15f));
        // Fills the gap between the back and front circles from road to tyre top, so the two read
        // as one solid tyre.
        s.Fill(Shapes.Poly(At(x, 2 * r, depth), At(x, 2 * r, depth + 5), At(x, 0, depth + 5), At(x, 0, depth)), Palette.Tyre.Shade(-0.15f));
        s.Fill(Shapes.Circle(c.X, c.Y, r), Palette.Tyre);
        // Gold is tested first because a tier that earns it is also Fancy: 4 and up is gold, 2 and
        // 3 the bright rim, below that dull grey.
        var rim = style.GoldRims ? Palette.Gold : style.Fancy ? Palette.Rim : new SKColor(0x8A, 0x93, 0xA3);
        float rr = r * (style.Tier >= 1 ? 0.6f : 0.48f);
        s.Detail(Shapes.Circle(c.X, c.Y, rr), rim);
        if (style.Tier >= 1)
        {
            int spokes = style.Tier >= 3 ? 6 : 5;
            for (int i = 0; i < spokes; i++)
            {
                // The quarter turn back points the first spoke straight up; the others follow at
                // 72 degrees for five or 60 for six.
                float a = i * MathF.Tau / spokes - MathF.PI / 2;
                s.Line(Shapes.Line(c.X, c.Y, c.X + MathF.Cos(a) * rr * 0.85f, c.Y + MathF.Sin(a) * rr * 0.85f), r * 0.12f, rim.Shade(-0.35f));
            }
        }
        // Drawn after the spokes to cover the point where they meet.
        s.Detail(Shapes.Circle(c.X, c.Y, r * 0.16f), rim.Shade(-0.4f));
    }
}
