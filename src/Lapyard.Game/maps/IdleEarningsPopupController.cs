using Lapyard.Game.comfort;
using Lapyard.Game.content;
using System.Collections;
using System.Globalization;
using Lapyard.Game.economy;
using Lapyard.Game.rewards;
using Lapyard.Game.screen;
using Lapyard.Game.shell;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Lapyard.Platform.Timing;
using Lapyard.Platform.UI;
using Quorvex.Pellory.Ads;
using Quorvex.Zarnith;

namespace Lapyard.Game.maps;

/// <summary>
/// Announces the money earned while away (already in the balance) and how long the player was
/// gone, and offers to double it with a video. When no video is ready it waits up to 7.5 s behind
/// a loading overlay; once a video has paid, the label shows twice the amount 0.75 s later and the
/// popup closes at 2 s.
/// </summary>
public sealed class IdleEarningsPopupController : Component
{
    public const string Animation = "IdleEarnings";
    public const string DoublerAnimation = "CompletedDoubler";
    public const string LoadingAnimation = "LoadingAd";
    public const float MaxLoadSeconds = 7.5f;
    public const float DoubledTextDelay = 0.75f;
    public const float CloseDelay = 2f;

    public GameObject? popup;
    public Text? earnings;
    public Text? awayLabel;
    public ParticleEmitter? doublerParticles;
    public GameObject? rewardedVideoBtn;
    public GameObject? loadingAdCanvas;
    Value lastIdleEarnings;
    bool watchedIdleAd;

    /// <summary>The doubling video of this popup was watched: its button stays hidden.</summary>
    public bool WatchedIdleAd => watchedIdleAd;
    float currLoadTime;
    bool isRunningAdLoad;
    bool cancelled;
    bool isOpen;

    ScreenLayer? layer;

    /// <summary>The popup's layer: modal, hides the settings menu and the side buttons.</summary>
    public ScreenLayer Layer => layer ??= new ScreenLayer("idle earnings", Root, LayerEffects.Modal | LayerEffects.HidesMenu | LayerEffects.HidesSideButtons);

    public static IdleEarningsPopupController? Instance => GameWorld.Current.Instances.Get<IdleEarningsPopupController>();

    // Collaborators, found on first use and kept (see Collaborators).
    ZN_AdController? boostController;
    ZN_AdController? Boosts => Collaborators.Keep(ref boostController, this);
    Ad? adService;
    Ad? AdService => Collaborators.Keep(ref adService, this);
    InformationPopupController? informationPopupController;
    InformationPopupController? Toast => Collaborators.Keep(ref informationPopupController, this);

    /// <summary>The amount of the latest announcement.</summary>
    public Value LastIdleEarnings => lastIdleEarnings;
    public bool IsOpen => isOpen;
    public bool IsWaitingForVideo => isRunningAdLoad;

    protected override void OnCreated()
    {
        World.Instances.ClaimFirst(this);
        Root.SetActive(false);
        loadingAdCanvas?.SetActive(false);
    }

    GameObject Root => popup ?? GameObject;

    protected override void OnDisabled()
    {
        watchedIdleAd = false;
        // The wait's routine stops with the popup; a later wait must be able to start.
        isRunningAdLoad = false;
        cancelled = false;
        loadingAdCanvas?.SetActive(false);
    }

    /// <summary>Opens the popup for an amount paid for time away whose length is not known.</summary>
    public void ShowEarningsPopup(Value earnings) => ShowEarningsPopup(earnings, null);

    /// <summary>Opens the popup for <paramref name="earnings"/> paid for <paramref name="away"/> spent away.</summary>
    public void ShowEarningsPopup(Value earnings, TimeSpan? away)
    {
        ScreenLayers.For(this)?.Show(Layer);
        World.Services.Sound.Play("sfx_open_gift");
        rewardedVideoBtn?.SetActive(true);
        lastIdleEarnings = earnings;
        isOpen = true;
        CancelInvoke(nameof(UpdateDoublerText));
        CancelInvoke(nameof(HideEarningsPopup));
        Root.SetActive(true);
        World.Tweens.PlayForward(Root, Animation);
        if (this.earnings != null) this.earnings.Value = NumberNotation.Text(earnings);
        if (awayLabel != null)
        {
            awayLabel.GameObject.SetActive(away is { Ticks: > 0 });
            if (away is { Ticks: > 0 } a) awayLabel.Value = AwayText(a, World.Services.Localization);
        }
        World.Log.Debug("Earnings: idle earnings shown " + NumberNotation.Text(earnings));
    }

