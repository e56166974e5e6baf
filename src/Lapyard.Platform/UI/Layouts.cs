using System.Numerics;
using Lapyard.Platform.Scenes;

namespace Lapyard.Platform.UI;

/// <summary>Space kept free inside a layout's rectangle, in pixels.</summary>
public readonly record struct Padding(float Left, float Top, float Right, float Bottom)
{
    public static Padding All(float p) => new(p, p, p, p);
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>
/// Places the active children that have a <see cref="RectTransform"/> inside this rectangle. A layout
/// writes its children's anchors (top left), anchored position and, when it controls their size,
/// their size; their transforms' offsets and scales are left alone, so children can still be
/// animated (a child scaled to 0 keeps its place). Layouts are applied when a setting changes, when
/// enabled or started, and at the late step of a frame in which what they arrange from changed (their
/// own size, their children, their order and activity, the children's rectangles), without allocating.
/// <see cref="FitToContent"/> makes the layout's own rectangle as long as its children need along
/// the layout's direction (a scroll view's content).
/// </summary>
public abstract class LayoutGroup : Component, ILateFrameStep
{
    Padding padding;
    TextAnchor childAlignment = TextAnchor.UpperLeft;
    bool fitToContent;

    public Padding Padding { get => padding; set { padding = value; Rebuild(); } }
    public TextAnchor ChildAlignment { get => childAlignment; set { childAlignment = value; Rebuild(); } }
    public bool FitToContent { get => fitToContent; set { fitToContent = value; Rebuild(); } }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent(new RectTransform());

    protected override void OnCreated()
    {
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent(new RectTransform());
    }

    protected override void OnEnabled() => Rebuild();
    protected override void OnStarted() => Rebuild();

    public void LateStep()
    {
        if (!IsCreated || IsDestroyed || !IsActiveAndEnabled) return;
        var self = RectTransform;
        // Arranging is worked out from the own size and the children alone, and placing a child where
        // it already is changes nothing: while those are as they were, the arrangement stands.
        if (arranged && self.Size == arrangedSize && ChildrenAsArranged()) return;
        ArrangeAndNote(self);
    }

    /// <summary>Lays the children out now.</summary>
    public void Rebuild()
    {
        if (!IsCreated || IsDestroyed || !IsActiveAndEnabled) return;
        ArrangeAndNote(RectTransform);
    }

    // What the last arrangement was worked out from: the own size, and each child in order with its
    // activity, its rectangle and that rectangle's values.
    readonly List<(GameObject Child, bool Active, RectTransform? Rect, int Version)> arrangedFrom = new();
    Vector2 arrangedSize;
    bool arranged;

    void ArrangeAndNote(RectTransform self)
    {
        Arrange(self);
        arrangedFrom.Clear();
        foreach (var c in GameObject.ChildList)
        {
            var rt = RectOf(c);
            arrangedFrom.Add((c, c.ActiveSelf, rt, rt?.ValuesVersion ?? 0));
        }
        arrangedSize = self.Size;
        arranged = true;
    }

    bool ChildrenAsArranged()
    {
        var children = GameObject.ChildList;
        if (children.Count != arrangedFrom.Count) return false;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var (child, active, rect, version) = arrangedFrom[i];
            if (!ReferenceEquals(c, child) || c.ActiveSelf != active) return false;
            var rt = RectOf(c);
            if (!ReferenceEquals(rt, rect) || (rt != null && rt.ValuesVersion != version)) return false;
        }
        return true;
    }

    static RectTransform? RectOf(GameObject child) =>
        !child.IsDestroyed && child.GetComponent<RectTransform>() is { IsDestroyed: false } rt ? rt : null;

    internal override void ForgetWorkedOut()
    {
        base.ForgetWorkedOut();
        arranged = false;
    }

    protected abstract void Arrange(RectTransform self);

    /// <summary>The number of children a layout places.</summary>
    protected int CountChildren()
    {
        int n = 0;
        foreach (var c in GameObject.ChildList)
            if (Placed(c) != null) n++;
        return n;
    }

    protected static RectTransform? Placed(GameObject child) =>
        !child.IsDestroyed && child.ActiveSelf && child.GetComponent<RectTransform>() is { IsDestroyed: false } rt ? rt : null;

    /// <summary>Puts a child's rectangle at (x, y) from the top-left corner of this one, with a size.</summary>
    protected static void Place(RectTransform child, float x, float y, float width, float height)
    {
        child.AnchorMin = child.AnchorMax = Vector2.Zero;
        child.SizeDelta = new Vector2(width, height);
        child.AnchoredPosition = new Vector2(x + width * child.Pivot.X, y + height * child.Pivot.Y);
    }

    /// <summary>A child's size inside a parent of the given size, whatever its anchors.</summary>
    protected static Vector2 ChildSize(RectTransform child, Vector2 parentSize) =>
        child.SizeDelta + (child.AnchorMax - child.AnchorMin) * parentSize;

    protected static float AlignX(TextAnchor a) => (int)a % 3 * 0.5f;
    protected static float AlignY(TextAnchor a) => (int)a / 3 * 0.5f;
}

/// <summary>
/// Children in a line along one axis (0 = across, 1 = down), the one algorithm behind rows and
/// columns: each child keeps its own length along the line unless the layout shares the free length
/// equally, and is aligned or stretched across it.
/// </summary>
public abstract class LinearLayout : LayoutGroup
{
    readonly int axis;
    float spacing;
    bool controlAlong;
    bool controlAcross;

