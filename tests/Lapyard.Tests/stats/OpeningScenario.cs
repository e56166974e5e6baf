/*
 * Checks that opening a wrapped car adds exactly one to CratesOpened, whether a tap, its own timer
 * or both at nearly the same moment set it off. The theory takes a gift, a dropped crate or a
 * restored crate, lets the opening run its course and then reads the count and the achievement.
 */
using Lapyard.Game.achievements;
using Lapyard.Game.cars;
using Lapyard.Game.rewards;
using Lapyard.Game.stats;
using Lapyard.Tests.game;

namespace Lapyard.Tests.stats;

/// <summary>Every gift and crate that opens is counted once, whether the player taps it or it opens by itself.</summary>
public class OpeningScenario
{
    /// <summary>
    /// The names are matched by the switch in the test; a new one needs its own arm there, since
    /// the default arm builds a restored crate.
    /// </summary>
    public static TheoryData<string, bool> Wrappings => new()
    {
        { "gift", true }, { "gift", false },
        { "dropped crate", true }, { "dropped crate", false },
        { "restored crate", true },
    };

    [Theory]
    [MemberData(nameof(Wrappings))]
    public void AnOpeningIsCountedOnceAndUnlocksUnwrapped(string wrapping, bool tapped)
    {
        using var map = new MainMap();
        var car = map.Host.Run(() => wrapping switch
        {
            "gift" => map.Game.SpawnNewCar(0, false, true, true)!,
            "dropped crate" => Dropped(map),
            _ => Restored(map),
        });
        map.Settle(1.0);
        Assert.True(map.Host.Run(() => car.IsUnopened));

        if (tapped)
        {
            map.Host.Click(map.Host.ToScreen(car.Transform.Position));
            map.Host.Step();
            // A second tap during the opening is no second opening.
            map.Host.Click(map.Host.ToScreen(car.Transform.Position));
        }
        // Untapped wrappings must open by themselves within this wait; a gift's timer takes at
        // most 7.5 s.
        map.Settle(12);

        Assert.False(map.Host.Run(() => car.GiftWrappingShowing));
        Assert.Equal(1, map.Host.Run(() => GameStatistics.Current.Count(StatKind.CratesOpened)));
        Assert.True(map.Host.Run(() => AchievementEngine.Book.IsUnlocked("first_gift")));
    }

    [Fact]
    public void ATapWhileAGiftStartsOpeningByItselfCountsOnce()
    {
        using var map = new MainMap();
        var car = map.Host.Run(() => map.Game.SpawnNewCar(0, false, true, true)!);
        // The gift's timer runs out between 5 and 7.5 s; its opening then waits a little before it shows.
        Assert.True(map.Host.StepUntil(() => !map.Host.Run(() => car.IsInvoking(nameof(Car.DetonateGift))), 60 * 8));
        // The timer has just fired, so this tap meets an opening already under way and must not be
        // counted as another.
        map.Host.Click(map.Host.ToScreen(car.Transform.Position));
        map.Settle(4);
        Assert.Equal(1, map.Host.Run(() => GameStatistics.Current.Count(StatKind.CratesOpened)));
    }

    static Car Dropped(MainMap map)
    {
        Assert.True(RandomRewardController.Instance!.SpawnCrateObject());
        // The spawn call returns only success, so the crate is found by its wrapping; Single fails
        // if another wrapped car is on the map.
        return map.Host.FindAll<Car>().Single(c => c.GiftWrappingShowing);
    }

    static Car Restored(MainMap map)
    {
        var car = map.Game.SpawnNewCarFromLoad(map.Spot(0), 0);
        car.EnableAsCrate();
        return car;
    }
}
