using Lapyard.Platform.Scenes;

using Lapyard.Platform.Services;

namespace DailyChallenges;

/// <summary>
/// A scene component that answers a live game number for challenge goals and unlock conditions. It
/// registers with the engine under its type's simple name when it starts and releases itself when
/// destroyed.
/// </summary>
public abstract class ChallengeCustomValue : Component
{
    public string RegistrationName => GetType().Name;

    public abstract float GetValue();

    protected override void OnStarted() => RegisterToManager();

    protected override void OnDestroyed() => DailyChallengeManager.ReleaseChallenge(this);

    public void RegisterToManager() => DailyChallengeManager.RegisterChallenge(this);
}

/// <summary>
/// A scene component that carries out a challenge reward of a given amount. It registers with the
/// engine under its type's simple name when it starts and releases itself when destroyed.
/// </summary>
public abstract class RewardCustomValue : Component
{
    /// <summary>The picture shown beside rewards of this type.</summary>
    public string rewardIcon = "";

    public string RegistrationName => GetType().Name;

    public abstract void GrantReward(double amount);

    protected override void OnStarted() => RegisterToManager();

    protected override void OnDestroyed() => DailyChallengeManager.ReleaseReward(this);

    public void RegisterToManager() => DailyChallengeManager.RegisterReward(this);
}
