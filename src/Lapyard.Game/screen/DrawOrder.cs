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
        var pa = Path(a);
        var pb = Path(b);
        for (int i = 0; i < Math.Min(pa.Count, pb.Count); i++)
            if (pa[i] != pb[i]) return pa[i].CompareTo(pb[i]);
        return pa.Count.CompareTo(pb.Count);
    }

    static int SortOrder(GameObject o) => o.GetComponentInParent<Canvas>() is { } canvas ? canvas.RootCanvas.SortOrder : int.MinValue;

    static List<int> Path(GameObject o)
    {
        var path = new List<int>();
        for (var at = o; at != null; at = at.Parent) path.Add(at.SiblingIndex);
        path.Reverse();
        return path;
    }
}
