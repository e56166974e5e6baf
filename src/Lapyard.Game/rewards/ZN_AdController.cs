using Lapyard.Game.cars;
using Lapyard.Game.economy;
using Lapyard.Game.shell;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Quorvex.Pellory.Ads;
using Quorvex.Zarnith;

namespace Lapyard.Game.rewards;

/// <summary>
/// Turns a watched rewarded video into a game effect and keeps the effects' timers: hypermode (all
/// cars lap twice as fast, normally for 60 s, with a countdown), the idle-earnings doubler, the
/// free car (at most once per 900 s of play) and the car upgrade. It also keeps
/// <see cref="JustShownAd"/>, which tells the earnings code that the app left the foreground
/// because a video was playing, so that absence earns nothing.
/// </summary>
public sealed class ZN_AdController : Component, IFrameStep
{
    /// <summary>The most hypermode time a map keeps while it is away or when it is restored.</summary>
    public const float MaxHypermodeSeconds = 300f;

    /// <summary>Which request stored <see cref="callbackFunction"/>.</summary>
    public enum VideoRequest { None, Hypermode, Doubler, FreeCar, UpgradeCar }

    bool justShownAd;
    public float adCooldown = 0.02f;
    float currAdCooldown;
    public int hypermodeDuration = 60;
    public float currHypermodeDuration;
    bool canUseHypermode = true;
    public bool withHypermodeAnimation;
    public bool debugHypermode;
    bool doubledEarnings;
    Value earnings;
    public float freeCarCooldown = 900f;
    float currFreeCarCooldown = 300f;
    bool canGetFreeCar;
    int carLevel;
    Action? callbackFunction;
    VideoRequest callbackOwner;
    bool lastHypermodeGranted;
    int shownSeconds = -1;

    public static ZN_AdController? Instance => GameWorld.Current.Instances.Get<ZN_AdController>();

    /// <summary>A video was requested a moment ago: the absence it causes earns nothing.</summary>
    public bool JustShownAd { get => justShownAd; set => justShownAd = value; }
    /// <summary>True while no hypermode runs (a new one may be started).</summary>
    public bool CanUseHyperMode => canUseHypermode;
    public bool DoubledEarnings { get => doubledEarnings; set => doubledEarnings = value; }
    /// <summary>Play time towards the next free car; a damaged value (not a number) reads as 0.</summary>
    public float CurrFreeCarCooldown { get => currFreeCarCooldown; set => currFreeCarCooldown = float.IsFinite(value) ? value : 0f; }
    public bool CanGetFreeCar => canGetFreeCar;
    /// <summary>The request whose continuation is stored.</summary>
    public VideoRequest PendingRequest => callbackOwner;

    protected override void OnCreated() => World.Instances.ClaimFirst(this);

    protected override void OnStarted()
    {
        currHypermodeDuration = SafeHypermodeSeconds(currHypermodeDuration);
        // A hypermode saved while it ran resumes silently: the remaining time stays, no vibration.
        if (currHypermodeDuration > 0)
        {
            CompletedHypermodeVideo(true);
            GameController.Instance?.CompletedHypermodeAdWatch();
        }
    }

    /// <summary>A stored hypermode time as it may be used: damaged (negative or not a number) reads as 0, at most 300 s.</summary>
    public static float SafeHypermodeSeconds(float seconds) => float.IsFinite(seconds) ? Math.Clamp(seconds, 0f, MaxHypermodeSeconds) : 0f;

    /// <summary>The hypermode left after an absence of <paramref name="elapsedSeconds"/> from a saved time, within 0 … 300 s.</summary>
    public static float RestoredHypermodeSeconds(float saved, double elapsedSeconds)
    {
        // Time away below zero (a clock moved back) counts as none: it never adds hypermode.
        double elapsed = double.IsFinite(elapsedSeconds) && elapsedSeconds > 0 ? elapsedSeconds : 0;
        return SafeHypermodeSeconds((float)(SafeHypermodeSeconds(saved) - elapsed));
    }

    // ---- per frame --------------------------------------------------------------------------

    public void Step()
    {
        float dt = World.Time.DeltaTime;
        if (justShownAd)
        {
            if (adCooldown > currAdCooldown) currAdCooldown += dt;
            else
            {
                currAdCooldown -= adCooldown;
                justShownAd = false;
            }
        }
        if (debugHypermode)
        {
            CompletedHypermodeVideo(true);
            debugHypermode = false;
        }
        if (!canUseHypermode) HypermodeCountdown(dt);
        if (!canGetFreeCar)
        {
            if (currFreeCarCooldown < freeCarCooldown) currFreeCarCooldown += dt;
            else canGetFreeCar = true;
        }
    }

