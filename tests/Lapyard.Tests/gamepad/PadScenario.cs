using Lapyard.Game.cars;
using Lapyard.Game.gamepad;
using Lapyard.Game.rewards;
using Lapyard.Platform.Input;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;
using Lapyard.Tests.game;
using static Lapyard.Game.tutorial.TutorialController;

namespace Lapyard.Tests.gamepad;

/// <summary>A new game played with a pad alone: the focus walked with the d-pad, A, B and X doing what clicks and drags do.</summary>
public class PadScenario
{
    static PadControls Controls(MainMap map) => map.Host.Find<PadControls>()!;

    static GameObject? Focus(MainMap map) => map.Host.Run(() => Controls(map).Focus);

    /// <summary>Walks the focus to an object with the d-pad, the way a player looking at the screen would.</summary>
    static void FocusOn(MainMap map, GameObject target)
    {
        for (int i = 0; i < 40; i++)
        {
            var focus = Focus(map);
            if (focus == target) return;
            Assert.NotNull(focus);
            var d = map.Host.ToScreen(target) - map.Host.ToScreen(focus!);
            var button = MathF.Abs(d.X) > MathF.Abs(d.Y)
                ? (d.X < 0 ? PadButton.DPadLeft : PadButton.DPadRight)
                : (d.Y < 0 ? PadButton.DPadUp : PadButton.DPadDown);
            map.Host.PadPress(button);
        }
        Assert.Fail($"The focus never reached {target.Name}; it rests on {Focus(map)?.Name}.");
    }

    static void Press(MainMap map, PadButton button)
    {
        map.Host.PadPress(button);
        map.Host.Step(2);
    }

    static string HintText(MainMap map, string hint) =>
        map.Object(hint).Children.First(c => c.Name == "Label").Children.First(c => c.Name == "Text").GetComponent<Text>()!.Value;

    static GameObject RecallButton(ParkingSpot spot) =>
        spot.GameObject.Children.First(c => c.Name == "Recall").Children.First(c => c.Name == "RecallButton");

    [Fact]
    public void ANewGameIsPlayedToTheEndOfTheTutorialWithThePadAlone()
    {
        using var map = new MainMap(tutorial: true);
        map.Host.Pads.Connect(0, PadStyle.Xbox);
        Assert.Equal("Buy two cars", HintText(map, "BuyHint"));

        // X buys; the first touch of the pad turns the hints to its buttons.
        Press(map, PadButton.X);
        Assert.Equal("Press X to buy two cars", HintText(map, "BuyHint"));
        Assert.Equal(map.Object("BuyButton"), Focus(map));
        Assert.True(map.Object("PadFocus").ActiveSelf);
        // The mouse moved: the hints speak of clicks again and the frame goes, until the pad is used again.
        map.Host.PointerMove(new System.Numerics.Vector2(300, 300));
        map.Host.Step();
        Assert.Equal("Buy two cars", HintText(map, "BuyHint"));
        Assert.False(map.Object("PadFocus").ActiveSelf);
        map.Host.Advance(0.6);
        Press(map, PadButton.X);
        map.Settle();
        Assert.Equal(TutorialStage.Merge, map.Host.Run(() => TutStage));
        Assert.Equal(2, map.Lot.GetCarCount());
        Assert.Equal("Press A on a car, then A on the other to merge them", HintText(map, "MergeHint"));

        // A on the second car picks it up; A on the first drops it there: one car of level 1.
        FocusOn(map, map.Spot(1).CurrCar!.GameObject);
        Press(map, PadButton.A);
        Assert.Equal(map.Spot(1).CurrCar, map.Host.Run(() => Controls(map).Held));
        FocusOn(map, map.Spot(0).CurrCar!.GameObject);
        Press(map, PadButton.A);
        map.Settle(2);
        Assert.Equal(1, map.Lot.GetCarCount());
        Assert.Equal(TutorialStage.Race, map.Host.Run(() => TutStage));

        // B closes the popup the merge opened, as Escape does.
        Assert.True(map.Object("UnlockPopup").ActiveSelf);
        Press(map, PadButton.B);
        map.Settle();
        Assert.False(map.Object("UnlockPopup").ActiveSelf);

        // The car to START, then the arrow once the first lap paid.
        var car = map.Spot(0).CurrCar!;
        FocusOn(map, car.GameObject);
        Press(map, PadButton.A);
        FocusOn(map, map.Game.StartObject);
        Press(map, PadButton.A);
        map.Host.Step(30);
        Assert.Equal(1, map.Race.CurrCarsOnTrack);
        Assert.True(map.Host.StepUntil(() => map.Host.Run(() => TutStage) == TutorialStage.Recall, 60 * 60));
        Assert.Equal("Press A on the arrow to call the car back", HintText(map, "RecallHint"));
        map.Host.Advance(0.5);
        FocusOn(map, RecallButton(map.Spot(0)));
        Press(map, PadButton.A);
        map.Host.Step(5);
        Assert.Equal(0, map.Race.CurrCarsOnTrack);
        map.Host.Advance(0.6);
        Assert.Equal(TutorialStage.Free, map.Host.Run(() => TutStage));
        Assert.Equal(1, map.Game.WatchedTutorial);
        Assert.Empty(map.Errors);
    }

