using Lapyard.Game.screen;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;

namespace Quorvex.Pellory.Ads;

/// <summary>
/// The game's only door to the ad mediation SDK. It starts the SDK with the configured key and the
/// player's consent, keeps one rewarded video loaded (retrying failed loads after 2, 4 … 64 s),
/// says whether a video is ready and shows one on request, reporting the outcome to the handler of
/// the most recent accepted request: true on reward, false when it could not be shown, nothing when
/// the player closed it early. Requests within <see cref="cooldownTime"/> of an accepted one are
/// dropped. One lives in every map scene; the newest is the <see cref="Instance"/>.
/// </summary>
public sealed class Ad : Component
{

    public bool cooldownFinished = true;
    public float cooldownTime = 2f;
    public int rewardedRetryAttempt;
    Action<bool>? rewardCompleteAction;
    AdSdkConfig? config;
    IAdSdk sdk = null!;
    bool subscribed;

    /// <summary>The ad service of the scene created last.</summary>
    public static Ad? Instance => GameWorld.Current.Instances.Get<Ad>();

    /// <summary>The rewarded-video unit every call names, from the game's ad configuration.</summary>
    public string RewardedAdUnitId => config?.RewardedAdUnitId ?? "";

    ScreenLayer? videoLayer;

    /// <summary>The video's layer, open from its display until it is hidden: the host draws it over everything and takes its input.</summary>
    public ScreenLayer VideoLayer => videoLayer ??= new ScreenLayer("video", null, LayerEffects.Modal);

    /// <summary>A handler is waiting for the outcome of a shown video.</summary>
    public bool HasPendingHandler => rewardCompleteAction != null;

    protected override void OnCreated()
    {
        World.Instances.ClaimLatest(this);
        sdk = World.Services.Ads;
    }

    protected override void OnStarted()
    {
        config = AdSdkConfig.Load(World.Services.Resources, World.Log);
        if (config == null) return;
        sdk.Initialized += OnSdkInitialized;
        sdk.SetSdkKey(config.SdkKey);
        // The SDK lives for the whole run: a later scene's service finds it running already.
        bool running = sdk.IsInitialized;
        if (!running) sdk.Initialize();
        // Consent is the start-up flow's settings key: present once the player has agreed.
        bool consent = Lapyard.Game.shell.CheckForGDPR.HasConsent();
        sdk.SetHasUserConsent(consent);
        sdk.SetIsAgeRestrictedUser(!consent);
        sdk.SetDoNotSell(!consent);
        if (running) OnSdkInitialized("running");
    }

    protected override void OnDestroyed()
    {
        // A scene left during a video: its handler belongs to controllers that are gone, so the
        // outcome must not reach them.
        sdk.Initialized -= OnSdkInitialized;
        Unsubscribe();
        if (rewardCompleteAction != null) World.Log.Debug("Rewarded ad: the scene closed while a video was pending; its outcome is dropped");
        rewardCompleteAction = null;
    }

    void OnSdkInitialized(string _)
    {
        sdk.Initialized -= OnSdkInitialized;
        if (subscribed) return;
        World.Log.Debug("Ad SDK initialised");
        subscribed = true;
        sdk.RewardedAdLoaded += OnRewardedAdLoadedEvent;
        sdk.RewardedAdLoadFailed += OnRewardedAdFailedEvent;
        sdk.RewardedAdFailedToDisplay += OnRewardedAdFailedToDisplayEvent;
        sdk.RewardedAdDisplayed += OnRewardedAdDisplayedEvent;
        sdk.RewardedAdClicked += OnRewardedAdClickedEvent;
        sdk.RewardedAdHidden += OnRewardedAdDismissedEvent;
        sdk.RewardedAdReceivedReward += OnRewardedAdReceivedRewardEvent;
        LoadRewardedAd();
    }

