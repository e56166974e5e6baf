/*
 * Checks that what a player has built up survives a save and a new start. Tests either set up a
 * running map, save it through focus loss, pause or quit and reopen it with Restarted, or write a
 * save by hand and open it with Fresh. Snapshot condenses a map into one comparable record.
 * Restarted only reopens the folder, so a test must trigger the save first. Controllers are
 * reached through their Instance only inside Host.Run, which new tests should keep to.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Lapyard.Game.cars;
using Lapyard.Game.comfort;
using Lapyard.Game.persistence;
using Lapyard.Game.rewards;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;
using Lapyard.Platform.Scenes;
using Lapyard.Tests.game;
using Lapyard.Tests.platform;
using Quorvex.Zarnith;
using static Lapyard.Tests.persistence.SavedMaps;

namespace Lapyard.Tests.persistence;

/// <summary>The "Main" map saved on focus loss, pause or quit and started again on the same data folder.</summary>
public class MainSaveScenario
{
    /// <summary>What a player would notice was lost or changed between two runs.</summary>
    sealed record Snapshot(string Balance, string Lifetime, int Level, int Exp, int Owned, int Purchased, int Tutorial, bool Area,
        int OpenSpots, int MaxOnTrack, string Cars, string Bought, string Discounts, string Unlocked, int UpgradesShown, float FreeCarCooldown)
    {
        /// <summary>
        /// Lists go into the record as joined text because a record compares each member with its
        /// own Equals, and two separate lists with the same content would not be equal. Unlocked
        /// levels are sorted first so that their order cannot make a difference.
        /// </summary>
        public static Snapshot Of(MainMap map) => map.Host.Run(() =>
        {
            var g = map.Game;
            var spots = map.Lot.GetParkingSpots();
            // An entry reads spot, colon, level, then r for racing and w for gift-wrapped: "1:5r"
            // is a racing level 5 car on spot 1. Empty spots are left out.
            var cars = spots.Where(s => s.CurrCar != null).Select(s => $"{s.ParkingIndex}:{s.CurrCar!.CarLevel}{(s.CurrCar.IsRacing ? "r" : "")}{(s.CurrCar.giftWrapped ? "w" : "")}");
            // The balance is taken together with the money still being counted in, since only the
            // sum has to survive; how it is divided may change on the way.
            return new Snapshot(NumberNotation.Text(g.CurrCurrency + g.CurrencyToAdd), NumberNotation.Text(g.LifetimeEarnings), g.CurrLevel, g.CurrExp,
                g.CarsOwned, g.CarsPurchased, g.WatchedTutorial, g.areaUnlocked, spots.Count(s => s.GameObject.ActiveInHierarchy),
                map.Race.MaxCarsOnTrack, string.Join(" ", cars), string.Join(",", g.carsBought), string.Join(",", g.carDiscountCounter),
                string.Join(",", g.unlockedCars.Order()), UpgradeCarPopup.Instance!.UpgradesShown, ZN_AdController.Instance!.CurrFreeCarCooldown);
        });
    }

    /// <summary>
    /// Without a folder the map starts with no save; with one it loads what the test has put there.
    /// </summary>
    static MainMap Fresh(string? dataDir = null) => new(NewHost(dataDir ?? NewDataDir()));

    /// <summary>The same folder and clock in a new host, as a player starting the game again.</summary>
    static MainMap Restarted(MainMap map, TimeSpan away = default)
    {
        var next = map.Host.Restart();
        // The clock has to move before the map is built, because the load works out the time away
        // from it.
        next.Clock.Pass(away);
        return new MainMap(next);
    }

    /// <summary>
    /// One busy state, saved in three ways, has to come back equal in each member of Snapshot, with
    /// no warning or error logged.
    /// </summary>
    [Theory]
    [InlineData("focus")]
    [InlineData("pause")]
    [InlineData("quit")]
    public void ASavedMapComesBackAsItWas(string trigger)
    {
        var map = Fresh();
        map.Host.Run(() =>
        {
            var g = map.Game;
            g.CurrLevel = 3; // opens a spot and a track place, as a level-up does
            g.CurrExp = 4;
            for (int level = 1; level <= 6; level++) g.UnlockCar(level, false);
            map.Place(0, 3);
            map.Place(1, 5).HandleRaceStart(false);
            map.Place(2, 2).EnableAsCrate();
            // Spot 3 is passed over, which leaves a gap between occupied spots for the check on
            // the saved file below.
            map.Place(4, 6);
            g.CarsOwned = 4;
            g.CarsPurchased = 9;
            g.carsBought[0] = 12;
            g.carsBought[2] = 3;
            g.carDiscountCounter[1] = 1;
            g.WatchedTutorial = 1;
            g.areaUnlocked = true;
            g.LifetimeEarnings = GameData.GetValueByCore(7.5, 9);
            // With the 655 below this makes 13,000, the figure expected after the restart.
            g.CurrCurrency = 12_345;
            g.CurrencyToAdd = 655; // still being counted into the balance
            UpgradeCarPopup.Instance!.UpgradesShown = 2;
            // Past the 900 s a free car needs, so the cooldown stops counting and comes back exactly.
            ZN_AdController.Instance!.CurrFreeCarCooldown = 942.5f;
        });
        // Taken ahead of the trigger, while the map is still running in all three cases.
        var before = Snapshot.Of(map);

        if (trigger == "focus") map.Host.SetFocus(false);
        else if (trigger == "pause") map.Host.SetPaused(true);
        else map.Host.Quit();
        Assert.Empty(map.Errors);
        var spots = JsonNode.Parse(ReadSaveJson(map.Host.DataDir))!["parkingSpotsData"]!.AsArray();
        // The save refers to a car by the id of its game object, and an empty spot has no id.
        Assert.Equal(map.Spot(0).CurrCar!.GameObject.Id, (int)spots[0]!["currentCar"]!);
        Assert.Null(spots[3]!["currentCar"]);

        var again = Restarted(map);
        again.Host.Advance(0.25); // the racing car is put back on the track shortly after the load
        var after = Snapshot.Of(again);
        // The literal guards against both snapshots agreeing on the same wrong sum.
        Assert.Equal("13,000", after.Balance);
        Assert.Equal(before, after);
        // The label shows the balance alone, so this also proves that the pending 655 has been
        // added to it.
        Assert.Equal(after.Balance, again.Label("Balance"));
        Assert.Empty(again.Errors);
        Assert.DoesNotContain(again.Host.Log, l => l.Level == LogLevel.Warning);
    }

    /// <summary>
    /// Twelve cars were racing when saved but the track takes ten. The load first only notes whom
    /// to send, and the cars start an eighth of a second later.
    /// </summary>
    [Fact]
    public void TenOfTwelveRacingCarsGoBackOnTheTrackAfterAnEighthOfASecond()
    {
        var dir = NewDataDir();
        // The levels repeat 0, 1, 2, so racers can be told apart only by their spot.
        var data = WithSpots(Enumerable.Range(0, 12).Select(i => Spot(i, level: i % 3, racing: true)).ToArray());
        data.maxCarsOnTrack = 10;
        WriteSave(dir, data);

        var map = Fresh(dir); // one frame after the load
        var controller = map.Host.Run(() => DataController.Instance!);
        // The first ten spots in order are chosen, and up to now none of their cars is on the
        // track.
        Assert.Equal(Enumerable.Range(0, 10), controller.racerIDs);
        Assert.Empty(map.Race.ActiveRacers);

        map.Host.Advance(0.125);
        var racers = map.Race.ActiveRacers.Select(c => c.CurrParkingSpot!.ParkingIndex).Order();
        Assert.Equal(Enumerable.Range(0, 10), racers);
        Assert.Equal(10, map.Race.CurrCarsOnTrack);
        foreach (var id in new[] { 10, 11 })
        {
            var car = map.Spot(id).CurrCar!;
            // The two left over keep the mark from the save but stay parked.
            Assert.True(car.isRacingOnLoad);
            Assert.False(car.IsRacing);
        }
        Assert.Empty(map.Errors);
    }

    [Fact]
    public void SavedActiveSpotsUpToFiveOpenTwoMoreSpotsAndAnInactiveEntryNothing()
    {
        var dir = NewDataDir();
        // Entry 6 carries a car but is inactive, so neither the spot nor the car may appear. That
        // leaves the cars on spots 0 and 5, the count of two checked at the end.
        WriteSave(dir, WithSpots(Spot(0, level: 1), Spot(1), Spot(2), Spot(3), Spot(4), Spot(5, level: 2), Spot(6, level: 4, active: false)));

        var map = Fresh(dir);
        var open = map.Lot.GetParkingSpots().Where(s => s.GameObject.ActiveInHierarchy).Select(s => s.ParkingIndex);
        Assert.Equal(Enumerable.Range(0, 6), open);
        Assert.Equal(2, map.Spot(5).CurrCar!.CarLevel);
        Assert.Null(map.Spot(6).CurrCar);
        Assert.Equal(2, map.Lot.GetCarCount());
    }

    /// <summary>
    /// Uses a map with another number of opening spots, to show that the load does not rely on the
    /// number the standard map opens with.
    /// </summary>
    [Fact]
    public void AMapThatOpensWithThreeSpotsReopensExactlyTheSavedOnes()
    {
        var dir = NewDataDir();
        // The with expression makes a changed copy, so the shared Main definition stays as it is
        // for other tests.
        var small = Lapyard.Game.content.Maps.Main with { SpotsOpenAtStart = 3 };
        var game = new TestGame(("Main", Lapyard.Game.content.MapSceneBuilder.For(small)));
        var host = HeadlessHost.Create(game, new HeadlessOptions { DataDir = dir, Culture = MainMap.English });
        host.LoadScene("Main");
        host.Step();
        int Open() => host.Run(() => ParkingController.Instance!.GetParkingSpots().Count(s => s.GameObject.ActiveInHierarchy));
        Assert.Equal(3, Open());
        // Three open at the start and two unlocked make the five expected after the reload.
        host.Run(() => { ParkingController.Instance!.UnlockParkingSpot(); ParkingController.Instance!.UnlockParkingSpot(); });
        host.SetFocus(false);

        var again = HeadlessHost.Create(game, new HeadlessOptions { DataDir = dir, Culture = MainMap.English });
        again.LoadScene("Main");
        again.Step();
        Assert.Equal(5, again.Run(() => ParkingController.Instance!.GetParkingSpots().Count(s => s.GameObject.ActiveInHierarchy)));
    }

    /// <summary>
    /// Time away is taken off both timers. After 150 s, 200 becomes 50 and 1000 becomes 850; after
    /// 600 s hypermode stops at 0 instead of going below. The last row has no time away and shows
    /// the upper limits on load: 300 s of hypermode and 14,400 s of spin cooldown.
    /// </summary>
    [Theory]
    [InlineData(150, 200f, 1000f, 50f, 850f)]
    [InlineData(600, 200f, 1000f, 0f, 400f)]
    [InlineData(0, 1000f, 20000f, 300f, 14400f)]
    public void TimersRunOnWhileTheGameIsAway(int secondsAway, float hypermode, float spinCooldown, float hypermodeAfter, float spinCooldownAfter)
    {
        var map = Fresh();
        map.Host.Run(() =>
        {
            ZN_AdController.Instance!.currHypermodeDuration = hypermode;
            map.Game.FreeSpinCooldown = spinCooldown;
        });
        map.Host.SetFocus(false);
        var timeString = (string)JsonNode.Parse(ReadSaveJson(map.Host.DataDir))!["timeString"]!;
        // IncludeFields is needed because System.Text.Json skips public fields by default.
        DateTime saved = System.Text.Json.JsonSerializer.Deserialize<GameData.JsonDateTime>(timeString, new System.Text.Json.JsonSerializerOptions { IncludeFields = true });

        var again = Restarted(map, TimeSpan.FromSeconds(secondsAway));
        // A restored hypermode resumes at once: its countdown has run the one frame the map has stepped.
        float ranFor = hypermodeAfter > 0 ? again.Host.Run(() => again.Host.World.Time.DeltaTime) : 0f;
        // Adding the frame back gives the value as loaded, compared to three decimals.
        Assert.Equal(hypermodeAfter, again.Host.Run(() => ZN_AdController.Instance!.currHypermodeDuration) + ranFor, 3);
        Assert.Equal(spinCooldownAfter, again.Game.FreeSpinCooldown, 3);
        // The restored time is the instant of the save, not that of the restart.
        Assert.Equal(saved, again.Game.PrevTime);
    }

    /// <summary>
    /// Older saves hold whole amounts in currentCurrency and lifetimeEarnings. The first is used
    /// although its newer Val member is there as 0, the second where no newer member exists.
    /// </summary>
    [Fact]
    public void AnOlderSaveWithAnIntegerBalanceLoadsThatBalance()
    {
        var dir = NewDataDir();
        WriteSave(dir, """{ "currentCurrency": 5000, "currentCurrencyVal": 0, "lifetimeEarnings": 777, "currentLevel": 2 }""");

        var map = Fresh(dir);
        Assert.Equal("5,000", map.Label("Balance"));
        Assert.Equal("777", map.Host.Run(() => NumberNotation.Text(map.Game.LifetimeEarnings)));
        Assert.Equal(2, map.Game.CurrLevel);

        // Spent down to nothing and saved: the older integer balance must not come back.
        map.Host.Run(() => map.Game.CurrCurrency = 0);
        map.Host.SetFocus(false);
        var again = Restarted(map);
        Assert.Equal("0", again.Host.Run(() => NumberNotation.Text(again.Game.CurrCurrency)));
        Assert.Equal("777", again.Host.Run(() => NumberNotation.Text(again.Game.LifetimeEarnings)));
    }

    /// <summary>
    /// Only a total is known, so it is divided evenly and the remainder dropped: 10 over four
    /// levels gives 2 each, and 3 over two levels gives 1 each. With 3 as the highest level, all 5
    /// go to level 0.
    /// </summary>
    [Theory]
    [InlineData(7, 10, new[] { 2, 2, 2, 2, 0 })]
    [InlineData(3, 5, new[] { 5, 0, 0 })]
    [InlineData(5, 3, new[] { 1, 1, 0 })]
    public void PurchasesCountedBeforeLevelsAreSpreadOverTheLowerLevels(int highest, int owned, int[] expectedStart)
    {
        var dir = NewDataDir();
        // No purchase list at all, as a save from before purchases were counted per level: it is made to the catalogue's length.
        WriteSave(dir, $$"""{ "highestCarLevel": {{highest}}, "currentCarsOwned": {{owned}} }""");

        var map = Fresh(dir);
        var bought = map.Game.carsBought;
        Assert.Equal(map.Game.CarLevelCount, bought.Count);
        // The rows give just the start of the list; the next check requires zero for all levels
        // after it.
        Assert.Equal(expectedStart, bought.Take(expectedStart.Length));
        Assert.All(bought.Skip(expectedStart.Length), n => Assert.Equal(0, n));
        // Levels count from 0, so a highest level of 3 means four unlocked ones.
        Assert.Equal(Enumerable.Range(0, highest + 1), map.Game.unlockedCars.Order());
    }

    [Fact]
    public void DuringTheFirstRunThePlainSaveIsReadUntilTheFirstSaveEnciphersIt()
    {
        var dir = NewDataDir();
        WriteSave(dir, """{ "currentCurrencyVal": 4321, "currentLevel": 5 }""", plain: true);

        var map = Fresh(dir);
        Assert.Equal("4,321", map.Label("Balance"));
        // This is the first save of the run, so the file read below is the one the game wrote, no
        // longer the test's plain one.
        map.Host.SetFocus(false);
        var json = JsonNode.Parse(ReadSaveJson(dir))!;
        Assert.Equal(4321, (double)json["currentCurrencyVal"]!);

        // Back in focus the save is read again, now deciphered; so is every later run's.
        map.Host.SetFocus(true);
        var again = Restarted(map);
        Assert.Equal("4,321", again.Label("Balance"));
        Assert.Equal(5, again.Game.CurrLevel);
        Assert.Empty(map.Errors);
        Assert.Empty(again.Errors);
    }

    [Fact]
    public void APlainSaveIsStillReadOnALaterRun()
    {
        var dir = NewDataDir();
        WriteSave(dir, """{ "currentCurrencyVal": 3100 }""", plain: true);
        var host = NewHost(dir);
        // Set before the map is built, so that the load takes this for a later run and not the
        // first.
        host.Settings.SetInt(DataController.FirstLaunchKey, 0);

        var map = new MainMap(host);
        Assert.Equal("3,100", map.Label("Balance"));
        Assert.Empty(map.Errors);
    }

    [Fact]
    public void AnEncipheredSaveIsReadOnAFirstRunWhoseSettingsWereLost()
    {
        var dir = NewDataDir();
        WriteSave(dir, """{ "currentCurrencyVal": 2500 }""");
        // Confirms the precondition: with no settings file in the folder, nothing tells the game
        // that it has run before.
        Assert.False(File.Exists(dir + "/settings.json"));

        var map = Fresh(dir);
        Assert.Equal("2,500", map.Label("Balance"));
        Assert.Empty(map.Errors);
    }

    /// <summary>
    /// The seed counts only when the controller's debug flag and a development build come together.
    /// Both rows set the flag, so the build alone decides between the seed's 4321 and the new
    /// record's 1000.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheDevelopmentSwitchStartsFromASaveInstalledBesideTheGame(bool developmentBuild)
    {
        // The seed comes through the game's resources, never straight from the file system.
        var seed = "/seed-" + Guid.NewGuid().ToString("N") + ".json";
        // The resource key is the path without its leading slash.
        var resources = new Dictionary<string, string> { [seed[1..]] = """{ "currentCurrencyVal": 4321 }""" };
        var host = HeadlessHost.Create(new TestGame(("start", _ => { }), ("map", _ =>
            new GameObject("DataController").AddComponent(new DataController { debug = true, saveFilePath = seed }))),
            new HeadlessOptions { Resources = resources });
        // Has to be set before the scene loads, since the controller is created and reads its data
        // then.
        host.PlatformInfo.IsDevelopmentBuild = developmentBuild;
        host.LoadScene("map");

        Assert.Equal(developmentBuild ? 4321 : 1000, host.Run(() => DataController.Instance!.data.currentCurrencyVal));
        // The seed is also written to the normal save path, while the other build leaves no save
        // there.
        Assert.Equal(developmentBuild, File.Exists(host.DataDir + SavePath));
        Assert.DoesNotContain(host.Log, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Both cases end in the same new game with loading marked as done; they differ only in whether
    /// an error is logged.
    /// </summary>
    [Fact]
    public void AMissingSaveStartsTheNewRecordSilentlyAndAnEmptyOneWithTheLoadError()
    {
        var map = Fresh();
        Assert.Equal("1,000", map.Label("Balance"));
        Assert.True(map.Host.Run(() => DataController.Instance!.DoneLoading));
        Assert.Empty(map.Errors);

        var dir = NewDataDir();
        WriteSave(dir, "", plain: true);
        var empty = Fresh(dir);
        Assert.Equal("1,000", empty.Label("Balance"));
        Assert.True(empty.Host.Run(() => DataController.Instance!.DoneLoading));
        Assert.Contains(empty.Errors, l => l.Text == "Error loading save file!:Loaded safe file is empty.");
    }

    /// <summary>
    /// Two level 2 cars become one of level 3. The save falls within the merge animation, yet must
    /// hold the result: one car on spot 0, one point of experience and level 3 unlocked.
    /// </summary>
    [Fact]
    public void ASaveDuringAMergeKeepsTheMergedCar()
    {
        var map = Fresh();
        map.Host.Run(() =>
        {
            map.Game.UnlockCar(2, false);
            map.Place(0, 2);
            var dragged = map.Place(1, 2);
            // The dragged car has to leave its spot before the merge, or spot 1 would still hold
            // it when the map is saved.
            map.Spot(1).Release(dragged);
            map.Spot(0).CurrCar!.Merge(dragged);
        });
        map.Host.Step(); // the cars are still moving apart when the focus goes
        map.Host.SetFocus(false);

        var again = Restarted(map);
        Assert.Equal("0:3", Snapshot.Of(again).Cars);
        Assert.Equal(1, again.Game.CurrExp);
        Assert.Contains(3, again.Game.unlockedCars);
    }

    /// <summary>
    /// The price must be in the save as soon as the car is dropped on the button, even though the
    /// car is still shrinking and the money may still be counting up.
    /// </summary>
    [Fact]
    public void ASaveDuringASaleKeepsItsPrice()
    {
        var map = Fresh();
        map.Host.Run(() =>
        {
            map.Place(0, 4);
            map.Place(1, 0);
            map.Game.CarsOwned = 2;
        });
        // Worked out before the drag, while the balance is still without the sale. A level 4 car
        // brings half its shop price.
        var expected = map.Host.Run(() => NumberNotation.Text(map.Game.CurrCurrency + map.Game.CurrencyToAdd + map.Game.GetShopCarPrice(4) / 2));

        var sell = map.Host.ToScreen(map.Object("SellButton"));
        map.Host.PointerDown(map.ScreenOf(map.Spot(0)));
        // Twelve even steps imitate a real drag; the last, at 12/12, ends exactly on the button.
        for (int i = 1; i <= 12; i++) map.Host.PointerMove(Vector2.Lerp(map.ScreenOf(map.Spot(0)), sell, i / 12f));
        map.Host.Step(3); // held over the button until the car follows the pointer there
        map.Host.PointerUp(sell);
        Assert.Null(map.Spot(0).CurrCar); // sold, still shrinking
        map.Host.SetFocus(false);

        var again = Restarted(map);
        // Only the level 0 car on spot 1 remains, so the sold car was not saved along with its
        // price.
        Assert.Equal("1:0", Snapshot.Of(again).Cars);
        Assert.Equal(expected, again.Label("Balance"));
    }
}
