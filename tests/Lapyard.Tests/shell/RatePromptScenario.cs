using Lapyard.Game;
using Lapyard.Game.shell;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Input;
using Lapyard.Platform.Scenes;
using Lapyard.Tests.platform;
using Lapyard.Tests.game;

namespace Lapyard.Tests.shell;

/// <summary>The rate prompt's counters and answers, as they survive restarts.</summary>
public class RatePromptScenario
{
    static ImprovedRateUsPrompt? Prompt(MainMap map) => map.Host.Run(() => ImprovedRateUsPrompt.Instance);

    static void Request(MainMap map)
    {
        map.Host.Run(() => Prompt(map)!.RequestRateUs());
        map.Host.Step(20);
    }

    static void Press(MainMap map, string button)
    {
        var panel = map.Object("RateUsPrompt").Children.First(c => c.Name == "Panel");
        map.Host.Click(map.Host.ToScreen(panel.Children.First(c => c.Name == button)));
    }

    /// <summary>Shown on the first request; after "later" three requests count and re-arm it, then every second request shows it.</summary>
    [Fact]
    public void LaterBringsThePromptBackByTheTryCount()
    {
        using var map = new MainMap();
        var shown = new List<bool>();
        for (int i = 0; i < 9; i++)
        {
            Request(map);
            bool active = Prompt(map)!.IsActive;
            shown.Add(active);
            if (!active) continue;
            Assert.True(map.Object("RateUsPrompt").ActiveSelf);
            Assert.True(map.Game.UIIsOpen);
            Press(map, "Later");
            Assert.Equal("THANK YOU FOR YOUR TIME!", map.Label("ThankYou"));
            map.Host.Advance(1.6);
            Assert.False(map.Object("RateUsPrompt").ActiveSelf);
            Assert.False(map.Game.UIIsOpen);
        }
        Assert.Equal([true, false, false, false, true, false, true, false, true], shown);
        Assert.Equal(5, map.Host.Settings.GetInt(ImprovedRateUsPrompt.TryCountKey));
        Assert.Equal(9, Prompt(map)!.Requests);
    }

    /// <summary>Rate opens the store page; only with a network it counts as rated and the prompt goes for good.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RatingWithoutANetworkLetsThePromptComeBack(bool network)
    {
        using var map = new MainMap();
        map.Host.PlatformInfo.NetworkReachable = network;
        Request(map);
        Press(map, "Rate");
        Assert.Equal(["https://example.com/lapyard"], map.Host.PlatformInfo.OpenedUrls);
        Assert.Equal("THANK YOU FOR RATING US!", map.Label("ThankYou"));
        Assert.Equal(network ? 1 : 0, map.Host.Settings.GetInt(ImprovedRateUsPrompt.ShownKey));
        map.Host.Advance(2);
        Assert.Equal(!network, Prompt(map) != null);

        using var again = new MainMap(map.Host.Restart());
        Assert.Equal(!network, Prompt(again) != null);
    }

    /// <summary>"Never" is written at once: a game killed right after the press never shows the prompt again.</summary>
    [Fact]
    public void NeverHoldsAcrossARestartEvenWhenKilledRightAfter()
    {
        using var map = new MainMap();
        Request(map);
        Press(map, "Never");
        // No quit, no save: the next run starts from what is on disk.
        using var again = new MainMap(map.Host.Restart());
        Assert.Null(Prompt(again));
        Assert.Null(again.Host.FindObject("RateUsPrompt"));
    }

    /// <summary>Once an answer is given the panel is hiding, and its buttons do nothing.</summary>
    [Fact]
    public void ButtonsDoNothingWhileThePanelHides()
    {
        using var map = new MainMap();
        Request(map);
        Press(map, "Later");
        map.Host.Step(5);
        Press(map, "Never");
        Press(map, "Rate");
        Assert.Equal(0, map.Host.Settings.GetInt(ImprovedRateUsPrompt.ShownKey));
        Assert.Empty(map.Host.PlatformInfo.OpenedUrls);
        Assert.Equal("THANK YOU FOR YOUR TIME!", map.Label("ThankYou"));
    }

    /// <summary>A switched-off or answered prompt is absent from the map.</summary>
    [Theory]
    [InlineData(ImprovedRateUsPrompt.EnabledKey, 0, false)]
    [InlineData(ImprovedRateUsPrompt.ShownKey, 1, false)]
    [InlineData(ImprovedRateUsPrompt.EnabledKey, 1, true)]
    [InlineData(ImprovedRateUsPrompt.ShownKey, 2, true)]
    public void StoredAnswersDecideWhetherThePromptExists(string key, int value, bool exists)
    {
        var host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { Culture = MainMap.English });
        host.Settings.SetInt(key, value);
        using var map = new MainMap(host);
        Assert.Equal(exists, Prompt(map) != null);
    }

    /// <summary>The development switch forgets every stored answer at start, and Space asks for the prompt.</summary>
    [Fact]
    public void TheDevelopmentSwitchForgetsAnswersAndSpaceAsks()
    {
        using var host = HeadlessHost.Create(new UiTestGame(_ => new GameObject("Prompt").AddComponent(new ImprovedRateUsPrompt { development = true })), new HeadlessOptions());
        host.Settings.SetInt(ImprovedRateUsPrompt.ShownKey, 1);
        host.Settings.SetInt(ImprovedRateUsPrompt.CanRequestKey, 0);
        host.LoadScene("UiTest");
        host.Step();
        var prompt = host.Run(() => ImprovedRateUsPrompt.Instance);
        Assert.NotNull(prompt);
        Assert.False(host.Settings.HasKey(ImprovedRateUsPrompt.ShownKey));
        Assert.False(prompt.IsActive);
        host.PressKey(Key.Space);
        host.Step();
        Assert.True(prompt.IsActive);
    }
}
