using Lapyard.Platform.Scenes;

using Lapyard.Platform.Services;

namespace DailyChallenges;

/// <summary>
/// Starts the challenge engine on a map and saves the challenge file when the game goes to the
/// background, pauses, quits or leaves the map. The engine is started once every component built
/// with the map has started, so the custom values it draws with are registered.
/// </summary>
public sealed class DailyChallengeBootstrap : Component, IApplicationEvents
{
    public const string ObjectName = "DailyChallenges";

    /// <summary>The map's challenge object.</summary>
    public static GameObject Build()
    {
        var o = new GameObject(ObjectName);
        o.AddComponent(new DailyChallengeBootstrap());
        return o;
    }

    protected override void OnStarted() => Invoke(nameof(Initialize), 0f, Initialize);

    void Initialize() => DailyChallengeManager.InitializeDailyChallengeManager();

    public void OnApplicationFocus(bool focused)
    {
        if (!focused) DailyChallengeManager.SaveChallengeData();
    }

    public void OnApplicationPause(bool paused)
    {
        if (paused) DailyChallengeManager.SaveChallengeData();
    }

    public void OnApplicationQuit() => DailyChallengeManager.SaveChallengeData();

    protected override void OnDestroyed() => DailyChallengeManager.SaveChallengeData();
}
