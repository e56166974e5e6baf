using System.Numerics;
using Lapyard.Game.shell;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.UI;
using Lapyard.Tests.game;
using Lapyard.Tests.platform;

namespace Lapyard.Tests.shell;

/// <summary>The game's buttons: the click filter, the state events and tints, and holding to repeat.</summary>
public class SmartButtonTests
{
    static readonly Vector2 Centre = new(200, 150);
    const double Frame = 1.0 / 60;

    sealed record Rig(HeadlessHost Host, SmartButton Button, List<double> Clicks);

    static Rig Start(SmartButton button)
    {
        var clicks = new List<double>();
        var host = UiTestGame.Start(s =>
        {
            var rt = s.Rect(s.Canvas(), "Button", 100, 100, 200, 100);
            rt.GameObject.AddComponent(new Image());
            rt.GameObject.AddComponent(button).OnClick.AddListener(() => clicks.Add(GameWorld.Current.Time.GameTime));
        });
        return new Rig(host, button, clicks);
    }

    /// <summary>A second tap within the half-second filter is ignored; one after it counts.</summary>
    [Theory]
    [InlineData(0.0, 1)]
    [InlineData(0.3, 1)]
    [InlineData(0.45, 1)]
    [InlineData(0.6, 2)]
    [InlineData(1.2, 2)]
    public void TwoTapsCountTwiceOnlyHalfASecondApart(double gap, int clicks)
    {
        var rig = Start(new SmartButton());
        rig.Host.Click(Centre);
        rig.Host.Advance(gap);
        rig.Host.Click(Centre);
        Assert.Equal(clicks, rig.Clicks.Count);
    }

    /// <summary>Blocking from code holds for its length; resetting lets the next tap through at once.</summary>
    [Fact]
    public void BlockingAndResettingFromCode()
    {
        var rig = Start(new SmartButton());
        Assert.Equal(SmartCore.BlockResult.Succeeded, rig.Host.Run(() => rig.Button.BlockInteraction(2f)));
        Assert.Equal(SmartCore.BlockResult.Failed, rig.Host.Run(() => rig.Button.BlockInteraction(2f)));
        rig.Host.Click(Centre);
        rig.Host.Advance(1);
        rig.Host.Click(Centre);
        Assert.Empty(rig.Clicks);
        rig.Host.Run(() => rig.Button.core.ResetInteraction());
        rig.Host.Click(Centre);
        Assert.Single(rig.Clicks);
    }

    /// <summary>A disabled button takes neither taps nor holds, with or without a filter.</summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void ADisabledButtonIgnoresClicksAndHolds(float delay)
    {
        var rig = Start(new SmartButtonHoldable { core = { delayInteraction = delay } });
        rig.Button.Interactable = false;
        rig.Host.Click(Centre);
        rig.Host.PointerDown(Centre);
        rig.Host.Advance(2);
        Assert.False(((SmartButtonHoldable)rig.Button).IsPressing);
        rig.Host.PointerUp(Centre);
        Assert.Empty(rig.Clicks);
    }

    /// <summary>Without a filter a held button repeats after 0.15 s, then 0.10 s, 0.05 s, then as fast as every 0.02 s allows.</summary>
    [Fact]
    public void AHeldButtonRepeatsAtARisingRate()
    {
        var rig = Start(new SmartButtonHoldable { core = { delayInteraction = 0f } });
        rig.Host.PointerDown(Centre);
        double pressed = rig.Host.World.Time.GameTime;
        rig.Host.Advance(1);
        var gaps = rig.Clicks.Prepend(pressed).Zip(rig.Clicks, (a, b) => b - a).ToList();
        // Each wait ends on the first frame at or after it: up to one frame late, never early.
        Assert.InRange(gaps[0], 0.15 - 1e-6, 0.15 + Frame + 1e-6);
        Assert.InRange(gaps[1], 0.10 - 1e-6, 0.10 + Frame + 1e-6);
        Assert.InRange(gaps[2], 0.05 - 1e-6, 0.05 + Frame + 1e-6);
        Assert.All(gaps.Skip(3), g => Assert.InRange(g, 0.02 - 1e-6, 2 * Frame + 1e-6));
        Assert.True(rig.Clicks.Count > 20);

        // Letting go stops the repeats; the release over the button is one more (unfiltered here) click.
        int held = rig.Clicks.Count;
        rig.Host.PointerUp(Centre);
        rig.Host.Advance(1);
        Assert.Equal(held + 1, rig.Clicks.Count);
    }

    /// <summary>With the default filter a held button clicks at most twice a second.</summary>
    [Fact]
    public void AHeldButtonWithTheFilterClicksAtMostTwiceASecond()
    {
        var rig = Start(new SmartButtonHoldable());
        rig.Host.PointerDown(Centre);
        rig.Host.Advance(3);
        rig.Host.PointerUp(Centre);
        Assert.InRange(rig.Clicks.Count, 5, 6);
        Assert.All(rig.Clicks.Zip(rig.Clicks.Skip(1), (a, b) => b - a), g => Assert.True(g >= 0.5 - 1e-9, $"gap {g}"));
    }

    /// <summary>Sliding off a held button stops its repeats.</summary>
    [Fact]
    public void LeavingAHeldButtonStopsTheRepeats()
    {
        var rig = Start(new SmartButtonHoldable { core = { delayInteraction = 0f } });
        rig.Host.PointerDown(Centre);
        rig.Host.Advance(0.5);
        rig.Host.PointerMove(new Vector2(900, 900));
        rig.Host.Step();
        int count = rig.Clicks.Count;
        rig.Host.Advance(1);
        Assert.Equal(count, rig.Clicks.Count);
        Assert.False(((SmartButtonHoldable)rig.Button).IsPressing);
    }

    /// <summary>State events come only with events switched on; the tint of each state is reported either way.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void StatesRaiseEventsAndReportTheirTint(bool useEvents)
    {
        var seen = new List<string>();
        var tints = new List<Color>();
        var button = new SmartButton { core = { useEvents = useEvents } };
        button.core.onPressed.AddListener(() => seen.Add("pressed"));
        button.core.onNormal.AddListener(() => seen.Add("normal"));
        button.core.onDisabled.AddListener(() => seen.Add("disabled"));
        button.core.onColorTint.AddListener(tints.Add);
        var rig = Start(button);
        seen.Clear();
        tints.Clear();

        rig.Host.PointerDown(Centre);
        rig.Host.PointerUp(Centre);
        rig.Host.Run(() => rig.Button.Interactable = false);
        Assert.Equal(useEvents ? new[] { "pressed", "normal", "disabled" } : [], seen);
        Assert.Equal([ColorBlock.Default.PressedColor, ColorBlock.Default.NormalColor, ColorBlock.Default.DisabledColor], tints);
    }

    /// <summary>Buy on the map is held to repeat: a 1.4 s hold buys three cars, two taps 0.3 s apart one.</summary>
    [Fact]
    public void TheBuyButtonRepeatsWhileHeldWithinItsFilter()
    {
        using var map = new MainMap();
        var buy = map.Host.ToScreen(map.Object("BuyButton"));
        map.Host.Click(buy);
        map.Host.Advance(0.3);
        map.Host.Click(buy);
        Assert.Equal(1, map.Game.CarsOwned);

        map.Host.Advance(1);
        map.Host.PointerDown(buy);
        map.Host.Advance(1.4);
        map.Host.PointerUp(buy);
        Assert.Equal(4, map.Game.CarsOwned);
    }
}
