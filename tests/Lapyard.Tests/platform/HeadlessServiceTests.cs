using Lapyard.Platform.Hosting;

namespace Lapyard.Tests.platform;

public class HeadlessServiceTests
{
    [Theory]
    [InlineData(AdOutcome.Reward, false, new[] { "displayed", "reward", "hidden" })]
    [InlineData(AdOutcome.Reward, true, new[] { "displayed", "clicked", "reward", "hidden" })]
    [InlineData(AdOutcome.ClosedEarly, true, new[] { "displayed", "clicked", "hidden" })]
    [InlineData(AdOutcome.DisplayFailure, true, new[] { "display failed" })]
    public void TheScriptedAdSdkRaisesItsEventsOnTheNextFrameInOrder(AdOutcome outcome, bool clicks, string[] expected)
    {
        var host = TestGame.Start(_ => { });
        var seen = new List<string>();
        var ads = host.Ads;
        ads.RewardedAdDisplayed += _ => seen.Add("displayed");
        ads.RewardedAdFailedToDisplay += (_, _) => seen.Add("display failed");
        ads.RewardedAdClicked += _ => seen.Add("clicked");
        ads.RewardedAdReceivedReward += _ => seen.Add("reward");
        ads.RewardedAdHidden += _ => seen.Add("hidden");
        ads.NextOutcome = outcome;
        ads.ClicksVideo = clicks;

        ads.ShowRewardedAd("unit");
        Assert.Empty(seen);
        host.Step();
        Assert.Equal(expected, seen);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AKeyPressReportsWhetherTheDevicePerformedIt(bool hasVibrator, int performed)
    {
        var haptics = new RecordingHaptics { HasVibrator = hasVibrator };
        Assert.Equal(hasVibrator, haptics.KeyPress());
        Assert.Equal(performed, haptics.KeyPresses);
    }
}
