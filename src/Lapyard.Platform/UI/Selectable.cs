using System.Numerics;
using Lapyard.Platform.Input;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;

namespace Lapyard.Platform.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

public enum SelectableTransition
{
    None,
    /// <summary>The target graphic is tinted with the state's colour from <see cref="Selectable.Colors"/>.</summary>
    ColorTint,
}

/// <summary>The tint of each state of a widget.</summary>
public readonly record struct ColorBlock(Color NormalColor, Color HighlightedColor, Color PressedColor, Color DisabledColor)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };
}

/// <summary>
/// The shared behaviour of widgets the pointer uses (buttons, toggles, sliders).
/// <para>A press on the widget is always taken, so it never falls through to what lies below, but
/// only an interactable widget reacts. While held, the widget shows the pressed state (tint and a
/// slight shrink) as long as the pointer is over it; a release over it after a press on it is a click.
/// Inside a <see cref="ScrollView"/>, a press that moves further than the view's drag threshold
/// becomes a scroll of the view instead, and then no click follows.</para>
/// <para>A widget is interactable when <see cref="Interactable"/> is set and no
/// <see cref="CanvasGroup"/> above it says otherwise; its state follows such changes once per frame.</para>
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerDragHandler, IPointerUpHandler, IPointerClickHandler, ILateFrameStep
{
    bool interactable = true;
    bool tracking;
    bool armed;
    ScrollView? scrollTarget;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (IsCreated) RefreshState(false);
        }
    }

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    /// <summary>The graphic tinted by state; the first graphic on the object when left unset.</summary>
    public Graphic? TargetGraphic { get; set; }
    /// <summary>Scale of the widget while pressed; 1 turns the shrink off.</summary>
    public float PressedScale { get; set; } = 0.95f;

    public SelectionState CurrentState { get; private set; } = SelectionState.Normal;
    /// <summary>A press on this widget is held and has not turned into a scroll.</summary>
    public bool IsPressed => tracking && scrollTarget == null;
    /// <summary>The pointer is over the widget during the current press.</summary>
    public bool IsPointerInside { get; private set; }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent(new RectTransform());

    /// <summary>Interactable itself and allowed by every canvas group above it.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && GroupsAllowInteraction();

    // The canvas groups on and above this widget, found again only when the tree's shape changed:
    // every widget asks each frame, and the walk up looked through every level's components.
    readonly List<CanvasGroup> groupsAbove = new();
    int groupsSeen = -1;

    bool GroupsAllowInteraction()
    {
        int structure = World.StructureVersion;
        if (structure != groupsSeen)
        {
            CanvasGroup.FindAbove(GameObject, groupsAbove);
            groupsSeen = structure;
        }
        return CanvasGroup.AllowInteraction(groupsAbove);
    }

    internal override void ForgetWorkedOut()
    {
        base.ForgetWorkedOut();
        groupsSeen = -1;
    }

    /// <summary>Whether a press that moves on a scroll view's content scrolls it (sliders keep their drags).</summary>
    protected virtual bool PassesDragsToScrollView => true;

    protected override void OnCreated()
    {
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent(new RectTransform());
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnabled() => RefreshState(true);

    protected override void OnDisabled()
    {
        tracking = false;
        scrollTarget = null;
        IsPointerInside = false;
        if (GetComponent<RectTransform>() is { } rt) rt.FeedbackScale = 1f;
        if (TargetGraphic != null) TargetGraphic.StateTint = Color.White;
    }

    public void LateStep() => RefreshState(false);

    // ---- pointer ----------------------------------------------------------------------------

    public virtual bool OnPointerDown(PointerEventData e)
    {
        tracking = true;
        scrollTarget = null;
        armed = IsInteractable();
        IsPointerInside = true;
        RefreshState(false);
        if (armed) OnPress(e);
        return true;
    }

    public virtual void OnPointerDrag(PointerEventData e)
    {
        if (!tracking) return;
        if (scrollTarget != null) { scrollTarget.OnPointerDrag(e); return; }
        if (PassesDragsToScrollView && FindScrollView() is { } scroll && scroll.ExceedsDragThreshold(e.Position - e.PressPosition))
        {
            scrollTarget = scroll;
            armed = false;
            bool wasInside = IsPointerInside;
            IsPointerInside = false;
            RefreshState(false);
            if (wasInside) OnPointerExit(e);
            scroll.BeginDrag(e);
            scroll.OnPointerDrag(e);
            return;
        }
        bool inside = RectTransform.ContainsScreenPoint(e.Position);
        if (inside == IsPointerInside) return;
        IsPointerInside = inside;
        RefreshState(false);
        if (inside) OnPointerEnter(e);
        else OnPointerExit(e);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (scrollTarget != null) scrollTarget.OnPointerUp(e);
        bool wasPress = tracking && scrollTarget == null;
        tracking = false;
        scrollTarget = null;
        IsPointerInside = false;
        RefreshState(false);
        if (wasPress) OnRelease(e);
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        // The pointer system calls this after the release when it ended over this widget.
        if (!armed) return;
        armed = false;
        if (!IsInteractable()) return;
        OnClicked(e);
    }

    /// <summary>A press began on an interactable widget.</summary>
    protected virtual void OnPress(PointerEventData e) { }
    /// <summary>The press ended (over the widget or not), unless it had turned into a scroll.</summary>
    protected virtual void OnRelease(PointerEventData e) { }
    protected virtual void OnPointerEnter(PointerEventData e) { }
    protected virtual void OnPointerExit(PointerEventData e) { }
    /// <summary>A click: release over the widget after a press on it, interactable at both moments.</summary>
    protected abstract void OnClicked(PointerEventData e);

    // ---- state ------------------------------------------------------------------------------

    void RefreshState(bool instant)
    {
        if (!IsCreated || IsDestroyed) return;
        var state = !IsInteractable() ? SelectionState.Disabled
            : IsPressed && IsPointerInside ? SelectionState.Pressed
            : SelectionState.Normal;
        if (state == CurrentState && !instant) return;
        CurrentState = state;
        DoStateTransition(state, instant);
    }

    /// <summary>Shows a state: the tint of the target graphic and the press shrink. Override to add looks; call the base.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (Transition == SelectableTransition.ColorTint && TargetGraphic != null) TargetGraphic.StateTint = Colors.For(state);
        if (GetComponent<RectTransform>() is { } rt) rt.FeedbackScale = state == SelectionState.Pressed ? PressedScale : 1f;
    }

    ScrollView? FindScrollView()
    {
        for (var o = GameObject.Parent; o != null; o = o.Parent)
            if (o.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } s) return s;
        return null;
    }

    protected static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
    protected static Vector2 Abs(Vector2 v) => Vector2.Abs(v);
}