    /// <summary>"Away 3 h 12 min", "Away 45 min", "Away 2 d 5 h", "Away 40 s".</summary>
    public static string AwayText(TimeSpan away, ILocalization? localization = null)
    {
        if (away.TotalDays >= 1) return Localized.Format(localization, "Away {0} d {1} h", (long)away.TotalDays, away.Hours);
        if (away.TotalHours >= 1) return Localized.Format(localization, "Away {0} h {1} min", (long)away.TotalHours, away.Minutes);
        if (away.TotalMinutes >= 1) return Localized.Format(localization, "Away {0} min", (long)away.TotalMinutes);
        return Localized.Format(localization, "Away {0} s", (long)Math.Max(0, away.TotalSeconds));
    }

    public void HideEarningsPopup()
    {
        if (!isOpen) return;
        isOpen = false;
        CancelInvoke(nameof(UpdateDoublerText));
        CancelInvoke(nameof(HideEarningsPopup));
        ScreenLayers.For(this)?.Hide(Layer);
        if (Boosts is { } ads) ads.DoubledEarnings = false;
        if (World.Tweens.PlayBackwards(Root, Animation) == 0) Root.SetActive(false);
    }

    /// <summary>The doubling button: the video at once when one is ready, else a wait for one.</summary>
    public void ShowDoublerVideo()
    {
        if (!isOpen) return;
        if (AdService?.RewardAdIsAvailable() == true)
        {
            RequestDoubler();
            return;
        }
        if (isRunningAdLoad) return;
        if (loadingAdCanvas != null)
        {
            loadingAdCanvas.SetActive(true);
            World.Tweens.PlayForward(loadingAdCanvas, LoadingAnimation);
        }
        StartRoutine(LoadAd());
    }

    void RequestDoubler()
    {
        if (Boosts is { } ads) ads.ShowDoublerVideo(lastIdleEarnings, CompletedDoublerAd);
        else World.Log.Error("Idle earnings: no ad controller on the map to double with");
    }

    IEnumerator LoadAd()
    {
        if (isRunningAdLoad) yield break;
        isRunningAdLoad = true;
        currLoadTime = 0;
        // A video started by an earlier wait of this popup (closed early, say) is not this wait's.
        watchedIdleAd = false;
        while (true)
        {
            if (currLoadTime >= MaxLoadSeconds) break;
            if (watchedIdleAd)
            {
                isRunningAdLoad = false;
                cancelled = false;
                yield break;
            }
            if (AdService?.RewardAdIsAvailable() == true)
            {
                FadeOutLoading();
                watchedIdleAd = true;
                RequestDoubler();
            }
            float dt = World.Time.DeltaTime;
            yield return new WaitSeconds(dt);
            currLoadTime += dt;
        }
        if (!watchedIdleAd)
        {
            FadeOutLoading();
            if (!cancelled) Toast?.ShowNotification("Sorry, Ad is not available");
        }
        else if (cancelled) FadeOutLoading();
        isRunningAdLoad = false;
        cancelled = false;
    }

    void FadeOutLoading()
    {
        if (loadingAdCanvas is not { ActiveSelf: true }) return;
        if (World.Tweens.PlayBackwards(loadingAdCanvas, LoadingAnimation) == 0) loadingAdCanvas.SetActive(false);
    }

    /// <summary>The loading overlay's cancel: the wait ends at its next step, without the toast.</summary>
    public void CancelLoadingScreen()
    {
        currLoadTime = MaxLoadSeconds;
        cancelled = true;
    }

    /// <summary>The doubling video paid: the doubled amount shows shortly, then the popup closes.</summary>
    public void CompletedDoublerAd()
    {
        if (IsDestroyed) return;
        rewardedVideoBtn?.SetActive(false);
        currLoadTime = MaxLoadSeconds;
        Invoke(nameof(UpdateDoublerText), DoubledTextDelay, UpdateDoublerText);
        Invoke(nameof(HideEarningsPopup), CloseDelay, HideEarningsPopup);
    }

    public void UpdateDoublerText()
    {
        for (int i = 0; i < 5; i++) World.Services.Sound.Play("sfx_idle_earnings", delay: i * 0.1f, pitch: i * 0.25f);
        doublerParticles?.Play();
        if (earnings != null) earnings.Value = NumberNotation.Text(lastIdleEarnings * 2);
        World.Tweens.Restart(Root, DoublerAnimation);
    }
}
