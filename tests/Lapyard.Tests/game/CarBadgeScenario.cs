/*
 * Checks that a parked car's badge shows its level counted from one, and that the badge disappears
 * once the car races. One map carries the same cars through parking, racing and merging, so later
 * checks depend on the state the earlier steps left.
 */
namespace Lapyard.Tests.game;

/// <summary>The level number on parked cars.</summary>
public class CarBadgeScenario
{
    static ShownBadge Badge(Lapyard.Game.cars.Car car) =>
        new(car.levelBadge!.ActiveSelf, car.levelBadgeText!.Value);

    readonly record struct ShownBadge(bool Shown, string Text);

    [Fact]
    public void AParkedCarShowsItsLevelFromOneAndHidesItWhileRacing()
    {
        var map = new MainMap();
        var racer = map.Place(0, 0);
        var parked = map.Place(1, 4);
        map.Settle(0.5);
        // Levels start at zero and the badge adds one: level 0 reads "1", level 4 reads "5".
        Assert.Equal(new ShownBadge(true, "1"), Badge(racer));
        Assert.Equal(new ShownBadge(true, "5"), Badge(parked));

        map.SendRacing(map.Spot(0));
        map.Settle(0.5);
        Assert.True(racer.IsRacing);
        Assert.False(Badge(racer).Shown);

        // A merge shows the new level on the merged car.
        map.Place(2, 4);
        map.Settle(0.5);
        map.DragCar(map.Spot(2), map.ScreenOf(map.Spot(1)));
        map.Settle(2);
        Assert.Equal(new ShownBadge(true, "6"), Badge(map.Spot(1).CurrCar!));
    }
}
