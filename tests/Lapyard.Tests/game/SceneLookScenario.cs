/*
 * Runs four small scenes in a headless host and checks which sprites and colours each map ends up
 * with, and when the area postcard appears. The maps are copies of one definition, so differences
 * in look come from the few fields that are changed. Each test builds its own host through Game
 * and enters a scene through Open, then reads components or the log. The look put on shared
 * templates outlives a scene load, so tests that visit several maps depend on the order of the
 * visits within one host.
 */
using Lapyard.Game.cars;
using Lapyard.Game.content;
using Lapyard.Game.economy;
using Lapyard.Game.presentation;
using Lapyard.Game.rewards;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Lapyard.Platform.UI;
using Lapyard.Tests.platform;

namespace Lapyard.Tests.game;

/// <summary>Each map's own look on the shared pieces, and the postcard of the area a map opens.</summary>
public class SceneLookScenario
{
    /// <summary>
    /// The copy keeps the rest of Maps.Main, race points included, so the tests can look up the
    /// same objects by name in each scene.
    /// </summary>
    static readonly MapDefinition Desert = Maps.Main with { SceneName = "A2_Main", SaveSuffix = "_desert", BuildIndex = 3 };
    static readonly MapDefinition Snow = Maps.Main with { SceneName = "A3_Main", SaveSuffix = "_snow", BuildIndex = 4 };
    /// <summary>
    /// This scene name has no look of its own, which makes it the control case for what carries
    /// over from the map before.
    /// </summary>
    static readonly MapDefinition Plain = Maps.Main with { SceneName = "Plain", SaveSuffix = "_plain", BuildIndex = 5 };

    static HeadlessHost Game() => HeadlessHost.Create(
        new TestGame(("Main", MapSceneBuilder.For(Maps.Main)), ("A2_Main", MapSceneBuilder.For(Desert)), ("A3_Main", MapSceneBuilder.For(Snow)), ("Plain", MapSceneBuilder.For(Plain))),
        new HeadlessOptions { Culture = MainMap.English });

    /// <summary>
    /// The step after loading gives the scene's components a frame to apply their look; reading
    /// sprites before it could see the unthemed state.
    /// </summary>
    static void Open(HeadlessHost host, string scene)
    {
        host.LoadScene(scene);
        host.Step();
    }

    static string? StartPadSprite(HeadlessHost host) => host.FindObject("StartPad")!.GetComponent<SpriteRenderer>()!.EffectiveSprite;

    /// <summary>
    /// The theme is the part after the @ in a sprite name, so A2_Main must give
    /// "track/start@desert" and "ui/currency@desert".
    /// </summary>
    [Theory]
    [InlineData("Main", "main", "#FFFFFF")]
    [InlineData("A2_Main", "desert", "#FFE2B8")]
    [InlineData("A3_Main", "snow", "#DDF1FF")]
    public void EachMapWearsItsOwnLook(string scene, string theme, string spotColour)
    {
        using var host = Game();
        Open(host, scene);
        Assert.Equal("track/start@" + theme, StartPadSprite(host));
        var ribbons = host.FindAll<Image>().Where(i => i.GameObject.Name == "Ribbon").ToList();
        // Assert.All passes on an empty list, so this count makes sure the ribbons were really
        // found.
        Assert.True(ribbons.Count >= 4);
        Assert.All(ribbons, r => Assert.Equal("ui/ribbon@" + theme, r.Sprite));
        Assert.Equal("ui/currency@" + theme, host.FindObject("BalancePill")!.GetComponent<Image>()!.Sprite);
        Assert.Equal("ui/currency@" + theme, host.Run(() => ShopPopupController.Instance!.currency!.GameObject.Parent!.GetComponent<Image>()!.Sprite));
        var spots = host.FindAll<ParkingSpot>();
        Assert.All(spots, s => Assert.Equal(Color.FromHex(spotColour), s.GetComponent<SpriteRenderer>()!.Color));
        Assert.Contains(host.Log, l => l.Text == "Updating parking spots:" + spots.Count);
        // No truck is spawned here: the reward text is reached through the controller's goldTruck
        // reference, so the check covers what later trucks will show.
        var rewardText = host.Run(() => RandomRewardController.Instance!.goldTruck!.GetComponent<GoldTruck>()!.rewardTextObject!);
        Assert.Equal("ui/currency@" + theme, rewardText.GetComponentInChildren<Image>(true)!.Sprite);
    }

