/*
 * Drives the comfort panel on a headless map and checks where its choices end up. The first test
 * clicks through the settings menu into the panel, then reads the settings store, the save file
 * and a popup's scale. The other two write a setting directly, quit, and build a second map from
 * the restarted host, so they show that a stored choice takes effect without the panel being
 * opened.
 */
using System.Numerics;
using Lapyard.Platform.Tweens;
using Lapyard.Game.comfort;
using Lapyard.Tests.game;

namespace Lapyard.Tests.comfort;

public sealed class ComfortMenuScenario
{
    [Fact]
    public void TheMorePanelOpensFromTheSettingsMenuAndItsChoicesLiveInTheSettingsStore()
    {
        using var map = new MainMap();
        map.ClickButton("SettingsButton");
        map.Host.Advance(0.5);
        var more = map.Object("MoreRow").Children.First(c => c.Name == "Switch");
        map.Host.Click(map.Host.ToScreen(more));
        map.Host.Advance(0.5);
        Assert.True(map.Host.Run(() => ComfortMenu.Instance!.IsOpen));
        Assert.Equal("Numbers: 12,346K", map.Host.FindObject("ComfortNotation")!.GetComponentInChildren<Lapyard.Platform.UI.Text>()!.Value);

        // Saved explicitly before the first choice, so that the comparison below has a baseline:
        // the choices belong to the settings store and must leave data.txt as it was.
        map.Host.Run(() => Lapyard.Game.persistence.DataController.Instance!.Save());
        string save = File.ReadAllText(Path.Combine(map.Host.DataDir, "data.txt"));
        map.ClickButton("ComfortNotation");
        map.Host.Advance(0.6);
        map.ClickButton("ComfortUiScale");
        map.Host.Advance(0.6);
        map.ClickButton("ComfortMotion");
        map.Host.Advance(0.6);
        var settings = map.Host.World.Services.Settings;
        Assert.Equal((int)Notation.Scientific, settings.GetInt(NumberNotation.SettingsKey));
        Assert.Equal(110, settings.GetInt(ComfortMenu.UiScaleKey));
        Assert.Equal(1, settings.GetInt(ComfortMenu.ReducedMotionKey));
        Assert.Equal(save, File.ReadAllText(Path.Combine(map.Host.DataDir, "data.txt")));
        // The stored scale is a percentage: 110 / 100 gives a local scale of 1.1, seen here on
        // another popup and without a restart.
        Assert.Equal(1.1f, map.Host.FindObject("ShopPopup")!.Transform.LocalScale.X, 3);

        map.ClickButton("ComfortClose");
        map.Host.Advance(0.5);
        Assert.False(map.Host.Run(() => map.Game.UIIsOpen));
    }

    [Fact]
    public void AStoredUiScaleSizesThePopupsWhenTheMapOpens()
    {
        using var map = new MainMap();
        map.Host.Run(() => map.Host.World.Services.Settings.SetInt(ComfortMenu.UiScaleKey, 90));
        map.Host.Quit();
        using var again = new MainMap(map.Host.Restart());
        Assert.Equal(0.9f, again.Host.FindObject("ShopPopup")!.Transform.LocalScale.X, 3);
        // The backdrop is a child of the scaled popup, so it carries the inverse scale: 0.9 × (1 /
        // 0.9) = 1, which keeps it at full size.
        Assert.Equal(1 / 0.9f, again.Host.FindObject("ShopPopup")!.Children.First(c => c.Name == "Backdrop").Transform.LocalScale.X, 3);
    }

    [Fact]
    public void ReducedMotionKeepsShakesStillAndDropsParticlesWhileTweensStillEnd()
    {
        using var map = new MainMap();
        map.Host.Run(() => map.Host.World.Services.Settings.SetInt(ComfortMenu.ReducedMotionKey, 1));
        map.Host.Quit();
        using var again = new MainMap(map.Host.Restart());
        var balance = again.Object("BalancePill");
        var start = balance.Transform.LocalPosition;
        bool done = false;
        again.Host.Run(() => again.Host.World.Tweens.ShakePosition(balance, 0.5f, 0.3f).OnComplete(() => done = true));
        again.Host.Advance(0.25);
        // Read part-way through the tween, so an equal position means that the shake never moved
        // the pill, not that it had already come back.
        Assert.Equal(start, balance.Transform.LocalPosition);
        again.Host.Advance(0.5);
        // The tween must still complete under reduced motion, because code waiting on OnComplete
        // would otherwise never go on.
        Assert.True(done);
        var emitter = again.Host.Run(() => again.Host.FindAll<Lapyard.Platform.Rendering.ParticleEmitter>()[0]);
        again.Host.Run(() => emitter.Play());
        Assert.Equal(0, again.Host.Run(() => emitter.ParticleCount));
    }
}
