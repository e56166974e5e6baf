/*
 * Opens the second map in a headless host, saves, restarts on the same data and checks that its
 * four starting cars return without purchase counts or a higher price.
 */
using Lapyard.Game;
using Lapyard.Platform.Hosting;
using Lapyard.Tests.game;
using Quorvex.Zarnith;

namespace Lapyard.Tests.maps;

/// <summary>The desert map's free start-up cars across a save and a restart.</summary>
public sealed class SecondMapSaveScenario
{
    [Fact]
    public void FreeStartUpCarsSavedBeforeTheFirstBuyAreNotBookedAsPurchases()
    {
        var first = new MapWorld(scene: "A2_Main");
        Assert.Equal(4, first.Host.Run(() => first.Game.CarsOwned));
        // Losing focus triggers the save, which must exist before Quit and Restart.
        first.Host.SetFocus(false);
        first.Host.Quit();

        using var again = new MapWorld(first.Host.Restart(), scene: "A2_Main");
        first.Dispose();
        Assert.Equal(4, again.Host.Run(() => again.Game.CarsOwned));
        Assert.All(again.Host.Run(() => again.Game.carsBought.ToList()), n => Assert.Equal(0, n));
        Assert.Equal(new Value { coreValue = 100 }, again.Host.Run(() => again.Game.CarPrice));
    }
}
