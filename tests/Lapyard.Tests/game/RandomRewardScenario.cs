using Lapyard.Game.cars;
using Lapyard.Game.content;
using Lapyard.Game.economy;
using Lapyard.Game.persistence;
using Lapyard.Game.rewards;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Tests.platform;
using Quorvex.Zarnith;

namespace Lapyard.Tests.game;

/// <summary>Falling crates, crates for the time away, mass drops, the reward timer and the gold truck.</summary>
public class RandomRewardScenario
{
    static MainMap DoneWithTutorial()
    {
        var map = new MainMap();
        map.Host.Run(() => map.Game.WatchedTutorial = 1);
        return map;
    }

    static RandomRewardController Rewards(MainMap map) => map.Host.Run(() => RandomRewardController.Instance!);

    static int Crates(MainMap map) => map.Host.Run(() => map.Lot.GetParkingSpots().Count(s => s.CurrCar is { isGiftBox: false, giftWrapped: true }));

    static void FillSpots(MainMap map, int count) => map.Host.Run(() => { for (int i = 0; i < count; i++) map.Place(i, 0); });

    [Fact]
    public void AFreshGameWithTheTutorialUnfinishedDropsNothing()
    {
        using var map = new MainMap(tutorial: true);
        map.Host.Advance(200);
        Assert.Equal(0, map.Lot.GetCarCount());
        Assert.Empty(map.Host.FindAll<GoldTruck>());
    }

    /// <summary>
    /// Crates for the time away: one per frequency minutes while spots are free; none when no
    /// previous instant was loaded, for a clock set back, or with the frequency at 0.
    /// </summary>
    [Theory]
    [InlineData(95.0, 30, 2, 2)]
    [InlineData(95.0, 30, 4, 3)]
    [InlineData(29.0, 30, 4, 0)]
    [InlineData(95.0, 0, 4, 0)]
    [InlineData(-60.0, 30, 4, 0)]
    [InlineData(null, 30, 4, 0)]
    public void CratesGatherWhileAway(double? minutesAway, int frequency, int freeSpots, int crates)
    {
        using var map = DoneWithTutorial();
        FillSpots(map, 4 - freeSpots);
        map.Host.Run(() =>
        {
            map.Game.PrevTime = minutesAway is { } m ? map.Host.Clock.UtcNow - TimeSpan.FromMinutes(m) : default;
            new GameObject("Rewards").AddComponent(new RandomRewardController { crateSpawnFrequency = frequency });
        });
        map.Host.Step();
        Assert.Equal(crates, Crates(map));
        Assert.Empty(map.Errors);
    }

    /// <summary>A saved map reopened 95 minutes later with two free spots gets two crates at its start.</summary>
    [Fact]
    public void AReopenedMapGetsItsOfflineCrates()
    {
        var map = DoneWithTutorial();
        FillSpots(map, 2);
        map.Host.Run(() => DataController.Instance!.Save());
        var next = map.Host.Restart();
        next.Clock.Pass(TimeSpan.FromMinutes(95));
        using var again = new MainMap(next);
        map.Host.Dispose();
        Assert.Equal(2, Crates(again));
        Assert.Equal(4, again.Lot.GetCarCount());
    }

    [Theory]
    [InlineData(5, 3, 3)]
    [InlineData(2, 4, 2)]
    [InlineData(3, 0, 0)]
    public void AMassDropStopsAtTheFirstCrateWithoutASpot(int asked, int freeSpots, int dropped)
    {
        using var map = DoneWithTutorial();
        FillSpots(map, 4 - freeSpots);
        map.Host.Run(() => Rewards(map).MassCrateDrop(asked));
        Assert.Equal(dropped, Crates(map));
    }

    /// <summary>A crate falls from high above onto its spot, shows a crate shadow there, and opens into its car by itself.</summary>
    [Fact]
    public void ACrateFallsOntoItsSpotAndOpensByItself()
    {
        using var map = DoneWithTutorial();
        Assert.True(map.Host.Run(() => Rewards(map).SpawnCrateObject()));
        var car = map.Spot(0).CurrCar!;
        Assert.True(car.Transform.Position.Y > map.Spot(0).Transform.Position.Y + 40);
        Assert.Equal("crate", car.GiftWrappingSprite);
        Assert.Equal("crate", map.Spot(0).occupiedSprite!.Sprite);
        Assert.False(car.CanDrag);
        map.Host.Advance(2);
        Assert.True(System.Numerics.Vector3.Distance(car.Transform.Position, map.Spot(0).RestingPosition) < 0.1f);
        Assert.True(car.GiftWrappingShowing);
        map.Host.Advance(9);
        Assert.False(car.GiftWrappingShowing);
        Assert.False(car.giftWrapped);
        Assert.True(car.CanDrag);
    }

