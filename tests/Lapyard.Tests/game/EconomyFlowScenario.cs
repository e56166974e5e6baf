using Lapyard.Game.cars;
using Lapyard.Game.content;
using Lapyard.Game.economy;
using Lapyard.Game.rewards;
using Lapyard.Game.tutorial;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Tests.platform;
using Quorvex.Zarnith;

namespace Lapyard.Tests.game;

/// <summary>The game controller's upgrade offer, tutorial refusal, start-up cars and foreground reactions.</summary>
public class EconomyFlowScenario
{
    /// <summary>
    /// A new purchase count offers the upgrade when a video is ready, level 5 is unlocked and the count is a
    /// multiple of five; without a video (or before level 5) the count is only taken over while level 5 is locked.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0, 5, true, 5)]
    [InlineData(true, true, 0, 4, false, 0)]
    [InlineData(false, true, 0, 5, false, 0)]
    [InlineData(false, false, 0, 3, false, 3)]
    [InlineData(true, false, 0, 5, false, 0)]
    [InlineData(true, true, 5, 5, false, 5)]
    [InlineData(false, false, 4, 4, false, 4)]
    public void TheUpgradeOfferFollowsPurchasesVideoAndLevelFive(bool levelFive, bool adReady, int prev, int purchased, bool offered, int prevAfter)
    {
        var map = new MainMap();
        var popup = map.Host.Run(() => UpgradeCarPopup.Instance!);
        map.Host.Ads.Ready = adReady;
        map.Host.Run(() =>
        {
            if (levelFive) map.Game.UnlockCar(5, false);
            map.Game.LastCarLevelPurchased = 2;
            popup.prevPurchased = prev;
            map.Game.CarsPurchased = purchased;
        });
        Assert.Equal(purchased, map.Game.CarsPurchased);
        Assert.Equal(prevAfter, popup.prevPurchased);
        Assert.Equal(offered, map.Host.Log.Any(l => l.Text == "Upgrade offer for car/iso/2"));
    }

    /// <summary>Only an active tutorial outside its buy stage refuses the Buy button.</summary>
    [Theory]
    [InlineData(true, TutorialController.TutorialStage.Merge, false)]
    [InlineData(true, TutorialController.TutorialStage.Free, false)]
    [InlineData(true, TutorialController.TutorialStage.Buy, true)]
    [InlineData(false, TutorialController.TutorialStage.Merge, true)]
    public void TheTutorialRefusesBuyingOutsideItsBuyStage(bool active, TutorialController.TutorialStage stage, bool buys)
    {
        var map = new MainMap();
        map.Host.Run(() =>
        {
            // The map's own tutorial, held at a stage: its steps paused so the stage stays as set.
            var tutorial = TutorialController.Instance!;
            tutorial.Enabled = false;
            tutorial.tutStage = stage;
            tutorial.GameObject.SetActive(active);
        });
        map.ClickButton("BuyButton");
        Assert.Equal(buys ? 1 : 0, map.Game.CarsOwned);
        Assert.Equal(buys ? null : "Please complete the tutorial", map.Toast);
        Assert.Equal(buys ? new Value { coreValue = -100 } : default, map.Game.CurrencyToAdd);
    }

    /// <summary>The desert map starts with four free cars, once: a saved lot brings them back without new ones.</summary>
    [Fact]
    public void TheDesertMapStartsWithFourFreeCarsOnce()
    {
        var desert = Maps.Main with { SceneName = "A2_Main", SaveSuffix = "_desert" };
        var host = HeadlessHost.Create(new TestGame(("A2_Main", MapSceneBuilder.For(desert)), ("Main", MapSceneBuilder.For(Maps.Main))),
            new HeadlessOptions { Culture = MainMap.English });
        host.LoadScene("A2_Main");
        host.Step();
        GameController Game() => host.Run(() => GameController.Instance!);
        int Cars() => host.Run(() => ParkingController.Instance!.GetCarCount());

        Assert.Equal((4, 4), (Game().CarsOwned, Cars()));
        Assert.Equal(0, Game().carsBought[0]);
        Assert.Equal(new Value { coreValue = 1000 }, Game().CurrCurrency + Game().CurrencyToAdd);
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(0, host.Run(() => ParkingController.Instance!.GetParkingSpotById(i)!.CurrCar!.CarLevel)));

        host.Run(() => Game().SpawnParadiseCars());
        Assert.Equal(4, Cars());

        host.Advance(10);
        host.Run(() => Lapyard.Game.persistence.DataController.Instance!.Save());
        host.LoadScene("A2_Main");
        host.Step();
        Assert.Equal((4, 4), (Game().CarsOwned, Cars()));

        host.LoadScene("Main");
        host.Step();
        Assert.Equal((0, 0), (Game().CarsOwned, Cars()));
    }

    /// <summary>A pause and a focus loss in a row save once; after a return the next loss saves again, and so does quitting.</summary>
    [Fact]
    public void PauseAndFocusLossTogetherSaveOnce()
    {
        var map = new MainMap();
        var files = map.Host.Files;
        const string save = "/data.txt";
        bool Saved()
        {
            bool exists = files.Exists(save);
            if (exists) files.Delete(save);
            return exists;
        }
        Assert.False(Saved());

        map.Host.Run(() => map.Game.OnApplicationPause(true));
        Assert.True(Saved());
        map.Host.Run(() => map.Game.OnApplicationFocus(false));
        Assert.False(Saved());

        map.Host.Run(() => map.Game.OnApplicationFocus(true));
        map.Host.Run(() => map.Game.OnApplicationPause(false));
        Assert.False(Saved());
        map.Host.Run(() => map.Game.OnApplicationFocus(false));
        Assert.True(Saved());
        map.Host.Run(() => map.Game.OnApplicationQuit());
        Assert.True(Saved());
    }
}
