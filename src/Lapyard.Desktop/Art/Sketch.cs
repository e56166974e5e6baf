using SkiaSharp;

namespace Lapyard.Desktop.Art;

/// <summary>
/// Collects the filled shapes of one picture and paints them with the house style: one navy
/// outline around the union of everything (so overlapping parts read as one object), the
/// fills in order on top, thin detail lines last, and a soft drop shadow under all of it.
/// </summary>
internal sealed class Sketch : IDisposable
{
    private readonly List<Item> items = [];
    private readonly List<SKPath> silhouette = [];

    private readonly record struct Item(SKPath Path, SKPaint Paint, bool OwnsPath);

    /// <summary>Fills a shape that belongs to the outlined silhouette.</summary>
    public void Fill(SKPath path, SKColor color)
    {
        items.Add(new Item(path, new SKPaint { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill }, true));
        silhouette.Add(path);
    }

    /// <summary>Fills a shape with a shader (gradients); part of the silhouette.</summary>
    public void Fill(SKPath path, SKShader shader)
    {
        items.Add(new Item(path, new SKPaint { Shader = shader, IsAntialias = true, Style = SKPaintStyle.Fill }, true));
        silhouette.Add(path);
    }

    /// <summary>Fills a detail that sits inside the silhouette (highlights, decals); not outlined.</summary>
    public void Detail(SKPath path, SKColor color)
    {
        items.Add(new Item(path, new SKPaint { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill }, true));
    }

    /// <summary>Strokes a detail line (panel seams, spokes) inside the silhouette.</summary>
    public void Line(SKPath path, float width, SKColor color)
    {
        items.Add(new Item(path, new SKPaint
        {
            Color = color,
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = width,
            StrokeCap = SKStrokeCap.Round,
            StrokeJoin = SKStrokeJoin.Round,
        }, true));
    }

    /// <summary>
    /// Paints everything. <paramref name="outline"/> is the visible outline width and
    /// <paramref name="shadow"/> the shadow's drop (0 for none), both in the canvas's units.
    /// </summary>
    public void Paint(SKCanvas canvas, float outline, float shadow, SKColor? outlineColor = null)
    {
        using var layerPaint = new SKPaint();
        if (shadow > 0)
        {
            layerPaint.ImageFilter = SKImageFilter.CreateDropShadow(
                0, shadow, shadow * 0.6f, shadow * 0.6f, Palette.Shadow);
        }
        canvas.SaveLayer(layerPaint);

        if (outline > 0 && silhouette.Count > 0)
        {
            using var union = Union(silhouette);
            using var stroke = new SKPaint
            {
                Color = outlineColor ?? Palette.Navy,
                IsAntialias = true,
                Style = SKPaintStyle.StrokeAndFill,
                StrokeWidth = outline * 2,
                StrokeJoin = SKStrokeJoin.Round,
            };
            canvas.DrawPath(union, stroke);
        }
        foreach (var item in items) canvas.DrawPath(item.Path, item.Paint);
        canvas.Restore();
    }

    /// <summary>The union of shapes; falls back to drawing them all if path ops give up.</summary>
    public static SKPath Union(IReadOnlyList<SKPath> paths)
    {
        using var builder = new SKPath.OpBuilder();
        foreach (var p in paths) builder.Add(p, SKPathOp.Union);
        var result = new SKPath();
        if (builder.Resolve(result)) return result;
        result.Dispose();
        using var all = new SKPathBuilder();
        foreach (var p in paths) all.AddPath(p, SKPathAddMode.Append);
        return all.Detach();
    }

    public void Dispose()
    {
        foreach (var item in items)
        {
            item.Paint.Dispose();
            if (item.OwnsPath) item.Path.Dispose();
        }
        items.Clear();
        silhouette.Clear();
    }
}

