using Lapyard.Platform.Services;

namespace Lapyard.Desktop.Services;

/// <summary>How the stand-alone ad service answers, so every path of the game can be seen.</summary>
public enum AdsMode
{
    /// <summary>Every load succeeds and every video shows.</summary>
    Always,
    /// <summary>Every load fails with "No fill".</summary>
    Never,
    /// <summary>About half the loads fail, and about one show in four fails to display.</summary>
    Flaky,
}

/// <summary>
/// An ad SDK with no network: a "video" is the full-window <see cref="AdOverlay"/>. Answers arrive
/// a little later, as a real SDK's would, and only from <see cref="Update"/>, which the window calls
/// on the main thread each frame; so a handler never runs inside the call that caused it. "Clicked"
/// is raised for each tap on the overlay's video panel, and never for a video that is not tapped.
/// </summary>
public sealed class DesktopAdService : IAdSdk
{
    public const float InitializeDelay = 0.2f;
    public const float LoadDelay = 0.5f;
    public const float VideoSeconds = 5f;

    readonly AdOverlay overlay;
    readonly ILog log;
    readonly Random random;
    readonly List<(float Due, long Order, Action Raise)> queue = new();
    readonly HashSet<string> ready = new();
    readonly HashSet<string> loading = new();
    float now;
    long nextOrder;
    bool initializing;

    public DesktopAdService(AdsMode mode, AdOverlay overlay, ILog log, int seed = 1)
    {
        Mode = mode;
        this.overlay = overlay;
        this.log = log;
        random = new Random(seed);
    }

    public AdsMode Mode { get; }
    public string? SdkKey { get; private set; }
    public bool IsInitialized { get; private set; }
    public bool HasUserConsent { get; private set; }
    public bool IsAgeRestrictedUser { get; private set; }
    public bool DoNotSell { get; private set; }

    public event Action<string>? Initialized;
    public event Action<string>? RewardedAdLoaded;
    public event Action<string, string>? RewardedAdLoadFailed;
    public event Action<string>? RewardedAdDisplayed;
    public event Action<string, string>? RewardedAdFailedToDisplay;
    public event Action<string>? RewardedAdHidden;
    public event Action<string>? RewardedAdReceivedReward;
    public event Action<string>? RewardedAdClicked;

    /// <summary>"always", "never" or "flaky" (any case); anything else is <see cref="AdsMode.Always"/>.</summary>
    public static AdsMode ParseMode(string? text, ILog? log = null)
    {
        if (Enum.TryParse<AdsMode>(text, ignoreCase: true, out var mode) && Enum.IsDefined(mode)) return mode;
        if (!string.IsNullOrEmpty(text)) log?.Warning($"Unknown ads mode '{text}', using 'always'");
        return AdsMode.Always;
    }

    public void SetSdkKey(string key) => SdkKey = key;

    public void Initialize()
    {
        if (IsInitialized || initializing) return;
        initializing = true;
        Later(InitializeDelay, () =>
        {
            initializing = false;
            IsInitialized = true;
            Initialized?.Invoke("desktop");
        });
    }

    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;
    public void SetIsAgeRestrictedUser(bool restricted) => IsAgeRestrictedUser = restricted;
    public void SetDoNotSell(bool doNotSell) => DoNotSell = doNotSell;

    public void LoadRewardedAd(string adUnitId)
    {
        // One load at a time per unit, as SDKs do; a video already loaded is simply reported again.
        if (!loading.Add(adUnitId)) return;
        var succeeds = ready.Contains(adUnitId) || Mode switch
        {
            AdsMode.Always => true,
            AdsMode.Never => false,
            _ => random.NextDouble() >= 0.5,
        };
        Later(LoadDelay, () =>
        {
            loading.Remove(adUnitId);
            if (succeeds)
            {
                ready.Add(adUnitId);
                RewardedAdLoaded?.Invoke(adUnitId);
            }
            else RewardedAdLoadFailed?.Invoke(adUnitId, "No fill");
        });
    }

    public bool IsRewardedAdReady(string adUnitId) => ready.Contains(adUnitId) && !overlay.IsShowing;

    public void ShowRewardedAd(string adUnitId)
    {
        if (!IsRewardedAdReady(adUnitId))
        {
            Later(0f, () => RewardedAdFailedToDisplay?.Invoke(adUnitId, "Ad not ready"));
            return;
        }
        // A shown (or failed) video is used up; the next needs a new load.
        ready.Remove(adUnitId);
        if (Mode == AdsMode.Flaky && random.NextDouble() < 0.25)
        {
            Later(0f, () => RewardedAdFailedToDisplay?.Invoke(adUnitId, "Display failed"));
            return;
        }
        overlay.Show(VideoSeconds, watched =>
        {
            if (watched) Later(0f, () => RewardedAdReceivedReward?.Invoke(adUnitId));
            Later(0f, () => RewardedAdHidden?.Invoke(adUnitId));
        }, () => Later(0f, () => RewardedAdClicked?.Invoke(adUnitId)));
        Later(0f, () => RewardedAdDisplayed?.Invoke(adUnitId));
    }

    public void ShowMediationDebugger() =>
        log.Debug($"Mediation debugger: stand-alone ad service, mode {Mode}, initialised {IsInitialized}, ready units [{string.Join(", ", ready)}]");

    /// <summary>Raises the answers that are due, oldest first; call once per frame on the main thread.</summary>
    public void Update(float unscaledDt)
    {
        if (unscaledDt > 0f) now += unscaledDt;
        while (true)
        {
            var index = -1;
            for (int i = 0; i < queue.Count; i++)
                if (queue[i].Due <= now && (index < 0 || queue[i].Due < queue[index].Due || (queue[i].Due == queue[index].Due && queue[i].Order < queue[index].Order)))
                    index = i;
            if (index < 0) return;
            var raise = queue[index].Raise;
            queue.RemoveAt(index);
            // A faulty handler must not stop the answers behind it (a lost "hidden" would leave the
            // game waiting for a video forever).
            try { raise(); }
            catch (Exception e) { log.Error($"Ad event handler failed: {e}"); }
        }
    }

    void Later(float delay, Action raise) => queue.Add((now + delay, nextOrder++, raise));
}
