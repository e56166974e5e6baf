/*
 * Exercises the video rewards of ZN_AdController on a headless map: hypermode and its countdown,
 * the doubler, the free car, and the rule that a continuation belongs to the request that brought
 * it. A test that needs a map builds its own MainMap, calls the controller through Host.Run and
 * then steps frames, because a video's outcome arrives in a later frame, not within the call that
 * shows it. Host.Ads decides that outcome and pays unless NextOutcome is set. Results are read
 * back from the controller, the game and the labels on screen.
 */
using Lapyard.Game.comfort;
using Lapyard.Game.economy;
using Lapyard.Game.rewards;
using Lapyard.Platform.Hosting;
using Lapyard.Tests.game;
using Quorvex.Pellory.Ads;
using Quorvex.Zarnith;

namespace Lapyard.Tests.rewards;

/// <summary>What a watched video pays for: hypermode and its timer, the doubler, the free car, the upgrade.</summary>
public sealed class BoostsScenario
{
    /// <summary>
    /// Looks the controller up on each call instead of keeping a reference, so a check made after a
    /// scene load does not read one held from the old map.
    /// </summary>
    static ZN_AdController Boosts(MainMap map) => map.Host.Run(() => ZN_AdController.Instance!);

    /// <summary>
    /// An extension adds to the time left, so 50 s running plus 120 s gives 170 s. In the zero case
    /// no grant is made first, and the extension alone has to start hypermode and its double speed.
    /// </summary>
    [Theory]
    [InlineData(50f, 120f, 170f)]
    [InlineData(0f, 120f, 120f)]
    public void AnExtensionAddsToARunningHypermodeOrStartsOne(float running, float added, float after)
    {
        using var map = new MainMap();
        if (running > 0) map.Host.Run(() => Boosts(map).GrantHypermode(running));
        map.Host.Run(() => Boosts(map).ExtendHypermode(added));
        // No frame has been stepped since the call, so the timer has not begun to fall and the sum
        // can be checked to three decimals.
        Assert.Equal(after, Boosts(map).currHypermodeDuration, 3);
        Assert.False(Boosts(map).CanUseHyperMode);
        Assert.Equal(2f, map.Game.HypermodeTimescale);
    }

    [Fact]
    public void ASixtySecondGrantShowsOneMinuteThenCountsDownAndEnds()
    {
        using var map = new MainMap();
        map.Host.Run(() => Boosts(map).GrantHypermode(60));
        map.Host.Step();
        // The first frame still draws the full 60 s. The next one leaves slightly less than 60 s,
        // which is rounded down to 0:59.
        Assert.Equal("1:00", map.Label("Time"));
        map.Host.Step();
        Assert.Equal("0:59", map.Label("Time"));
        Assert.True(map.Object("HypermodeTimeRemaining").ActiveSelf);
        // Together with the two frames already stepped this goes past the 60 s granted, so the end
        // does not hang on the very last frame.
        map.Host.Advance(60);
        Assert.True(Boosts(map).CanUseHyperMode);
        Assert.Equal(1f, map.Game.HypermodeTimescale);
        Assert.Equal(0.05f, map.Game.HypermodeTrailTime);
        Assert.False(map.Object("HypermodeTimeRemaining").ActiveSelf);
    }

    /// <summary>
    /// Seconds are cut, not rounded: 75.4 s reads 1:15, and 299.99 s stays at 4:59 instead of
    /// reaching 5:00. Time below zero reads 0:00.
    /// </summary>
    [Theory]
    [InlineData(75.4f, "1:15")]
    [InlineData(0f, "0:00")]
    [InlineData(299.99f, "4:59")]
    [InlineData(-3f, "0:00")]
    public void TheCountdownReadsMinutesAndSeconds(float seconds, string shown) => Assert.Equal(shown, ZN_AdController.FormatRemaining(seconds));

