using Lapyard.Game.cars;
using Lapyard.Game.content;
using Lapyard.Game.tutorial;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Tests.game;
using Lapyard.Tests.platform;
using static Lapyard.Game.tutorial.TutorialController;

namespace Lapyard.Tests.tutorial;

/// <summary>A new player walked through buying, merging, racing and recalling with the pointer, and what each step refuses.</summary>
public class TutorialScenario
{
    static TutorialStage Stage(MainMap map) => map.Host.Run(() => TutStage);

    static bool Shows(MainMap map, string hint) => map.Object(hint).ActiveInHierarchy;

    /// <summary>Waits out the toast so the next refusal shows afresh.</summary>
    static string? Refusal(MainMap map, Action act)
    {
        map.Host.Advance(1.2);
        act();
        var toast = map.Toast;
        map.Settle();
        return toast;
    }

    static void Buy(MainMap map)
    {
        map.ClickButton("BuyButton");
        map.Settle();
    }

    /// <summary>A hint's line of text lies over none of the open spots and not over the START pad.</summary>
    static void CoversNothingToUse(MainMap map, string hint)
    {
        var line = map.Object(hint).Children.First(c => c.Name == "Label").GetComponent<Lapyard.Platform.UI.RectTransform>()!.CanvasRect;
        Lapyard.Platform.UI.UiRect Around(System.Numerics.Vector3 centre, float w, float h) => map.Host.Run(() =>
        {
            var a = map.Host.ToScreen(centre + new System.Numerics.Vector3(-w / 2, h / 2, 0));
            var b = map.Host.ToScreen(centre + new System.Numerics.Vector3(w / 2, -h / 2, 0));
            return Lapyard.Platform.UI.UiRect.FromEdges(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
        });
        var things = map.Lot.parkingSpots.Where(s => s.GameObject.ActiveInHierarchy)
            .Select(s => ("spot " + s.ParkingIndex, Around(s.Transform.Position, 1.75f, 1.4f)))
            .Append(("the START pad", Around(map.Game.StartObject.Transform.Position, 1.9f, 1.25f)));
        foreach (var (name, r) in things)
            Assert.True(line.Intersect(r) is { Width: <= 0 } or { Height: <= 0 }, $"{hint}'s text at {line} covers {name} at {r}");
        Assert.InRange(line.X, 0, 1080 - line.Width);
    }

    static GameObject RecallButton(ParkingSpot spot) =>
        spot.GameObject.Children.First(c => c.Name == "Recall").Children.First(c => c.Name == "RecallButton");

    [Fact]
    public void ANewPlayerIsWalkedThroughTheLoopOnceAndNeverAgain()
    {
        var map = new MainMap(tutorial: true);
        Assert.Equal(TutorialStage.Buy, Stage(map));
        Assert.True(Shows(map, "BuyHint"));
        Assert.False(Shows(map, "MergeHint"));

        // Buy: one car, which may not move to a free spot or be sold.
        Buy(map);
        Assert.Equal(TutorialStage.Buy, Stage(map));
        Assert.Equal("Please complete the tutorial", Refusal(map, () => map.DragCar(map.Spot(0), map.ScreenOf(map.Spot(4)))));
        Assert.Equal("Can't sell cars right now", Refusal(map, () => map.DragCar(map.Spot(0), map.SellButton)));
        Assert.Equal("Please complete the tutorial", Refusal(map, () => map.SendRacing(map.Spot(0))));
        Assert.Equal(0, map.Race.CurrCarsOnTrack);

        // The second car moves the tutorial on to merging; the Buy button goes away.
        Buy(map);
        Assert.Equal(TutorialStage.Merge, Stage(map));
        Assert.False(Shows(map, "BuyHint"));
        Assert.True(Shows(map, "MergeHint"));
        CoversNothingToUse(map, "MergeHint");
        Assert.False(map.Object("BuyButton").ActiveSelf);
        Assert.Equal("Please complete the tutorial", Refusal(map, () => map.Host.Run(() => map.Game.BuyButtonPressed())));
        Assert.Equal("Please complete the tutorial", Refusal(map, () => map.DragCar(map.Spot(0), map.ScreenOf(map.Spot(5)))));
        Assert.Equal(2, map.Lot.GetCarCount());
        Assert.NotNull(map.Spot(0).CurrCar);

        // The merge the hint shows: the second car onto the first.
        map.DragCar(map.Spot(1), map.ScreenOf(map.Spot(0)));
        map.Settle(2);
        Assert.Equal(1, map.Lot.GetCarCount());
        Assert.Equal(TutorialStage.Race, Stage(map));
        Assert.True(Shows(map, "RaceHint"));
        CoversNothingToUse(map, "RaceHint");
        Assert.False(Shows(map, "MergeHint"));
        // The hint stands on the car's spot near the edge; its text stays on the screen.
        var line = map.Object("RaceHint").Children.First(c => c.Name == "Label").GetComponent<Lapyard.Platform.UI.RectTransform>()!.CanvasRect;
        Assert.InRange(line.X, 0, 1080 - line.Width);
        Assert.True(map.Object("UnlockPopup").ActiveSelf);
        var close = map.Object("UnlockPopup").Children.First(c => c.Name == "Panel").Children.First(c => c.Name == "Close");
        map.Host.Click(map.Host.ToScreen(close));
        map.Settle();

        // Racing: the car goes; the hint hides; recalling before the first lap is refused.
        map.SendRacing(map.Spot(0));
        map.Host.Step(30);
        Assert.Equal(1, map.Race.CurrCarsOnTrack);
        Assert.Equal(TutorialStage.Race, Stage(map));
        Assert.False(map.Host.Run(() => Instance!.shownRace));
        map.Host.Advance(0.5);
        Assert.False(Shows(map, "RaceHint"));
        map.Host.Click(map.Host.ToScreen(RecallButton(map.Spot(0))));
        Assert.Equal("Wait for the car to finish", map.Toast);
        Assert.Equal(1, map.Race.CurrCarsOnTrack);

        // The first lap's income moves it on to the recall.
        Assert.True(map.Host.StepUntil(() => Stage(map) == TutorialStage.Recall, 60 * 60));
        Assert.True(Shows(map, "RecallHint"));
        CoversNothingToUse(map, "RecallHint");
        map.Host.Advance(0.5);
        map.Host.Click(map.Host.ToScreen(RecallButton(map.Spot(0))));
        map.Host.Step(5);
        Assert.Equal(0, map.Race.CurrCarsOnTrack);

        // Finished: the Buy button is back, the tutorial object goes half a second later, for good.
        map.Host.Step(2);
        Assert.True(map.Object("BuyButton").ActiveSelf);
        Assert.Equal(1, map.Game.WatchedTutorial);
        map.Host.Advance(0.6);
        Assert.False(map.Object("Tutorial").ActiveSelf);
        Assert.Equal(TutorialStage.Free, Stage(map));
        Assert.False(map.Host.Run(() => IsActive));
        Assert.Null(Refusal(map, () => map.DragCar(map.Spot(0), map.ScreenOf(map.Spot(4)))));
        Assert.Empty(map.Errors);

        map.Host.Run(() => Lapyard.Game.persistence.DataController.Instance!.Save());
        using var again = new MainMap(map.Host.Restart(), tutorial: true);
        map.Dispose();
        Assert.False(again.Object("Tutorial").ActiveSelf);
        Assert.Equal(TutorialStage.Free, Stage(again));
        Assert.False(Shows(again, "BuyHint"));
    }

    /// <summary>The hint says "drag one car onto the other": either car onto the other merges and moves the tutorial on.</summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    public void TheTutorialMergeWorksEitherWayRound(int from, int to)
    {
        using var map = new MainMap(tutorial: true);
        Buy(map);
        Buy(map);
        Assert.Equal(TutorialStage.Merge, Stage(map));
        map.Host.Advance(1.2);
        map.DragCar(map.Spot(from), map.ScreenOf(map.Spot(to)));
        Assert.Null(map.Toast);
        map.Settle(2);
        Assert.Equal(1, map.Lot.GetCarCount());
        Assert.Equal(1, map.Host.Run(() => map.Spot(to).CurrCar!.CarLevel));
        Assert.Equal(TutorialStage.Race, Stage(map));
    }

    /// <summary>Money arriving from anywhere but a lap (a wheel prize, a reward) leaves the race step waiting for the car's first lap.</summary>
    [Fact]
    public void TheRaceStepEndsOnlyOnALapOfARacingCar()
    {
        using var map = new MainMap(tutorial: true);
        Buy(map);
        Buy(map);
        map.DragCar(map.Spot(1), map.ScreenOf(map.Spot(0)));
        map.Settle(2);
        Assert.Equal(TutorialStage.Race, Stage(map));
        map.Host.Run(() => map.Game.CurrencyToAdd = map.Game.CurrencyToAdd + 500);
        map.Host.Step(5);
        Assert.Equal(TutorialStage.Race, Stage(map));
        map.Settle(3);
        Assert.Equal(TutorialStage.Race, Stage(map));
        Assert.False(Shows(map, "RecallHint"));

        map.Host.Run(() => Lapyard.Game.presentation.UnlockPopupController.Instance!.HideUnlockPopup());
        map.Settle();
        map.SendRacing(map.Spot(0));
        Assert.True(map.Host.StepUntil(() => Stage(map) == TutorialStage.Recall, 60 * 60));
        Assert.True(map.Host.Run(() => map.Race.CurrCarsOnTrack) == 1);
        Assert.Empty(map.Errors);
    }

    /// <summary>A player who quits mid-tutorial starts again at Buy with the cars they had, so that step completes at once.</summary>
    [Fact]
    public void QuittingMidTutorialStartsAgainAtBuyAndSkipsWhatIsDone()
    {
        var map = new MainMap(tutorial: true);
        Buy(map);
        Buy(map);
        Assert.Equal(TutorialStage.Merge, Stage(map));
        map.Host.Run(() => Lapyard.Game.persistence.DataController.Instance!.Save());
        using var again = new MainMap(map.Host.Restart(), tutorial: true);
        map.Dispose();
        Assert.Equal(TutorialStage.Merge, Stage(again));
        Assert.True(Shows(again, "MergeHint"));
        Assert.Equal(0, again.Game.WatchedTutorial);
    }

    /// <summary>On another map an unfinished tutorial is switched off at once and marked finished.</summary>
    [Fact]
    public void OnAnotherMapTheTutorialIsOffAndMarkedFinished()
    {
        var desert = Maps.Main with { SceneName = "A2_Main", SaveSuffix = "_desert" };
        using var host = HeadlessHost.Create(new TestGame(("A2_Main", MapSceneBuilder.For(desert))), new HeadlessOptions { Culture = MainMap.English });
        host.LoadScene("A2_Main");
        host.Step();
        Assert.False(host.FindObject("Tutorial")!.ActiveSelf);
        Assert.Equal(TutorialStage.Free, host.Run(() => TutStage));
        Assert.Equal(1, host.Run(() => Lapyard.Game.economy.GameController.Instance!.WatchedTutorial));
        Assert.False(host.FindObject("BuyHint")!.ActiveInHierarchy);
    }
}
