using System.Numerics;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace Lapyard.Game.comfort;

/// <summary>
/// How far a popup may grow with the UI scale and stay whole inside the view: everything it draws
/// (its panel, the ribbon and close button that stick out of it, hidden parts that show later) is
/// measured at its open size, and the scale about the view's centre is capped where the first edge
/// would come closer than <see cref="Margin"/> to the view's edge.
/// </summary>
public static class PopupFit
{
    /// <summary>Canvas pixels kept clear between a popup and the edge of the view.</summary>
    public const float Margin = 8f;

    /// <summary>The scale to draw the popup at: the one asked for, or less where that would not fit.</summary>
    public static float Scale(GameObject popup, float wanted)
    {
        var root = popup.GetComponent<RectTransform>();
        if (root == null) return wanted;
        var saved = popup.Transform.LocalScale;
        popup.Transform.LocalScale = Vector3.One;
        var view = root.CanvasRect;
        var extent = Extent(popup, view);
        popup.Transform.LocalScale = saved;
        if (extent is not { } e) return wanted;

        var c = view.Center;
        float fit = wanted;
        fit = MathF.Min(fit, Limit(c.X - e.Left, c.X - view.Left - Margin));
        fit = MathF.Min(fit, Limit(e.Right - c.X, view.Right - Margin - c.X));
        fit = MathF.Min(fit, Limit(c.Y - e.Top, c.Y - view.Top - Margin));
        fit = MathF.Min(fit, Limit(e.Bottom - c.Y, view.Bottom - Margin - c.Y));
        return fit;
    }

    /// <summary>The largest scale at which a reach from the centre stays within the room there is.</summary>
    static float Limit(float reach, float room) => reach > 0.5f ? room / reach : float.PositiveInfinity;

    /// <summary>
    /// The bounds of what the popup draws at its open size: its children's open animations are set
    /// aside while measuring, and the backdrop (and anything else that covers the whole view) is left out.
    /// </summary>
    public static UiRect? Extent(GameObject popup, UiRect view)
    {
        var children = popup.Children;
        var scales = new Vector3[children.Count];
        for (int i = 0; i < children.Count; i++)
        {
            scales[i] = children[i].Transform.LocalScale;
            children[i].Transform.LocalScale = Vector3.One;
        }
        UiRect? union = null;
        foreach (var child in children)
            if (child.Name != "Backdrop") Add(child, view, ref union);
        for (int i = 0; i < children.Count; i++) children[i].Transform.LocalScale = scales[i];
        return union;
    }

    static void Add(GameObject o, UiRect view, ref UiRect? union)
    {
        if (o.GetComponent<RectTransform>() is { } rt)
        {
            var r = rt.CanvasRect;
            bool covering = r.Width >= view.Width - 1 && r.Height >= view.Height - 1;
            if (r.Width > 0 && r.Height > 0 && !covering)
                union = union is { } u ? UiRect.FromEdges(MathF.Min(u.Left, r.Left), MathF.Min(u.Top, r.Top), MathF.Max(u.Right, r.Right), MathF.Max(u.Bottom, r.Bottom)) : r;
        }
        // A scrolling list draws only inside its own rectangle.
        if (o.GetComponent<ScrollView>() != null) return;
        foreach (var c in o.Children) Add(c, view, ref union);
    }
}