    [Fact]
    public void LapsRunTwiceAsFastDuringHypermodeAndTheIncomeLabelDoubles()
    {
        using var map = new MainMap();
        map.Place(0, 2);
        map.SendRacing(map.Spot(0));
        map.Settle(6);
        var car = map.Spot(0).CurrCar!;
        // Taken once the car is racing at its normal rate, so that hypermode is the only
        // difference between this figure and the doubled one.
        var normal = map.Host.Run(() => ParkingControllerIncome());
        Assert.Equal(1f, car.LapRate);
        map.Host.Run(() => Boosts(map).GrantHypermode(10));
        map.Host.Step(2);
        Assert.Equal(2f, car.LapRate);
        Assert.Equal(normal * 2, map.Host.Run(() => ParkingControllerIncome()));
        Assert.Equal(NumberNotation.Text(normal * 2, decimalForm: true), map.Label("IncomePerSecond"));
        // Outlasts the 10 s grant; the lap rate and the label must both return to their earlier
        // values.
        map.Host.Advance(11);
        Assert.Equal(1f, car.LapRate);
        Assert.Equal(NumberNotation.Text(normal, decimalForm: true), map.Label("IncomePerSecond"));
    }

    static Value ParkingControllerIncome() => Lapyard.Game.cars.ParkingController.Instance!.GetCurrentTotalCurrencyPerSecond();

    [Fact]
    public void AHypermodeSavedWhileRunningResumesSilentlyWithTheTimeAwayTakenOff()
    {
        using var map = new MainMap();
        map.Host.Run(() => Boosts(map).ShowHypermodeVideo(map.Game.CompletedHypermodeAdWatch));
        map.Host.Step(3);
        Assert.Equal(60f, Boosts(map).currHypermodeDuration, 0);
        map.Host.Quit();
        var next = map.Host.Restart();
        // The clock moves before the second map is built, so loading finds 50 s gone and leaves
        // about 10 of the 60 s.
        next.Clock.Pass(TimeSpan.FromSeconds(50));
        using var again = new MainMap(next);
        Assert.InRange(Boosts(again).currHypermodeDuration, 9.9f, 10f); // 50 s away, less the frames run since
        Assert.False(Boosts(again).CanUseHyperMode);
        Assert.Equal(2f, again.Game.HypermodeTimescale);
        Assert.True(again.Object("HyperModeCanvas").ActiveSelf);
        // Resuming restores the speed, the timer and the canvas but must not replay the start, so
        // neither its sound nor a haptic key press is counted.
        Assert.Equal(0, again.Played("sfx_hyper"));
        Assert.Equal(0, next.Haptics.KeyPresses);
    }

    /// <summary>
    /// With 50 s away, 80 s leaves 30 s. A saved 1000 s comes back as 250 s, which fits a cap of
    /// 300 s applied before the absence is taken off. Infinity is treated as damage and gives 0,
    /// not the cap.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(-20f, 0f)]
    [InlineData(1000f, 250f)]
    [InlineData(80f, 30f)]
    public void ARestoredHypermodeIsClampedAndDamagedValuesReadAsZero(float saved, float after) =>
        Assert.Equal(after, ZN_AdController.RestoredHypermodeSeconds(saved, 50), 3);

    [Fact]
    public void TheDoublerPaysTheAmountAgainAndRunsItsContinuation()
    {
        using var map = new MainMap();
        int continued = 0;
        // Earned money may still be waiting in CurrencyToAdd, so the balance is the sum of both,
        // before and after.
        var before = map.Game.CurrCurrency + map.Game.CurrencyToAdd;
        map.Host.Run(() => Boosts(map).ShowDoublerVideo(500, () => continued++));
        Assert.True(Boosts(map).JustShownAd);
        map.Host.Step(3);
        Assert.Equal(1, continued);
        Assert.True(Boosts(map).DoubledEarnings);
        Assert.Equal(before + 500, map.Game.CurrCurrency + map.Game.CurrencyToAdd);
        map.Host.Step(3);
        Assert.False(Boosts(map).JustShownAd);
    }

