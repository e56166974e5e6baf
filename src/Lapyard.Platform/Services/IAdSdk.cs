namespace Lapyard.Platform.Services;

/// <summary>
/// Ad mediation SDK. Events arrive on the main thread, inside a frame. Every event's first
/// argument is the ad unit id; the failure events add the SDK's reason.
/// </summary>
public interface IAdSdk
{
    void SetSdkKey(string key);
    void Initialize();
    bool IsInitialized { get; }
    void SetHasUserConsent(bool consent);
    void SetIsAgeRestrictedUser(bool restricted);
    void SetDoNotSell(bool doNotSell);
    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId);
    void ShowMediationDebugger();

    event Action<string>? Initialized;
    event Action<string>? RewardedAdLoaded;
    event Action<string, string>? RewardedAdLoadFailed;
    event Action<string>? RewardedAdDisplayed;
    event Action<string, string>? RewardedAdFailedToDisplay;
    event Action<string>? RewardedAdHidden;
    event Action<string>? RewardedAdReceivedReward;
    /// <summary>The player tapped the showing video (to open the advertiser's page); between displayed and hidden, possibly never.</summary>
    event Action<string>? RewardedAdClicked;
}
