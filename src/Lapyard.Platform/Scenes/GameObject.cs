using System.Numerics;
using Lapyard.Platform.Hosting;

namespace Lapyard.Platform.Scenes;

/// <summary>
/// A scene object: a name, a tag, an active flag, a place in the tree, a <see cref="Transform"/>
/// and the components that give it behaviour. Made with <c>new GameObject(name, parent)</c> inside
/// a running game (it joins the scene being built or the active scene), as a template with
/// <see cref="CreateTemplate"/>, or as a copy of another with <see cref="Instantiate"/>.
/// </summary>
public sealed class GameObject
{
    readonly List<Component> components = new();
    readonly ObjectList children = new();
    bool activeSelf = true;
    // Kept up to date as objects are activated, moved or destroyed, so asking costs no walk up the tree.
    bool activeInHierarchy;

    public GameObject(string name, GameObject? parent = null)
        : this(GameWorld.Current, name, parent, template: parent?.IsTemplate ?? false) { }

    internal GameObject(GameWorld world, string name, GameObject? parent, bool template)
    {
        world.ThrowIfDrawing("Making", name);
        World = world;
        Name = name;
        Transform = new Transform(this);
        IsTemplate = template;
        Id = world.NextObjectId();
        if (parent != null)
        {
            Parent = parent;
            Scene = parent.Scene;
            parent.children.Add(this);
        }
        else if (!template)
        {
            Scene = world.Scenes.SceneForNewObjects;
            Scene.AddRoot(this);
        }
        activeInHierarchy = parent == null || parent.activeInHierarchy;
    }

    /// <summary>A prototype tree that lives in no scene: never stepped, edited freely, copied by <see cref="Instantiate"/>.</summary>
    public static GameObject CreateTemplate(string name) => new(GameWorld.Current, name, null, template: true);

