using System.Numerics;

namespace Lapyard.Platform.UI;

/// <summary>
/// A rectangle as laid out (<see cref="Layout"/>, in the space of its parent's layout) and the mapping
/// from that space to canvas pixels: canvas = Offset + Rotate(Rotation, Scale ⊙ p). Rotation is in
/// degrees, counter-clockwise as seen on the screen. Children are laid out inside <see cref="Layout"/>
/// and mapped through the same frame combined with their own scale and rotation about their pivot.
/// </summary>
public readonly struct UiFrame
{
    public UiFrame(UiRect layout, Vector2 scale, Vector2 offset, float rotation, Vector2 pivotPoint)
    {
        Layout = layout;
        Scale = scale;
        Offset = offset;
        Rotation = rotation;
        PivotPoint = pivotPoint;
    }

    public UiRect Layout { get; }
    public Vector2 Scale { get; }
    public Vector2 Offset { get; }
    public float Rotation { get; }
    /// <summary>The pivot in layout space.</summary>
    public Vector2 PivotPoint { get; }

    public static UiFrame Root(UiRect rect) => new(rect, Vector2.One, Vector2.Zero, 0, rect.Center);

    public Vector2 ToCanvas(Vector2 p) => Offset + Rotate(Rotation, Scale * p);

    /// <summary>A canvas point in layout space; false when the frame is scaled to nothing.</summary>
    public bool FromCanvas(Vector2 canvas, out Vector2 p)
    {
        p = default;
        if (Scale.X == 0 || Scale.Y == 0) return false;
        p = Rotate(-Rotation, canvas - Offset) / Scale;
        return true;
    }

    public bool Contains(Vector2 canvas) => FromCanvas(canvas, out var p) && Layout.Contains(p);

    /// <summary>The drawn size in canvas pixels.</summary>
    public Vector2 CanvasSize => new(MathF.Abs(Layout.Width * Scale.X), MathF.Abs(Layout.Height * Scale.Y));

    public Vector2 CanvasCenter => ToCanvas(Layout.Center);

    /// <summary>The rectangle on the canvas: exact when unrotated, the bounds of the turned corners otherwise.</summary>
    public UiRect CanvasRect
    {
        get
        {
            var a = ToCanvas(Layout.Position);
            var b = ToCanvas(new Vector2(Layout.Right, Layout.Bottom));
            if (Rotation == 0) return UiRect.FromEdges(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
            var c = ToCanvas(new Vector2(Layout.Right, Layout.Top));
            var d = ToCanvas(new Vector2(Layout.Left, Layout.Bottom));
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return UiRect.FromEdges(min.X, min.Y, max.X, max.Y);
        }
    }

    /// <summary>The frame of a child whose layout is <paramref name="layout"/>, scaled and turned about <paramref name="pivot"/>.</summary>
    public UiFrame Child(UiRect layout, Vector2 pivot, Vector2 scale, float rotation)
    {
        var childScale = Scale * scale;
        float childRotation = Rotation + rotation;
        var offset = Offset + Rotate(Rotation, Scale * pivot) - Rotate(childRotation, childScale * pivot);
        return new UiFrame(layout, childScale, offset, childRotation, pivot);
    }

    /// <summary>Counter-clockwise on a y-down screen.</summary>
    public static Vector2 Rotate(float degrees, Vector2 v)
    {
        if (degrees == 0) return v;
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c + v.Y * s, -v.X * s + v.Y * c);
    }
}
