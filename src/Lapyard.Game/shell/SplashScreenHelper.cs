/*
 * Carries the splash across scene loads: OnStarted subscribes to SceneLoaded and keeps the object
 * alive, the first awaited scene starts FadeOut, and that routine destroys the object.
 */
using System.Collections;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Timing;
using Lapyard.Platform.UI;

namespace Lapyard.Game.shell;

/// <summary>
/// The splash picture: it outlives the first scene and fades out once the consent scene or the
/// first map has loaded, then removes itself.
/// </summary>
public sealed class SplashScreenHelper : Component
{
    public string sceneToWaitFor = "Main";
    /// <summary>
    /// Has to equal StartupScenes.ConsentSceneName, or the consent scene would not end the splash.
    /// </summary>
    public string sceneToWaitFor2 = "GDPR";
    public float fadeTime = 0.6f;
    public CanvasGroup? canvasGroup;
    public GameObject? AndroidObject;
    public GameObject? IOSObjectIPad;
    public GameObject? IOSObjectIPhone;

    protected override void OnStarted()
    {
        World.Scenes.SceneLoaded += OnSceneLoaded;
        World.Scenes.DontDestroyOnLoad(GameObject);
        // Replaces any assigned group with the one on this same object.
        canvasGroup = GetComponent<CanvasGroup>();
        AndroidObject?.SetActive(false);
        IOSObjectIPad?.SetActive(false);
        IOSObjectIPhone?.SetActive(false);
        AndroidObject?.SetActive(true);
    }

    protected override void OnDestroyed() => World.Scenes.SceneLoaded -= OnSceneLoaded;

    void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name != sceneToWaitFor && scene.Name != sceneToWaitFor2) return;
        // Unsubscribing here lets only one fade start, even if the second awaited scene loads
        // meanwhile.
        World.Scenes.SceneLoaded -= OnSceneLoaded;
        StartRoutine(FadeOut());
    }

    IEnumerator FadeOut()
    {
        float timer = 0;
        yield return Wait.EndOfFrame;
        while (timer < fadeTime)
        {
            timer += World.Time.DeltaTime;
            // With a fadeTime of 0.6, a timer of 0.3 gives an alpha of 0.5. A fadeTime of 0 skips
            // the loop, so nothing is divided by it.
            if (canvasGroup != null) canvasGroup.Alpha = 1 - timer / fadeTime;
            yield return Wait.EndOfFrame;
        }
        GameObject.Destroy(GameObject);
    }
}
