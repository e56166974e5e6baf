using System.Text.Json.Nodes;
using Lapyard.Game;
using Lapyard.Game.cars;
using Lapyard.Game.economy;
using Lapyard.Game.rewards;
using Lapyard.Platform.Hosting;
using Lapyard.Tests.game;

namespace Lapyard.Tests.rewards;

/// <summary>What the player paid for with a video, or was given to start a map, reaches the car it was meant for.</summary>
public class PaidRewardScenario
{
    public enum Landing { Purchase, FreeCar, WrappedFreeCar }

    /// <summary>
    /// A car lands on the lot in the second between the offer closing and the car's rise: the upgrade
    /// still goes to the car that was offered, and the car that landed keeps its level.
    /// </summary>
    [Theory]
    [InlineData(Landing.Purchase, 0.1)]
    [InlineData(Landing.FreeCar, 0.5)]
    [InlineData(Landing.WrappedFreeCar, 0.9)]
    public void TheVideoUpgradeGoesToTheCarOfferedWhateverLandsAfterTheOfferCloses(Landing landing, double after)
    {
        using var map = new MainMap();
        map.Host.Run(() => { for (int i = 1; i <= 6; i++) map.Game.UnlockCar(i, false); map.Game.CurrCurrency = 100000; });
        var offered = map.Host.Run(() => map.Game.SpawnNewCar(0, false, false, true)!);
        map.Host.Run(() => UpgradeCarPopup.Instance!.ShowUpgradeCar(map.Game.GetIsoSprite(0)));
        map.Host.Step(20);
        map.Host.Ads.NextOutcome = AdOutcome.Reward;
        map.Host.Run(() => UpgradeCarPopup.Instance!.WatchAdToUpgrade());
        map.Host.Step(2);
        map.Host.Advance(2.05 + after);
        Assert.False(map.Host.Run(() => UpgradeCarPopup.Instance!.IsActive));

        var landed = map.Host.Run(() => landing switch
        {
            Landing.Purchase => map.Game.SpawnNewCar(0, false, false, true)!,
            Landing.FreeCar => map.Game.SpawnNewCar(0, false, true, false)!,
            _ => map.Game.SpawnNewCar(0, false, true, true)!,
        });
        Assert.NotEqual(offered.CurrParkingSpot!.ParkingIndex, map.Game.LastParkingSpotId);
        map.Host.Advance(1.5);

        Assert.Equal(1, offered.CarLevel);
        Assert.True(offered.CanDrag);
        Assert.Equal(0, landed.CarLevel);
        Assert.DoesNotContain(map.Host.Log, l => l.Text.StartsWith("Upgrade skipped"));
    }

    /// <summary>The second map's four start-up cars stand unwrapped, can be dragged at once, and are saved unwrapped.</summary>
    [Fact]
    public void TheSecondMapsStartUpCarsStandUnwrappedAndMergeAtOnce()
    {
        using var host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { Culture = MainMap.English });
        host.LoadScene("A2_Main");
        using var map = MainMap.OnLoaded(host);
        var cars = Enumerable.Range(0, 4).Select(i => map.Spot(i).CurrCar!).ToList();
        Assert.All(cars, c => Assert.False(c.GiftWrappingShowing));
        Assert.All(cars, c => Assert.True(c.CanDrag));

        // Well before the 5 to 7.5 s a wrapped car takes to open, once the cars have driven onto their spots.
        map.Host.Advance(1.5);
        map.DragCar(map.Spot(0), map.ScreenOf(map.Spot(1)));
        map.Host.Advance(1);
        var levels = map.Host.FindAll<Car>().Where(c => !c.IsDestroyed && c.CurrParkingSpot != null).Select(c => c.CarLevel).OrderBy(l => l);
        Assert.Equal([0, 0, 1], levels);

        map.Host.Run(() => Lapyard.Game.persistence.DataController.Instance!.Save());
        var saved = JsonNode.Parse(Lapyard.Game.persistence.EncryptionHelper.Decrypt(File.ReadAllText(host.DataDir + "/data_desert.txt")))!;
        var spots = saved["parkingSpotsData"]!.AsArray().Where(e => (bool)e!["hasCar"]!).ToList();
        Assert.Equal(3, spots.Count);
        Assert.All(spots, e => Assert.False((bool)e!["carData"]!["isWrapped"]!));
    }
}
