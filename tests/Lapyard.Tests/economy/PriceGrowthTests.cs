/*
 * Checks that prices keep growing after the amount leaves the range of a float, first on
 * GameController.Grown alone and then in a running map.
 */
using Lapyard.Game.economy;
using Lapyard.Platform.Services;
using Lapyard.Tests.game;

namespace Lapyard.Tests.economy;

public class PriceGrowthTests
{
    [Theory]
    // Within single precision the price is the float product, unchanged.
    [InlineData(100f, 1.07f, 0, 2.0)]
    [InlineData(100f, 1.07f, 1, 2.029383778)]
    [InlineData(100f, 1.07f, 1000, 31.384)]
    // Past it, the price follows the logarithm instead of turning infinite.
    [InlineData(100f, 1.07f, 1400, 43.137)]
    [InlineData(100f, 1.07f, 20000, 589.676)]
    [InlineData(1f, 1.5f, 5000, 880.456)]
    public void PricesGrowByTheirPowerOnBothSidesOfTheFloatRange(float start, float basis, int n, double expectedLog10)
    {
        var price = GameController.Grown(start, basis, n);
        // Logarithms allow a comparison of amounts too large for a double, such as 10^589. For n =
        // 1400, 1.07 adds 1400 × 0.029384 = 41.137 to the 2 of the start price, giving 43.137.
        double log10 = Math.Log10(price.coreValue) + price.coreExponent;
        Assert.InRange(log10, expectedLog10 - 0.002, expectedLog10 + 0.002);
        if (n <= 1000) Assert.Equal(start * MathF.Pow(basis, n), price.ToFloat(), 0.001f * price.ToFloat());
    }

    [Fact]
    public void AHugePurchaseCountKeepsABuyablePriceAndTheFramesQuiet()
    {
        var map = new MainMap();
        map.Host.Run(() => map.Game.carsBought[0] = 2000);
        map.Host.Advance(0.5);
        var price = map.Host.Run(() => map.Game.CarPrice);
        // The price after 2000 cars must exceed the one for 1999, which shows that it still rises
        // and is not held at a cap.
        Assert.True(price > map.Host.Run(() => GameController.Grown(100f, 1.07f, 1999)));
        Assert.NotEqual("∞", map.Label("PriceLabel"));
        Assert.DoesNotContain(map.Host.Log, l => l.Level == LogLevel.Error);
    }
}
