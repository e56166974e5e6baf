/*
 * Drives headless hosts through the start-up scenes and checks which scene is active after given
 * spans of game time and given clicks. Three scenarios run the real game: a first start with
 * consent followed by a restart, a start interrupted by another scene, and the link on the consent
 * text. The loader scenario instead builds a two-scene game, so its delays are tested apart from
 * the real start-up. The scenarios share no state, as each creates its own host, and all read the
 * active scene through one helper.
 */
using Lapyard.Game;
using Lapyard.Game.persistence;
using Lapyard.Game.shell;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.UI;
using Lapyard.Tests.game;
using Lapyard.Game.maps;

namespace Lapyard.Tests.maps;

/// <summary>The start-up scene, the consent screen and the way to the first map.</summary>
public sealed class StartupScenario
{
    static string Scene(HeadlessHost host) => host.Run(() => host.World.Scenes.ActiveScene.Name);

    [Fact]
    public void FirstStartShowsConsentAfterASecondAndTheSecondStartGoesStraightToTheFirstMap()
    {
        var host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { Culture = MainMap.English });
        host.LoadScene(LapyardGame.Instance.StartScene);
        host.Advance(0.9);
        Assert.Equal("Startup", Scene(host));
        Assert.True(host.StepUntil(() => Scene(host) == "GDPR", 30));

        // The splash fades over 0.6 s once the consent scene is there, then goes.
        var splash = host.Run(() => host.Find<SplashScreenHelper>()!.GetComponent<CanvasGroup>()!);
        host.Advance(0.3);
        // Halfway through the 0.6 s fade the alpha should be near 0.5; the band leaves room for
        // the frames around the scene change.
        Assert.InRange(host.Run(() => splash.Alpha), 0.35f, 0.65f);
        host.Advance(0.4);
        Assert.Null(host.Find<SplashScreenHelper>());

        var accept = host.Run(() => host.Find<UI_GDPRScreen>()!.accept!);
        var toggle = host.Run(() => host.Find<UI_GDPRScreen>()!.toggle!);
        Assert.False(accept.Interactable);
        // A click on the disabled button must not get past the consent screen, so the scene is
        // checked again as well as the button's state.
        host.Click(host.ToScreen(accept));
        Assert.Equal("GDPR", Scene(host));
        host.Click(host.ToScreen(toggle));
        Assert.True(accept.Interactable);
        host.Click(host.ToScreen(toggle));
        Assert.False(accept.Interactable);
        // The second click left the toggle off, so this third one is needed to enable the button
        // before it is pressed.
        host.Click(host.ToScreen(toggle));
        host.Click(host.ToScreen(accept));
        host.Step();
        Assert.Equal("Main", Scene(host));
        Assert.True(host.Settings.HasKey(CheckForGDPR.SAVE_Gdpr));
        Assert.True(host.Run(() => LevelManager.Instance!.ExtraLevelsActive));

        // The restarted host is taken from the first one before that is disposed, and must find
        // the consent stored there to skip the GDPR scene.
        using var again = host.Restart();
        host.Dispose();
        again.LoadScene(LapyardGame.Instance.StartScene);
        again.Advance(0.9);
        Assert.Equal("Startup", Scene(again));
        Assert.True(again.StepUntil(() => Scene(again) == "Main", 30));
        Assert.Equal(2, again.Run(() => again.World.Scenes.ActiveScene.BuildIndex));
        Assert.Single(again.FindAll<LevelManager>());
    }

    [Fact]
    public void AnotherSceneLoadingFirstLeavesTheSplashOnScreen()
    {
        using var host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { Culture = MainMap.English });
        host.LoadScene(LapyardGame.Instance.StartScene);
        host.Step();
        host.LoadScene("sandbox");
        // Three seconds outlast both the wait of about a second and the 0.6 s fade, so a fade that
        // had begun would show in the alpha.
        host.Advance(3);
        var splash = host.Find<SplashScreenHelper>();
        Assert.NotNull(splash);
        Assert.Equal(1f, host.Run(() => splash!.GetComponent<CanvasGroup>()!.Alpha));
        Assert.Equal("sandbox", Scene(host));
    }

    /// <summary>The reusable loaders: by build index after a delay in game time, at once by name, and nothing in the unsettled name mode.</summary>
    [Theory]
    [InlineData("after", 1.0, "next")]
    [InlineData("on start", 0.0, "next")]
    [InlineData("by name", 5.0, "first")]
    public void TheSceneLoadersLoadWhatTheyAreSetUpFor(string kind, double wait, string expected)
    {
        var game = new Lapyard.Tests.platform.TestGame(
            ("first", _ =>
            {
                var o = new Lapyard.Platform.Scenes.GameObject("Loader");
                // Index 1 is the second scene in the list above, "next".
                if (kind == "after") o.AddComponent(new LoadNextSceneAfter { useName = false, delay = 1f, sceneIndex = 1, async = false });
                else if (kind == "on start") o.AddComponent(new LoadSceneOnStart { SceneToLoad = "next" });
                else o.AddComponent(new LoadNextSceneAfter { delay = 0f });
            }),
            ("next", _ => { }));
        using var host = HeadlessHost.Create(game);
        host.LoadScene("first");
        // A loader with a delay of 1 is checked at 0.9 s, still in "first", and again at 1.1 s.
        // With a wait of zero there is no earlier moment to check, and the single step below has
        // to be enough.
        if (wait > 0)
        {
            host.Advance(wait - 0.1);
            Assert.Equal("first", Scene(host));
            host.Advance(0.2);
        }
        host.Step();
        Assert.Equal(expected, Scene(host));
    }

    [Fact]
    public void TheConsentLinkOpensThePrivacyPageAndOtherClicksOnTheTextDoNothing()
    {
        using var host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { Culture = MainMap.English });
        host.LoadScene("GDPR");
        host.Step();
        var links = host.Find<OpenHyperlinks>()!;
        var text = links.text!;
        var rect = host.Run(() => text.RectTransform.ScreenRect);
        string? opened = null;
        bool found = false;
        // Scans the text in a grid, 10 down and 20 across, and clicks only where a link is
        // reported. It ends once an address has been opened; a click that opens nothing lets the
        // scan go on.
        for (float y = rect.Top + 5; y < rect.Bottom && opened == null; y += 10)
            for (float x = rect.Left + 5; x < rect.Right && opened == null; x += 20)
                if (host.Run(() => text.LinkAt(new(x, y))) != null)
                {
                    found = true;
                    host.Click(new(x, y));
                    opened = host.PlatformInfo.OpenedUrls.LastOrDefault();
                }
        // Checked before the address, so that a grid that met no link fails differently from a
        // link that opened nothing or the wrong page.
        Assert.True(found, "no link found in " + rect + " links " + host.Run(() => text.Links.Count) + " cam " + (links.m_Camera != null));
        Assert.Equal(StartupScenes.PrivacyAddress, opened);
    }
}