    [Fact]
    public void TheShopSellsACarToThePad()
    {
        using var map = new MainMap();
        map.Host.Pads.Connect(0, PadStyle.PlayStation);
        // A player who reached level 10 cars: the shop button is on the bar, and its list is longer than its window.
        map.Host.Run(() =>
        {
            for (int i = 1; i <= 10; i++) map.Game.UnlockCar(i, false);
            map.Game.shopButton!.SetActive(true);
            map.Game.CurrCurrency = new Quorvex.Zarnith.Value { coreValue = 5, coreExponent = 9 };
        });
        Press(map, PadButton.DPadUp);
        FocusOn(map, map.Object("ShopButton"));
        Press(map, PadButton.A);
        map.Host.Step(20);
        var shop = map.Host.Run(() => ShopPopupController.Instance!);
        Assert.True(map.Host.Run(() => shop.IsShown));

        // The HUD's own Buy button lies under the shop: the focus stays among the shop's buttons.
        var rowBuy = shop.rows[6].buyButton.GameObject;
        // A PlayStation pad's buttons are named in words: the fonts have no cross or square.
        map.Host.Run(() => map.Host.Localization.SetLanguage("German", "de"));
        Assert.Equal("Drück Quadrat, um zwei Autos zu kaufen", map.Host.Run(() => Lapyard.Game.shell.Localized.Format(map.Host.Localization, "Press {0} to buy two cars", PadUse.Of(map.Host.World).Glyph(PadButton.X, map.Host.Localization))));
        map.Host.Run(() => map.Host.Localization.SetLanguage("English", "en"));
        // Row 6 lies below the shop's window: the focus scrolls the list to reach it.
        Assert.DoesNotContain(map.Host.Run(() => PadTargets.Collect(map.Host.World, null)), t => t.Target == rowBuy);
        FocusOn(map, rowBuy);
        var before = map.Game.CarsOwned;
        int levelSix = map.Lot.parkingSpots.Count(s => s.CurrCar?.CarLevel == 6);
        var money = map.Game.CurrCurrency;
        Press(map, PadButton.A);
        map.Settle();
        Assert.Equal(before + 1, map.Game.CarsOwned);
        Assert.Equal(levelSix + 1, map.Lot.parkingSpots.Count(s => s.CurrCar?.CarLevel == 6));
        Assert.True(map.Game.CurrCurrency < money);

        Press(map, PadButton.B);
        map.Host.Step(30);
        Assert.False(map.Host.Run(() => shop.IsShown));

        // Start folds the settings menu out; B folds it in again, as Escape does.
        var menu = map.Host.Run(() => Lapyard.Game.shell.FoldoutMenu.Instance!);
        Press(map, PadButton.Start);
        Assert.True(map.Host.Run(() => menu.IsVisible));
        Press(map, PadButton.B);
        Assert.False(map.Host.Run(() => menu.IsVisible));
        Assert.Empty(map.Errors);
    }

    [Fact]
    public void APadPulledOutWithACarInHandPutsTheCarBack()
    {
        using var map = new MainMap();
        map.Place(0, 0);
        map.Host.Step(30);
        var car = map.Spot(0).CurrCar!;
        map.Host.Pads.Connect(0, PadStyle.Xbox);
        Press(map, PadButton.DPadUp);
        FocusOn(map, car.GameObject);
        Press(map, PadButton.A);
        Assert.Equal(car, map.Host.Run(() => Controls(map).Held));
        Press(map, PadButton.DPadRight);
        Assert.True(map.Host.Run(() => car.IsDragging));

        map.Host.Pads.Disconnect(0);
        map.Host.Step(5);
        map.Settle();
        Assert.False(map.Host.Run(() => car.IsDragging));
        Assert.False(map.Host.World.Pointer.IsPressed);
        Assert.Equal(map.Spot(0), car.CurrParkingSpot);
        Assert.Null(map.Host.Run(() => Controls(map).Held));
        // With no pad left, the focus frame goes.
        Assert.False(map.Object("PadFocus").ActiveSelf);
    }

    [Fact]
    public void TheConsentScreenIsAcceptedWithThePad()
    {
        using var host = Lapyard.Platform.Hosting.HeadlessHost.Create(Lapyard.Game.LapyardGame.Instance, new Lapyard.Platform.Hosting.HeadlessOptions { Culture = MainMap.English });
        host.LoadScene("GDPR");
        host.Step();
        host.Pads.Connect(0, PadStyle.Xbox);
        var controls = host.Find<PadControls>()!;
        GameObject? Focus() => host.Run(() => controls.Focus);
        host.PadPress(PadButton.DPadDown);
        // Accept waits for the tick; the focus rests on what can be pressed.
        Assert.Equal("Tick", Focus()?.Name);
        host.PadPress(PadButton.A);
        host.Step(2);
        // The stick, pushed down and let go, moves the focus one place as the d-pad does.
        host.Pads.SetStick(0, new System.Numerics.Vector2(0.1f, 0.9f));
        host.Step();
        host.Pads.SetStick(0, System.Numerics.Vector2.Zero);
        host.Step();
        Assert.Equal("AcceptButton", Focus()?.Name);
        host.PadPress(PadButton.A);
        Assert.True(host.StepUntil(() => host.World.Scenes.ActiveScene?.Name == "Main", 600));
        Assert.DoesNotContain(host.Log, l => l.Level == Lapyard.Platform.Services.LogLevel.Error);
    }
}