    void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        sdk.RewardedAdLoaded -= OnRewardedAdLoadedEvent;
        sdk.RewardedAdLoadFailed -= OnRewardedAdFailedEvent;
        sdk.RewardedAdFailedToDisplay -= OnRewardedAdFailedToDisplayEvent;
        sdk.RewardedAdDisplayed -= OnRewardedAdDisplayedEvent;
        sdk.RewardedAdClicked -= OnRewardedAdClickedEvent;
        sdk.RewardedAdHidden -= OnRewardedAdDismissedEvent;
        sdk.RewardedAdReceivedReward -= OnRewardedAdReceivedRewardEvent;
    }

    // ---- requests ---------------------------------------------------------------------------

    /// <summary>Whether a rewarded video is loaded and ready; no side effects.</summary>
    public bool RewardAdIsAvailable() => config != null && sdk.IsRewardedAdReady(config.RewardedAdUnitId);

    /// <summary>
    /// Shows the rewarded video and hands its outcome to <paramref name="onComplete"/>, never from
    /// inside this call. Within <see cref="cooldownTime"/> of an accepted request nothing is shown
    /// and the handler is never called. Readiness is the caller's to test.
    /// </summary>
    public void ShowRewardAd(Action<bool> onComplete)
    {
        if (!cooldownFinished) return;
        cooldownFinished = false;
        Invoke(nameof(CooldownFinished), cooldownTime, CooldownFinished);
        rewardCompleteAction = onComplete;
        sdk.ShowRewardedAd(RewardedAdUnitId);
    }

    public void CooldownFinished() => cooldownFinished = true;

    /// <summary>Shows a video, if one is ready, with nobody waiting for its outcome.</summary>
    public void ShowRewardedAd()
    {
        if (RewardAdIsAvailable()) sdk.ShowRewardedAd(RewardedAdUnitId);
    }

    public void LoadRewardedAd()
    {
        if (config != null) sdk.LoadRewardedAd(config.RewardedAdUnitId);
    }

    /// <summary>The SDK's own diagnostics screen.</summary>
    public void ShowMediationDebugger() => sdk.ShowMediationDebugger();

    // ---- SDK events -------------------------------------------------------------------------

    bool Ours(string unit) => config != null && unit == config.RewardedAdUnitId;

    void OnRewardedAdLoadedEvent(string unit)
    {
        if (!Ours(unit)) return;
        World.Log.Debug("Rewarded ad loaded");
        rewardedRetryAttempt = 0;
    }

    void OnRewardedAdFailedEvent(string unit, string errorCode)
    {
        if (!Ours(unit)) return;
        World.Log.Debug("Rewarded ad failed to load with error code: " + errorCode);
        rewardedRetryAttempt += 1;
        Invoke(nameof(LoadRewardedAd), RetryDelay(rewardedRetryAttempt), LoadRewardedAd);
    }

    /// <summary>Seconds before the next load after <paramref name="failures"/> failures in a row: 2, 4, 8 … capped at 64.</summary>
    public static float RetryDelay(int failures) => MathF.Pow(2, Math.Clamp(failures, 0, 6));

    void OnRewardedAdFailedToDisplayEvent(string unit, string errorCode)
    {
        if (!Ours(unit)) return;
        World.Log.Debug("Rewarded ad failed to display with error code: " + errorCode);
        ScreenLayers.Instance?.Hide(VideoLayer);
        Complete(false);
        LoadRewardedAd();
    }

    void OnRewardedAdDisplayedEvent(string unit)
    {
        if (!Ours(unit)) return;
        World.Log.Debug("Rewarded ad displayed");
        ScreenLayers.For(this)?.Show(VideoLayer);
    }

    void OnRewardedAdClickedEvent(string unit)
    {
        if (Ours(unit)) World.Log.Debug("Rewarded ad clicked");
    }

    void OnRewardedAdDismissedEvent(string unit)
    {
        if (!Ours(unit)) return;
        World.Log.Debug("Rewarded ad dismissed");
        ScreenLayers.Instance?.Hide(VideoLayer);
        LoadRewardedAd();
    }

    void OnRewardedAdReceivedRewardEvent(string unit)
    {
        if (!Ours(unit)) return;
        World.Log.Debug("Rewarded ad received reward");
        Complete(true);
    }

    /// <summary>
    /// Hands the outcome to the waiting handler once: a second event, or the reward of a video shown
    /// with nobody waiting, must not pay the last request's boost again.
    /// </summary>
    void Complete(bool success)
    {
        var handler = rewardCompleteAction;
        rewardCompleteAction = null;
        if (handler == null)
        {
            World.Log.Debug("Rewarded ad: no request is waiting for this outcome");
            return;
        }
        if (success) Lapyard.Game.stats.GameStatistics.Count(Lapyard.Game.stats.StatKind.BoostsWatched);
        handler(success);
    }
}