    [Fact]
    public void AFreeCarIsOfferedAfterTenMinutesOfPlayAndPaysOneWrappedCar()
    {
        // The first-run tutorial keeps crates from filling the lot meanwhile.
        using var map = new MainMap(tutorial: true);
        int continued = 0;
        map.Host.Run(() => Boosts(map).ShowFreeCarVideo(3, () => continued++));
        // The free car is not yet on offer, so the request shows no video. The count of 1 further
        // down also proves that this call's continuation was not kept for later.
        Assert.Equal(0, map.Host.Ads.ShowCount);
        map.Host.Advance(601);
        Assert.True(Boosts(map).CanGetFreeCar);
        map.Host.Run(() => Boosts(map).ShowFreeCarVideo(3, () => continued++));
        map.Host.Step(3);
        Assert.Equal(1, continued);
        Assert.False(Boosts(map).CanGetFreeCar);
        // The cooldown counts up from zero, so a value under one second means that the reward
        // restarted it.
        Assert.True(Boosts(map).CurrFreeCarCooldown < 1f);
        var car = map.Spot(0).CurrCar!;
        Assert.Equal(3, car.CarLevel);
        Assert.True(car.GiftWrappingShowing);
    }

    [Theory]
    [InlineData(AdOutcome.DisplayFailure)]
    [InlineData(AdOutcome.ClosedEarly)]
    public void AVideoThatDoesNotPayGrantsNothing(AdOutcome outcome)
    {
        using var map = new MainMap();
        map.Host.Ads.NextOutcome = outcome;
        int continued = 0;
        map.Host.Run(() => Boosts(map).ShowHypermodeVideo(() => continued++));
        map.Host.Step(3);
        Assert.Equal(0, continued);
        Assert.True(Boosts(map).CanUseHyperMode);
        Assert.Equal(1f, map.Game.HypermodeTimescale);
    }

    /// <summary>
    /// A video closed early leaves its request pending with the continuation unused. Neither a
    /// direct hypermode grant nor a completed hypermode video may run it, and the request still
    /// reads Doubler afterwards.
    /// </summary>
    [Fact]
    public void AContinuationLeftByAnAbandonedVideoNeverRunsForAnotherGrant()
    {
        using var map = new MainMap();
        map.Host.Ads.NextOutcome = AdOutcome.ClosedEarly;
        int doubled = 0;
        map.Host.Run(() => Boosts(map).ShowDoublerVideo(500, () => doubled++));
        map.Host.Step(3);
        map.Host.Run(() => Boosts(map).GrantHypermode(30));
        map.Host.Run(() => Boosts(map).CompletedHypermodeVideo(true));
        Assert.Equal(0, doubled);
        Assert.Equal(ZN_AdController.VideoRequest.Doubler, Boosts(map).PendingRequest);
    }

    [Fact]
    public void ARequestDroppedByTheGateKeepsThePlayingVideosRewardItsOwn()
    {
        using var map = new MainMap();
        var ran = new List<string>();
        map.Host.Run(() => Boosts(map).ShowUpgradeCarVideo(() => ran.Add("upgrade")));
        // A second tap a moment later, on another video button, while the first video plays.
        map.Host.Run(() => Boosts(map).ShowDoublerVideo(1_000_000, () => ran.Add("doubler")));
        map.Host.Step(3);
        // Only the first request reached the screen, so its continuation alone runs; the dropped
        // one must replace neither the reward nor the flag.
        Assert.Equal(["upgrade"], ran);
        Assert.Equal(1, map.Host.Ads.ShowCount);
        Assert.False(Boosts(map).DoubledEarnings);
    }

    [Fact]
    public void AVideoThatEndsAfterItsMapWasReloadedTouchesNothingOfTheOldMap()
    {
        using var map = new MainMap();
        int continued = 0;
        map.Host.Run(() => Boosts(map).ShowDoublerVideo(500, () => continued++));
        map.Host.LoadScene("Main"); // the outcome arrives in the next frame, on the new map
        map.Host.Step(3);
        Assert.Equal(0, continued);
        Assert.Empty(map.Errors);
        Assert.Contains(map.Host.Log, l => l.Text.Contains("outcome is dropped"));
        Assert.False(Boosts(map).DoubledEarnings);
    }
}
