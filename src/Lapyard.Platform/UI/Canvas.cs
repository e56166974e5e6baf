using System.Numerics;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;

namespace Lapyard.Platform.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the world in reference canvas pixels (1080 × 1920), scaled to the window by the host.</summary>
    ScreenSpace,
    /// <summary>A flat rectangle placed in the world by its object's transform (labels over cars, spot buttons).</summary>
    WorldSpace,
}

/// <summary>
/// The root of a piece of UI. The objects below it that carry a <see cref="RectTransform"/> are laid
/// out inside the canvas rectangle: the whole reference screen for a screen-space canvas, or
/// <see cref="Size"/> pixels centred on the object (<see cref="PixelsPerUnit"/> pixels per world unit)
/// for a world-space one. Canvases are drawn by <see cref="SortOrder"/> (higher later) and hit in the
/// opposite order; screen-space canvases are always above world-space ones. A canvas below another
/// canvas starts a drawing root of its own with its own order, but its rectangles still follow the
/// parent rectangles.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = Camera.ReferenceWidth;
    public const float ReferenceHeight = Camera.ReferenceHeight;

    int sortOrder;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;

    /// <summary>Higher is drawn later and hit first.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            if (GameObject != null) CanvasRegistry.Of(World).MarkUnsorted();
        }
    }

    /// <summary>World space only: canvas pixels per world unit.</summary>
    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>World space only: the canvas rectangle in canvas pixels, centred on the object.</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    public bool IsWorldSpace => RenderMode == CanvasRenderMode.WorldSpace;

    /// <summary>Order among canvases of equal <see cref="SortOrder"/>: the one enabled first is drawn first.</summary>
    internal int RegistrationIndex { get; set; }

    /// <summary>The canvas rectangle in its own canvas pixels.</summary>
    public UiRect Rect => IsWorldSpace && !IsNested ? new UiRect(0, 0, Size.X, Size.Y) : new UiRect(0, 0, ReferenceWidth, ReferenceHeight);

    /// <summary>True when another canvas is above this one in the tree: its rectangles come from that canvas.</summary>
    public bool IsNested
    {
        get
        {
            // Found by climbing once for each shape of the tree.
            int structure = World.StructureVersion;
            if (structure != nestedSeen)
            {
                nestedSeen = structure;
                isNested = GameObject.Parent?.GetComponentInParent<Canvas>() != null;
            }
            return isNested;
        }
    }

    int nestedSeen = -1;
    bool isNested;

    internal override void ForgetWorkedOut() => nestedSeen = -1;

    /// <summary>The canvas that decides the space of this one (itself unless nested).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var o = GameObject.Parent; o != null; o = o.Parent)
                if (o.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    protected override void OnEnabled() => CanvasRegistry.Of(World).Add(this);
    protected override void OnDisabled() => CanvasRegistry.Of(World).Remove(this);

    /// <summary>A point of this canvas (canvas pixels, y down) in the world; world-space canvases only.</summary>
    public Vector3 CanvasToWorld(Vector2 canvas)
    {
        var local = new Vector3((canvas.X - Size.X * 0.5f) / PixelsPerUnit, (Size.Y * 0.5f - canvas.Y) / PixelsPerUnit, 0);
        return Transform.TransformPoint(local);
    }

    /// <summary>A world point in this canvas's pixels; world-space canvases only.</summary>
    public Vector2 WorldToCanvas(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        return new Vector2(local.X * PixelsPerUnit + Size.X * 0.5f, Size.Y * 0.5f - local.Y * PixelsPerUnit);
    }

    /// <summary>A screen point (reference pixels) in this canvas's pixels: the same point for screen space, through the camera for world space.</summary>
    public bool ScreenToCanvas(Vector2 screen, out Vector2 canvas)
    {
        var root = RootCanvas;
        if (!root.IsWorldSpace) { canvas = screen; return true; }
        var camera = World.MainCamera;
        // A canvas scaled to nothing covers no point; inverting its zero scale would map every
        // point of the world onto its centre.
        var scale = root.Transform.LossyScale;
        if (camera == null || scale.X == 0 || scale.Y == 0) { canvas = default; return false; }
        canvas = root.WorldToCanvas(camera.ScreenToWorld(screen));
        return true;
    }

    /// <summary>A point of this canvas on the screen (reference pixels).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas)
    {
        var root = RootCanvas;
        if (!root.IsWorldSpace) return canvas;
        var camera = World.MainCamera;
        return camera?.WorldToScreen(root.CanvasToWorld(canvas)) ?? canvas;
    }
}

/// <summary>The live canvases of one game, kept sorted by drawing order without allocating per frame.</summary>
internal sealed class CanvasRegistry
{
    readonly List<Canvas> canvases = new();
    int nextIndex;
    bool unsorted;

    public static CanvasRegistry Of(Engine.GameWorld world) => world.State<CanvasRegistry>();

    public void Add(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.RegistrationIndex = ++nextIndex;
        canvases.Add(c);
        unsorted = true;
    }

    public void Remove(Canvas c) => canvases.Remove(c);

    public void MarkUnsorted() => unsorted = true;

    /// <summary>Live canvases in drawing order: screen space before world space is not implied; callers filter by mode.</summary>
    public List<Canvas> Sorted()
    {
        if (unsorted)
        {
            unsorted = false;
            // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
            for (int i = 1; i < canvases.Count; i++)
            {
                var c = canvases[i];
                int j = i - 1;
                while (j >= 0 && Compare(canvases[j], c) > 0) { canvases[j + 1] = canvases[j]; j--; }
                canvases[j + 1] = c;
            }
        }
        for (int i = canvases.Count - 1; i >= 0; i--)
            if (canvases[i].IsDestroyed) canvases.RemoveAt(i);
        return canvases;
    }

    static int Compare(Canvas a, Canvas b)
    {
        int c = a.SortOrder.CompareTo(b.SortOrder);
        return c != 0 ? c : a.RegistrationIndex.CompareTo(b.RegistrationIndex);
    }
}
