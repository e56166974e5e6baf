using System.Numerics;
using Lapyard.Game.desk;
using Quorvex.Zarnith;
using Lapyard.Game.economy;
using Lapyard.Game.screen;
using Lapyard.Platform.Input;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.UI;
using Lapyard.Tests.game;

namespace Lapyard.Tests.desk;

public class DeskModeScenario
{
    static void Press(MainMap map, Key key)
    {
        map.Host.PressKey(key);
        map.Host.Advance(0.3);
    }

    static bool HudShown(MainMap map) => map.Host.Run(() => CanvasGroup.EffectiveAlpha(map.Object("BuyButton")) > 0);

    [Fact]
    public void TheKeyShrinksTheWindowToTheStripAndAClickOnTheStripBringsTheMapBack()
    {
        using var map = new MainMap();
        var window = map.Host.World.Window;
        Assert.Null(window.Compact);

        Press(map, Key.D);
        Assert.True(map.Host.Run(() => DeskMode.Instance!.IsOn));
        Assert.Equal(new CompactView(0, 0, 1080, 900, ScreenSpot.TopRight), window.Compact);
        Assert.False(HudShown(map));
        Assert.Equal(map.Label("Balance"), map.Label("DeskBalance"));
        Assert.Equal(map.Label("PriceLabel"), map.Label("DeskPrice"));
        // The map's own Buy button lies outside the strip and takes no press while it is hidden.
        int open = map.Host.Run(() => map.Lot.GetAmountOfOpenSpots());
        map.ClickButton("BuyButton");
        Assert.Equal(open, map.Host.Run(() => map.Lot.GetAmountOfOpenSpots()));

        // The compact Buy buys as the map's button does, at the price it shows.
        var before = map.Game.CurrCurrency;
        string price = map.Label("DeskPrice");
        map.ClickButton("DeskBuy");
        map.Host.Advance(0.5);
        Assert.Equal(open - 1, map.Host.Run(() => map.Lot.GetAmountOfOpenSpots()));
        Assert.True(map.Game.CurrCurrency < before);
        Assert.NotEqual(price, map.Label("DeskPrice"));
        Assert.Equal(map.Label("Balance"), map.Label("DeskBalance"));
        Assert.True(map.Host.Run(() => DeskMode.Instance!.IsOn));

        // A Buy the lot has no room for says so on the strip, where the toast cannot be seen.
        while (map.Host.Run(() => map.Lot.GetAmountOfOpenSpots()) > 0)
        {
            map.Host.Run(() => map.Game.CurrCurrency = 1_000_000);
            map.ClickButton("DeskBuy");
            map.Host.Advance(0.5);
        }
        Assert.Equal("", map.Label("DeskNotice"));
        map.ClickButton("DeskBuy");
        map.Host.Step(2);
        Assert.Equal("No more space", map.Label("DeskNotice"));

        // A click anywhere else on the strip (here the track's lanes) brings the map back.
        map.Host.Click(new Vector2(120, 500));
        map.Host.Step();
        Assert.False(map.Host.Run(() => DeskMode.Instance!.IsOn));
        Assert.Null(window.Compact);
        Assert.True(HudShown(map));

        // And the key again, both ways.
        Press(map, Key.D);
        Assert.NotNull(window.Compact);
        Press(map, Key.D);
        Assert.Null(window.Compact);
        Assert.True(HudShown(map));
        Assert.Empty(map.Errors);
    }

