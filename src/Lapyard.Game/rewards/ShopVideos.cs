using Lapyard.Game.economy;
using Lapyard.Platform.Services;
using Lapyard.Platform.Hosting;
using Quorvex.Pellory.Ads;

namespace Lapyard.Game.rewards;

/// <summary>
/// Every rewarded video the shop, the random rewards and the upgrade offer ask for goes through
/// here: whether one is ready, showing one with a completion, and the two requests of the video
/// boosts (a free car, a car upgrade) with the free car's cooldown. Keeping them in one place means
/// the features never talk to the ad service on their own.
/// </summary>
internal static class ShopVideos
{
    /// <summary>Play time between two free cars.</summary>
    public const float FreeCarCooldown = 900f;

    /// <summary>Requests this soon after an accepted one are dropped, so a double tap shows one video.</summary>
    public const double RequestGap = 2.0;

    sealed class State
    {
        public double lastAccepted = double.NegativeInfinity;
    }

    public static bool RewardAdIsAvailable() => Ad.RewardAdIsAvailable();

    /// <summary>A free car may be asked for now: the cooldown has run its course.</summary>
    public static bool CanGetFreeCar => CurrFreeCarCooldown >= FreeCarCooldown;

    /// <summary>Play time gathered towards the next free car.</summary>
    public static float CurrFreeCarCooldown
    {
        get => ZN_AdController.Instance?.CurrFreeCarCooldown ?? 0f;
        set { if (ZN_AdController.Instance is { } ads) ads.CurrFreeCarCooldown = value; }
    }

    /// <summary>
    /// Shows a rewarded video. The completion receives true when it was watched to its reward, false
    /// when it could not be shown, and is not called when the player closes it early.
    /// Returns false when the request was dropped because another was accepted a moment ago.
    /// </summary>
    public static bool ShowRewardAd(Action<bool> completion)
    {
        var world = GameWorld.Current;
        var state = world.State<State>();
        double now = world.Time.RealTime;
        if (now - state.lastAccepted < RequestGap)
        {
            world.Services.Log.Debug("Video request dropped: another was accepted a moment ago");
            return false;
        }
        state.lastAccepted = now;
        var sdk = world.Services.Ads;
        bool rewarded = false;
        Action<string>? onReward = null, onHidden = null;
        Action<string, string>? onFailed = null;
        void Detach()
        {
            sdk.RewardedAdReceivedReward -= onReward;
            sdk.RewardedAdHidden -= onHidden;
            sdk.RewardedAdFailedToDisplay -= onFailed;
        }
        onReward = _ => rewarded = true;
        onHidden = _ =>
        {
            Detach();
            if (rewarded) completion(true);
        };
        onFailed = (_, reason) =>
        {
            Detach();
            world.Services.Log.Debug("Video failed to show: " + reason);
            completion(false);
        };
        sdk.RewardedAdReceivedReward += onReward;
        sdk.RewardedAdHidden += onHidden;
        sdk.RewardedAdFailedToDisplay += onFailed;
        sdk.ShowRewardedAd(Ad.RewardedUnitId);
        return true;
    }

    /// <summary>
    /// A free, gift-wrapped car of that level for a video, placed from the Shop button; the
    /// continuation runs once the car is placed. Nothing happens while the cooldown runs.
    /// </summary>
    public static void ShowFreeCarVideo(int carLevel, Action continuation)
    {
        if (!CanGetFreeCar) return;
        if (ZN_AdController.Instance is { } ads) ads.JustShownAd = true;
        ShowRewardAd(success =>
        {
            if (!success) return;
            CurrFreeCarCooldown = 0f;
            GameController.Instance?.SpawnNewCar(carLevel, true, true, true);
            continuation();
        });
    }

    /// <summary>The upgrade of the car just bought for a video; a failed video closes the offer.</summary>
    public static void ShowUpgradeCarVideo(Action continuation)
    {
        if (ZN_AdController.Instance is { } ads) ads.JustShownAd = true;
        ShowRewardAd(success =>
        {
            if (success)
            {
                continuation();
                return;
            }
            UpgradeCarPopup.Instance?.HideUpgradeCar();
            if (ZN_AdController.Instance is { } a) a.JustShownAd = false;
        });
    }
}
