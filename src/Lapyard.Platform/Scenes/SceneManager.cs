using Lapyard.Platform.Services;
using Lapyard.Platform.Hosting;

namespace Lapyard.Platform.Scenes;

/// <summary>
/// Loads scenes by name or build index. A load replaces the active scene: the old scene's objects
/// are destroyed (except those kept with <see cref="DontDestroyOnLoad"/>), the new one is built
/// (its components created in building order), <see cref="SceneLoaded"/> is raised, and its
/// components start at the next start point. A load asked for during a frame takes effect at that
/// frame's end; an asynchronous load takes a few frames and reports progress.
/// </summary>
public sealed class SceneManager
{
    readonly GameWorld world;
    readonly IGameDefinition game;
    readonly Scene persistent = new("DontDestroyOnLoad", -1) { IsLoaded = true };
    readonly List<SceneLoadOperation> asyncLoads = new();
    SceneDefinition? pendingLoad;
    Scene? building;

    internal SceneManager(GameWorld world, IGameDefinition game)
    {
        this.world = world;
        this.game = game;
        ActiveScene = new Scene("", -1) { IsLoaded = true };
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene => persistent;
    public int SceneCount => game.Scenes.Count;
    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;
    /// <summary>A scene change was asked for and has not happened yet: the live scene is being left.</summary>
    public bool IsLoadPending => pendingLoad != null || asyncLoads.Count > 0;

    internal Scene SceneForNewObjects => building ?? ActiveScene;

    public SceneDefinition? GetDefinition(string name) => game.Scenes.FirstOrDefault(s => s.Name == name);
    public SceneDefinition? GetDefinition(int buildIndex) => game.Scenes.FirstOrDefault(s => s.BuildIndex == buildIndex);

    public void LoadScene(string name) => RequestLoad(GetDefinition(name) ?? throw new ArgumentException($"No scene named '{name}'."));
    public void LoadScene(int buildIndex) => RequestLoad(GetDefinition(buildIndex) ?? throw new ArgumentException($"No scene with build index {buildIndex}."));

    public SceneLoadOperation LoadSceneAsync(string name) => StartAsync(GetDefinition(name) ?? throw new ArgumentException($"No scene named '{name}'."));
    public SceneLoadOperation LoadSceneAsync(int buildIndex) => StartAsync(GetDefinition(buildIndex) ?? throw new ArgumentException($"No scene with build index {buildIndex}."));

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj;
        while (root.Parent != null) root = root.Parent;
        if (root.Scene == persistent) return;
        world.ForgetMainCamera();
        root.Scene?.RemoveRoot(root);
        root.SetSceneRecursive(persistent);
        persistent.AddRoot(root);
    }

    /// <summary>Every scene whose objects are live: the active one and the persistent one.</summary>
    public IEnumerable<Scene> LiveScenes()
    {
        yield return persistent;
        yield return ActiveScene;
    }

    void RequestLoad(SceneDefinition definition)
    {
        if (world.InFrame) pendingLoad = definition;
        else
        {
            Load(definition);
            world.RunStarts();
        }
    }

    SceneLoadOperation StartAsync(SceneDefinition definition)
    {
        var op = new SceneLoadOperation(definition);
        asyncLoads.Add(op);
        return op;
    }

    /// <summary>End-of-frame point: applies loads asked for this frame and moves asynchronous loads on.</summary>
    internal void ApplyPendingLoads()
    {
        for (int i = 0; i < asyncLoads.Count; i++)
        {
            var op = asyncLoads[i];
            op.FramesWaited++;
            op.Progress = Math.Min(0.9f, op.FramesWaited * 0.3f);
            if (op.Progress >= 0.9f && op.AllowSceneActivation)
            {
                asyncLoads.RemoveAt(i);
                Load(op.Definition);
                op.Progress = 1f;
                op.IsDone = true;
                op.RaiseCompleted();
                return;
            }
        }
        if (pendingLoad is { } next)
        {
            pendingLoad = null;
            Load(next);
        }
    }

    void Load(SceneDefinition definition)
    {
        var old = ActiveScene;
        old.IsUnloading = true;
        foreach (var root in old.RootObjects.ToArray()) GameObject.Destroy(root);
        old.IsUnloading = false;
        old.IsLoaded = false;
        if (old.BuildIndex >= 0) SceneUnloaded?.Invoke(old);

        var scene = new Scene(definition.Name, definition.BuildIndex);
        ActiveScene = scene;
        world.ForgetMainCamera();
        building = scene;
        world.BeginBuild();
        try { definition.Build(new SceneBuildContext(scene, world)); }
        finally
        {
            building = null;
            world.EndBuild();
        }
        scene.IsLoaded = true;
        world.Log.Debug($"Scene loaded: {scene.Name}");
        var handlers = SceneLoaded;
        if (handlers != null)
            foreach (var h in handlers.GetInvocationList())
            {
                try { ((Action<Scene, LoadSceneMode>)h)(scene, LoadSceneMode.Single); }
                catch (Exception e) { world.Log.Error($"SceneLoaded handler: {e}"); }
            }
    }
}