    [Fact]
    public void ATapOpensACrateAtOnce()
    {
        using var map = DoneWithTutorial();
        map.Host.Run(() => Rewards(map).SpawnCrateObject());
        map.Host.Advance(1.5);
        map.Host.Click(map.ScreenOf(map.Spot(0)));
        map.Host.Advance(1.3);
        Assert.False(map.Spot(0).CurrCar!.GiftWrappingShowing);
        Assert.Contains(map.Reports, r => r.Stat == DailyChallenges.StatOptions.CrateOpened);
    }

    /// <summary>A spot a car still belongs to, or a map being left, takes no crate.</summary>
    [Fact]
    public void ASpotNotFreeAtThatMomentTakesNoCrate()
    {
        using var map = DoneWithTutorial();
        var car = map.Place(0, 1);
        map.Host.Run(() => map.Spot(0).IsTaken = false);
        Assert.False(map.Host.Run(() => Rewards(map).SpawnCrateObject()));
        Assert.Same(car, map.Spot(0).CurrCar);
        Assert.Contains(map.Host.Log, l => l.Text.StartsWith("Reward skipped: spot 0"));

        map.Host.Run(() => { map.Spot(0).IsTaken = true; });
        map.Host.Run(() =>
        {
            map.Host.World.Scenes.LoadSceneAsync("Main");
            Assert.False(Rewards(map).SpawnCrateObject());
        });
        Assert.Equal(0, Crates(map));
    }

    /// <summary>The crate's level window: H = 3 gives level 0 only; H = 8 [0, 2]; H = 10 [1, 5]; H = 14 [3, 7]; the top one draw in ten.</summary>
    [Theory]
    [InlineData(3, 0, 0)]
    [InlineData(3, 75, 0)]
    [InlineData(5, 0, 0)]
    [InlineData(8, 0, 2)]
    [InlineData(8, 7.5, 2)]
    [InlineData(8, 7.6, 1)]
    [InlineData(8, 75, 0)]
    [InlineData(10, 0, 5)]
    [InlineData(10, 75, 1)]
    [InlineData(14, 7.4, 7)]
    [InlineData(14, 74.9, 3)]
    public void CrateLevelsComeFromAWindowBelowTheBest(int highest, float draw, int level) =>
        Assert.Equal(level, RandomRewardController.DrawCrateLevel(highest, draw, 75f));

    [Fact]
    public void AtHighestLevelThreeEveryCrateHoldsALevelZeroCar()
    {
        using var map = DoneWithTutorial();
        map.Host.Run(() => { for (int i = 1; i <= 3; i++) map.Game.UnlockCar(i, false); });
        for (int i = 0; i < 50; i++) Assert.Equal(0, map.Host.Run(() => Rewards(map).DrawCrateLevel(3)));
    }

    /// <summary>With the tutorial done a reward comes within the longest wait; not while a popup is open, and soon after it closes.</summary>
    [Fact]
    public void TheTimerWaitsForPopupsToClose()
    {
        using var map = DoneWithTutorial();
        map.Host.Run(() => ShopPopupController.Instance!.ShowShop());
        map.Host.Advance(120);
        Assert.Equal(0, map.Lot.GetCarCount());
        Assert.Empty(map.Host.FindAll<GoldTruck>());
        map.Host.Run(() => ShopPopupController.Instance!.HideShop(false));
        map.Host.Advance(5.2);
        Assert.True(map.Lot.GetCarCount() == 1 || map.Host.FindAll<GoldTruck>().Count == 1);
        Assert.Equal(0f, Rewards(map).currTime, 1);
    }

    static GoldTruck Truck(MainMap map) => map.Host.Run(() => Rewards(map).SpawnGoldTruck()!);