    public GameWorld World { get; }
    public int Id { get; }
    public string Name { get; set; }
    public string Tag
    {
        get => tag;
        set
        {
            tag = value;
            World.ForgetMainCamera();
        }
    }
    string tag = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public GameObject? Parent { get; private set; }
    public Scene? Scene { get; internal set; }
    public bool IsTemplate { get; }
    public bool IsDestroyed { get; private set; }
    public IReadOnlyList<GameObject> Children => children;
    /// <summary>The children as the list itself, whose enumerator is a struct: walked every frame without allocating.</summary>
    internal ObjectList ChildList => children;
    public IReadOnlyList<Component> Components => components;
    /// <summary>The components as the list itself, walked without a boxed enumerator.</summary>
    internal List<Component> ComponentList => components;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>
    /// Works out this object's and its descendants' activity in the hierarchy again after a change above or at it.
    /// Each object's flag depends only on its own state and its parent's flag, so where a flag comes out
    /// as it was, nothing below it changes and the walk stops there.
    /// </summary>
    void RefreshActiveInHierarchy()
    {
        bool now = activeSelf && !IsDestroyed && (Parent == null || Parent.activeInHierarchy);
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        for (int i = 0; i < children.Count; i++) children[i].RefreshActiveInHierarchy();
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Activates or deactivates the object. Components of objects that become active are enabled
    /// (and started before their next step if they never were); those that become inactive are
    /// disabled and lose their routines.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        RefreshActiveInHierarchy();
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) World.OnHierarchyActiveChanged(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a configured component (<c>AddComponent(new Button { … })</c>).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject != null) throw new InvalidOperationException("The component already belongs to an object.");
        World.ThrowIfDrawing("Adding a component to", this);
        component.Attach(this);
        components.Add(component);
        ComponentsVersion++;
        World.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components) if (!c.IsDestroyed && c is T t) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var child in children)
            if (!child.IsDestroyed && child.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return;
        GetComponents(results);
        foreach (var child in children) child.CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
            if (o.GetComponent<T>() is { } found) return found;
        return null;
    }

    public GameObject? FindChild(string name)
    {
        foreach (var c in children) if (!c.IsDestroyed && c.Name == name) return c;
        foreach (var c in children)
            if (!c.IsDestroyed && c.FindChild(name) is { } deep) return deep;
        return null;
    }

    /// <summary>Moves the object under another parent (or to the root of its scene), keeping its world position when asked.</summary>
    public void SetParent(GameObject? parent, bool worldPositionStays = true)
    {
        if (parent == Parent || IsDestroyed) return;
        World.ForgetMainCamera();
        World.StructureChanged();
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot become its own descendant.");
        var world = Transform.Position;
        var rotation = Transform.Rotation;
        bool wasActive = ActiveInHierarchy;
        if (Parent != null) Parent.children.Remove(this);
        else Scene?.RemoveRoot(this);
        Parent = parent;
        if (parent != null)
        {
            parent.children.Add(this);
            SetSceneRecursive(parent.Scene);
        }
        else if (!IsTemplate)
        {
            Scene ??= World.Scenes.SceneForNewObjects;
            Scene.AddRoot(this);
        }
        Transform.ForgetWorld();
        if (worldPositionStays)
        {
            Transform.Position = world;
            Transform.Rotation = rotation;
        }
        RefreshActiveInHierarchy();
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) World.OnHierarchyActiveChanged(this, isActive);
    }

    public int SiblingIndex => Parent != null ? Parent.children.IndexOf(this) : Scene?.IndexOfRoot(this) ?? 0;

    /// <summary>Moves the object to the end of its parent's children: drawn last, hit first.</summary>
    public void SetAsLastSibling()
    {
        World.ForgetMainCamera();
        if (Parent == null) { Scene?.MoveRootToEnd(this); return; }
        Parent.children.Remove(this);
        Parent.children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        World.ForgetMainCamera();
        if (Parent == null) return;
        Parent.children.Remove(this);
        Parent.children.Insert(0, this);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in children) c.SetSceneRecursive(scene);
    }

    /// <summary>Copies an object tree (a template or a live object); the copy's components are created inside this call.</summary>
    public static GameObject Instantiate(GameObject original, GameObject? parent = null) =>
        original.World.Instantiate(original, parent, null);

    public static GameObject Instantiate(GameObject original, Vector3 position, GameObject? parent = null) =>
        original.World.Instantiate(original, parent, position);

    /// <summary>Destroys the object and its children: disabled and destroyed at once, gone from every lookup.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.World.DestroyObject(obj);
    }

    /// <summary>Destroys the object after seconds of game time.</summary>
    public static void Destroy(GameObject obj, float seconds) => obj.World.DestroyLater(obj, seconds);

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        World.StructureChanged();
        RefreshActiveInHierarchy();
    }

    /// <summary>
    /// Set once a routine or delayed call of one of its components was ever started (never cleared):
    /// the scheduler only searches its lists for objects that may have something there, so tearing
    /// down a big scene does not search them once per object.
    /// </summary>
    internal bool MayHaveScheduled;

    /// <summary>
    /// The first of the tweens in the tween service's lists that aim at this object (killed ones until
    /// they are swept out), linked through the tweens themselves: its teardown kills them without
    /// looking through every tween of the game, and keeping the chain allocates nothing.
    /// </summary>
    internal Tweens.Tween? FirstAimedTween;
    internal void DetachFromParentList()
    {
        if (Parent != null) Parent.children.Remove(this);
        else Scene?.RemoveRoot(this);
    }

    /// <summary>Counts the changes of this object's components (added, destroyed, removed), for what is found among them and kept.</summary>
    internal int ComponentsVersion { get; private set; }

    internal void ComponentsChanged() => ComponentsVersion++;

    internal void RemoveComponent(Component c)
    {
        components.Remove(c);
        ComponentsVersion++;
        World.StructureChanged();
    }

    public override string ToString() => Name;
}