    /// <summary>A map without a look of its own keeps the shared look the previous map left.</summary>
    [Fact]
    public void AMapThatReSkinsNothingKeepsThePreviousLook()
    {
        using var host = Game();
        Open(host, "A2_Main");
        Open(host, "Plain");
        Assert.Equal("track/start@desert", StartPadSprite(host));
        // The balance pill is back to its plain sprite while the start pad is still desert, so
        // only the shared pieces carry a look over.
        Assert.Equal("ui/pill", host.FindObject("BalancePill")!.GetComponent<Image>()!.Sprite);
        Open(host, "A3_Main");
        // The snow look must replace the desert one, not add a second suffix to it.
        Assert.Equal("track/start@snow", StartPadSprite(host));
    }

    [Fact]
    public void ATemplateWithoutAnImageIsLeftAsItIsWithAWarning()
    {
        using var host = Game();
        Open(host, "Main");
        host.Run(() =>
        {
            // The template has a SpriteRenderer but no Image, and the change needs an Image to act
            // on.
            var bare = GameObject.CreateTemplate("Bare");
            bare.AddComponent(new SpriteRenderer { Sprite = "crate" });
            new GameObject("Look").AddComponent(new SceneDependentGraphics { active = true, PrefabChanges = [new PrefabChange(bare, "gift")] });
        });
        host.Step();
        Assert.Contains(host.Log, l => l.Level == LogLevel.Warning && l.Text == "Prefab Bare has no image to change");
    }

    /// <summary>Reaching level 14 on the first two maps shows the car, then the postcard of the next area; level 15 only the car; the last map has none.</summary>
    [Theory]
    [InlineData("Main", "postcard/desert")]
    [InlineData("A2_Main", "postcard/snow")]
    [InlineData("A3_Main", null)]
    public void TheAreaPostcardFollowsTheCarOfItsLevel(string scene, string? postcard)
    {
        using var host = Game();
        Open(host, scene);
        var game = host.Run(() => GameController.Instance!);
        var popup = host.Run(() => UnlockPopupController.Instance!);
        host.Run(() =>
        {
            // Levels 1 to 13 are unlocked with false so that they open no popup; the count of 1
            // below then belongs to level 14 alone.
            for (int l = 1; l < 14; l++) game.UnlockCar(l, false);
            game.UnlockCar(14, true);
        });
        host.Advance(0.5);
        // The car comes first: the postcard waits for its popup to close.
        Assert.True(popup.unlockedObject!.GameObject.ActiveSelf);
        Assert.Equal(1, popup.ShownCount);
        host.Click(host.ToScreen(host.FindObject("UnlockPopup")!.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == "Close")));
        host.Advance(0.5);
        // Closing the car popup lets the waiting postcard open it again; on the last map it stays
        // closed and areaUnlocked stays false.
        Assert.Equal(postcard != null, popup.IsActive);
        Assert.Equal(postcard != null, game.areaUnlocked);
        if (postcard != null)
        {
            Assert.True(popup.postCardObject!.ActiveSelf);
            Assert.Equal(postcard, popup.postCardObject.GetComponent<Image>()!.Sprite);
            Assert.Equal("NEW AREA!", popup.title!.Value);
            // The postcard has to be closed before level 15 is unlocked, so that the next popup is
            // the car's own.
            host.Click(host.ToScreen(host.FindObject("UnlockPopup")!.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == "Close")));
            host.Advance(0.5);
        }
        // The count is taken here because the maps reach this point by different paths; the last
        // check is relative to it.
        int shown = popup.ShownCount;
        host.Run(() => game.UnlockCar(15, true));
        host.Advance(0.5);
        Assert.True(popup.unlockedObject.GameObject.ActiveSelf);
        Assert.Equal("NEW CAR!", popup.title!.Value);
        // Asking for the area popup directly after level 15 must show nothing, so the count rises
        // by one for the car only.
        host.Run(() => { popup.HideUnlockPopup(); popup.ShowAreaUnlock(); });
        Assert.Equal(shown + 1, popup.ShownCount);
    }
}
