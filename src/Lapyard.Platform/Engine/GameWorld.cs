using System.Numerics;
using Lapyard.Platform.Input;
using Lapyard.Platform.Physics;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Lapyard.Platform.Timing;
using Lapyard.Platform.Tweens;

namespace Lapyard.Platform.Engine;

/// <summary>
/// One running game: its clock, scheduler, tweens, triggers, pointer, scenes, services and the
/// per-game storage behind class-wide instances and static services. Both hosts drive it through
/// <see cref="RunFrame"/>, whose order is:
/// <list type="number">
/// <item>start point: components not started yet (made in an earlier frame, or just activated) start;</item>
/// <item>input: pointer down, drag, up and click go to their targets;</item>
/// <item>step: every active <see cref="IFrameStep"/>, in creation order;</item>
/// <item>routine point: due delayed calls, then routines whose wait is over; then tweens;</item>
/// <item>trigger overlaps: enter, stay, exit;</item>
/// <item>late step: every active <see cref="ILateFrameStep"/>;</item>
/// <item>end of frame: routines waiting for it, scene loads asked for during the frame, removal of destroyed objects.</item>
/// </list>
/// Objects made during a frame are created at once, stepped from the next frame on. The desktop
/// host draws after the end-of-frame point.
/// </summary>
public sealed class GameWorld
{
    [ThreadStatic] static GameWorld? current;

    readonly StepList<IFrameStep> steppers = new();
    readonly StepList<ILateFrameStep> lateSteppers = new();
    readonly List<Component> appListeners = new();
    readonly List<Component> pendingStart = new();
    readonly List<Component> buildQueue = new();
    readonly List<(GameObject Obj, double At)> delayedDestroys = new();
    readonly Dictionary<Type, object> state = new();
    int buildDepth;
    int nextObjectId;
    int creationCounter;
    bool startsDirty;
    bool sweepNeeded;

    public GameWorld(IGameDefinition game, GameServices services, int seed = 0)
    {
        Game = game;
        Services = services;
        Random = new Random(seed);
        Time = new Time();
        Scheduler = new Scheduler(Time, services.Log);
        Tweens = new TweenService(this);
        Physics = new PhysicsWorld(this);
        Pointer = new PointerSystem(this);
        Pointer.AddRaycaster(new UI.UiRaycaster(this));
        Touch = new TouchFingers(Pointer.QueueMove, Pointer.QueueDown, Pointer.QueueUp);
        Scenes = new SceneManager(this, game);
        using (Enter()) game.Configure(this);
    }

    /// <summary>The game whose frame or call is running on this thread.</summary>
    public static GameWorld Current => current ?? throw new InvalidOperationException("No game is running on this thread.");
    public static GameWorld? CurrentOrNull => current;

    public IGameDefinition Game { get; }
    public GameServices Services { get; }
    public ILog Log => Services.Log;
    public Random Random { get; }
    public Time Time { get; }
    public Scheduler Scheduler { get; }
    public TweenService Tweens { get; }
    public PhysicsWorld Physics { get; }
    public PointerSystem Pointer { get; }
    /// <summary>The host's keyboard service (<see cref="GameServices.Keyboard"/>).</summary>
    public IKeyboard Keyboard => Services.Keyboard;
    /// <summary>Game pads as the host feeds them; what a frame sees is fixed at its start.</summary>
    public PadFeed Pads { get; } = new();
    /// <summary>Touch-screen fingers, driving <see cref="Pointer"/>.</summary>
    public TouchFingers Touch { get; }
    public SceneManager Scenes { get; }
    public InstanceRegistry Instances { get; } = new();
    public SortingLayers SortingLayers { get; } = new();
    /// <summary>Measures text for link hit tests; the desktop sets one that uses its fonts.</summary>
    public UI.ITextMeasurer TextMeasurer { get; set; } = UI.FixedWidthTextMeasurer.Default;
    public bool InFrame { get; private set; }

    /// <summary>The window the game asks for: full, or a compact view of part of it. The desktop host shapes its window by it.</summary>
    public WindowRequest Window { get; } = new();

    /// <summary>
    /// True while a host draws the world (<see cref="BeginDraw"/>). Drawing only reads the world:
    /// making, adding, copying or destroying objects or components meanwhile throws, since the
    /// drawing pass walks the very lists those change.
    /// </summary>
    public bool InDraw { get; private set; }

    /// <summary>Marks the drawing pass until the result is disposed; see <see cref="InDraw"/>.</summary>
    public DrawScope BeginDraw()
    {
        if (InDraw) throw new InvalidOperationException("The world is already being drawn.");
        InDraw = true;
        return new DrawScope(this);
    }

    public readonly struct DrawScope(GameWorld world) : IDisposable
    {
        public void Dispose() => world.InDraw = false;
    }

