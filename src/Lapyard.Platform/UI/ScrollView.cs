using System.Numerics;
using Lapyard.Platform.Input;
using Lapyard.Platform.Scenes;

namespace Lapyard.Platform.UI;

/// <summary>
/// A window (<see cref="Viewport"/>) onto a larger <see cref="Content"/> rectangle that the player moves
/// with the mouse wheel or by dragging. The viewport clips what is drawn and hit below it. The content
/// never leaves its bounds: its start edge stays at or before the viewport's start and its end at or
/// after the viewport's end (content smaller than the viewport stays at the start).
/// <para>A press on the content (or on a button in it) that moves further than
/// <see cref="DragThreshold"/> pixels along a scrolling axis becomes a drag of the view, so a tap on a
/// button in a list still clicks it. After a drag, with <see cref="Inertia"/>, the content glides on and
/// slows down.</para>
/// <para><see cref="NormalizedPosition"/> is 0 at the start (top, left) and 1 at the end (bottom, right).
/// A positive wheel delta (the wheel turned away from the player) moves toward the start.</para>
/// </summary>
public sealed class ScrollView : Component, IPointerDownHandler, IPointerDragHandler, IPointerUpHandler, IScrollHandler, IFrameStep
{
    bool tracking;
    bool dragging;
    Vector2 dragStartPointer;
    Vector2 dragStartContent;
    Vector2 velocity;

    RectTransform? viewport;

    /// <summary>The clipping window; the scroll view's own rectangle when unset.</summary>
    public RectTransform? Viewport
    {
        get => viewport;
        set
        {
            if (viewport != null && viewport != value) viewport.ClipsChildren = false;
            viewport = value;
            if (value != null) value.ClipsChildren = true;
            else if (GameObject != null && GetComponent<RectTransform>() is { } own) own.ClipsChildren = true;
        }
    }
    public RectTransform? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    /// <summary>Pixels moved per unit of wheel delta.</summary>
    public float ScrollSensitivity { get; set; } = 60f;
    /// <summary>Canvas pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    public bool IsDragging => dragging;
    public Vector2 Velocity => velocity;

    public RectTransform ViewRect => Viewport ?? GetComponent<RectTransform>() ?? GameObject.AddComponent(new RectTransform());

    protected override void OnCreated()
    {
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent(new RectTransform());
        ViewRect.ClipsChildren = true;
        OnValueChanged = OnValueChanged.Copy();
    }

    protected override void OnDisabled()
    {
        tracking = dragging = false;
        velocity = Vector2.Zero;
    }

