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
/// enabled or started, and once per frame at the late step, without allocating.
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
    public void LateStep() => Rebuild();

    /// <summary>Lays the children out now.</summary>
    public void Rebuild()
    {
        if (!IsCreated || IsDestroyed || !IsActiveAndEnabled) return;
        Arrange(RectTransform);
    }

    protected abstract void Arrange(RectTransform self);

    /// <summary>The number of children a layout places.</summary>
    protected int CountChildren()
    {
        int n = 0;
        foreach (var c in GameObject.Children)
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

/// <summary>Children side by side from left to right.</summary>
public sealed class HorizontalLayout : LayoutGroup
{
    float spacing;
    bool controlChildWidth;
    bool controlChildHeight;

    public float Spacing { get => spacing; set { spacing = value; Rebuild(); } }
    /// <summary>Children share the free width equally.</summary>
    public bool ControlChildWidth { get => controlChildWidth; set { controlChildWidth = value; Rebuild(); } }
    /// <summary>Children take the full free height.</summary>
    public bool ControlChildHeight { get => controlChildHeight; set { controlChildHeight = value; Rebuild(); } }

    protected override void Arrange(RectTransform self)
    {
        var p = Padding;
        int n = CountChildren();
        if (FitToContent && !controlChildWidth)
        {
            float need = p.Horizontal + Math.Max(0, n - 1) * spacing;
            var before = self.Size;
            foreach (var c in GameObject.Children) if (Placed(c) is { } rt) need += ChildSize(rt, before).X;
            self.SetSize(0, need);
        }
        var size = self.Size;
        float innerW = size.X - p.Horizontal, innerH = size.Y - p.Vertical;
        float shared = n > 0 ? (innerW - (n - 1) * spacing) / n : 0;
        float total = 0;
        foreach (var c in GameObject.Children)
            if (Placed(c) is { } rt) total += controlChildWidth ? shared : ChildSize(rt, size).X;
        total += Math.Max(0, n - 1) * spacing;
        float x = p.Left + (innerW - total) * AlignX(ChildAlignment);
        foreach (var c in GameObject.Children)
        {
            if (Placed(c) is not { } rt) continue;
            var own = ChildSize(rt, size);
            float w = controlChildWidth ? shared : own.X;
            float h = controlChildHeight ? innerH : own.Y;
            float y = p.Top + (innerH - h) * AlignY(ChildAlignment);
            Place(rt, x, y, w, h);
            x += w + spacing;
        }
    }
}

/// <summary>Children one below the other from the top.</summary>
public sealed class VerticalLayout : LayoutGroup
{
    float spacing;
    bool controlChildWidth;
    bool controlChildHeight;

    public float Spacing { get => spacing; set { spacing = value; Rebuild(); } }
    /// <summary>Children take the full free width.</summary>
    public bool ControlChildWidth { get => controlChildWidth; set { controlChildWidth = value; Rebuild(); } }
    /// <summary>Children share the free height equally.</summary>
    public bool ControlChildHeight { get => controlChildHeight; set { controlChildHeight = value; Rebuild(); } }

    protected override void Arrange(RectTransform self)
    {
        var p = Padding;
        int n = CountChildren();
        if (FitToContent && !controlChildHeight)
        {
            float need = p.Vertical + Math.Max(0, n - 1) * spacing;
            var before = self.Size;
            foreach (var c in GameObject.Children) if (Placed(c) is { } rt) need += ChildSize(rt, before).Y;
            self.SetSize(1, need);
        }
        var size = self.Size;
        float innerW = size.X - p.Horizontal, innerH = size.Y - p.Vertical;
        float shared = n > 0 ? (innerH - (n - 1) * spacing) / n : 0;
        float total = 0;
        foreach (var c in GameObject.Children)
            if (Placed(c) is { } rt) total += controlChildHeight ? shared : ChildSize(rt, size).Y;
        total += Math.Max(0, n - 1) * spacing;
        float y = p.Top + (innerH - total) * AlignY(ChildAlignment);
        foreach (var c in GameObject.Children)
        {
            if (Placed(c) is not { } rt) continue;
            var own = ChildSize(rt, size);
            float w = controlChildWidth ? innerW : own.X;
            float h = controlChildHeight ? shared : own.Y;
            float x = p.Left + (innerW - w) * AlignX(ChildAlignment);
            Place(rt, x, y, w, h);
            y += h + spacing;
        }
    }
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
        foreach (var c in GameObject.Children)
        {
            if (Placed(c) is not { } rt) continue;
            int col = i % cols, row = i / cols;
            Place(rt, x0 + col * (cellSize.X + spacing.X), y0 + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
            i++;
        }
    }
}