    private protected LinearLayout(int axis) => this.axis = axis;

    public float Spacing { get => spacing; set { spacing = value; Rebuild(); } }

    private protected bool ControlAlong { get => controlAlong; set { controlAlong = value; Rebuild(); } }
    private protected bool ControlAcross { get => controlAcross; set { controlAcross = value; Rebuild(); } }

    protected override void Arrange(RectTransform self)
    {
        int along = axis, across = 1 - axis;
        var p = Padding;
        float padAlong = along == 0 ? p.Horizontal : p.Vertical, padAcross = along == 0 ? p.Vertical : p.Horizontal;
        float startAlong = along == 0 ? p.Left : p.Top, startAcross = along == 0 ? p.Top : p.Left;
        float alignAlong = along == 0 ? AlignX(ChildAlignment) : AlignY(ChildAlignment);
        float alignAcross = along == 0 ? AlignY(ChildAlignment) : AlignX(ChildAlignment);
        int n = CountChildren();
        if (FitToContent && !controlAlong)
        {
            float need = padAlong + Math.Max(0, n - 1) * spacing;
            var before = self.Size;
            foreach (var c in GameObject.ChildList) if (Placed(c) is { } rt) need += Along(ChildSize(rt, before), along);
            self.SetSize(along, need);
        }
        var size = self.Size;
        float innerAlong = Along(size, along) - padAlong, innerAcross = Along(size, across) - padAcross;
        float shared = n > 0 ? (innerAlong - (n - 1) * spacing) / n : 0;
        float total = 0;
        foreach (var c in GameObject.ChildList)
            if (Placed(c) is { } rt) total += controlAlong ? shared : Along(ChildSize(rt, size), along);
        total += Math.Max(0, n - 1) * spacing;
        float at = startAlong + (innerAlong - total) * alignAlong;
        foreach (var c in GameObject.ChildList)
        {
            if (Placed(c) is not { } rt) continue;
            var own = ChildSize(rt, size);
            float length = controlAlong ? shared : Along(own, along);
            float width = controlAcross ? innerAcross : Along(own, across);
            float side = startAcross + (innerAcross - width) * alignAcross;
            if (along == 0) Place(rt, at, side, length, width);
            else Place(rt, side, at, width, length);
            at += length + spacing;
        }
    }

    static float Along(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}

/// <summary>Children side by side from left to right.</summary>
public sealed class HorizontalLayout : LinearLayout
{
    public HorizontalLayout() : base(0) { }

    /// <summary>Children share the free width equally.</summary>
    public bool ControlChildWidth { get => ControlAlong; set => ControlAlong = value; }
    /// <summary>Children take the full free height.</summary>
    public bool ControlChildHeight { get => ControlAcross; set => ControlAcross = value; }
}

/// <summary>Children one below the other from the top.</summary>
public sealed class VerticalLayout : LinearLayout
{
    public VerticalLayout() : base(1) { }

    /// <summary>Children take the full free width.</summary>
    public bool ControlChildWidth { get => ControlAcross; set => ControlAcross = value; }
    /// <summary>Children share the free height equally.</summary>
    public bool ControlChildHeight { get => ControlAlong; set => ControlAlong = value; }
}

/// <summary>Children in cells of one size, row by row from the top left.</summary>
public sealed class GridLayout : LayoutGroup
{
    Vector2 cellSize = new(100, 100);
    Vector2 spacing;
    int columns;

    public Vector2 CellSize { get => cellSize; set { cellSize = value; Rebuild(); } }
    public Vector2 Spacing { get => spacing; set { spacing = value; Rebuild(); } }
    /// <summary>Cells per row; 0 fits as many as the width allows (at least one).</summary>
    public int Columns { get => columns; set { columns = Math.Max(0, value); Rebuild(); } }

    /// <summary>The number of cells per row for the current width.</summary>
    public int ColumnCount(float innerWidth)
    {
        if (columns > 0) return columns;
        float step = cellSize.X + spacing.X;
        return step <= 0 ? 1 : Math.Max(1, (int)MathF.Floor((innerWidth + spacing.X) / step));
    }

    protected override void Arrange(RectTransform self)
    {
        var p = Padding;
        int n = CountChildren();
        int cols = ColumnCount(self.Size.X - p.Horizontal);
        int rows = n == 0 ? 0 : (n + cols - 1) / cols;
        if (FitToContent) self.SetSize(1, p.Vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);
        var size = self.Size;
        float innerW = size.X - p.Horizontal, innerH = size.Y - p.Vertical;
        int usedCols = Math.Min(cols, n);
        float totalW = usedCols * cellSize.X + Math.Max(0, usedCols - 1) * spacing.X;
        float totalH = rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
        float x0 = p.Left + (innerW - totalW) * AlignX(ChildAlignment);
        float y0 = p.Top + (innerH - totalH) * AlignY(ChildAlignment);
        int i = 0;
        foreach (var c in GameObject.ChildList)
        {
            if (Placed(c) is not { } rt) continue;
            int col = i % cols, row = i / cols;
            Place(rt, x0 + col * (cellSize.X + spacing.X), y0 + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
            i++;
        }
    }
}