    /// <summary>Throws when the world is being drawn; called by everything that adds to or removes from it (the text is made only then).</summary>
    internal void ThrowIfDrawing(string change, object subject)
    {
        if (InDraw) throw new InvalidOperationException($"{change} '{subject}' while the world is being drawn; drawing only reads the world.");
    }

    /// <summary>
    /// The camera that draws the world; the first live one tagged "MainCamera", else the first live one.
    /// Found once and kept until something that could change the answer happens (a camera added,
    /// enabled, disabled or destroyed, an object activated, moved, reordered or retagged, a scene loaded).
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            if (!mainCameraKnown)
            {
                mainCamera = FindMainCamera();
                mainCameraKnown = true;
            }
            return mainCamera;
        }
    }

    Camera? mainCamera;
    bool mainCameraKnown;

    /// <summary>
    /// Counts changes of the tree's shape: an object moved or destroyed, a component added or destroyed.
    /// What is found by climbing the tree (the rectangle or canvas a UI rectangle lies in) is kept until it changes.
    /// </summary>
    internal int StructureVersion { get; private set; }

    internal void StructureChanged() => StructureVersion++;

    /// <summary>Makes <see cref="MainCamera"/> look again on its next use.</summary>
    internal void ForgetMainCamera() => mainCameraKnown = false;

    /// <summary>The main camera found by walking the live scenes.</summary>
    internal Camera? FindMainCamera()
    {
        // Walked by hand rather than through FindAll: this allocates nothing.
        Camera? first = null;
        if (FindCamera(Scenes.PersistentScene, ref first) is { } tagged) return tagged;
        if (FindCamera(Scenes.ActiveScene, ref first) is { } taggedActive) return taggedActive;
        return first;
    }

    static Camera? FindCamera(Scene scene, ref Camera? first)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            if (FindCamera(roots[i], ref first) is { } tagged) return tagged;
        return null;
    }

    static Camera? FindCamera(GameObject o, ref Camera? first)
    {
        if (o.IsDestroyed) return null;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Camera c || !c.IsActiveAndEnabled) continue;
            if (c.Tag == "MainCamera") return c;
            first ??= c;
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            if (FindCamera(children[i], ref first) is { } tagged) return tagged;
        return null;
    }

    /// <summary>State of a static service or shared counter, kept per game.</summary>
    public T State<T>() where T : class, new()
    {
        if (!state.TryGetValue(typeof(T), out var s)) state[typeof(T)] = s = new T();
        return (T)s;
    }

    /// <summary>Makes this game the current one on this thread until the result is disposed.</summary>
    public Scope Enter()
    {
        var previous = current;
        current = this;
        return new Scope(previous);
    }

    public readonly struct Scope(GameWorld? previous) : IDisposable
    {
        public void Dispose() => current = previous;
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds; see the class comment for the order.</summary>
    public void RunFrame(float unscaledDelta)
    {
        using var scope = Enter();
        InFrame = true;
        try
        {
            Time.BeginFrame(unscaledDelta);
            ProcessDelayedDestroys();
            RunStarts();
            Pads.BeginFrame();
            Pointer.Process();
            for (steppers.Begin(); steppers.Next(out var c, out var step);)
            {
                if (!c.IsStarted || !c.IsActiveAndEnabled) continue;
                try { step.Step(); }
                catch (Exception e) { Log.Error($"{c.GetType().Name}.Step on {c.Name}: {e}"); }
            }
            Scheduler.RunRoutinePoint();
            Tweens.Update();
            Physics.Update();
            for (lateSteppers.Begin(); lateSteppers.Next(out var c, out var step);)
            {
                if (!c.IsStarted || !c.IsActiveAndEnabled) continue;
                try { step.LateStep(); }
                catch (Exception e) { Log.Error($"{c.GetType().Name}.LateStep on {c.Name}: {e}"); }
            }
            Scheduler.RunEndOfFrame();
            Scenes.ApplyPendingLoads();
            Sweep();
        }
        finally { InFrame = false; }
    }

    /// <summary>The start point: every created, active component that has not started yet starts, in creation order.</summary>
    internal void RunStarts()
    {
        if (!startsDirty) return;
        startsDirty = false;
        using var scope = Enter();
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.IsDestroyed || c.IsStarted || !c.IsActiveAndEnabled) continue;
            c.IsStarted = true;
            Invoke(c, static x => x.RunStarted(), "OnStarted");
        }
        pendingStart.RemoveAll(static c => c.IsDestroyed || c.IsStarted);
    }

    // ---- building and lifecycle -------------------------------------------------------------

    internal int NextObjectId() => ++nextObjectId;

    /// <summary>Components added between these calls are created together at the outermost end, in building order.</summary>
    internal void BeginBuild() => buildDepth++;

    internal void EndBuild()
    {
        if (--buildDepth > 0) return;
        // A created step may build more objects; those join the queue and are created in turn.
        using var scope = Enter();
        for (int i = 0; i < buildQueue.Count; i++) CreateCore(buildQueue[i]);
        buildQueue.Clear();
    }

    internal void OnComponentAdded(Component c)
    {
        StructureChanged();
        if (c.GameObject.IsTemplate) return;
        if (c is Camera) ForgetMainCamera();
        c.CreationOrder = ++creationCounter;
        if (c is IApplicationEvents) appListeners.Add(c);
        if (buildDepth > 0) buildQueue.Add(c);
        else Create(c);
    }

    void Create(Component c)
    {
        using var scope = Enter();
        CreateCore(c);
    }

    void CreateCore(Component c)
    {
        if (c.IsDestroyed || c.IsCreated) return;
        c.IsCreated = true;
        Invoke(c, static x => x.RunCreated(), "OnCreated");
        pendingStart.Add(c);
        startsDirty = true;
        if (!c.IsDestroyed && c.IsActiveAndEnabled) SetEnabledState(c, true);
    }

    /// <summary>
    /// Takes a component whose step or late step would do nothing out of the frame's steps until it
    /// is resumed (an idle particle emitter, the trail of a parked car: the map has hundreds).
    /// Resumed, it steps from where it stands in creation order, in this very pass when that comes later.
    /// </summary>
    internal void PauseStep(Component c)
    {
        if (c.StepPaused) return;
        c.StepPaused = true;
        if (c is IFrameStep) steppers.Remove(c);
        if (c is ILateFrameStep) lateSteppers.Remove(c);
    }

    internal void ResumeStep(Component c)
    {
        if (!c.StepPaused) return;
        c.StepPaused = false;
        if (!c.IsEnabledState || c.IsDestroyed) return;
        if (c is IFrameStep step) steppers.Add(c, step);
        if (c is ILateFrameStep late) lateSteppers.Add(c, late);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        SetEnabledState(c, c.IsActiveAndEnabled);
        if (c.IsActiveAndEnabled && !c.IsStarted) startsDirty = true;
    }

    internal void OnHierarchyActiveChanged(GameObject root, bool active)
    {
        if (!active) Scheduler.StopAllOf(root);
        ForgetMainCamera();
        Walk(root, active);
        startsDirty |= active;

        void Walk(GameObject o, bool nowActive)
        {
            if (!active) Scheduler.StopAllOf(o);
            int from = componentScratch.Push(o.ComponentList);
            try
            {
                for (int i = from, to = componentScratch.Top; i < to; i++)
                {
                    var c = componentScratch[i];
                    if (c.IsCreated && !c.IsDestroyed) SetEnabledState(c, c.IsActiveAndEnabled);
                }
            }
            finally { componentScratch.PopTo(from); }
            from = objectScratch.Push(o.ChildList);
            try
            {
                for (int i = from, to = objectScratch.Top; i < to; i++)
                    if (objectScratch[i].ActiveSelf) Walk(objectScratch[i], nowActive);
            }
            finally { objectScratch.PopTo(from); }
        }
    }

    void SetEnabledState(Component c, bool on)
    {
        if (c.IsEnabledState == on) return;
        c.IsEnabledState = on;
        if (c is Camera) ForgetMainCamera();
        if (on)
        {
            if (c is IFrameStep step && !c.StepPaused) steppers.Add(c, step);
            if (c is ILateFrameStep late && !c.StepPaused) lateSteppers.Add(c, late);
        }
        else
        {
            if (c is IFrameStep) steppers.Remove(c);
            if (c is ILateFrameStep) lateSteppers.Remove(c);
        }
        if (on) Invoke(c, static x => x.RunEnabled(), "OnEnabled");
        else Invoke(c, static x => x.RunDisabled(), "OnDisabled");
    }

    internal GameObject Instantiate(GameObject original, GameObject? parent, Vector3? position)
    {
        ThrowIfDrawing("Copying", original);
        using var scope = Enter();
        BeginBuild();
        try { return ObjectCloner.Clone(this, original, parent, position); }
        finally { EndBuild(); }
    }

    // Copies of the lists a walk calls into (see ScratchStack): teardown and activation walks.
    readonly ScratchStack<GameObject> objectScratch = new();
    readonly ScratchStack<Component> componentScratch = new();

    internal void DestroyObject(GameObject obj)
    {
        ThrowIfDrawing("Destroying", obj);
        using var scope = Enter();
        DestroyTree(obj);
    }

    void DestroyTree(GameObject obj)
    {
        int from = objectScratch.Push(obj.ChildList);
        try
        {
            for (int i = from, to = objectScratch.Top; i < to; i++)
                if (!objectScratch[i].IsDestroyed) DestroyTree(objectScratch[i]);
        }
        finally { objectScratch.PopTo(from); }
        Scheduler.StopAllOf(obj);
        from = componentScratch.Push(obj.ComponentList);
        try
        {
            for (int i = from, to = componentScratch.Top; i < to; i++) DestroyComponentCore(componentScratch[i]);
        }
        finally { componentScratch.PopTo(from); }
        Tweens.KillTarget(obj);
        obj.DetachFromParentList();
        obj.MarkDestroyed();
        ObjectDestroyed?.Invoke(obj);
    }

    internal void DestroyComponent(Component c)
    {
        ThrowIfDrawing("Destroying", c);
        using var scope = Enter();
        DestroyComponentCore(c);
        c.GameObject.RemoveComponent(c);
    }

    void DestroyComponentCore(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Camera) ForgetMainCamera();
        if (c.IsCreated) SetEnabledState(c, false);
        Scheduler.StopAll(c);
        Scheduler.CancelInvoke(c, null);
        if (c.IsCreated) Invoke(c, static x => x.RunDestroyed(), "OnDestroyed");
        c.IsDestroyed = true;
        c.GameObject.ComponentsChanged();
        StructureChanged();
        sweepNeeded = true;
    }

    internal void DestroyLater(GameObject obj, float seconds)
    {
        ThrowIfDrawing("Destroying", obj);
        delayedDestroys.Add((obj, Time.GameTime + seconds));
    }

    void ProcessDelayedDestroys()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (Time.GameTime < delayedDestroys[i].At) continue;
            var obj = delayedDestroys[i].Obj;
            delayedDestroys.RemoveAt(i);
            GameObject.Destroy(obj);
        }
    }

    /// <summary>Raised after an object is destroyed, so services holding it (tweens, triggers) let go.</summary>
    public event Action<GameObject>? ObjectDestroyed;

    void Sweep()
    {
        if (!sweepNeeded) return;
        sweepNeeded = false;
        appListeners.RemoveAll(static c => c.IsDestroyed);
        pendingStart.RemoveAll(static c => c.IsDestroyed);
    }

    void Invoke(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { Log.Error($"{c.GetType().Name}.{what} on {c.Name}: {e}"); }
    }

    // ---- application events -----------------------------------------------------------------

    public void DispatchFocus(bool focused) => Dispatch(c => c.OnApplicationFocus(focused), "OnApplicationFocus");
    public void DispatchPause(bool paused) => Dispatch(c => c.OnApplicationPause(paused), "OnApplicationPause");
    public void DispatchQuit() => Dispatch(static c => c.OnApplicationQuit(), "OnApplicationQuit");

    void Dispatch(Action<IApplicationEvents> call, string what)
    {
        using var scope = Enter();
        foreach (var c in appListeners.ToArray())
        {
            if (c.IsDestroyed || !c.IsCreated || !c.IsActiveAndEnabled) continue;
            try { call((IApplicationEvents)c); }
            catch (Exception e) { Log.Error($"{c.GetType().Name}.{what} on {c.Name}: {e}"); }
        }
    }

    // ---- lookups ----------------------------------------------------------------------------

    /// <summary>The first live component of a type in the live scenes, inactive ones included when asked.</summary>
    public T? Find<T>(bool includeInactive = true) where T : class
    {
        foreach (var scene in Scenes.LiveScenes())
            foreach (var root in scene.RootObjects)
                if (root.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = true) where T : class
    {
        var results = new List<T>();
        foreach (var scene in Scenes.LiveScenes())
            foreach (var root in scene.RootObjects)
                root.CollectInChildren(results, includeInactive);
        return results;
    }

    public GameObject? FindObject(string name, bool includeInactive = true)
    {
        foreach (var scene in Scenes.LiveScenes())
            foreach (var root in scene.RootObjects)
            {
                if (root.IsDestroyed || (!includeInactive && !root.ActiveInHierarchy)) continue;
                if (root.Name == name) return root;
                if (root.FindChild(name) is { } found && (includeInactive || found.ActiveInHierarchy)) return found;
            }
        return null;
    }

    public List<GameObject> FindWithTag(string tag, bool includeInactive = true)
    {
        var results = new List<GameObject>();
        foreach (var scene in Scenes.LiveScenes())
            foreach (var root in scene.RootObjects) CollectTagged(root, tag, includeInactive, results);
        return results;
    }

    static void CollectTagged(GameObject o, string tag, bool includeInactive, List<GameObject> results)
    {
        if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) return;
        if (o.Tag == tag) results.Add(o);
        foreach (var c in o.ChildList) CollectTagged(c, tag, includeInactive, results);
    }
}
