using DailyChallenges;
using Lapyard.Game.cars;
using Lapyard.Game.persistence;
using Lapyard.Game.stats;
using Lapyard.Platform.Hosting;
using Lapyard.Tests.game;
using Lapyard.Tests.maps;

namespace Lapyard.Tests.stats;

/// <summary>The statistics follow what the player did, and survive a restart and a change of map.</summary>
public class StatisticsScenario
{
    /// <summary>Buys, opens, merges, races and taps for a few minutes of a new game.</summary>
    internal static void PlayAFewMinutes(MainMap map)
    {
        map.Host.Run(() => map.Game.CurrCurrency = 5000);
        for (int round = 0; round < 3; round++)
        {
            map.ClickButton("BuyButton");
            map.Host.Advance(0.55); // past the button's half-second guard against double clicks
            map.ClickButton("BuyButton");
            map.Settle(0.5);
            OpenGifts(map);
            var pair = Enumerable.Range(0, 4).Where(i => map.Spot(i).CurrCar is { CarLevel: 0 }).Take(2).ToArray();
            map.DragCar(map.Spot(pair[0]), map.ScreenOf(map.Spot(pair[1])));
            map.Settle();
            ClosePopups(map);
        }
        var racer = SendBestRacing(map);
        map.Host.Step();
        map.Host.Click(map.Host.ToScreen(racer.Transform.Position));
        map.Host.Advance(60);
    }

    /// <summary>Closes the unlock and level-up popups a merge may open, as a player taps them away.</summary>
    internal static void ClosePopups(MainMap map)
    {
        map.Host.Run(() =>
        {
            if (Lapyard.Game.presentation.UnlockPopupController.Instance is { IsActive: true } unlock) unlock.HideUnlockPopup();
            if (Lapyard.Game.economy.LevelPopupController.Instance is { IsActive: true } level) level.HideLevelPopup();
        });
        map.Settle(0.5);
    }

    internal static void OpenGifts(MainMap map)
    {
        for (int i = 0; i < 4; i++)
            if (map.Spot(i).CurrCar is { CanDrag: false }) map.Host.Click(map.ScreenOf(map.Spot(i)));
        map.Settle(1.5);
    }

    /// <summary>Sends the highest parked car to the track and waits until it laps.</summary>
    internal static Car SendBestRacing(MainMap map)
    {
        int spot = Enumerable.Range(0, 4).Where(i => map.Spot(i).CurrCar != null).OrderByDescending(i => map.Spot(i).CurrCar!.CarLevel).First();
        var racer = map.Spot(spot).CurrCar!;
        map.SendRacing(map.Spot(spot));
        Assert.True(map.Host.StepUntil(() => map.Race.CheckIfActiveRacer(racer) && racer.HasLapMovement, 300));
        return racer;
    }

    static StatsRecord Stats(HeadlessHost host) => host.Run(() => GameStatistics.Current);

    static string Json(HeadlessHost host) => host.Run(() => SaveDataUtility.ToJson(GameStatistics.Current));

    [Fact]
    public void AScriptedRunIsCountedAsPlayedAndSurvivesARestart()
    {
        var map = new MainMap();
        double start = map.Host.World.Time.RealTime;
        PlayAFewMinutes(map);
        var stats = Stats(map.Host);
        int Reported(StatOptions s) => map.Reports.Count(r => r.Stat == s);

        Assert.True(Reported(StatOptions.LapDriven) > 3);
        Assert.Equal(Reported(StatOptions.CarMerged), stats.Count(StatKind.Merges));
        Assert.Equal(3, stats.Count(StatKind.Merges));
        Assert.Equal(Reported(StatOptions.CarBought), stats.Count(StatKind.CarsBought));
        Assert.Equal(6, stats.Count(StatKind.CarsBought));
        Assert.Equal(Reported(StatOptions.LapDriven), stats.Count(StatKind.Laps));
        Assert.Equal(Reported(StatOptions.CarSpedUp), stats.Count(StatKind.SpeedUps));
        Assert.Equal(1, stats.Count(StatKind.SpeedUps));
        Assert.Equal(Reported(StatOptions.CrateOpened), stats.Count(StatKind.CratesOpened));
        Assert.Equal(map.Game.LifetimeEarnings, stats.earnings);
        Assert.Equal(map.Game.LifetimeEarnings, stats.maps["Main"].earnings);
        Assert.Equal(map.Game.HighestCarLevelUnlock + 1, stats.maps["Main"].bestCar);
        Assert.Equal(map.Game.CurrLevel, stats.Count(StatKind.PlayerLevel));
        Assert.Equal(1, stats.Count(StatKind.MapsUnlocked));

        map.Host.Quit();
        // Play time is the real time the map ran with focus, booked when the game quits.
        Assert.Equal(map.Host.World.Time.RealTime - start, Stats(map.Host).playSeconds, 1.0);
        var before = Json(map.Host);

        using var next = new MainMap(map.Host.Restart());
        Assert.Equal(before, Json(next.Host));
        Assert.False(next.Host.Run(() => GameStatistics.WasDamaged));
        map.Dispose();
    }

    [Fact]
    public void AMapSwitchKeepsEveryCountAndEachMapItsOwnShare()
    {
        using var map = new MainMap();
        var world = new MapWorld(map.Host, loaded: true);
        map.Place(0, 2);
        SendBestRacing(map);
        world.Host.Advance(30);
        var onMain = Stats(world.Host);
        long laps = onMain.Count(StatKind.Laps);
        var mainEarned = onMain.maps["Main"].earnings;
        Assert.True(laps > 0);

        world.Unlock(1);
        world.SwitchTo(1);
        Assert.Equal("A2_Main", world.Scene);
        var onDesert = Stats(world.Host);
        Assert.True(onDesert.Count(StatKind.Laps) >= laps);
        Assert.Equal(mainEarned, onDesert.maps["Main"].earnings);
        Assert.True(onDesert.maps["A2_Main"].bestCar >= 1);

        // The desert's own earnings go to its own entry and to the total.
        var total = onDesert.earnings;
        world.Host.Run(() => GameStatistics.Earned(500));
        Assert.Equal(mainEarned, Stats(world.Host).maps["Main"].earnings);
        Assert.Equal(total + 500, Stats(world.Host).earnings);

        // Back on the first map, what it was paid for the time on the other one is its own too.
        world.SwitchTo(0);
        var back = Stats(world.Host);
        Assert.True(back.maps["Main"].earnings > mainEarned);
        Assert.Equal(world.Game.LifetimeEarnings, back.maps["Main"].earnings);
        Assert.True(back.maps.ContainsKey("A2_Main"));
        Assert.True(world.Host.Files.Exists(GameStatistics.FileName));
    }

    /// <summary>A stats file that does not read starts the game, is kept aside, and counting starts afresh.</summary>
    [Fact]
    public void ADamagedStatsFileIsKeptAsideAndCountingStartsAfresh()
    {
        var dir = TemporaryDataFolders.MakeCreated("stats");
        try
        {
            File.WriteAllText(Path.Combine(dir, GameStatistics.FileName.TrimStart('/')), "not a stats file");
            using var map = new MainMap(HeadlessHost.Create(Lapyard.Game.LapyardGame.Instance, new HeadlessOptions { DataDir = dir, Culture = MainMap.English }));
            Assert.True(map.Host.Run(() => GameStatistics.WasDamaged));
            Assert.Single(Directory.GetFiles(dir, "stats.dat.damaged-*"));
            map.ClickButton("BuyButton");
            Assert.Equal(1, Stats(map.Host).Count(StatKind.CarsBought));
            Assert.DoesNotContain(map.Errors, _ => true);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
