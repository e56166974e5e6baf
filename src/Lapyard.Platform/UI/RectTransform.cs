using System.Numerics;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Physics;
using Lapyard.Platform.Scenes;

namespace Lapyard.Platform.UI;

/// <summary>
/// A UI rectangle inside its parent's rectangle (or the canvas), in canvas pixels with the origin
/// at the top left and y down.
/// <para>The anchors (<see cref="AnchorMin"/>, <see cref="AnchorMax"/>, 0 … 1 of the parent, (0, 0) the
/// top-left corner) mark a region of the parent; <see cref="SizeDelta"/> is the size beyond that
/// region and <see cref="AnchoredPosition"/> moves the <see cref="Pivot"/> away from the same point of
/// the region. With equal anchors the size delta is simply the size.</para>
/// <para>The object's <see cref="Transform"/> animates the rectangle on top of that layout: the X and Y
/// of <see cref="Transform.LocalPosition"/> add an offset in canvas pixels (y down, like everything
/// here), <see cref="Transform.LocalScale"/> scales around the pivot and
/// <see cref="Transform.LocalRotation"/> turns around it (counter-clockwise on the screen), each
/// carried down to the children. So the engine's move, scale and rotate tweens work on UI too,
/// while layouts only ever write the anchors, anchored position and size.</para>
/// </summary>
public sealed class RectTransform : Component, IWorldRectSource, IScreenRectSource
{
    // A setter given the value already there changes nothing, so a layout placing its children again
    // as they were leaves their kept frames as they are.
    Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f), anchoredPosition, sizeDelta = new(100, 100);
    float feedbackScale = 1f;

    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin != value) version++; anchorMin = value; } }
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax != value) version++; anchorMax = value; } }
    public Vector2 Pivot { get => pivot; set { if (pivot != value) version++; pivot = value; } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { if (anchoredPosition != value) version++; anchoredPosition = value; } }
    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta != value) version++; sizeDelta = value; } }

    /// <summary>Counts the changes of the values above, for what is worked out from them (a layout's arrangement).</summary>
    internal int ValuesVersion => version;

    /// <summary>Press feedback of a widget on this rectangle; multiplies the transform's scale without touching it.</summary>
    internal float FeedbackScale { get => feedbackScale; set { if (feedbackScale != value) version++; feedbackScale = value; } }

    /// <summary>Set on a scroll view's viewport: what is below is drawn and hit only inside this rectangle.</summary>
    internal bool ClipsChildren { get; set; }

    // ---- building helpers -------------------------------------------------------------------

    /// <summary>Fills the parent, inset by <paramref name="inset"/> pixels on every side.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>A fixed-size rectangle whose pivot sits at <paramref name="position"/> from the anchor point; the pivot defaults to the anchor.</summary>
    public RectTransform At(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Sets the laid-out width or height (axis 0 or 1) whatever the anchors are.</summary>
    public void SetSize(int axis, float size)
    {
        var parent = ParentFrame().Layout.Size;
        var sd = SizeDelta;
        if (axis == 0) sd.X = size - (AnchorMax.X - AnchorMin.X) * parent.X;
        else sd.Y = size - (AnchorMax.Y - AnchorMin.Y) * parent.Y;
        SizeDelta = sd;
    }

    // ---- where the rectangle is -------------------------------------------------------------

    /// <summary>The rectangle as laid out in its parent's space, before any scale or rotation.</summary>
    public UiRect LayoutRect => Frame.Layout;

    /// <summary>The laid-out size, before scale.</summary>
    public Vector2 Size => Frame.Layout.Size;

    /// <summary>The rectangle in its canvas's pixels, after scale (the bounds of it when turned).</summary>
    public UiRect CanvasRect => Frame.CanvasRect;

    /// <summary>The rectangle on the screen in reference pixels; for a world-space canvas, its bounds through the camera.</summary>
    public UiRect ScreenRect
    {
        get
        {
            var canvas = Canvas;
            var r = CanvasRect;
            if (canvas == null || !canvas.RootCanvas.IsWorldSpace) return r;
            var a = canvas.CanvasToScreen(r.Position);
            var b = canvas.CanvasToScreen(new Vector2(r.Right, r.Bottom));
            return UiRect.FromEdges(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }
    }

    public Vector2 ScreenCenter
    {
        get
        {
            var c = Frame.CanvasCenter;
            return Canvas is { } canvas ? canvas.CanvasToScreen(c) : c;
        }
    }

    /// <summary>The rectangle in the world: through the main camera for a screen-space canvas, through the canvas's transform for a world-space one.</summary>
    public WorldRect WorldRect
    {
        get
        {
            var r = CanvasRect;
            var a = CanvasPointToWorld(r.Position);
            var b = CanvasPointToWorld(new Vector2(r.Right, r.Bottom));
            return new WorldRect(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
        }
    }

    /// <summary>
    /// The pivot in the world. Setting it moves <see cref="AnchoredPosition"/> so that the pivot lands on
    /// the point (a world object spawned at a button, a bar that a coin flies to).
    /// </summary>
    public Vector3 WorldPosition
    {
        get => CanvasPointToWorld(Frame.ToCanvas(Frame.PivotPoint));
        set
        {
            var frame = Frame;
            var parent = ParentFrame();
            var target = WorldPointToCanvas(value);
            var current = frame.ToCanvas(frame.PivotPoint);
            if (!parent.FromCanvas(target, out var t) || !parent.FromCanvas(current, out var c)) return;
            AnchoredPosition += t - c;
        }
    }

    /// <summary>The canvas this rectangle is drawn on (the nearest one above it), or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            FindAbove();
            return canvas;
        }
    }

    /// <summary>Whether a screen point (reference pixels) falls inside the rectangle, turned and scaled as drawn.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        var canvas = Canvas;
        if (canvas == null) return Frame.Contains(screen);
        return canvas.ScreenToCanvas(screen, out var p) && Frame.Contains(p);
    }

    /// <summary>A screen point in this rectangle's layout space (the space its children are laid out in).</summary>
    public bool ScreenToLayout(Vector2 screen, out Vector2 layout)
    {
        layout = default;
        var canvas = Canvas;
        var p = screen;
        if (canvas != null && !canvas.ScreenToCanvas(screen, out p)) return false;
        return Frame.FromCanvas(p, out layout);
    }

    // What the frame is worked out from, found by climbing the tree once for each shape of it.
    int structureSeen = -1;
    Canvas? canvas;          // the nearest canvas on or above this object
    Canvas? ownRoot;         // a canvas on this object that is not nested: the frame is its rectangle
    RectTransform? rectAbove; // the nearest rectangle above, whose frame this one lies in
    Canvas? canvasAbove;     // else the nearest canvas above that is not nested

    // The frame last worked out and what it was worked out from; the stamp changes whenever it is
    // worked out again, so the rectangles below know theirs is out of date.
    int version;
    UiFrame frame;
    bool frameKnown;
    int versionSeen, transformSeen, aboveStampSeen;
    RectTransform? aboveSeen;
    UiRect rootSeen;
    int stamp;

    internal override void ForgetWorkedOut()
    {
        structureSeen = -1;
        frameKnown = false;
    }

    void FindAbove()
    {
        int structure = World.StructureVersion;
        if (structure == structureSeen) return;
        structureSeen = structure;
        canvas = GameObject.GetComponentInParent<Canvas>();
        ownRoot = GameObject.GetComponent<Canvas>() is { IsNested: false } own ? own : null;
        rectAbove = null;
        canvasAbove = null;
        for (var o = GameObject.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<RectTransform>() is { } rt) { rectAbove = rt; break; }
            if (o.GetComponent<Canvas>() is { IsNested: false } c) { canvasAbove = c; break; }
        }
    }

    /// <summary>The full frame: layout and mapping to canvas pixels, through the parents; worked out again only when something it comes from changed.</summary>
    public UiFrame Frame
    {
        get
        {
            FindAbove();
            if (ownRoot != null) return UiFrame.Root(ownRoot.Rect);
            UiFrame parent;
            int aboveStamp = 0;
            UiRect root = default;
            if (rectAbove != null)
            {
                parent = rectAbove.Frame;
                aboveStamp = rectAbove.stamp;
            }
            else
            {
                root = canvasAbove?.Rect ?? new UiRect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
                parent = UiFrame.Root(root);
            }
            int transformVersion = Transform.Version;
            if (frameKnown && version == versionSeen && transformVersion == transformSeen && ReferenceEquals(rectAbove, aboveSeen)
                && aboveStamp == aboveStampSeen && root == rootSeen)
                return frame;
            frame = ComputeFrame(parent);
            frameKnown = true;
            versionSeen = version;
            transformSeen = transformVersion;
            aboveSeen = rectAbove;
            aboveStampSeen = aboveStamp;
            rootSeen = root;
            stamp++;
            return frame;
        }
    }

    internal UiFrame ParentFrame()
    {
        FindAbove();
        if (rectAbove != null) return rectAbove.Frame;
        return UiFrame.Root(canvasAbove?.Rect ?? new UiRect(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight));
    }

    /// <summary>This rectangle's frame inside a parent frame (the draw and hit passes carry frames down instead of climbing).</summary>
    internal UiFrame ComputeFrame(in UiFrame parent)
    {
        var pr = parent.Layout;
        float minX = pr.X + AnchorMin.X * pr.Width, maxX = pr.X + AnchorMax.X * pr.Width;
        float minY = pr.Y + AnchorMin.Y * pr.Height, maxY = pr.Y + AnchorMax.Y * pr.Height;
        float w = maxX - minX + SizeDelta.X, h = maxY - minY + SizeDelta.Y;
        var offset = Transform.LocalPosition;
        var pivot = new Vector2(
            minX + (maxX - minX) * Pivot.X + AnchoredPosition.X + offset.X,
            minY + (maxY - minY) * Pivot.Y + AnchoredPosition.Y + offset.Y);
        var layout = new UiRect(pivot.X - w * Pivot.X, pivot.Y - h * Pivot.Y, w, h);
        var s = Transform.LocalScale;
        return parent.Child(layout, pivot, new Vector2(s.X, s.Y) * FeedbackScale, Transform.LocalRotation);
    }

    Vector3 CanvasPointToWorld(Vector2 p)
    {
        var canvas = Canvas?.RootCanvas;
        if (canvas is { IsWorldSpace: true }) return canvas.CanvasToWorld(p);
        return World.MainCamera?.ScreenToWorld(p) ?? new Vector3(p.X, p.Y, 0);
    }

    Vector2 WorldPointToCanvas(Vector3 w)
    {
        var canvas = Canvas?.RootCanvas;
        if (canvas is { IsWorldSpace: true }) return canvas.WorldToCanvas(w);
        return World.MainCamera?.WorldToScreen(w) ?? new Vector2(w.X, w.Y);
    }
}