    /// <summary>0 … 1 per axis, 0 at the start; an axis whose content fits in the view reads 0.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!Bounds(out var view, out var content)) return Vector2.Zero;
            float sx = content.Width - view.Width, sy = content.Height - view.Height;
            return new Vector2(
                sx > 0 ? Math.Clamp((view.Left - content.Left) / sx, 0, 1) : 0,
                sy > 0 ? Math.Clamp((view.Top - content.Top) / sy, 0, 1) : 0);
        }
        set
        {
            if (Content == null || !Bounds(out var view, out var content)) return;
            velocity = Vector2.Zero;
            float nx = float.IsNaN(value.X) ? 0 : Math.Clamp(value.X, 0, 1);
            float ny = float.IsNaN(value.Y) ? 0 : Math.Clamp(value.Y, 0, 1);
            var delta = new Vector2(
                view.Left - nx * MathF.Max(0, content.Width - view.Width) - content.Left,
                view.Top - ny * MathF.Max(0, content.Height - view.Height) - content.Top);
            MoveContent(delta);
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    /// <summary>Stops any glide.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    // ---- pointer ----------------------------------------------------------------------------

    public bool OnPointerDown(PointerEventData e)
    {
        tracking = true;
        dragging = false;
        velocity = Vector2.Zero;
        return true;
    }

    public void OnPointerDrag(PointerEventData e)
    {
        if (!tracking && !dragging) return;
        if (!dragging)
        {
            if (!ExceedsDragThreshold(e.Position - e.PressPosition)) return;
            BeginDrag(e);
        }
        if (Content == null || !ToContentSpace(e.Position, out var p)) return;
        var before = Content.AnchoredPosition;
        var target = dragStartContent + Restrict(p - dragStartPointer);
        MoveContent(target - before);
        float dt = World.Time.UnscaledDeltaTime;
        if (dt > 0)
        {
            var frameVelocity = (Content.AnchoredPosition - before) / dt;
            velocity = Vector2.Lerp(velocity, frameVelocity, 0.5f);
        }
    }

    public void OnPointerUp(PointerEventData e)
    {
        tracking = false;
        if (!dragging) return;
        dragging = false;
        if (!Inertia) velocity = Vector2.Zero;
    }

    public bool OnScroll(PointerEventData e, float delta)
    {
        if ((!Vertical && !Horizontal) || Content == null || float.IsNaN(delta)) return false;
        velocity = Vector2.Zero;
        var move = Vertical ? new Vector2(0, delta * ScrollSensitivity) : new Vector2(delta * ScrollSensitivity, 0);
        MoveContent(move);
        return true;
    }

    /// <summary>Whether a movement of the pointer since the press is far enough along a scrolling axis to drag.</summary>
    public bool ExceedsDragThreshold(Vector2 moved)
    {
        if (!IsActiveAndEnabled) return false;
        float along = (Horizontal ? moved.X * moved.X : 0) + (Vertical ? moved.Y * moved.Y : 0);
        return along > DragThreshold * DragThreshold;
    }

    /// <summary>Starts dragging from the press (a widget in the content hands its press over).</summary>
    public void BeginDrag(PointerEventData e)
    {
        tracking = true;
        dragging = true;
        velocity = Vector2.Zero;
        if (Content == null || !ToContentSpace(e.PressPosition, out dragStartPointer)) { dragging = false; return; }
        dragStartContent = Content.AnchoredPosition;
    }

    // ---- glide ------------------------------------------------------------------------------

    public void Step()
    {
        if (dragging || velocity == Vector2.Zero || Content == null) return;
        float dt = World.Time.UnscaledDeltaTime;
        var before = Content.AnchoredPosition;
        MoveContent(velocity * dt);
        var moved = Content.AnchoredPosition - before;
        // An axis that hit its bound stops gliding.
        if (MathF.Abs(moved.X) < MathF.Abs(velocity.X * dt) * 0.5f) velocity.X = 0;
        if (MathF.Abs(moved.Y) < MathF.Abs(velocity.Y * dt) * 0.5f) velocity.Y = 0;
        velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
        if (velocity.LengthSquared() < 1f) velocity = Vector2.Zero;
    }

    // ---- helpers ----------------------------------------------------------------------------

    Vector2 Restrict(Vector2 d) => new(Horizontal ? d.X : 0, Vertical ? d.Y : 0);

    /// <summary>Moves the content by a delta in its parent's space, then keeps it within bounds.</summary>
    void MoveContent(Vector2 delta)
    {
        if (Content == null) return;
        var before = Content.AnchoredPosition;
        Content.AnchoredPosition = before + Restrict(delta);
        if (Bounds(out var view, out var content))
        {
            var fix = new Vector2(
                ClampAxis(view.Left, view.Right, content.Left, content.Right),
                ClampAxis(view.Top, view.Bottom, content.Top, content.Bottom));
            Content.AnchoredPosition += Restrict(fix);
        }
        if (Content.AnchoredPosition != before) OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>The correction that brings a content span back within a view span.</summary>
    static float ClampAxis(float viewStart, float viewEnd, float start, float end)
    {
        float size = end - start, viewSize = viewEnd - viewStart;
        if (size <= viewSize) return viewStart - start;
        if (start > viewStart) return viewStart - start;
        if (end < viewEnd) return viewEnd - end;
        return 0;
    }

    /// <summary>The viewport and the content as rectangles in the content's parent space.</summary>
    bool Bounds(out UiRect view, out UiRect content)
    {
        view = content = default;
        if (Content == null) return false;
        var parentFrame = Content.ParentFrame();
        content = Content.LayoutRect;
        var v = ViewRect.Frame;
        var a = v.ToCanvas(v.Layout.Position);
        var b = v.ToCanvas(new Vector2(v.Layout.Right, v.Layout.Bottom));
        if (!parentFrame.FromCanvas(a, out var la) || !parentFrame.FromCanvas(b, out var lb)) return false;
        view = UiRect.FromEdges(MathF.Min(la.X, lb.X), MathF.Min(la.Y, lb.Y), MathF.Max(la.X, lb.X), MathF.Max(la.Y, lb.Y));
        return true;
    }

    bool ToContentSpace(Vector2 screen, out Vector2 p)
    {
        p = default;
        if (Content == null) return false;
        var parent = Content.GameObject.Parent?.GetComponent<RectTransform>();
        if (parent != null) return parent.ScreenToLayout(screen, out p);
        var canvas = Content.Canvas;
        if (canvas != null && !canvas.ScreenToCanvas(screen, out screen)) return false;
        return Content.ParentFrame().FromCanvas(screen, out p);
    }
}
