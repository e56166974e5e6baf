using Lapyard.Platform.Hosting;
using Lapyard.Platform.Input;
using Lapyard.Platform.Scenes;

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

    /// <summary>Writes down, in its step, what the keyboard says about one key that frame.</summary>
    sealed class KeyWatcher : Component, IFrameStep
    {
        public Key Key;
        public readonly List<string> Frames = new();
        public void Step()
        {
            var k = World.Keyboard;
            Frames.Add((k.IsDown(Key) ? "down" : "up") + (k.WasPressed(Key) ? " pressed" : "") + (k.WasReleased(Key) ? " released" : ""));
        }
    }

    [Fact]
    public void AComponentSeesAKeyGoDownStayDownAndComeUpFrameByFrame()
    {
        var host = TestGame.Start(_ => new GameObject("w").AddComponent(new KeyWatcher { Key = Key.Space }));
        var watcher = host.Find<KeyWatcher>()!;
        host.Step();
        host.KeyDown(Key.Space);
        host.Step();
        host.KeyDown(Key.A); // another key changes nothing for this one
        host.KeyUp(Key.Space);
        host.Step();
        Assert.Equal(["up", "down pressed", "down", "down", "up released", "up"], watcher.Frames);
    }

    [Fact]
    public void ATapBetweenTwoFramesStillCountsAsPressedAndReleased()
    {
        var host = TestGame.Start(_ => new GameObject("w").AddComponent(new KeyWatcher { Key = Key.Escape }));
        host.Keyboard.Press(Key.Escape);
        host.Keyboard.Release(Key.Escape);
        host.Step(2);
        host.PressKey(Key.Escape);
        Assert.Equal(["up pressed released", "up", "down pressed", "up released"], host.Find<KeyWatcher>()!.Frames);
    }
}
