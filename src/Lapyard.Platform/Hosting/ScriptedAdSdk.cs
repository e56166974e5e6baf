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
    readonly List<Action> held = new();

    public bool Ready { get; set; } = true;
    public AdOutcome NextOutcome { get; set; } = AdOutcome.Reward;
    /// <summary>Whether a load answers "loaded" (true) or "failed" (false).</summary>
    public bool LoadsSucceed { get; set; } = true;
    /// <summary>Whether the player taps each shown video: a "clicked" event after "displayed", before the reward and "hidden".</summary>
    public bool ClicksVideo { get; set; }
    /// <summary>Whether a shown video stays on screen until <see cref="FinishVideo"/>, as a player watching it would keep it; otherwise it ends at once.</summary>
    public bool HoldsVideos { get; set; }
    /// <summary>A held video is on screen: displayed, not yet ended.</summary>
    public bool VideoShowing => held.Count > 0;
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
        var ending = HoldsVideos ? held : null;
        void Then(Action e)
        {
            if (ending != null) ending.Add(e);
            else pending.Enqueue(e);
        }
        if (ClicksVideo) Then(() => RewardedAdClicked?.Invoke(adUnitId));
        if (outcome == AdOutcome.Reward) Then(() => RewardedAdReceivedReward?.Invoke(adUnitId));
        Then(() => RewardedAdHidden?.Invoke(adUnitId));
    }

    /// <summary>Ends the held video as it was scripted to end; its events arrive at the next frame.</summary>
    public void FinishVideo()
    {
        foreach (var e in held) pending.Enqueue(e);
        held.Clear();
    }

    public int MediationDebuggerShown { get; private set; }
    public void ShowMediationDebugger() => MediationDebuggerShown++;

    internal void Pump()
    {
        while (pending.TryDequeue(out var e)) e();
    }
}
