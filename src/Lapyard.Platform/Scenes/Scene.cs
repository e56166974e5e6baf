namespace Lapyard.Platform.Scenes;

/// <summary>A loaded scene: its name, build index and root objects, in building order.</summary>
public sealed class Scene
{
    readonly ObjectList roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }
    /// <summary>True while the scene's objects are being destroyed to make way for the next one.</summary>
    public bool IsUnloading { get; internal set; }
    public IReadOnlyList<GameObject> RootObjects => roots;
    internal ObjectList RootList => roots;

    internal void AddRoot(GameObject o) => roots.Add(o);
    internal void RemoveRoot(GameObject o) => roots.Remove(o);
    internal int IndexOfRoot(GameObject o) => roots.IndexOf(o);
    internal void MoveRootToEnd(GameObject o)
    {
        if (roots.Remove(o)) roots.Add(o);
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}

public enum LoadSceneMode { Single }

/// <summary>One scene the game offers: its name, build index and the code that builds its objects.</summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action<SceneBuildContext> Build);

/// <summary>Handed to a scene's builder while its objects are made.</summary>
public sealed class SceneBuildContext(Scene scene, Engine.GameWorld world)
{
    public Scene Scene { get; } = scene;
    public Engine.GameWorld World { get; } = world;
}

/// <summary>What a game gives a host: its scenes and how its services are configured.</summary>
public interface IGameDefinition
{
    string Name { get; }
    IReadOnlyList<SceneDefinition> Scenes { get; }
    /// <summary>The scene opened when no other is asked for (normally build index 0).</summary>
    string StartScene { get; }
    /// <summary>Runs once when a world is made, before the first scene loads (per-game services, configuration).</summary>
    void Configure(Engine.GameWorld world) { }
}

/// <summary>Progress of a scene load spread over frames.</summary>
public sealed class SceneLoadOperation : Timing.IAwaitable
{
    internal SceneLoadOperation(SceneDefinition definition) => Definition = definition;
    internal SceneDefinition Definition { get; }
    internal int FramesWaited { get; set; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>While false the load stops at 0.9 and the new scene is not shown.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    public event Action<SceneLoadOperation>? Completed;
    bool Timing.IAwaitable.IsFinished => IsDone;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}
