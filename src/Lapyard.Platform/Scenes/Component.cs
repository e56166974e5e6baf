using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Timing;

namespace Lapyard.Platform.Scenes;

/// <summary>
/// Behaviour on a <see cref="GameObject"/>. The lifecycle, in this order:
/// <list type="number">
/// <item><b>created</b> (<see cref="OnCreated"/>) runs inside the call that makes the object: at the
/// end of building a scene or of cloning a template, in building order, whether or not the object
/// starts active; a component added to a live object outside those calls is created inside
/// <see cref="GameObject.AddComponent{T}(T)"/>. Templates never run it.</item>
/// <item><b>enabled</b> (<see cref="OnEnabled"/>) right after created when the component is enabled
/// and its object active in the hierarchy, and again on every later activation.</item>
/// <item><b>started</b> (<see cref="OnStarted"/>) once, at the start point of the frame before the
/// component's first step (after every object made in the previous frame is created), or at the end
/// of a host's scene load. An object made during a frame starts in the next one.</item>
/// <item><b>step</b> (<see cref="IFrameStep.Step"/>) and <b>late step</b> (<see cref="ILateFrameStep.LateStep"/>)
/// each frame while active and enabled, for components that implement those interfaces.</item>
/// <item><b>disabled</b> (<see cref="OnDisabled"/>) when the component or its object stops being active.</item>
/// <item><b>destroyed</b> (<see cref="OnDestroyed"/>) inside <see cref="GameObject.Destroy(GameObject?)"/>; from then on
/// the component is gone: lookups skip it and it gets no more calls.</item>
/// </list>
/// An exception thrown by one component's callback is logged as an error and the frame goes on
/// with the others. Deactivating an object stops its routines; delayed calls end with the component.
/// </summary>
// A copy of a template remaps every field of its components (see ObjectCloner), so a trimmed or
// natively compiled build keeps the fields of every component type, private ones included, and
// their parameterless constructors (a fresh instance gives the copy its own lists).
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
    | DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
public abstract class Component
{
    bool enabled = true;

    public GameObject GameObject { get; private set; } = null!;
    public Transform Transform => GameObject.Transform;
    public GameWorld World => GameObject.World;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    public bool IsCreated { get; internal set; }
    public bool IsStarted { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    internal bool IsEnabledState { get; set; }
    /// <summary>Out of the frame's steps while its step would do nothing (see <see cref="Engine.GameWorld.PauseStep"/>).</summary>
    internal bool StepPaused { get; set; }
    internal int CreationOrder { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (this is Rendering.Camera && GameObject != null) World.ForgetMainCamera();
            if (IsCreated && !IsDestroyed) World.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal void Attach(GameObject owner) => GameObject = owner;

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnStarted() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }

    internal void RunCreated() => OnCreated();
    internal void RunEnabled() => OnEnabled();
    internal void RunStarted() => OnStarted();
    internal void RunDisabled() => OnDisabled();
    internal void RunDestroyed() => OnDestroyed();

    public Routine StartRoutine(IEnumerator routine) => World.Scheduler.Start(this, routine);
    public void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines() => World.Scheduler.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after seconds of game time, under a name that <see cref="CancelInvoke(string)"/> takes.</summary>
    public void Invoke(string name, float delay, Action action) => World.Scheduler.Invoke(this, name, delay, action);
    public void InvokeRepeating(string name, float delay, float every, Action action) => World.Scheduler.Invoke(this, name, delay, action, every);
    public void CancelInvoke(string name) => World.Scheduler.CancelInvoke(this, name);
    public void CancelInvoke() => World.Scheduler.CancelInvoke(this, null);
    public bool IsInvoking(string name) => World.Scheduler.IsInvoking(this, name);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Destroys this component alone (its object stays).</summary>
    public void DestroySelf() => World.DestroyComponent(this);

    /// <summary>Makes a fresh copy for <see cref="GameObject.Instantiate(GameObject, GameObject?)"/>; references into the copied tree are remapped afterwards.</summary>
    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal void ResetForClone()
    {
        GameObject = null!;
        IsCreated = IsStarted = IsDestroyed = IsEnabledState = StepPaused = false;
        ForgetWorkedOut();
    }

    /// <summary>A copy drops what its original had worked out from its place in the tree (found again on first use).</summary>
    internal virtual void ForgetWorkedOut() { }

    public override string ToString() => $"{GameObject?.Name}:{GetType().Name}";
}

/// <summary>Components that do work every frame implement this; others are never stepped.</summary>
public interface IFrameStep
{
    void Step();
}

/// <summary>Work after routines, tweens and triggers of the frame (cameras, trails).</summary>
public interface ILateFrameStep
{
    void LateStep();
}

/// <summary>Application focus, pause and quit, delivered to every live, active component that implements it.</summary>
public interface IApplicationEvents
{
    void OnApplicationFocus(bool focused) { }
    void OnApplicationPause(bool paused) { }
    void OnApplicationQuit() { }
}
