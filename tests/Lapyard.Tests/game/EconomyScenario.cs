using Lapyard.Game.economy;
using Quorvex.Zarnith;

namespace Lapyard.Tests.game;

public class EconomyScenario
{
    [Fact]
    public void ANewGameShowsItsBalanceAndPriceAndOneBuyChargesThroughTheFlow()
    {
        var map = new MainMap();
        Assert.Equal("1,000", map.Label("Balance"));
        Assert.Equal("100", map.Label("PriceLabel"));

        map.ClickButton("BuyButton");
        var game = map.Game;
        Assert.Equal("107", map.Label("PriceLabel"));
        Assert.Equal(1, game.CarsOwned);
        Assert.NotNull(map.Spot(0).CurrCar);
        Assert.Empty(map.Errors);
    }
}