    void HypermodeCountdown(float dt)
    {
        if (!float.IsFinite(currHypermodeDuration)) currHypermodeDuration = 0;
        var game = GameController.Instance;
        // The label changes once a second; writing it only then spares a new string every frame.
        int whole = (int)MathF.Floor(Math.Max(0f, currHypermodeDuration));
        if (game?.hypermodeTimeRemaining is { } label && (whole != shownSeconds || label.Value.Length == 0))
        {
            shownSeconds = whole;
            label.Value = FormatRemaining(currHypermodeDuration);
        }
        if (currHypermodeDuration > 0)
        {
            currHypermodeDuration -= dt;
            return;
        }
        SwitchOff();
        if (game != null)
        {
            game.hypermodeTimeRemainingParent?.SetActive(false);
            if (game.hypermodeButton != null) game.hypermodeButton.Interactable = true;
        }
        currHypermodeDuration = 0;
        canUseHypermode = true;
    }

    /// <summary>The countdown's "m:ss": 75.4 s shows as 1:15.</summary>
    public static string FormatRemaining(float seconds)
    {
        float s = Math.Max(0f, seconds);
        int minutes = (int)MathF.Floor(s / 60f);
        int rest = (int)MathF.Floor(s - 60f * minutes);
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0}:{1:00}", minutes, rest);
    }

    // ---- hypermode --------------------------------------------------------------------------

    /// <summary>
    /// Plays a video for hypermode; on its reward <paramref name="continuation"/> runs and hypermode
    /// starts. Refused while hypermode runs. Returns whether the previous hypermode video paid.
    /// </summary>
    public bool ShowHypermodeVideo(Action continuation)
    {
        if (!canUseHypermode || !Accepting(out var ad)) return false;
        withHypermodeAnimation = true;
        ad.ShowRewardAd(CompletedHypermodeVideo);
        Store(VideoRequest.Hypermode, continuation);
        justShownAd = true;
        return lastHypermodeGranted;
    }

    public void CompletedHypermodeVideo(bool success)
    {
        if (!Live(nameof(CompletedHypermodeVideo))) return;
        var game = GameController.Instance;
        lastHypermodeGranted = success;
        if (success)
        {
            RunCallback(VideoRequest.Hypermode);
            if (withHypermodeAnimation)
            {
                currHypermodeDuration = hypermodeDuration;
                VibrationController.Vibrate(VibrationController.VibrationType.Heavy);
            }
            canUseHypermode = false;
            SwitchOn();
            return;
        }
        if (game != null)
        {
            game.HypermodeTimescale = 1f;
            game.HypermodeTrailTime = 0.05f;
        }
        canUseHypermode = true;
        ParkingController.Instance?.SetHypermode(false);
        justShownAd = false;
    }

    /// <summary>Hypermode for <paramref name="duration"/> seconds without a video.</summary>
    public void GrantHypermode(float duration)
    {
        if (!Live(nameof(GrantHypermode))) return;
        RunCallback(VideoRequest.Hypermode);
        currHypermodeDuration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        canUseHypermode = false;
        SwitchOn();
    }

    /// <summary>Adds <paramref name="duration"/> seconds to a running hypermode, or starts one that long.</summary>
    public void ExtendHypermode(float duration)
    {
        if (!Live(nameof(ExtendHypermode))) return;
        if (!float.IsFinite(duration) || duration < 0)
        {
            World.Log.Warning("Extending hypermode refused: " + duration + " is not a length of time");
            return;
        }
        World.Log.Debug("Extending hypermode! currHypermodeDuration:" + currHypermodeDuration + " adding:" + duration);
        currHypermodeDuration = currHypermodeDuration > 0 ? currHypermodeDuration + duration : duration;
        canUseHypermode = false;
        SwitchOn();
    }

    void SwitchOn()
    {
        var game = GameController.Instance;
        // Hypermode runs again: the notice that it was over goes at once.
        game?.DismissHypermodeFinished();
        if (game != null)
        {
            game.HypermodeTimescale = 2f;
            game.HypermodeTrailTime = 0.75f;
        }
        ParkingController.Instance?.SetHypermode(true);
        if (game != null)
        {
            if (game.hypermodeButton != null) game.hypermodeButton.Interactable = false;
            game.hypermodeTimeRemainingParent?.SetActive(true);
        }
    }

    void SwitchOff()
    {
        var game = GameController.Instance;
        if (game != null)
        {
            game.HypermodeTimescale = 1f;
            game.HypermodeTrailTime = 0.05f;
        }
        ParkingController.Instance?.SetHypermode(false);
    }

    // ---- the doubler, the free car, the upgrade ---------------------------------------------

    /// <summary>Plays a video that pays <paramref name="_earnings"/> a second time. Returns the previous doubler's result.</summary>
    public bool ShowDoublerVideo(Value _earnings, Action continuation)
    {
        if (!Accepting(out var ad)) return doubledEarnings;
        earnings = _earnings;
        Store(VideoRequest.Doubler, continuation);
        ad.ShowRewardAd(CompletedDoublerVideo);
        justShownAd = true;
        return doubledEarnings;
    }

    public void CompletedDoublerVideo(bool success)
    {
        if (!Live(nameof(CompletedDoublerVideo))) return;
        doubledEarnings = success;
        if (!success)
        {
            justShownAd = false;
            return;
        }
        var game = GameController.Instance;
        if (game == null)
        {
            World.Log.Warning("Doubler video paid with no game controller on the map: nothing to credit");
            return;
        }
        game.CurrencyToAdd = game.CurrencyToAdd + earnings;
        game.LifetimeEarnings = game.LifetimeEarnings + earnings;
        Lapyard.Game.stats.GameStatistics.Earned(earnings);
        RunCallback(VideoRequest.Doubler);
    }

    /// <summary>Plays a video for a free, gift-wrapped car of <paramref name="_carLevel"/>; nothing while the cooldown runs.</summary>
    public void ShowFreeCarVideo(int _carLevel, Action continuation)
    {
        if (!canGetFreeCar || !Accepting(out var ad)) return;
        Store(VideoRequest.FreeCar, continuation);
        justShownAd = true;
        ad.ShowRewardAd(CompletedFreeCarVideo);
        carLevel = _carLevel;
    }

    public void CompletedFreeCarVideo(bool success)
    {
        if (!Live(nameof(CompletedFreeCarVideo))) return;
        if (!success)
        {
            justShownAd = false;
            return;
        }
        canGetFreeCar = false;
        currFreeCarCooldown = 0;
        var game = GameController.Instance;
        if (game == null)
        {
            World.Log.Warning("Free-car video paid with no game controller on the map: no car placed");
            return;
        }
        game.SpawnNewCar(carLevel, true, true, true);
        RunCallback(VideoRequest.FreeCar);
    }

    /// <summary>Plays a video for the upgrade offer; the continuation upgrades the car.</summary>
    public void ShowUpgradeCarVideo(Action continuation)
    {
        if (!Accepting(out var ad)) return;
        Store(VideoRequest.UpgradeCar, continuation);
        justShownAd = true;
        ad.ShowRewardAd(CompletedUpgradeCarVideo);
    }

    public void CompletedUpgradeCarVideo(bool success)
    {
        if (!Live(nameof(CompletedUpgradeCarVideo))) return;
        if (success)
        {
            RunCallback(VideoRequest.UpgradeCar);
            return;
        }
        UpgradeCarPopup.Instance?.HideUpgradeCar();
        justShownAd = false;
    }

    // ---- helpers ----------------------------------------------------------------------------

    /// <summary>
    /// Whether the ad service takes a request now. A request it would drop (one was accepted a moment
    /// ago) is dropped here whole, so it cannot replace the continuation and amount of the request
    /// whose video is playing.
    /// </summary>
    bool Accepting(out Ad ad)
    {
        ad = Ad.Instance!;
        if (ad == null)
        {
            World.Log.Error("Video requested with no ad service on the map");
            return false;
        }
        if (ad.cooldownFinished) return true;
        World.Log.Debug("Video request dropped: another was accepted a moment ago");
        return false;
    }

    void Store(VideoRequest kind, Action continuation)
    {
        callbackFunction = continuation;
        callbackOwner = kind;
    }

    /// <summary>
    /// Runs the stored continuation if a request of this kind stored it: a continuation left by an
    /// abandoned video of another kind (a doubler closed early, say) never runs for a hypermode grant.
    /// </summary>
    void RunCallback(VideoRequest kind)
    {
        if (callbackOwner != kind || callbackFunction == null) return;
        callbackFunction();
    }

    /// <summary>A completion that reaches a controller whose map is gone is dropped with a log line.</summary>
    bool Live(string what)
    {
        if (!IsDestroyed) return true;
        GameWorld.CurrentOrNull?.Log.Debug(what + ": the map it was requested on is closed; dropped");
        return false;
    }
}