    [Fact]
    public void APopupOpenWhenTheStripOpensIsHiddenNotClosedAndComesBackWithTheMap()
    {
        using var map = new MainMap();
        map.Host.Run(() => LevelPopupController.Instance!.ShowLevelPopup());
        map.Host.Advance(0.5);
        var popup = map.Host.Run(() => ScreenLayers.Instance!.Top!);

        Press(map, Key.D);
        Assert.Equal("desk strip", map.Host.Run(() => ScreenLayers.Instance!.Top!.Name));
        // The strip says something waits behind it: the popup keeps the game's automation waiting.
        Assert.Equal(DeskMode.WaitingText, map.Label("DeskNotice"));
        Assert.True(map.Host.Run(() => ScreenLayers.Instance!.IsOpen(popup)));
        Assert.Equal(0f, map.Host.Run(() => CanvasGroup.EffectiveAlpha(popup.Root!)));

        // Escape reaches the strip, the top layer, and gives the popup back as it was.
        Press(map, Key.Escape);
        Assert.Null(map.Host.World.Window.Compact);
        Assert.Same(popup, map.Host.Run(() => ScreenLayers.Instance!.Top));
        Assert.True(map.Host.Run(() => CanvasGroup.EffectiveAlpha(popup.Root!)) > 0);
    }

    [Fact]
    public void ThePlaceChosenInTheMenuIsKeptForTheNextStart()
    {
        using var map = new MainMap();
        map.Host.Run(() => Lapyard.Game.comfort.ComfortMenu.Instance!.Show());
        map.Host.Advance(0.5);
        map.ClickButton("ComfortDeskSpot");
        map.Host.Advance(0.5);
        map.ClickButton("ComfortDeskSpot");
        Assert.Equal("Desk place: top left", map.Host.Run(() => map.Object("ComfortDeskSpot").GetComponentInChildren<Text>()!.Value));
        map.ClickButton("ComfortDesk");
        map.Host.Advance(0.5);
        Assert.Equal(ScreenSpot.TopLeft, map.Host.World.Window.Compact?.Spot);

        // Left on, desk mode comes back on at the next start, at the place chosen.
        using var again = new MainMap(map.Host.Restart());
        Assert.Equal(ScreenSpot.TopLeft, again.Host.World.Window.Compact?.Spot);
    }

    /// <summary>Whether desk mode was left on or off is kept from start to start; settings from before it was kept start off.</summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void DeskModeIsAsThePlayerLeftIt(int presses, bool onAtNextStart)
    {
        using var map = new MainMap();
        if (presses < 0) map.Host.Run(() => map.Host.Settings.DeleteKey(DeskMode.OnKey));
        for (int i = 0; i < presses; i++) Press(map, Key.D);
        map.Host.Quit();

        using var again = new MainMap(map.Host.Restart());
        Assert.Equal(onAtNextStart, again.Host.Run(() => DeskMode.Instance!.IsOn));
        Assert.Equal(onAtNextStart, again.Host.World.Window.Compact != null);
        Assert.Equal(!onAtNextStart, HudShown(again));
        // Whatever it started as, the key still turns it the other way.
        Press(again, Key.D);
        Assert.Equal(!onAtNextStart, again.Host.Run(() => DeskMode.Instance!.IsOn));
    }

    [Fact]
    public void ATamperedDeskModeSettingStartsOff()
    {
        using var map = new MainMap();
        map.Host.Settings.SetString(DeskMode.OnKey, "yes");
        map.Host.Quit();
        using var again = new MainMap(map.Host.Restart());
        Assert.False(again.Host.Run(() => DeskMode.Instance!.IsOn));
        Assert.DoesNotContain(again.Host.Log, l => l.Level == Lapyard.Platform.Services.LogLevel.Error);
    }

    [Fact]
    public void TheStripPaysWhatTheWholeMapPays()
    {
        Value Play(bool desk)
        {
            using var map = new MainMap();
            for (int i = 0; i < 3; i++)
            {
                var car = map.Place(i, 2);
                map.Host.Run(() => car.HandleRaceStart(false));
            }
            if (desk) Press(map, Key.D);
            else map.Host.Advance(0.3);
            map.Host.Advance(120);
            // Cars on the track keep the strip drawing as they move.
            Assert.Equal(desk, map.Host.World.Window.Animating);
            return map.Game.CurrCurrency;
        }
        Assert.Equal(Play(desk: false).ToString(), Play(desk: true).ToString());
    }
}
