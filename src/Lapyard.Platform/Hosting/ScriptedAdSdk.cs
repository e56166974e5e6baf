using Lapyard.Platform.Services;

namespace Lapyard.Platform.Hosting;

public enum AdOutcome { Reward, DisplayFailure, ClosedEarly }

/// <summary>
/// The headless ad SDK: tests say whether a video is ready and how the next one ends. Events are
/// delivered at the start of the host's next frame, as the real SDK's arrive on the main thread.
/// </summary>
public sealed class ScriptedAdSdk : IAdSdk
{
    readonly Queue<Action> pending = new();

    public bool Ready { get; set; } = true;
    public AdOutcome NextOutcome { get; set; } = AdOutcome.Reward;
    /// <summary>Whether a load answers "loaded" (true) or "failed" (false).</summary>
    public bool LoadsSucceed { get; set; } = true;
    /// <summary>Whether the player taps each shown video: a "clicked" event after "displayed", before the reward and "hidden".</summary>
    public bool ClicksVideo { get; set; }
    public int ShowCount { get; private set; }
    public int LoadCount { get; private set; }
    public string? SdkKey { get; private set; }
    public bool HasUserConsent { get; private set; }
    public bool IsAgeRestrictedUser { get; private set; }
    public bool DoNotSell { get; private set; }
    public bool IsInitialized { get; private set; }

    public event Action<string>? Initialized;
    public event Action<string>? RewardedAdLoaded;
    public event Action<string, string>? RewardedAdLoadFailed;
    public event Action<string>? RewardedAdDisplayed;
    public event Action<string, string>? RewardedAdFailedToDisplay;
    public event Action<string>? RewardedAdHidden;
    public event Action<string>? RewardedAdReceivedReward;
    public event Action<string>? RewardedAdClicked;

    public void SetSdkKey(string key) => SdkKey = key;
    public void Initialize()
    {
        IsInitialized = true;
        pending.Enqueue(() => Initialized?.Invoke("headless"));
    }
    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;
    public void SetIsAgeRestrictedUser(bool restricted) => IsAgeRestrictedUser = restricted;
    public void SetDoNotSell(bool doNotSell) => DoNotSell = doNotSell;

    public void LoadRewardedAd(string adUnitId)
    {
        LoadCount++;
        if (LoadsSucceed) pending.Enqueue(() => { Ready = true; RewardedAdLoaded?.Invoke(adUnitId); });
        else pending.Enqueue(() => RewardedAdLoadFailed?.Invoke(adUnitId, "No fill"));
    }

    public bool IsRewardedAdReady(string adUnitId) => Ready;

    public void ShowRewardedAd(string adUnitId)
    {
        ShowCount++;
        var outcome = NextOutcome;
        if (outcome == AdOutcome.DisplayFailure)
        {
            pending.Enqueue(() => RewardedAdFailedToDisplay?.Invoke(adUnitId, "Display failed"));
            return;
        }
        Ready = false;
        pending.Enqueue(() => RewardedAdDisplayed?.Invoke(adUnitId));
        if (ClicksVideo) pending.Enqueue(() => RewardedAdClicked?.Invoke(adUnitId));
        if (outcome == AdOutcome.Reward) pending.Enqueue(() => RewardedAdReceivedReward?.Invoke(adUnitId));
        pending.Enqueue(() => RewardedAdHidden?.Invoke(adUnitId));
    }

    public int MediationDebuggerShown { get; private set; }
    public void ShowMediationDebugger() => MediationDebuggerShown++;

    internal void Pump()
    {
        while (pending.TryDequeue(out var e)) e();
    }
}
