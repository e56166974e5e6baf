using System.Numerics;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;

namespace Lapyard.Platform.UI;

public enum UiDrawKind { Image, Text }

/// <summary>
/// One graphic as the renderer must draw it. For screen-space canvases every position and size is in
/// reference canvas pixels (origin top left, y down); for world-space canvases in world units (y up).
/// The quad is <see cref="Rect"/>, turned by <see cref="Rotation"/> degrees counter-clockwise about its
/// centre. When <see cref="HasClip"/> is set, only the part inside <see cref="Clip"/> (an unturned
/// rectangle in the same space) is drawn.
/// </summary>
public struct UiDrawItem
{
    public UiDrawKind Kind;
    public bool WorldSpace;
    public Graphic Source;
    public Canvas Canvas;
    public int SortOrder;
    public Vector2 Center;
    public Vector2 Size;
    public float Rotation;
    /// <summary>The graphic's colour × its state tint, its alpha × the canvas groups' alphas.</summary>
    public Color Color;
    public bool HasClip;
    public UiRect Clip;

    // Images
    public string? Sprite;
    public Material? Material;
    public bool PreserveAspect;
    public ImageType ImageType;
    public FillMethod FillMethod;
    public float FillAmount;

    // Texts
    public string? Text;
    /// <summary>After scale: canvas pixels, or world units for world space.</summary>
    public float FontSize;
    public TextAnchor Alignment;
    public bool Bold;
    public Color OutlineColor;
    public float OutlineWidth;
    public bool Wrap;

    /// <summary>The quad before rotation (for world space, <c>X</c>, <c>Y</c> is its lower-left corner).</summary>
    public readonly UiRect Rect => new(Center.X - Size.X * 0.5f, Center.Y - Size.Y * 0.5f, Size.X, Size.Y);
}

/// <summary>
/// Collects what the canvases show, in drawing order: canvases by sort order (higher later), then
/// each canvas's tree depth first (a parent before its children, earlier siblings before later ones).
/// Inactive objects, disabled graphics, graphics made fully transparent, graphics wholly outside
/// their clip and empty texts are left out. Reusing the list, no allocation happens per frame.
/// </summary>
public static class UiDrawList
{
    /// <summary>All screen-space canvases; clears <paramref name="items"/> first.</summary>
    public static void Collect(GameWorld world, List<UiDrawItem> items) => Collect(world, items, worldSpace: false);

    /// <summary>All world-space canvases, in world units; clears <paramref name="items"/> first.</summary>
    public static void CollectWorld(GameWorld world, List<UiDrawItem> items) => Collect(world, items, worldSpace: true);

