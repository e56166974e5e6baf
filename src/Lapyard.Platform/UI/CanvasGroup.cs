using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;

namespace Lapyard.Platform.UI;

/// <summary>
/// Settings for a whole UI subtree: <see cref="Alpha"/> multiplies the opacity of everything below
/// (groups inside groups multiply), <see cref="Interactable"/> false makes every widget below
/// non-interactable, <see cref="BlocksRaycasts"/> false lets the pointer pass through the subtree as if
/// it were not there. A group with <see cref="IgnoreParentGroups"/> ignores the groups above it.
/// </summary>
public sealed class CanvasGroup : Component, IHasAlpha
{
    float alpha = 1f;

    /// <summary>0 … 1; values outside are clamped and NaN counts as transparent.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether the groups on and above an object let its widgets be used.</summary>
    public static bool AllowsInteraction(GameObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g)
            {
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        return true;
    }

    /// <summary>
    /// The groups on and above an object, nearest first (each object's first live one), into
    /// <paramref name="into"/>: which groups lie there changes only with the tree's shape, so a
    /// widget asking every frame finds them once and reads their settings through <see cref="AllowInteraction"/>.
    /// </summary>
    internal static void FindAbove(GameObject obj, List<CanvasGroup> into)
    {
        into.Clear();
        for (var o = obj; o != null; o = o.Parent)
            if (o.GetComponent<CanvasGroup>() is { } g) into.Add(g);
    }

    /// <summary>What <see cref="AllowsInteraction"/> says, from the groups <see cref="FindAbove"/> found.</summary>
    internal static bool AllowInteraction(List<CanvasGroup> groups)
    {
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (!g.IsActiveAndEnabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) return true;
        }
        return true;
    }

    /// <summary>The opacity the groups on and above an object give it.</summary>
    public static float EffectiveAlpha(GameObject obj)
    {
        float a = 1f;
        for (var o = obj; o != null; o = o.Parent)
            if (o.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g)
            {
                a *= g.Alpha;
                if (g.IgnoreParentGroups) break;
            }
        return a;
    }
}
