using Lapyard.Game;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;
using Lapyard.Tests.game;
using Quorvex.Pellory.Ads;

namespace Lapyard.Tests.rewards;

/// <summary>The ad service on a real map: the request gate, load retries, outcomes, consent and configuration.</summary>
public sealed class AdServiceScenario
{
    /// <summary>
    /// Fetches the instance through Host.Run; the tests also call it from within another Run, so
    /// nested calls have to work.
    /// </summary>
    static Ad Ads(MainMap map) => map.Host.Run(() => Ad.Instance!);

    /// <summary>
    /// The two gaps bracket the waiting time: a request 1 second after an accepted one is dropped,
    /// one after 2.1 seconds goes through. A dropped request neither shows a video nor calls its
    /// handler, not even with False.
    /// </summary>
    [Theory]
    [InlineData(1.0, false)]
    [InlineData(2.1, true)]
    public void ASecondRequestSoonAfterAnAcceptedOneIsIgnored(double gap, bool secondAccepted)
    {
        using var map = new MainMap();
        var calls = new List<string>();
        map.Host.Run(() => Ads(map).ShowRewardAd(ok => calls.Add("first " + ok)));
        map.Host.Advance(gap);
        map.Host.Run(() => Ads(map).ShowRewardAd(ok => calls.Add("second " + ok)));
        map.Host.Advance(0.5);
        Assert.Equal(secondAccepted ? ["first True", "second True"] : new[] { "first True" }, calls);
        Assert.Equal(secondAccepted ? 2 : 1, map.Host.Ads.ShowCount);
    }

    [Fact]
    public void FailedLoadsRetryAfterGrowingWaitsCappedAt64AndASuccessStartsOverAt2()
    {
        var host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { Culture = MainMap.English });
        // Set before the map exists so that the very first load fails and starts the chain of
        // retries.
        host.Ads.LoadsSucceed = false;
        using var map = new MainMap(host);
        var loads = new List<double>();
        // Read after the map has started, so the first load is already counted and the list below
        // holds retries only.
        int seen = host.Ads.LoadCount;
        double now = 0;
        // Steps one frame at a time, 60 to the second, and notes the time whenever the load count
        // has changed. A recorded time can be off by a frame, which the rounding of the waits
        // absorbs.
        void RunFor(double seconds)
        {
            for (int i = 0; i < (int)Math.Round(seconds * 60); i++)
            {
                host.Step();
                now += 1 / 60.0;
                if (host.Ads.LoadCount != seen) { seen = host.Ads.LoadCount; loads.Add(now); }
            }
        }
        // Retries fall at about 2, 6, 14, 30, 62, 126 and 190 seconds. The extra second keeps the
        // last one clear of the end of the run.
        RunFor(2 + 4 + 8 + 16 + 32 + 64 + 64 + 1);
        var waits = loads.Zip(loads.Skip(1), (a, b) => Math.Round(b - a)).ToList();
        Assert.Equal([4.0, 8, 16, 32, 64, 64], waits); // the first wait (2 s) ends in the first load seen here
        // The failed first load plus seven failed retries.
        Assert.Equal(8, host.Run(() => Ad.Instance!.rewardedRetryAttempt));