    /// <summary>Three taps pay p percent of the best buyable car's price in three equal parts; a fourth pays nothing; gone 2 s after the wreck.</summary>
    [Fact]
    public void ThreeTapsPayTheTruckAndAFourthPaysNothing()
    {
        using var map = DoneWithTutorial();
        map.Host.Run(() => { for (int i = 1; i <= 9; i++) map.Game.UnlockCar(i, false); });
        var truck = Truck(map);
        var part = truck.earningsPerTap;
        var price = map.Host.Run(() => map.Game.GetShopCarPrice(5));
        double share = (part * 3 / price).coreValue * 100;
        Assert.InRange(share, 10, 50);
        map.Host.Step(10);
        var before = map.Game.CurrCurrency + map.Game.CurrencyToAdd;
        for (int i = 0; i < 3; i++)
        {
            map.Host.Click(map.Host.ToScreen(truck.Transform.Position));
            map.Host.Step();
        }
        Assert.True(truck.isDead);
        Assert.Equal(3, truck.TapsPaid);
        map.Host.Run(() => truck.Tapped());
        Assert.Equal(3, truck.TapsPaid);
        Assert.Equal(Value.SafeString(before + part * 3), Value.SafeString(map.Game.CurrCurrency + map.Game.CurrencyToAdd));
        Assert.Equal(3, map.Host.FindAll<RewardText>().Count(t => t.GameObject.ActiveInHierarchy && t.label!.Value == Value.SafeString(part)));
        map.Host.Advance(1.9);
        Assert.False(truck.IsDestroyed);
        map.Host.Advance(0.2);
        Assert.True(truck.IsDestroyed);
    }

    /// <summary>
    /// A player who notices the truck catches it: aiming takes them a quarter of a second (they press
    /// where the truck was when they aimed) and they press every 0.7 s, from wherever it is on its
    /// lap. Every such press pays, so in its ten seconds the truck is easily wrecked.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.8)]
    [InlineData(1.9)]
    [InlineData(2.6)]
    public void APlayerPressingWhereTheyLastSawTheTruckCatchesIt(double noticedAfter)
    {
        using var map = DoneWithTutorial();
        var truck = Truck(map);
        map.Host.Advance(noticedAfter + 0.4);
        for (int press = 0; press < 3; press++)
        {
            var seen = map.Host.Run(() => map.Host.ToScreen(truck.Transform.Position));
            map.Host.Advance(0.25);
            map.Host.Click(seen);
            map.Host.Step();
            Assert.True(truck.TapsPaid == press + 1, $"press {press + 1}, aimed at {seen}, missed the truck, now at {map.Host.Run(() => map.Host.ToScreen(truck.Transform.Position))}");
            map.Host.Advance(0.45);
        }
        Assert.True(truck.isDead);
    }

    /// <summary>An untapped truck drives off just after 10 s and is gone 2 s later; taps in one frame or after it left pay no more than they may.</summary>
    [Fact]
    public void AnUntappedTruckDrivesOffAndLateTapsPayNothing()
    {
        using var map = DoneWithTutorial();
        var truck = Truck(map);
        map.Host.Run(() => { truck.Tapped(); truck.Tapped(); });
        Assert.Equal((2, 1), (truck.TapsPaid, truck.health));
        map.Host.Advance(9.9);
        Assert.False(truck.isDissapeared);
        map.Host.Advance(0.2);
        Assert.True(truck.isDissapeared);
        map.Host.Run(() => truck.Tapped());
        Assert.Equal(2, truck.TapsPaid);
        map.Host.Advance(2.1);
        Assert.True(truck.IsDestroyed);
        map.Host.Run(() => truck.Tapped());
        Assert.Equal(2, truck.TapsPaid);
    }

    /// <summary>On a track of six points the truck's start is always one of them.</summary>
    [Fact]
    public void TheTruckStartsOnAPointOfItsOwnTrack()
    {
        var small = Maps.Main with { RacePoints = Maps.Main.RacePoints[..6] };
        using var host = HeadlessHost.Create(new TestGame(("Main", MapSceneBuilder.For(small))), new HeadlessOptions { Culture = MainMap.English });
        host.LoadScene("Main");
        host.Step();
        for (int i = 0; i < 40; i++)
        {
            var truck = host.Run(() => RandomRewardController.Instance!.SpawnGoldTruck()!);
            Assert.InRange(truck.currRacePoint, 0, 5);
            host.Run(() => GameObject.Destroy(truck.GameObject));
        }
        Assert.DoesNotContain(host.Log, l => l.Level == Lapyard.Platform.Services.LogLevel.Error);
    }
}
