using System.Numerics;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Input;
using Lapyard.Platform.Scenes;

namespace Lapyard.Platform.UI;

/// <summary>
/// Finds UI graphics under a screen point, topmost first; asked before the world. Screen-space
/// canvases come before world-space ones, each kind by sort order (higher first); inside a canvas the
/// reverse of drawing order (children over their parent, later siblings over earlier ones). Only
/// active, enabled graphics with <see cref="Graphic.RaycastTarget"/> count, and only inside their
/// viewports' clips; nothing below a <see cref="CanvasGroup"/> that does not block raycasts is hit.
/// Every hit blocks what lies below it.
/// </summary>
internal sealed class UiRaycaster(GameWorld world) : IPointerRaycaster
{
    public GameWorld World { get; } = world;
    public int Priority => 100;

    public void Raycast(Vector2 screen, List<PointerHit> hits)
    {
        var canvases = CanvasRegistry.Of(World).Sorted();
        for (int pass = 0; pass < 2; pass++)
        {
            bool worldSpace = pass == 1;
            for (int i = canvases.Count - 1; i >= 0; i--)
            {
                var canvas = canvases[i];
                if (!canvas.IsActiveAndEnabled) continue;
                var root = canvas.RootCanvas;
                if (root.IsWorldSpace != worldSpace) continue;
                if (!canvas.ScreenToCanvas(screen, out var point)) continue;
                var start = UiDrawList.StartOf(canvas);
                Walk(canvas.GameObject, point, start, hits, isRoot: true);
            }
        }
    }

    static void Walk(GameObject o, Vector2 point, in UiDrawList.WalkState parent, List<PointerHit> hits, bool isRoot)
    {
        if (o.IsDestroyed || !o.ActiveSelf) return;
        if (!isRoot && o.GetComponent<Canvas>() is { Enabled: true }) return;
        var state = UiDrawList.Enter(o, parent, isRoot);
        if (!state.Blocks) return;
        var children = o.Children;
        for (int i = children.Count - 1; i >= 0; i--) Walk(children[i], point, state, hits, false);
        if (state.HasClip && !state.Clip.Contains(point)) return;
        if (!state.Frame.Contains(point)) return;
        var components = o.Components;
        for (int i = components.Count - 1; i >= 0; i--)
            if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true })
            {
                hits.Add(new PointerHit(o, Blocks: true));
                return;
            }
    }
}
