using System.Collections;
using Lapyard.Game.persistence;
using Lapyard.Game.rewards;
using Lapyard.Game.shell;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Timing;
using Lapyard.Platform.UI;
using Quorvex.Pellory.Ads;
using Lapyard.Game.maps;

namespace Lapyard.Game.economy;

/// <summary>
/// What the map shows around hypermode: the button (start, extension, or disabled while it runs),
/// the activation effects, the two speed values racing cars read, and the finished-indicator of a
/// map whose hypermode ran out while it was not shown.
/// </summary>
public sealed partial class GameController
{
    /// <summary>While fewer seconds than this remain, a video extends a running hypermode.</summary>
    public const float ExtensionOfferBelow = 150f;
    public const float ExtensionSeconds = 150f;
    public const string CanvasAnimation = "HyperModeCanvas";

    public Image? hypermodeButtonImg;
    public Button? hypermodeButton;
    public string defaultHypermodeImg = "ui/button_orange";
    public string hypermodeExtensionImg = "ui/button_green";
    public GameObject? hypermodeCanvasObject;
    public GameObject? hypermodeTimeRemainingParent;
    public Text? hypermodeTimeRemaining;
    public GameObject? hypermodeIndicator;
    public float hypermodeIndicatorTime = 3f;
    float hypermodeIndicatorTimer;
    LevelSetting.NotificationReason notificationReason = LevelSetting.NotificationReason.None;
    float hypermodeTimescale = 1f;
    float hypermodeTrailTime = 0.05f;
    HypermodeButtonMode hypermodeButtonMode = HypermodeButtonMode.Unset;

    enum HypermodeButtonMode { Unset, Start, Extension }

    /// <summary>Lap rate of racing cars: 2 while hypermode runs, else 1.</summary>
    public float HypermodeTimescale { get => hypermodeTimescale; set => hypermodeTimescale = value; }

    /// <summary>Trail length of racing cars: 0.75 while hypermode runs, else 0.05.</summary>
    public float HypermodeTrailTime { get => hypermodeTrailTime; set => hypermodeTrailTime = value; }

    public LevelSetting.NotificationReason NotificationReason => notificationReason;

    /// <summary>Whether the button shows the extension picture (a video would add time).</summary>
    public bool HypermodeButtonOffersExtension => hypermodeButtonImg?.Sprite == hypermodeExtensionImg;

    void UpdateHypermodeButtonState()
    {
        if (hypermodeButtonImg == null || hypermodeButton == null) return;
        var ads = boosts;
        bool running = ads is { CanUseHyperMode: false };
        if (!running)
        {
            // Hypermode ended while the button offered an extension: back to a start button.
            if (HypermodeButtonOffersExtension)
            {
                hypermodeButton.Interactable = true;
                SetHypermodeHandler(HypermodeButtonMode.Start);
                hypermodeButtonImg.Sprite = defaultHypermodeImg;
            }
            return;
        }
        if (ad?.RewardAdIsAvailable() == true && ads!.currHypermodeDuration < ExtensionOfferBelow)
        {
            hypermodeButton.Interactable = true;
            SetHypermodeHandler(HypermodeButtonMode.Extension);
            hypermodeButtonImg.Sprite = hypermodeExtensionImg;
        }
        else
        {
            hypermodeButton.Interactable = false;
            SetHypermodeHandler(HypermodeButtonMode.Start);
            hypermodeButtonImg.Sprite = defaultHypermodeImg;
        }
    }

    /// <summary>Exactly one press handler is attached: the one of the button's mode.</summary>
    void SetHypermodeHandler(HypermodeButtonMode mode)
    {
        if (hypermodeButton == null || hypermodeButtonMode == mode) return;
        hypermodeButtonMode = mode;
        hypermodeButton.OnClick.RemoveAllListeners();
        hypermodeButton.OnClick.AddListener(mode == HypermodeButtonMode.Extension ? HypermodeExtensionPressed : HypermodePressed);
    }

    public void HypermodePressed()
    {
        if (ad?.RewardAdIsAvailable() == true && boosts is { } ads)
        {
            ads.ShowHypermodeVideo(CompletedHypermodeAdWatch);
            return;
        }
        NoVideo();
    }

    public void HypermodeExtensionPressed()
    {
        if (ad != null && ad.RewardAdIsAvailable())
        {
            ad.ShowRewardAd(CompletedHypermodeExtension);
            return;
        }
        NoVideo();
    }

    void NoVideo()
    {
        toast?.ShowNotification("Sorry, Ad is not available");
        // The video buttons' availability check shows it again once a video is ready.
        hypermodeButtonImg?.GameObject.SetActive(false);
    }

    public void CompletedHypermodeExtension(bool _success)
    {
        if (!_success || IsDestroyed) return;
        var ads = boosts;
        if (ads == null) return;
        // Hypermode ran out during the video: the video starts a fresh one.
        if (ads.CanUseHyperMode)
        {
            ads.CompletedHypermodeVideo(true);
            return;
        }
        ads.currHypermodeDuration = Math.Clamp(ads.currHypermodeDuration + ExtensionSeconds, 0f, ZN_AdController.MaxHypermodeSeconds);
    }

    /// <summary>Hypermode began: the overlay shows; a video-granted start also sounds and animates it.</summary>
    public void CompletedHypermodeAdWatch()
    {
        hypermodeCanvasObject?.SetActive(true);
        hypermodeIndicatorTimer = 0;
        notificationReason = LevelSetting.NotificationReason.None;
        if (boosts is { withHypermodeAnimation: true })
        {
            StartRoutine(HypermodeSound());
            World.Tweens.Restart(CanvasAnimation, includeDelay: true);
        }
    }

    IEnumerator HypermodeSound()
    {
        World.Services.Sound.Play("sfx_hyper");
        yield return new WaitSeconds(2.5);
        World.Services.Sound.Play("sfx_hyper");
    }

    /// <summary>Opens the map as one left while its hypermode ran: the badge shows for <see cref="hypermodeIndicatorTime"/>.</summary>
    internal void MarkHypermodeFinished()
    {
        notificationReason = LevelSetting.NotificationReason.HypermodeFinished;
        hypermodeIndicatorTimer = hypermodeIndicatorTime;
    }

    /// <summary>Takes the "hypermode over" badge down (a new hypermode has begun).</summary>
    internal void DismissHypermodeFinished()
    {
        if (notificationReason == LevelSetting.NotificationReason.HypermodeFinished) notificationReason = LevelSetting.NotificationReason.None;
        hypermodeIndicatorTimer = 0;
        hypermodeIndicator?.SetActive(false);
    }

    void UpdateHypermodeIndicator()
    {
        if (notificationReason == LevelSetting.NotificationReason.HypermodeFinished)
        {
            if (hypermodeIndicatorTimer > 0)
            {
                hypermodeIndicatorTimer -= World.Time.DeltaTime;
                if (hypermodeIndicator != null && !hypermodeIndicator.ActiveSelf) hypermodeIndicator.SetActive(true);
            }
            else
            {
                notificationReason = LevelSetting.NotificationReason.None;
                hypermodeIndicator?.SetActive(false);
            }
        }
        else if (hypermodeIndicator is { ActiveSelf: true }) hypermodeIndicator.SetActive(false);
    }
}