    static void Collect(GameWorld world, List<UiDrawItem> items, bool worldSpace)
    {
        items.Clear();
        var canvases = CanvasRegistry.Of(world).Sorted();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var root = canvas.RootCanvas;
            if (root.IsWorldSpace != worldSpace) continue;
            var start = StartOf(canvas);
            Walk(canvas.GameObject, canvas, root, start, items, isRoot: true);
        }
    }

    internal readonly record struct WalkState(UiFrame Frame, float Alpha, bool Blocks, bool HasClip, UiRect Clip);

    /// <summary>The frame, group alpha and clip the canvas's own object starts with.</summary>
    internal static WalkState StartOf(Canvas canvas)
    {
        var o = canvas.GameObject;
        var frame = o.GetComponent<RectTransform>() is { } rt ? rt.Frame : UiFrame.Root(canvas.Rect);
        float alpha = o.Parent != null ? CanvasGroup.EffectiveAlpha(o.Parent) : 1f;
        bool blocks = BlocksAbove(o.Parent);
        var state = new WalkState(frame, alpha, blocks, false, default);
        // Clips from viewports above a nested canvas still hold.
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p.GetComponent<RectTransform>() is { } prt && (prt.ClipsChildren || p.GetComponent<RectMask>() != null))
                state = AddClip(state, prt.Frame.CanvasRect);
        return state;
    }

    static bool BlocksAbove(GameObject? obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g)
            {
                if (!g.BlocksRaycasts) return false;
                if (g.IgnoreParentGroups) return true;
            }
        return true;
    }

    /// <summary>The state of an object given its parent's: its frame, the groups on it, the clip it adds.</summary>
    internal static WalkState Enter(GameObject o, in WalkState parent, bool isRoot)
    {
        var state = parent;
        var rt = o.GetComponent<RectTransform>();
        if (!isRoot && rt != null) state = state with { Frame = rt.ComputeFrame(parent.Frame) };
        if (o.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g)
            state = g.IgnoreParentGroups
                ? state with { Alpha = g.Alpha, Blocks = g.BlocksRaycasts }
                : state with { Alpha = state.Alpha * g.Alpha, Blocks = state.Blocks && g.BlocksRaycasts };
        if (rt != null && (rt.ClipsChildren || o.GetComponent<RectMask>() is { IsActiveAndEnabled: true }))
            state = AddClip(state, state.Frame.CanvasRect);
        return state;
    }

    static WalkState AddClip(in WalkState s, UiRect r) =>
        s with { HasClip = true, Clip = s.HasClip ? s.Clip.Intersect(r) : r };

    static void Walk(GameObject o, Canvas canvas, Canvas root, in WalkState parent, List<UiDrawItem> items, bool isRoot)
    {
        if (o.IsDestroyed || !o.ActiveSelf) return;
        // A canvas below this one draws as a root of its own, in its own order.
        if (!isRoot && o.GetComponent<Canvas>() is { Enabled: true }) return;
        var state = Enter(o, parent, isRoot);
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic { IsActiveAndEnabled: true } g) Emit(g, canvas, root, state, items);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], canvas, root, state, items, false);
    }

    static void Emit(Graphic g, Canvas canvas, Canvas root, in WalkState s, List<UiDrawItem> items)
    {
        var tint = g.Color * g.StateTint;
        var color = tint with { A = tint.A * s.Alpha };
        if (color.A <= 0) return;
        var frame = s.Frame;
        // Wholly clipped away (a list row scrolled out of its view): nothing to draw.
        if (s.HasClip && !Overlaps(s.Clip, frame.CanvasRect)) return;
        float scale = MathF.Abs(frame.Scale.Y);
        var item = new UiDrawItem
        {
            Source = g,
            Canvas = canvas,
            SortOrder = canvas.SortOrder,
            Center = frame.CanvasCenter,
            Size = frame.CanvasSize,
            Rotation = frame.Rotation,
            Color = color,
            HasClip = s.HasClip,
            Clip = s.Clip,
        };
        switch (g)
        {
            case Image image:
                item.Kind = UiDrawKind.Image;
                item.Sprite = image.EffectiveSprite;
                item.Material = image.SharedMaterial;
                item.PreserveAspect = image.PreserveAspect;
                item.ImageType = image.Type;
                item.FillMethod = image.FillMethod;
                item.FillAmount = image.Type == ImageType.Filled ? image.FillAmount : 1f;
                break;
            case Text text:
                var shown = text.DisplayValue;
                if (shown.Length == 0) return;
                item.Kind = UiDrawKind.Text;
                item.Text = shown;
                item.FontSize = text.FontSize * scale;
                item.Alignment = text.Alignment;
                item.Bold = text.Bold;
                // The outline fades with its text: a label faded out leaves no dark ghost of itself.
                item.OutlineColor = text.OutlineColor with { A = text.OutlineColor.A * text.Color.A * s.Alpha };
                item.OutlineWidth = text.OutlineWidth * scale;
                item.Wrap = text.Wrap;
                break;
            default:
                return;
        }
        if (root.IsWorldSpace) ToWorld(ref item, root);
        items.Add(item);
    }

    static bool Overlaps(UiRect a, UiRect b) =>
        a.Width > 0 && a.Height > 0 && a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;

    /// <summary>Moves an item from canvas pixels into the world through its canvas's transform.</summary>
    static void ToWorld(ref UiDrawItem item, Canvas root)
    {
        var t = root.Transform;
        var lossy = t.LossyScale;
        float unit = MathF.Abs(lossy.Y) / root.PixelsPerUnit;
        var c = root.CanvasToWorld(item.Center);
        item.WorldSpace = true;
        item.Center = new Vector2(c.X, c.Y);
        item.Size = new Vector2(item.Size.X * MathF.Abs(lossy.X), item.Size.Y * MathF.Abs(lossy.Y)) / root.PixelsPerUnit;
        item.Rotation += t.Rotation;
        item.FontSize *= unit;
        item.OutlineWidth *= unit;
        if (item.HasClip)
        {
            var a = root.CanvasToWorld(item.Clip.Position);
            var b = root.CanvasToWorld(new Vector2(item.Clip.Right, item.Clip.Bottom));
            item.Clip = UiRect.FromEdges(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }
    }
}
