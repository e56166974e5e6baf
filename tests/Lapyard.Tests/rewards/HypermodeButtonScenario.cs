/*
 * Presses the hypermode button on a headless map and checks how it moves between starting a boost,
 * offering an extension, being disabled and hiding. A press requests a video whose reward arrives
 * some frames later, so the tests step the host before reading the controller, the button and the
 * overlay. Remaining time is set through GrantHypermode or written straight to
 * currHypermodeDuration to reach a state without waiting. The last test covers the badge that
 * marks a finished hypermode.
 */
using Lapyard.Game.economy;
using Lapyard.Game.rewards;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.UI;
using Lapyard.Tests.game;

namespace Lapyard.Tests.rewards;

/// <summary>The hypermode button on the map: start, extension, disabled, and the finished badge.</summary>
public sealed class HypermodeButtonScenario
{
    static ZN_AdController Boosts(MainMap map) => map.Host.Run(() => ZN_AdController.Instance!);
    static Button HyperButton(MainMap map) => map.Object("HypermodeButton").GetComponent<Button>()!;

    [Fact]
    public void PressingTheButtonWithAVideoStartsSixtySecondsOfHypermodeWithSoundAndOverlay()
    {
        using var map = new MainMap();
        map.ClickButton("HypermodeButton");
        map.Host.Step(3);
        Assert.False(Boosts(map).CanUseHyperMode);
        Assert.InRange(Boosts(map).currHypermodeDuration, 59.9f, 60f);
        Assert.True(map.Object("HyperModeCanvas").ActiveSelf);
        Assert.Equal(1, map.Played("sfx_hyper"));
        // The sound plays a second time within these 2.6 s, while the haptic count stays at the
        // one key press.
        map.Host.Advance(2.6);
        Assert.Equal(2, map.Played("sfx_hyper"));
        Assert.Equal(1, map.Host.Haptics.KeyPresses);
        // Under 150 s left and a video ready: the button already offers the extension.
        Assert.True(map.Game.HypermodeButtonOffersExtension);
        map.Host.Ads.Ready = false;
        map.Host.Step();
        Assert.False(HyperButton(map).Interactable);
        Assert.False(map.Game.HypermodeButtonOffersExtension);
    }

    /// <summary>
    /// 149 s is under the limit, so a press gives 149 + 150 = 299. 200 s is over it, so the button
    /// is disabled and the press leaves the time at 200.
    /// </summary>
    [Theory]
    [InlineData(149f, true, 299f)]
    [InlineData(200f, false, 200f)]
    public void BelowOneHundredFiftySecondsTheButtonOffersAnExtensionOfOneHundredFifty(float left, bool offered, float afterPress)
    {
        using var map = new MainMap();
        map.Host.Run(() => Boosts(map).GrantHypermode(left));
        map.Host.Step();
        Assert.Equal(offered, HyperButton(map).Interactable);
        Assert.Equal(offered, map.Game.HypermodeButtonOffersExtension);
        // The start and extension handlers take each other's place. If one were added beside the
        // other, a single press would run both.
        Assert.Equal(1, HyperButton(map).OnClick.ListenerCount);
        map.ClickButton("HypermodeButton");
        map.Host.Step(3);
        // The 0.2 s margin covers the frames that ran since the grant.
        Assert.InRange(Boosts(map).currHypermodeDuration, afterPress - 0.2f, afterPress);
        Assert.Equal(offered ? 1 : 0, map.Host.Ads.ShowCount); // a disabled button shows no video

        // Run out: the button turns back into a start button with one handler.
        map.Host.Run(() => Boosts(map).currHypermodeDuration = 0.01f);
        map.Host.Step(3);
        Assert.False(map.Game.HypermodeButtonOffersExtension);
        Assert.True(HyperButton(map).Interactable);
        Assert.Equal(1, HyperButton(map).OnClick.ListenerCount);
    }

    [Fact]
    public void AnExtensionCompletedAfterHypermodeRanOutStartsAFreshOne()
    {
        using var map = new MainMap();
        map.ClickButton("HypermodeButton");
        map.Host.Step(3);
        map.Host.Run(() => Boosts(map).currHypermodeDuration = 0.01f);
        map.Host.Step(2);
        Assert.True(Boosts(map).CanUseHyperMode);
        // Stands for an extension video that finishes too late. With nothing left to extend, it
        // gives the 60 s of a fresh start, not the extension's 150.
        map.Host.Run(() => map.Game.CompletedHypermodeExtension(true));
        Assert.False(Boosts(map).CanUseHyperMode);
        Assert.Equal(60f, Boosts(map).currHypermodeDuration, 3);
    }

    [Fact]
    public void WithoutAVideoTheButtonSaysSoAndHides()
    {
        using var map = new MainMap();
        map.Host.Ads.Ready = false;
        map.ClickButton("HypermodeButton");
        map.Host.Step();
        Assert.Equal("Sorry, Ad is not available", map.Toast);
        Assert.False(map.Object("HypermodeButton").ActiveSelf);
        Assert.Equal(0, map.Host.Ads.ShowCount);
    }

    [Fact]
    public void AMapLeftDuringHypermodeShowsThePulsingBadgeForThreeSecondsAndAStartHidesIt()
    {
        using var map = new MainMap();
        map.Host.Run(() => map.Game.MarkHypermodeFinished());
        map.Host.Step();
        var badge = map.Object("HypermodeIndicator");
        Assert.True(badge.ActiveSelf);
        Assert.True(badge.GetComponent<HypermodeIndicator>()!.IsPulsing);
        // 2.8 s and the frame before it stay inside the three seconds; the 0.3 s that follow carry
        // the total past them.
        map.Host.Advance(2.8);
        Assert.True(badge.ActiveSelf);
        map.Host.Advance(0.3);
        Assert.False(badge.ActiveSelf);

        map.Host.Run(() => map.Game.MarkHypermodeFinished());
        map.Host.Step();
        // Only a few frames pass from here, far fewer than the badge's three seconds, so its
        // hiding must come from the start.
        map.ClickButton("HypermodeButton");
        map.Host.Step(3);
        Assert.False(badge.ActiveSelf);
    }
}
