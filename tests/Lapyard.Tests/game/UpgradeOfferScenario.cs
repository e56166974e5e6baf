using Lapyard.Game.cars;
using Lapyard.Game.economy;
using Lapyard.Game.rewards;
using Lapyard.Game.shell;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;

namespace Lapyard.Tests.game;

/// <summary>The upgrade offer after a purchase, its video, the rate prompt on closing, and the video buttons' availability.</summary>
public class UpgradeOfferScenario
{
    static UpgradeCarPopup Popup(MainMap map) => map.Host.Run(() => UpgradeCarPopup.Instance!);

    /// <summary>A map at level 6 with one car just bought on spot 0 and its upgrade offered.</summary>
    static (MainMap, Car) Offered()
    {
        var map = new MainMap();
        map.Host.Run(() => { for (int i = 1; i <= 6; i++) map.Game.UnlockCar(i, false); map.Game.WatchedTutorial = 1; });
        var car = map.Host.Run(() => map.Game.SpawnNewCar(0, false, false, true)!);
        map.Host.Run(() => Popup(map).ShowUpgradeCar(map.Game.GetIsoSprite(0)));
        map.Host.Step(20);
        return (map, car);
    }

    [Fact]
    public void TheRatePromptIsAskedOnTheFirstSixthAndEleventhClosing()
    {
        var (map, _) = Offered();
        using var _m = map;
        var asked = new List<int>();
        for (int closing = 1; closing <= 12; closing++)
        {
            int before = map.Host.Run(() => ImprovedRateUsPrompt.Instance!.Requests);
            map.Host.Run(() => Popup(map).HideUpgradeCar());
            if (map.Host.Run(() => ImprovedRateUsPrompt.Instance!.Requests) > before) asked.Add(closing);
            map.Host.Run(() => Popup(map).ShowUpgradeCar("car/iso/0"));
        }
        Assert.Equal([1, 6, 11], asked);
        Assert.Equal(12, Popup(map).UpgradesShown);
    }

    /// <summary>A watched video shows the result, closes the popup and the open shop 2 s later, and raises the car a level 1 s after that.</summary>
    [Fact]
    public void AnUpgradeClosesTheShopTwoSecondsLaterAndRaisesTheCar()
    {
        var (map, car) = Offered();
        using var _m = map;
        map.Host.Run(() => ShopPopupController.Instance!.ShowShop());
        map.ClickButton("WatchVideo");
        map.Host.Step(3);
        Assert.True(map.Object("UpgradeComplete").ActiveSelf);
        Assert.False(map.Object("WatchVideo").ActiveInHierarchy);
        Assert.Same(car, Popup(map).CarToUpgrade);
        Assert.False(car.CanDrag);

        map.Host.Advance(1.9);
        Assert.True(map.Host.Run(() => ShopPopupController.Instance!.IsShown));
        map.Host.Advance(0.2);
        Assert.False(map.Host.Run(() => ShopPopupController.Instance!.IsShown));
        Assert.False(Popup(map).IsActive);
        // The first offer closed asks for a rating: the map stays blocked exactly while the prompt asks.
        Assert.True(map.Host.Run(() => Lapyard.Game.shell.ImprovedRateUsPrompt.Instance!.IsActive));
        Assert.True(map.Game.UIIsOpen);
        Assert.Equal(0, car.CarLevel);
        map.Host.Advance(1.0);
        Assert.Equal(1, car.CarLevel);
        Assert.True(car.CanDrag);
        Assert.True(map.Spot(0).IsTaken);
    }

    [Fact]
    public void ClosingWithoutAnUpgradeLeavesTheShopOpen()
    {
        var (map, car) = Offered();
        using var _m = map;
        map.Host.Run(() => ShopPopupController.Instance!.ShowShop());
        map.ClickButton("NoThanks");
        map.Host.Advance(3.5);
        Assert.True(map.Host.Run(() => ShopPopupController.Instance!.IsShown));
        Assert.True(map.Game.UIIsOpen);
        Assert.Equal(0, car.CarLevel);
    }