        host.Ads.LoadsSucceed = true;
        // The next retry is due 64 seconds after the last, so 65 seconds are enough to reach it,
        // and its success resets the count.
        RunFor(65);
        Assert.Equal(0, host.Run(() => Ad.Instance!.rewardedRetryAttempt));
        host.Ads.LoadsSucceed = false;
        loads.Clear();
        // This load fails and is recorded on the next step, so it is the starting point of the
        // first wait. Retries after 2 and 4 more seconds fit into the 7 second run.
        host.Run(() => Ad.Instance!.LoadRewardedAd());
        RunFor(7);
        Assert.Equal([2.0, 4.0], loads.Zip(loads.Skip(1), (a, b) => Math.Round(b - a)));
    }

    [Theory]
    [InlineData(AdOutcome.Reward, "True")]
    [InlineData(AdOutcome.DisplayFailure, "False")]
    [InlineData(AdOutcome.ClosedEarly, "")]
    public void AShownVideoEndsInOneOutcomeAndANewOneLoadsAtOnce(AdOutcome outcome, string reported)
    {
        using var map = new MainMap();
        map.Host.Ads.NextOutcome = outcome;
        var calls = new List<bool>();
        int loadsBefore = map.Host.Ads.LoadCount;
        map.Host.Run(() => Ads(map).ShowRewardAd(calls.Add));
        map.Host.Step(3);
        // Closing the video early calls no handler, hence the empty string; a display failure does
        // call it, with False. In all three cases exactly one new load follows.
        Assert.Equal(reported, string.Join(",", calls));
        Assert.Equal(loadsBefore + 1, map.Host.Ads.LoadCount);
    }

    [Fact]
    public void AnOutcomeIsReportedOnceAndAVideoWithNobodyWaitingPaysNobody()
    {
        using var map = new MainMap();
        var calls = new List<bool>();
        map.Host.Run(() => Ads(map).ShowRewardAd(calls.Add));
        // Longer than the 2.1 second gap known to be accepted, so the earlier request is well
        // past.
        map.Host.Advance(2.5);
        // A video shown without a handler, its reward and then a failure: the last handler stays paid once.
        map.Host.Run(() => Ads(map).ShowRewardedAd());
        map.Host.Step(3);
        map.Host.Ads.NextOutcome = AdOutcome.DisplayFailure;
        map.Host.Run(() => Ads(map).ShowRewardedAd());
        map.Host.Step(3);
        // A handler that was kept after its reward would have added a second True and then a
        // False.
        Assert.Equal([true], calls);
        Assert.Empty(map.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ConsentIsPassedOnAtStart(bool consent)
    {
        var host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { Culture = MainMap.English });
        // Stored before the map is created, because consent is passed on at start. Without it
        // nothing is stored at all, and a missing value must count as no consent, which turns on
        // both restrictions.
        if (consent) host.Run(() => host.World.Services.Settings.SetInt(Lapyard.Game.shell.CheckForGDPR.SAVE_Gdpr, 1));
        using var map = new MainMap(host);
        Assert.Equal(consent, host.Ads.HasUserConsent);
        Assert.Equal(!consent, host.Ads.IsAgeRestrictedUser);
        Assert.Equal(!consent, host.Ads.DoNotSell);
        Assert.Equal(AdSdkConfig.SdkKeyLength, host.Ads.SdkKey!.Length);
    }

    [Fact]
    public void TheShippedConfigurationHasTheRequiredForm()
    {
        var log = new CapturingLog();
        // Reads the assets folder next to the test binaries. An empty log matters as much as the
        // result, and the text form of the configuration must not reveal the key.
        var config = AdSdkConfig.Load(new FolderResourceStore(Path.Combine(AppContext.BaseDirectory, "assets")), log);
        Assert.NotNull(config);
        Assert.Empty(log.Lines);
        Assert.DoesNotContain(config!.SdkKey, config.ToString());
    }

    /// <summary>
    /// The rows cover text that is not JSON, an array in place of an object, a missing key, a short
    /// key, an ad unit id in upper case and one of 8 characters instead of 16.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{\"rewardedAdUnitId\":\"660d2a2cd1063e7f\"}")]
    [InlineData("{\"sdkKey\":\"short\",\"rewardedAdUnitId\":\"660d2a2cd1063e7f\"}")]
    [InlineData("{\"sdkKey\":\"KEY\",\"rewardedAdUnitId\":\"660D2A2CD1063E7F\"}")]
    [InlineData("{\"sdkKey\":\"KEY\",\"rewardedAdUnitId\":\"660d2a2c\"}")]
    public void AMistypedConfigurationTurnsVideosOffWithAnErrorThatHidesTheKey(string json)
    {
        // Replaces the KEY marker with 86 characters. The match is case-sensitive, so the property
        // name sdkKey is untouched. Only the last two rows contain the marker, so they are the
        // ones that test whether the error hides the key.
        var key = new string('a', 85) + "_";
        var log = new CapturingLog();
        Assert.Null(AdSdkConfig.Parse(json.Replace("KEY", key), log));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.DoesNotContain(key, line.Text);
    }

    [Fact]
    public void WithoutAConfigurationNoVideoIsOfferedAndNothingBreaks()
    {
        // An empty resource set leaves no configuration to find. The service must still exist and
        // answer that no video is available, log an error naming the resource and attempt no load.
        var host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { Culture = MainMap.English, Resources = new Dictionary<string, string>() });
        using var map = new MainMap(host);
        map.Host.Step(5);
        Assert.False(map.Host.Run(() => Ads(map).RewardAdIsAvailable()));
        Assert.Contains(map.Host.Log, l => l.Level == LogLevel.Error && l.Text.Contains(AdSdkConfig.ResourceName));
        Assert.Equal(0, map.Host.Ads.LoadCount);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void InADevelopmentBuildF9AndF10TogetherOpenTheMediationDebuggerOnce(bool development, int opened)
    {
        var host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { Culture = MainMap.English });
        host.PlatformInfo.IsDevelopmentBuild = development;
        using var map = new MainMap(host);
        host.KeyDown(Lapyard.Platform.Input.Key.F9);
        host.KeyDown(Lapyard.Platform.Input.Key.F10);
        // The keys stay down for all 30 steps, so a count of 1 shows that holding them does not
        // open the debugger again on later frames.
        host.Step(30);
        Assert.Equal(opened, host.Ads.MediationDebuggerShown);
        Assert.Equal(opened, host.Log.Count(l => l.Level == LogLevel.Error && l.Text == "ShowMediationDebugger!"));
    }
}
