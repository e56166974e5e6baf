using Lapyard.Platform.Services;
using System.Collections;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;

namespace Lapyard.Game.shell;

/// <summary>Loads a scene by build index after a delay, synchronously or over a few frames.</summary>
public sealed class LoadNextSceneAfter : Component
{
    public bool async = true;
    public float delay = 3f;
    public bool useName = true;
    public int sceneIndex = 1;
    public string sceneName = "MainGame";

    protected override void OnStarted() => GoNow();

    /// <summary>
    /// In index mode, loads <see cref="sceneIndex"/> after <see cref="delay"/>. In name mode the
    /// target would be the loaded scene named like this object, which is never a scene still to
    /// load; the loader then loads nothing and says so.
    /// </summary>
    public void GoNow()
    {
        if (!useName)
        {
            StartRoutine(_LoadYourAsyncScene(delay, async, sceneIndex));
            return;
        }
        World.Log.Warning("LoadNextSceneAfter on " + Name + ": no loaded scene to load by this object's name; nothing is loaded.");
    }

    /// <summary>Waits until game time passes the due time, then loads the scene with that build index.</summary>
    public static IEnumerator _LoadYourAsyncScene(float delay, bool async, int sceneIndex)
    {
        var world = GameWorld.Current;
        double due = world.Time.GameTime + delay;
        if (delay > 0)
            while (world.Time.GameTime < due) yield return null;
        if (!async)
        {
            world.Scenes.LoadScene(sceneIndex);
            yield break;
        }
        var op = world.Scenes.LoadSceneAsync(sceneIndex);
        while (!op.IsDone) yield return null;
    }
}

/// <summary>Loads the named scene as soon as this component starts.</summary>
public sealed class LoadSceneOnStart : Component
{
    public string SceneToLoad = "";

    protected override void OnStarted() => World.Scenes.LoadScene(SceneToLoad);
}

/// <summary>The start-up decision: the consent scene while consent is missing, else the scene after it.</summary>
public sealed class LoadOptionalGDPR : Component
{
    public float delayNoGDPR = 1f;
    public float delayGDPR = 1f;
    public int sceneGDPR = 1;

    protected override void OnStarted()
    {
        if (CheckForGDPR.RequireConsent) StartRoutine(LoadNextSceneAfter._LoadYourAsyncScene(delayGDPR, true, sceneGDPR));
        else StartRoutine(LoadNextSceneAfter._LoadYourAsyncScene(delayNoGDPR, true, sceneGDPR + 1));
    }
}
