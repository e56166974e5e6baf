using DailyChallenges;
using Lapyard.Game.comfort;
using Lapyard.Pacing;
using Lapyard.Platform.Input;
using Lapyard.Tests.game;

namespace Lapyard.Tests.comfort;

public sealed class AutomationScenario(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>Raises the player level as a level-up does, and collects its popup with Enter.</summary>
    static void SetLevel(MainMap map, int level)
    {
        map.Host.Run(() => map.Game.CurrLevel = level);
        map.Host.Advance(0.5);
        map.Host.PressKey(Key.Enter);
        map.Host.Advance(1.5);
        Assert.False(map.Host.Run(() => map.Game.UIIsOpen));
    }

    static void SwitchOn(MainMap map, params AutomationRung[] rungs) =>
        map.Host.Run(() => { foreach (var r in rungs) AutomationController.Instance!.SetEnabled(r, true); });

    static int Cars(MainMap map) => map.Host.Run(() => map.Lot.GetCarCount());

    [Theory]
    [InlineData(4, 1, false)]   // below the rung a held B buys once, as a press does
    [InlineData(5, -1, false)]  // from level 5 it buys while money and spots allow
    [InlineData(4, 1, true)]    // the same with X held on a pad
    [InlineData(5, -1, true)]
    public void HoldingBBuysAsManyAsMoneyAllowsFromLevelFive(int level, int bought, bool pad)
    {
        using var map = new MainMap();
        SetLevel(map, level);
        SwitchOn(map, AutomationRung.BuyMax);
        int before = Cars(map);
        if (pad) map.Host.Pads.Press(0, PadButton.X);
        else map.Host.KeyDown(Key.B);
        map.Host.Advance(1.5);
        if (pad) map.Host.Pads.Release(0, PadButton.X);
        else map.Host.KeyUp(Key.B);
        map.Host.Advance(1);
        int got = Cars(map) - before;
        Assert.Equal(got, map.Reports.Count(r => r.Stat == StatOptions.CarBought));
        if (bought >= 0) Assert.Equal(bought, got);
        else
        {
            Assert.True(got > 1);
            // It stopped only because the next car was out of reach.
            Assert.True(map.Host.Run(() => map.Game.CurrCurrency + map.Game.CurrencyToAdd < map.Game.CarPrice || map.Lot.GetAmountOfOpenSpots() == 0));
        }
    }

    [Fact]
    public void ALongPressOnTheBuyButtonBuysAsHoldingBDoes()
    {
        using var map = new MainMap();
        SetLevel(map, 5);
        SwitchOn(map, AutomationRung.BuyMax);
        int before = Cars(map);
        var buy = map.Host.ToScreen(map.Object("BuyButton"));
        map.Host.PointerDown(buy);
        map.Host.Advance(1.5);
        map.Host.PointerUp(buy);
        map.Host.Advance(1);
        Assert.True(Cars(map) - before > 2);
        Assert.Equal(Cars(map) - before, map.Reports.Count(r => r.Stat == StatOptions.CarBought));
    }

    [Fact]
    public void AnAutomaticMergeReportsWhatADraggedMergeReports()
    {
        List<(StatOptions, int, int)> Merge(bool automatic)
        {
            using var map = new MainMap();
            map.Place(0, 0);
            map.Place(1, 0);
            map.Settle();
            int from = map.Reports.Count;
            if (automatic)
            {
                SetLevel(map, 8);
                SwitchOn(map, AutomationRung.AutoMerge);
                map.Host.Advance(4);
            }
            else map.DragCar(map.Spot(0), map.ScreenOf(map.Spot(1)));
            map.Settle(2);
            Assert.Equal(1, Cars(map));
            Assert.Equal(1, map.Host.Run(() => map.Spot(1).CurrCar!.CarLevel));
            Assert.Equal(1, map.Host.Run(() => map.Game.CurrExp));
            return map.Reports.Skip(from).Select(r => (r.Stat, r.Value, r.SecondValue)).ToList();
        }
        var dragged = Merge(automatic: false);
        Assert.Contains(dragged, r => r.Item1 == StatOptions.CarMerged);
        Assert.Equal(dragged, Merge(automatic: true));
    }

    [Fact]
    public void PPausesEverythingAutomatic()
    {
        using var map = new MainMap();
        SetLevel(map, 10);
        SwitchOn(map, AutomationRung.AutoMerge, AutomationRung.AutoRace);
        map.SetTrackCapacity(1);
        map.Host.PressKey(Key.P);
        map.Place(0, 0);
        map.Place(1, 0);
        map.Place(2, 3);
        map.Host.Advance(10);
        Assert.Equal(3, Cars(map));
        Assert.Equal(0, map.Race.CurrCarsOnTrack);
        Assert.Equal("AUTO PAUSED (P)", map.Host.FindObject("AutomationIndicator")!.GetComponentInChildren<Lapyard.Platform.UI.Text>()!.Value);

        map.Host.PressKey(Key.P);
        map.Host.Advance(5);
        Assert.Equal(2, Cars(map));
        Assert.Equal(1, map.Race.CurrCarsOnTrack);
        // The track took the best car.
        Assert.True(map.Host.Run(() => map.Spot(2).CurrCar!.IsRacing));
        Assert.Equal("AUTO MERGE RACE", map.Host.FindObject("AutomationIndicator")!.GetComponentInChildren<Lapyard.Platform.UI.Text>()!.Value);
    }

    [Fact]
    public void ARungDoesNothingUntilItsLevelEvenWhenSwitchedOn()
    {
        using var map = new MainMap();
        SetLevel(map, 7);
        SwitchOn(map, AutomationRung.AutoMerge, AutomationRung.AutoRace);
        map.Place(0, 0);
        map.Place(1, 0);
        map.Host.Advance(8);
        Assert.Equal(2, Cars(map));
        Assert.Equal(0, map.Race.CurrCarsOnTrack);
    }

    /// <summary>
    /// The same keyboard player (B once a second, Enter on any popup) on the same seed, with and without the ladder switched
    /// on as each rung unlocks: the automatic one gets further up the car levels toward the next map.
    /// </summary>
    [Fact]
    public void TheLadderGetsFurtherThanTheSameSeedWithoutIt()
    {
        int Play(bool automation)
        {
            using var map = new MainMap();
            SetLevel(map, 10);
            var first = map.Place(0, 0);
            map.Host.Run(() => first.HandleRaceStart(false));
            if (automation) SwitchOn(map, AutomationRung.BuyMax, AutomationRung.AutoMerge, AutomationRung.AutoRace);
            for (int s = 0; s < 15 * 60; s++)
            {
                // The keyboard player: Enter collects whatever popup came up, B buys.
                if (map.Host.Run(() => map.Game.UIIsOpen)) map.Host.PressKey(Key.Enter);
                map.Host.PressKey(Key.B);
                map.Host.Advance(1);
            }
            Assert.Empty(map.Errors);
            output.WriteLine((automation ? "with: " : "without: ") + string.Join(",", map.Host.Run(() => map.Lot.parkingSpots.Select(s => s.CurrCar == null ? "-" : s.CurrCar.CarLevel + (s.CurrCar.IsRacing ? "r" : "")).ToList()))
                + " money " + map.Host.Run(() => map.Game.CurrCurrency.ToString()) + " track " + map.Race.CurrCarsOnTrack + "/" + map.Race.MaxCarsOnTrack
                + " unlocked " + map.Host.Run(() => string.Join(",", map.Game.unlockedCars)));
            return map.Host.Run(() => map.Game.HighestCarLevelUnlock);
        }
        int without = Play(false);
        int with = Play(true);
        output.WriteLine($"highest car level after 15 minutes: with the ladder {with}, without {without}");
        Assert.True(with > without, $"with the ladder {with}, without {without}");
    }

    static Lapyard.Platform.Scenes.GameObject RecallButton(Lapyard.Game.cars.ParkingSpot spot) =>
        spot.GameObject.Children.First(c => c.Name == "Recall").Children.First(c => c.Name == "RecallButton");

    /// <summary>Puts a car of that level on a spot and sends it lapping, as a drop on START does.</summary>
    static void Racing(MainMap map, int spot, int level)
    {
        var car = map.Place(spot, level);
        map.Host.Run(() => car.HandleRaceStart(false));
    }

    static bool IsRacing(MainMap map, int spot) => map.Host.Run(() => map.Spot(spot).CurrCar is { IsRacing: true });

    static int OnlyCarLevel(MainMap map) => map.Host.Run(() => map.Lot.parkingSpots.Single(s => s.CurrCar != null).CurrCar!.CarLevel);

    /// <summary>With auto-merge on, two racing twins are called home and merged without the player.</summary>
    [Fact]
    public void AutoMergeCallsRacingTwinsHomeAndMergesThem()
    {
        using var map = new MainMap();
        SetLevel(map, 10);
        SwitchOn(map, AutomationRung.AutoMerge, AutomationRung.AutoRace);
        map.SetTrackCapacity(5);
        Racing(map, 0, 4);
        Racing(map, 1, 4);
        Racing(map, 2, 7);
        for (int i = 0; i < 15; i++)
        {
            // The new level's unlock popup holds the automation until the player closes it.
            if (map.Host.Run(() => map.Game.UIIsOpen)) map.Host.PressKey(Key.Enter);
            map.Host.Advance(1);
        }
        Assert.Equal(2, Cars(map));
        Assert.Equal(5, map.Host.Run(() => map.Lot.parkingSpots.Where(s => s.CurrCar != null).Min(s => s.CurrCar!.CarLevel)));
        // The merged car has no twin and goes back to the track; the level-7 car was never called home.
        Assert.Equal(2, map.Race.CurrCarsOnTrack);
        Assert.Empty(map.Errors);
    }

    /// <summary>
    /// Auto-race alone, and a player who calls a racing pair home one car at a time: the first home
    /// waits for its twin rather than going straight back to the track, and the two merge.
    /// </summary>
    [Fact]
    public void TheFirstOfATwinPairCalledHomeWaitsForTheOther()
    {
        using var map = new MainMap();
        SetLevel(map, 10);
        SwitchOn(map, AutomationRung.AutoRace);
        map.SetTrackCapacity(5);
        Racing(map, 0, 4);
        Racing(map, 1, 4);
        map.Host.Advance(6);
        map.Host.Click(map.Host.ToScreen(RecallButton(map.Spot(0))));
        map.Host.Advance(2);
        Assert.False(IsRacing(map, 0));
        map.Host.Click(map.Host.ToScreen(RecallButton(map.Spot(1))));
        map.Host.Advance(2);
        Assert.False(IsRacing(map, 0));
        Assert.False(IsRacing(map, 1));
        map.DragCar(map.Spot(1), map.ScreenOf(map.Spot(0)));
        map.Host.Advance(2);
        Assert.Equal(1, Cars(map));
        Assert.Equal(5, OnlyCarLevel(map));
    }

    /// <summary>Auto-race leaves parked a car whose twin is on the track: sending it out would part a pair the player can merge.</summary>
    [Fact]
    public void AutoRaceNeverSendsOutACarWithATwinOnTheTrack()
    {
        using var map = new MainMap();
        SetLevel(map, 10);
        SwitchOn(map, AutomationRung.AutoRace);
        map.SetTrackCapacity(5);
        Racing(map, 0, 4);
        map.Place(1, 4);
        map.Place(2, 2);
        map.Host.Advance(5);
        Assert.False(IsRacing(map, 1));
        Assert.True(IsRacing(map, 2));
    }

    /// <summary>A car the player called home stays parked under auto-race until the player moves it; then the track takes it again.</summary>
    [Fact]
    public void ACarThePlayerRecalledStaysHomeUntilThePlayerMovesIt()
    {
        using var map = new MainMap();
        SetLevel(map, 10);
        SwitchOn(map, AutomationRung.AutoMerge, AutomationRung.AutoRace);
        map.SetTrackCapacity(5);
        Racing(map, 0, 6);
        map.Host.Advance(6);
        map.Host.Click(map.Host.ToScreen(RecallButton(map.Spot(0))));
        map.Host.Advance(10);
        Assert.False(IsRacing(map, 0));
        Assert.Equal(0, map.Race.CurrCarsOnTrack);

        map.DragCar(map.Spot(0), map.ScreenOf(map.Spot(3)));
        map.Host.Advance(3);
        Assert.True(IsRacing(map, 3));
    }

    /// <summary>
    /// A player looking every 2 s with every rung switched on as it unlocks, who calls racing twins
    /// home to merge them: the automation must let those merges happen, so the best car keeps rising
    /// from one quarter hour to the next.
    /// </summary>
    [Fact]
    public void AHumanPacedPlayerWithTheWholeLadderKeepsClimbing()
    {
        var report = PacingPlayer.Run(PacingStyles.Efficient(1) with
        {
            ThinkSeconds = 2, Minutes = 60, CarriesOn = false, CheckpointMinutes = [15, 30, 45, 60],
        });
        output.WriteLine(report.Format());
        var best = report.Checkpoints.Select(p => p.BestCar).ToList();
        Assert.Equal(4, best.Count);
        for (int i = 1; i < best.Count; i++) Assert.True(best[i] > best[i - 1], "best car by quarter hour: " + string.Join(", ", best));
    }
}
