using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace Lapyard.Game.screen;

/// <summary>
/// Which of two objects is drawn over the other, as the pointer meets them: the higher canvas sort
/// order first, then later in the hierarchy (children over their parent, later siblings over earlier
/// ones). No object stands for what the host draws over everything (the video).
/// </summary>
public static class DrawOrder
{
    /// <summary>Positive when <paramref name="a"/> is drawn over <paramref name="b"/>, negative when under, 0 for the same place.</summary>
    public static int Compare(GameObject? a, GameObject? b)
    {
        if (a == b) return 0;
        if (a == null) return 1;
        if (b == null) return -1;
        int bySort = SortOrder(a).CompareTo(SortOrder(b));
        if (bySort != 0) return bySort;
        return ByHierarchy(a, b);
    }

    static int SortOrder(GameObject o) => o.GetComponentInParent<Canvas>() is { } canvas ? canvas.RootCanvas.SortOrder : int.MinValue;

    // Compares the two paths from the root (sibling indexes) without building them: the deeper object
    // is lifted to the other's depth, then both climb until they are siblings. The top layer is asked
    // for every frame, so this must not allocate.
    static int ByHierarchy(GameObject a, GameObject b)
    {
        int depthA = Depth(a), depthB = Depth(b);
        var x = a;
        var y = b;
        while (depthA > depthB) { x = x.Parent!; depthA--; }
        if (x == y) return 1; // a lies inside b: children are drawn over their parent
        while (depthB > depthA) { y = y.Parent!; depthB--; }
        if (x == y) return -1;
        int byIndex = 0;
        while (x != y)
        {
            if (x.SiblingIndex != y.SiblingIndex) byIndex = x.SiblingIndex.CompareTo(y.SiblingIndex);
            if (x.Parent == null || y.Parent == null) break;
            x = x.Parent;
            y = y.Parent;
        }
        return byIndex;
    }

    static int Depth(GameObject o)
    {
        int depth = 0;
        for (var at = o.Parent; at != null; at = at.Parent) depth++;
        return depth;
    }
}