    /// <summary>The car offered was sold, merged, sent racing or replaced during the video: nothing is upgraded, the popup closes, the skip is logged.</summary>
    [Theory]
    [InlineData("sold")]
    [InlineData("merged")]
    [InlineData("racing")]
    [InlineData("replaced")]
    public void ACarGoneDuringTheVideoIsNotUpgraded(string change)
    {
        var (map, car) = Offered();
        using var _m = map;
        map.Host.Ads.NextOutcome = AdOutcome.Reward;
        map.Host.Run(() => Popup(map).WatchAdToUpgrade());
        Car? other = null;
        map.Host.Run(() =>
        {
            switch (change)
            {
                case "sold": map.Spot(0).Release(car); GameObject.Destroy(car.GameObject); break;
                case "merged": map.Spot(0).Release(car); GameObject.Destroy(car.GameObject); other = map.Place(0, 1); break;
                case "racing": car.HandleRaceStart(false); break;
                case "replaced": map.Spot(0).Release(car); other = map.Place(0, 0); break;
            }
        });
        map.Host.Advance(4);
        Assert.Contains(map.Host.Log, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Upgrade skipped"));
        Assert.Empty(map.Errors);
        Assert.False(Popup(map).IsActive);
        // The first closing of the offer asks for the rate prompt, which holds the map while it shows.
        Assert.Equal(map.Host.Run(() => Lapyard.Game.shell.ImprovedRateUsPrompt.Instance?.IsActive == true), map.Game.UIIsOpen);
        if (!car.IsDestroyed) Assert.Equal(0, car.CarLevel);
        if (other != null) Assert.Equal(change == "merged" ? 1 : 0, other.CarLevel);
    }

    [Fact]
    public void AFailedVideoClosesTheOfferAndAnEarlyCloseLeavesItOpen()
    {
        var (map, car) = Offered();
        using var _m = map;
        map.Host.Ads.NextOutcome = AdOutcome.ClosedEarly;
        map.ClickButton("WatchVideo");
        map.Host.Advance(4);
        Assert.True(Popup(map).IsActive);
        Assert.False(map.Object("WatchVideo").ActiveInHierarchy);

        map.Host.Ads.Ready = true;
        map.Host.Ads.NextOutcome = AdOutcome.DisplayFailure;
        map.Host.Run(() => Popup(map).WatchAdToUpgrade());
        map.Host.Step(3);
        Assert.False(Popup(map).IsActive);
        Assert.Equal(0, car.CarLevel);
    }

    [Fact]
    public void NoVideoReadySaysSoAndHidesTheButton()
    {
        var (map, _) = Offered();
        using var _m = map;
        map.Host.Ads.Ready = false;
        map.ClickButton("WatchVideo");
        Assert.Equal("Sorry, Ad is not available", map.Toast);
        Assert.False(map.Object("WatchVideo").ActiveInHierarchy);
        Assert.True(Popup(map).IsActive);
    }

    /// <summary>The shop's badge shows within the check time once a free car is due and a video ready, and hides while the free car cools down.</summary>
    [Fact]
    public void TheShopBadgeFollowsTheFreeCarAndTheVideo()
    {
        using var map = new MainMap();
        map.Host.Run(() => { for (int i = 1; i <= 5; i++) map.Game.UnlockCar(i, false); });
        map.Host.Step();
        var badge = map.Object("ShopNotification");
        Assert.False(badge.ActiveSelf);
        map.Host.Run(() => ZN_AdController.Instance!.CurrFreeCarCooldown = ZN_AdController.Instance!.freeCarCooldown);
        map.Host.Advance(30.1);
        Assert.True(badge.ActiveSelf);
        // A free car taken by video starts the cooldown again, and the badge goes with the next check.
        map.Host.Run(() => ZN_AdController.Instance!.ShowFreeCarVideo(0, () => { }));
        map.Host.Advance(30);
        Assert.False(badge.ActiveSelf);
    }

    /// <summary>An ordinary video button hides without a video or before the tutorial is done, and is back within the check time once both hold.</summary>
    [Fact]
    public void AVideoButtonComesBackWithinTheCheckTime()
    {
        using var map = new MainMap(tutorial: true);
        map.Host.Ads.Ready = false;
        var button = map.Host.Run(() => new GameObject("VideoButton").AddComponent(new VideoAdButtonDisabler { shopNotification = false }).GameObject);
        map.Host.Step();
        Assert.False(button.ActiveSelf);
        map.Host.Ads.Ready = true;
        map.Host.Advance(30.1);
        Assert.False(button.ActiveSelf);
        map.Host.Run(() => map.Game.WatchedTutorial = 1);
        map.Host.Advance(30);
        Assert.True(button.ActiveSelf);
    }
}
