using Lapyard.Platform.Services;
using System.Numerics;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Physics;
using Lapyard.Platform.Scenes;

namespace Lapyard.Platform.Input;

/// <summary>
/// The one pointer (the mouse, or one touch). Hosts queue what the device did; at the input point
/// of the next frame the queue is replayed in order. A press goes to the topmost hit whose object
/// (or an ancestor of it) has a down handler that takes it: raycasters are asked by priority (UI
/// before world), each answering topmost first; a blocking UI hit with no taker ends the search.
/// The taker captures the pointer: every frame while held it gets a drag, and it gets the release,
/// wherever the pointer is; a release over the same object is also a click.
/// </summary>
public sealed class PointerSystem
{
    enum PointerEventKind { Move, Down, Up, Scroll }

    readonly GameWorld world;
    readonly List<IPointerRaycaster> raycasters = new();
    readonly Queue<(PointerEventKind Kind, Vector2 Position, float Scroll)> queue = new();
    readonly List<PointerHit> hits = new();
    readonly List<IPointerDownHandler> downScratch = new();
    readonly List<Component> handlerScratch = new();
    readonly PointerEventData data = new();
    Vector2 position;
    Vector2 lastFramePosition;
    bool pressed;
    GameObject? captured;
    bool movedThisFrame;

    internal PointerSystem(GameWorld world)
    {
        this.world = world;
        AddRaycaster(new WorldRaycaster(world));
    }

    public Vector2 Position => position;
    public bool IsPressed => pressed;
    /// <summary>0 or 1: touches on the screen.</summary>
    public int TouchCount => pressed ? 1 : 0;
    public GameObject? CapturedObject => captured is { IsDestroyed: false } ? captured : null;

    public void AddRaycaster(IPointerRaycaster raycaster)
    {
        raycasters.Add(raycaster);
        raycasters.Sort((a, b) => b.Priority.CompareTo(a.Priority));
    }

    public void QueueMove(Vector2 p) => queue.Enqueue((PointerEventKind.Move, p, 0));
    public void QueueDown(Vector2 p) => queue.Enqueue((PointerEventKind.Down, p, 0));
    public void QueueUp(Vector2 p) => queue.Enqueue((PointerEventKind.Up, p, 0));
    public void QueueScroll(Vector2 p, float delta) => queue.Enqueue((PointerEventKind.Scroll, p, delta));

    /// <summary>The input point of the frame.</summary>
    internal void Process()
    {
        movedThisFrame = false;
        var frameStart = lastFramePosition;
        while (queue.TryDequeue(out var e))
        {
            if (e.Position != position) movedThisFrame = true;
            position = e.Position;
            switch (e.Kind)
            {
                case PointerEventKind.Down when !pressed: Press(); break;
                case PointerEventKind.Up when pressed: Release(); break;
                case PointerEventKind.Scroll: Scroll(e.Scroll); break;
            }
        }
        if (pressed && CapturedObject is { } target)
        {
            Fill(frameStart);
            data.PressTarget = target;
            ForEach<IPointerDragHandler>(target, static (h, d) => h.OnPointerDrag(d));
        }
        lastFramePosition = position;
    }

    void Press()
    {
        pressed = true;
        captured = null;
        data.PressPosition = position;
        Fill(position);
        Raycast(position);
        foreach (var hit in hits)
        {
            for (var o = hit.Target; o != null; o = o.Parent)
            {
                downScratch.Clear();
                o.GetComponents(downScratch);
                bool anyHandler = false;
                foreach (var h in downScratch)
                {
                    if (h is Component { IsActiveAndEnabled: false }) continue;
                    anyHandler = true;
                    bool took;
                    try { took = h.OnPointerDown(data); }
                    catch (Exception ex) { world.Log.Error($"{h.GetType().Name}.OnPointerDown: {ex}"); took = false; }
                    if (took) { captured = o; data.PressTarget = o; return; }
                }
                if (anyHandler) break;
            }
            if (hit.Blocks) return;
        }
    }

    void Release()
    {
        pressed = false;
        var target = CapturedObject;
        captured = null;
        if (target == null) return;
        Fill(lastFramePosition);
        data.PressTarget = target;
        ForEach<IPointerUpHandler>(target, static (h, d) => h.OnPointerUp(d));
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        Raycast(position);
        foreach (var hit in hits)
        {
            bool over = false;
            for (var o = hit.Target; o != null; o = o.Parent) if (o == target) { over = true; break; }
            if (over) { ForEach<IPointerClickHandler>(target, static (h, d) => h.OnPointerClick(d)); return; }
            if (hit.Blocks) return;
        }
    }

    void Scroll(float delta)
    {
        Fill(position);
        Raycast(position);
        foreach (var hit in hits)
        {
            for (var o = hit.Target; o != null; o = o.Parent)
            {
                handlerScratch.Clear();
                o.GetComponents(handlerScratch);
                foreach (var c in handlerScratch)
                    if (c is IScrollHandler s && c.IsActiveAndEnabled && s.OnScroll(data, delta)) return;
            }
            if (hit.Blocks) return;
        }
    }

    /// <summary>What lies under a point as a press would find it, topmost first, up to the first hit that blocks.</summary>
    public void HitTest(Vector2 p, List<PointerHit> result)
    {
        Raycast(p);
        foreach (var hit in hits)
        {
            result.Add(hit);
            if (hit.Blocks) break;
        }
    }

    void Raycast(Vector2 p)
    {
        hits.Clear();
        foreach (var r in raycasters) r.Raycast(p, hits);
    }

    void Fill(Vector2 previous)
    {
        data.Position = position;
        data.Delta = position - previous;
        data.Moved = movedThisFrame;
        data.IsPressed = pressed;
        data.WorldPosition = world.MainCamera?.ScreenToWorld(position) ?? Vector3.Zero;
    }

    // The call takes the event data as an argument so the lambdas capture nothing and are not re-made every frame.
    void ForEach<T>(GameObject target, Action<T, PointerEventData> call) where T : class
    {
        handlerScratch.Clear();
        target.GetComponents(handlerScratch);
        for (int i = 0; i < handlerScratch.Count; i++)
        {
            var c = handlerScratch[i];
            if (c is not T h || c.IsDestroyed) continue;
            try { call(h, data); }
            catch (Exception ex) { world.Log.Error($"{c.GetType().Name} pointer handler: {ex}"); }
        }
    }

    /// <summary>World objects with a collider under the pointer, topmost first; they never block.</summary>
    sealed class WorldRaycaster(GameWorld world) : IPointerRaycaster
    {
        readonly List<Collider2D> found = new();
        public int Priority => 0;

        public void Raycast(Vector2 screen, List<PointerHit> hits)
        {
            var camera = world.MainCamera;
            if (camera == null) return;
            var w = camera.ScreenToWorld(screen);
            found.Clear();
            world.Physics.OverlapPoint(new Vector2(w.X, w.Y), found);
            foreach (var c in found) hits.Add(new PointerHit(c.GameObject, false));
        }
    }
}