/// <summary>Small constructors for the shapes every painter uses.</summary>
internal static class Shapes
{
    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r, SKPathDirection.Clockwise);
        return b.Detach();
    }

    public static SKPath Rect(float x, float y, float w, float h)
    {
        using var b = new SKPathBuilder();
        b.AddRect(new SKRect(x, y, x + w, y + h), SKPathDirection.Clockwise);
        return b.Detach();
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(cx, cy, r, SKPathDirection.Clockwise);
        return b.Detach();
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        using var b = new SKPathBuilder();
        b.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), SKPathDirection.Clockwise);
        return b.Detach();
    }

    public static SKPath Poly(params SKPoint[] pts)
    {
        using var b = new SKPathBuilder();
        b.AddPoly(pts, true);
        return b.Detach();
    }

    public static SKPath Poly(IReadOnlyList<SKPoint> pts) => Poly(pts.ToArray());

    /// <summary>A polygon with every corner rounded by up to <paramref name="r"/>.</summary>
    public static SKPath RoundPoly(float r, params SKPoint[] pts)
    {
        using var b = new SKPathBuilder();
        int n = pts.Length;
        b.MoveTo(Mid(pts[n - 1], pts[0]));
        for (int i = 0; i < n; i++)
        {
            var corner = pts[i];
            var next = pts[(i + 1) % n];
            var prev = pts[(i + n - 1) % n];
            float limit = Math.Min(Dist(prev, corner), Dist(corner, next)) * 0.5f;
            b.ArcTo(corner, Mid(corner, next), Math.Min(r, limit));
        }
        b.Close();
        return b.Detach();
    }

    public static SKPath Line(float x0, float y0, float x1, float y1)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(x0, y0);
        b.LineTo(x1, y1);
        return b.Detach();
    }

    /// <summary>An open polyline through the points (for strokes).</summary>
    public static SKPath Polyline(params SKPoint[] pts)
    {
        using var b = new SKPathBuilder();
        b.AddPoly(pts, false);
        return b.Detach();
    }

    /// <summary>An arc of a circle, angles in degrees clockwise from the +x axis (for strokes).</summary>
    public static SKPath Arc(float cx, float cy, float r, float startDeg, float sweepDeg)
    {
        using var b = new SKPathBuilder();
        b.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), startDeg, sweepDeg);
        return b.Detach();
    }

    /// <summary>A pie slice of a circle, angles in degrees clockwise from the +x axis.</summary>
    public static SKPath Wedge(float cx, float cy, float r, float startDeg, float sweepDeg)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(cx, cy);
        b.ArcTo(new SKRect(cx - r, cy - r, cx + r, cy + r), startDeg, sweepDeg, false);
        b.Close();
        return b.Detach();
    }

    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotationDeg = -90)
    {
        var pts = new SKPoint[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            float a = (rotationDeg + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Poly(pts);
    }

    /// <summary>A rounded star (soft points), for badges and effects.</summary>
    public static SKPath SoftStar(float cx, float cy, float outer, float inner, float round, int points = 5)
    {
        var pts = new SKPoint[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            float a = (-90 + i * 180f / points) * MathF.PI / 180f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return RoundPoly(round, pts);
    }

    /// <summary>Parses SVG path data (as written in the icon sources) into a path.</summary>
    public static SKPath Svg(string data) => SKPath.ParseSvgPathData(data) ?? new SKPath();

    public static SKPath Transformed(SKPath path, SKMatrix m)
    {
        path.Transform(in m);
        return path;
    }

    public static SKPath Union(params SKPath[] paths)
    {
        var result = Sketch.Union(paths);
        foreach (var p in paths) p.Dispose();
        return result;
    }

    public static SKPath Difference(SKPath a, SKPath b)
    {
        var result = a.Op(b, SKPathOp.Difference) ?? new SKPath(a);
        a.Dispose();
        b.Dispose();
        return result;
    }

    public static SKPoint Mid(SKPoint a, SKPoint b) => new((a.X + b.X) / 2, (a.Y + b.Y) / 2);

    public static float Dist(SKPoint a, SKPoint b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));
}
