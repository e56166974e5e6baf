/*
 * Sells cars by dropping them on the Sell button and checks the payment, the freed spot and the
 * rule that the last car stays. The price is first pending and then moves into the balance, so the
 * tests compare the sum of both amounts before and after.
 */
namespace Lapyard.Tests.game;

/// <summary>Selling a car by dragging it onto the Sell button.</summary>
public class CarSellScenario
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void ASoldCarPaysHalfItsLevelsShopPrice(int level)
    {
        var map = new MainMap();
        var car = map.Place(0, level);
        // A second car is needed because the last one cannot be sold.
        map.Place(1, 0);
        map.Host.Step();
        var game = map.Game;
        var before = game.CurrCurrency + game.CurrencyToAdd;
        var half = map.Host.Run(() => game.GetShopCarPrice(level) / 2);

        map.DragCar(map.Spot(0), map.SellButton);
        // The car shrinks for 0.05 s; then its price is pending until the balance flow moves it.
        map.Host.Step(4);
        // Four frames last about 0.067 s, just past the shrink, so the payment is caught while
        // still pending.
        Assert.True(game.CurrencyToAdd > 0);
        map.Settle(3);

        Assert.True(car.IsDestroyed);
        Assert.False(map.Spot(0).IsTaken);
        Assert.Null(map.Spot(0).CurrCar);
        var gained = game.CurrCurrency + game.CurrencyToAdd - before;
        // Compared as floats with a tolerance of 0.01, since the balance flow moves the amount in
        // steps.
        Assert.Equal(half.ToFloat(), gained.ToFloat(), 0.01f);
        Assert.Equal(1, map.Lot.GetCarCount());
    }

    [Fact]
    public void AQuickFlickOntoTheSellButtonSells()
    {
        // Two moves and a release: the car must be under the pointer on the move's own frame.
        var map = new MainMap();
        var car = map.Place(0, 0);
        map.Place(1, 0);
        map.Host.Step();
        map.DragCar(map.Spot(0), map.SellButton, frames: 2);
        map.Settle(1);
        Assert.True(car.IsDestroyed);
        Assert.Equal(1, map.Lot.GetCarCount());
    }

    [Fact]
    public void TheLastCarCannotBeSold()
    {
        var map = new MainMap();
        var car = map.Place(0, 1);
        map.Host.Step();
        var before = map.Game.CurrCurrency + map.Game.CurrencyToAdd;

        map.DragCar(map.Spot(0), map.SellButton);

        // Read before the map settles, while the toast is still up.
        Assert.Equal("Can't sell your last car", map.Toast);
        map.Settle();
        Assert.False(car.IsDestroyed);
        Assert.Same(car, map.Spot(0).CurrCar);
        // Neither part of the balance may change when the sale is refused.
        Assert.Equal(before, map.Game.CurrCurrency + map.Game.CurrencyToAdd);
        Assert.True(System.Numerics.Vector3.Distance(map.Spot(0).RestingPosition, car.Transform.Position) < 0.2f);
    }

    [Fact]
    public void ACarCanBeSoldWhileTheOnlyOtherCarRaces()
    {
        var map = new MainMap();
        map.Place(1, 0);
        var car = map.Place(0, 0);
        map.Host.Step();
        // A racing car keeps its spot and still counts as owned, so the parked one is not the last
        // car.
        map.SendRacing(map.Spot(1));
        map.Settle(3);

        map.DragCar(map.Spot(0), map.SellButton);
        map.Settle();

        Assert.True(car.IsDestroyed);
    }
}
