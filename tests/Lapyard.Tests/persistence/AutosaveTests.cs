using System.Text.Json.Nodes;
using Lapyard.Game.cars;
using Lapyard.Game.persistence;
using Lapyard.Tests.game;
using static Lapyard.Tests.persistence.SavedMaps;

namespace Lapyard.Tests.persistence;

/// <summary>The map is saved while it is played, not only when it is left.</summary>
public class AutosaveTests
{
    static int SavedCars(string dir) => JsonNode.Parse(ReadSaveJson(dir))!["parkingSpotsData"]!.AsArray().Count(e => (bool)e!["hasCar"]!);

    [Fact]
    public void ThirtySecondsOfPlayAreOnDiskWithoutTheWindowEverLosingFocus()
    {
        var dir = NewDataDir();
        var map = new MainMap(NewHost(dir));
        // The first purchase unlocks an achievement, which saves at once; the second unlocks nothing.
        map.ClickButton("BuyButton");
        map.Settle();
        map.Host.Advance(0.55);
        map.ClickButton("BuyButton");
        map.Settle();
        Assert.True(!File.Exists(dir + SavePath) || SavedCars(dir) < 2);

        map.Host.Advance(Autosave.Interval);
        Assert.Equal(2, SavedCars(dir));
    }

    [Fact]
    public void AnAutosaveThatWouldChangeNothingIsSkipped()
    {
        var dir = NewDataDir();
        // During the first-run tutorial no crates fall, and the free-car cooldown counts play time only
        // until a free car is due: past that, a quiet map changes nothing.
        var map = new MainMap(NewHost(dir), tutorial: true);
        // Moves the cooldown past the point where it still counts, so that no saved value changes
        // with time.
        map.Host.Run(() => Lapyard.Game.rewards.ZN_AdController.Instance!.CurrFreeCarCooldown = 900f);
        map.Host.Advance(Autosave.Interval + 1);
        var first = File.ReadAllText(dir + SavePath);
        map.Host.Advance(3 * Autosave.Interval);
        // Enciphering is repeatable, so equal file text means equal saved content.
        Assert.Equal(first, File.ReadAllText(dir + SavePath));

        map.ClickButton("BuyButton");
        map.Host.Advance(Autosave.Interval);
        Assert.NotEqual(first, File.ReadAllText(dir + SavePath));
    }

    [Fact]
    public void ANewCarLevelAndALevelUpAreSavedInTheFramesAfter()
    {
        var dir = NewDataDir();
        var map = new MainMap(NewHost(dir));
        map.Place(0, 0);
        map.Place(1, 0);
        map.Host.Step();
        map.DragCar(map.Spot(0), map.ScreenOf(map.Spot(1)));
        Assert.True(map.Host.StepUntil(() => File.Exists(dir + SavePath) && (int)JsonNode.Parse(ReadSaveJson(dir))!["highestCarLevel"]! == 1, 60),
            "no save after the first level-1 car");
        var saved = JsonNode.Parse(ReadSaveJson(dir))!;
        Assert.Equal(1, (int)saved["highestCarLevel"]!);
        Assert.Equal(1, SavedCars(dir));

        map.Host.Run(() => map.Game.CurrLevel = 2);
        map.Host.Step(2);
        Assert.Equal(2, (int)JsonNode.Parse(ReadSaveJson(dir))!["currentLevel"]!);
    }

    public enum Pending { Merge, Sale }

    [Theory]
    [InlineData(Pending.Merge)]
    [InlineData(Pending.Sale)]
    public void AnAutosaveDueDuringAMergeOrSaleWaitsForItToEnd(Pending what)
    {
        var dir = NewDataDir();
        var map = new MainMap(NewHost(dir));
        map.Place(0, 3);
        map.Place(1, 3);
        map.Place(2, 0);
        map.Host.Advance(Autosave.Interval - 0.1);
        // The placed cars may have unlocked an achievement, which saved at once: only the save to come is watched.
        File.Delete(dir + SavePath);

        // The save falls due while the cars animate; watch every frame for a write.
        var target = what == Pending.Merge ? map.ScreenOf(map.Spot(1)) : map.SellButton;
        map.DragCar(map.Spot(0), target, frames: 4);
        bool sawPending = false;
        for (int frame = 0; frame < 240 && !File.Exists(dir + SavePath); frame++)
        {
            bool pending = map.Host.FindAll<Car>().Any(c => !c.IsDestroyed && c.HasPendingActions);
            sawPending |= pending;
            map.Host.Step();
            if (File.Exists(dir + SavePath)) Assert.False(pending, "a save was written while a car was still animating");
        }
        Assert.True(sawPending, "the merge or sale was over before the save fell due");
        var saved = JsonNode.Parse(ReadSaveJson(dir))!["parkingSpotsData"]!.AsArray().Where(e => (bool)e!["hasCar"]!)
            .Select(e => (int)e!["carData"]!["carLevel"]!).OrderBy(l => l).ToArray();
        Assert.Equal(what == Pending.Merge ? [0, 4] : new[] { 0, 3 }, saved);
    }
}
