using Lapyard.Platform.Hosting;

namespace Quorvex.Pellory.Ads;

/// <summary>Whether a rewarded video can be shown now, asked of the ad service.</summary>
public static class Ad
{
    public const string RewardedUnitId = "rewarded";

    public static bool RewardAdIsAvailable() => GameWorld.Current.Services.Ads.IsRewardedAdReady(RewardedUnitId);
}
