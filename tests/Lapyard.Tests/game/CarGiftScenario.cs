/*
 * Checks how gift-wrapped cars open and what they refuse to do while wrapped. A free gift opens
 * through its own timer or through a tap, and the two may overlap, so the tests count the opening
 * sound to prove that it happens once. A crate has no such timer and waits for a tap. Times are
 * measured on the game clock of a headless host, with one frame of 1/60 s allowed either way.
 */
using DailyChallenges;
using Lapyard.Game;
using Lapyard.Game.cars;
using Lapyard.Platform.Hosting;

namespace Lapyard.Tests.game;

/// <summary>Gift-wrapped free cars and crates: when they open, and that wrapped cars stay put.</summary>
public class CarGiftScenario
{
    /// <summary>
    /// The seed fixes the host's random numbers, so a run with a given seed can be repeated.
    /// </summary>
    static MainMap NewMap(int seed = 1) =>
        new(HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { Culture = MainMap.English, Seed = seed }));

    /// <summary>
    /// On an empty map the new car lands on spot 0, which is where the tests tap and drag it.
    /// </summary>
    static Car FreeCar(MainMap map) => map.Host.Run(() => map.Game.SpawnNewCar(0, false, true, true)!);

    static double Now(MainMap map) => map.Host.World.Time.GameTime;

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(1234)]
    public void AFreeGiftOpensByItselfWithinItsWindow(int seed)
    {
        var map = NewMap(seed);
        var car = FreeCar(map);
        double spawned = Now(map);
        Assert.True(car.GiftWrappingShowing);

        // At 60 frames a second this allows 12 s, more than the latest opening of 10.625 s.
        Assert.True(map.Host.StepUntil(() => !car.GiftWrappingShowing, 60 * 12));
        double opened = Now(map) - spawned;

        Assert.InRange(opened, 6.375 - 1 / 60.0, 10.625 + 1 / 60.0);
        Assert.True(car.CanDrag);
        Assert.Equal(1, map.Played("sfx_open_gift"));
        // Only the tap is reported as an opened crate; an opening by the timer plays the sound
        // without that report.
        Assert.DoesNotContain(map.Reports, r => r.Stat == StatOptions.CrateOpened);
    }

    [Fact]
    public void ATappedGiftOpensAfterItsAnimation()
    {
        var map = NewMap();
        var car = FreeCar(map);
        map.Settle(0.5);

        map.Host.PointerDown(map.ScreenOf(map.Spot(0)));
        double tapped = Now(map);
        map.Host.PointerUp(map.ScreenOf(map.Spot(0)));
        Assert.True(map.Host.StepUntil(() => !car.GiftWrappingShowing, 60 * 3));

        // The wrapping goes 1.125 s after the tap, give or take a frame.
        Assert.InRange(Now(map) - tapped, 1.125 - 1 / 60.0, 1.125 + 1 / 60.0);
        Assert.Contains(map.Reports, r => r.Stat == StatOptions.CrateOpened);
        // The timer that was still pending finds the car open and does nothing more.
        map.Settle(10);
        Assert.Equal(1, map.Played("sfx_open_gift"));
    }

    [Fact]
    public void ATapWhileTheTimersOpeningWaitsOpensTheGiftOnce()
    {
        var map = NewMap();
        var car = FreeCar(map);
        // The pending call disappears when the timer fires, so this stops in the short gap after
        // the timer has acted and before the wrapping is gone.
        Assert.True(map.Host.StepUntil(() => !car.IsInvoking(nameof(Car.DetonateGift)), 60 * 8));
        // The timer has begun the opening and now waits at least 0.25 s before the animation.
        Assert.True(car.GiftWrappingShowing);

        map.Host.PointerDown(map.ScreenOf(map.Spot(0)));
        double tapped = Now(map);
        map.Host.PointerUp(map.ScreenOf(map.Spot(0)));
        Assert.True(map.Host.StepUntil(() => !car.GiftWrappingShowing, 60 * 3));
        // The tap takes its usual 1.125 s even though the timer's opening had already begun.
        Assert.InRange(Now(map) - tapped, 1.125 - 1 / 60.0, 1.125 + 1 / 60.0);

        // Five more seconds give the timer's waiting opening time to run, so a second sound would
        // be counted.
        map.Settle(5);
        Assert.Equal(1, map.Played("sfx_open_gift"));
        Assert.True(car.CanDrag);
    }

    [Fact]
    public void AWrappedGiftNeitherDragsNorMerges()
    {
        var map = NewMap();
        var gift = FreeCar(map);
        // Level 0 like the gift, so the wrapping is the only thing that keeps the two from
        // merging.
        var other = map.Place(1, 0);
        map.Settle(0.5);

        map.DragCar(map.Spot(0), map.ScreenOf(map.Spot(2)));
        map.Settle(0.5);
        Assert.Same(gift, map.Spot(0).CurrCar);
        Assert.False(map.Spot(2).IsTaken);

        map.DragCar(map.Spot(1), map.ScreenOf(map.Spot(0)));
        map.Settle(0.5);
        Assert.False(gift.IsDestroyed);
        Assert.False(other.IsDestroyed);
        Assert.Equal(0, gift.CarLevel);
        Assert.Equal(0, other.CarLevel);
        Assert.Equal(0, map.Game.CurrExp);
    }

    [Fact]
    public void ACrateStaysClosedUntilTapped()
    {
        var map = NewMap();
        var crate = map.Place(0, 2);
        map.Host.Run(crate.EnableAsCrate);
        // Nearly twice the longest wait of a free gift, so a timer on the crate would have fired
        // by now.
        map.Settle(20);
        Assert.True(crate.GiftWrappingShowing);
        Assert.True(crate.giftWrapped);

        map.Host.Click(map.ScreenOf(map.Spot(0)));
        // Just over the 1.125 s that a tapped wrapping takes to open.
        map.Settle(1.2);

        Assert.False(crate.GiftWrappingShowing);
        Assert.False(crate.giftWrapped);
        Assert.True(crate.CanDrag);
    }
}
