/*
 * Checks how Options.Parse turns a command line into settings. It returns a pair: on success the
 * options with a null error, on refusal null options with a message, and the tests check one side
 * or both. Environment variables come in through a lookup function, so the default data folder can
 * be tested without changing those of the test process.
 */
using Lapyard.Desktop;

namespace Lapyard.Tests.desktop;

public sealed class OptionsTests
{
    /// <summary>
    /// For a name not in the list, FirstOrDefault gives an empty tuple whose Value is null, just as
    /// an unset variable would.
    /// </summary>
    static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    [Fact]
    public void NoArgumentsGiveTheNormalGame()
    {
        var (o, error) = Options.Parse([], Env(("HOME", "/home/ann")));
        Assert.Null(error);
        Assert.Equal((540, 960), (o!.WindowWidth, o.WindowHeight));
        Assert.Equal("always", o.Ads);
        Assert.Null(o.Screenshot);
        Assert.Null(o.Scene);
        Assert.Null(o.Cohort);
        // The default folder follows these rules only outside Windows, so it is not compared
        // there.
        if (!OperatingSystem.IsWindows()) Assert.Equal("/home/ann/.local/share/Lapyard", o.DataDir);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        // "720X1280" and "Flaky" are in unusual case on purpose: the size is read all the same and
        // the ads mode comes out in lower case, while the cohort and the scene keep their
        // spelling.
        var (o, error) = Options.Parse(
            ["--data-dir", "/tmp/x", "--window", "720X1280", "--screenshot", "/tmp/s.png", "--frames", "5",
             "--ads", "Flaky", "--cohort", "B", "--scene", "sandbox", "--quit-after", "3"]);
        Assert.Null(error);
        // The expected path goes through GetFullPath as well, because on Windows "/tmp/x" gains a
        // drive letter.
        Assert.Equal(Path.GetFullPath("/tmp/x"), o!.DataDir);
        Assert.Equal((720, 1280), (o.WindowWidth, o.WindowHeight));
        Assert.Equal((Path.GetFullPath("/tmp/s.png"), 5), (o.Screenshot, o.Frames));
        Assert.Equal(("flaky", "B", "sandbox", 3), (o.Ads, o.Cohort, o.Scene, o.QuitAfter));
    }

    /// <summary>
    /// A null value puts the option last on the line with nothing after it. The row "--cohort",
    /// "--scene" checks that a following option is not swallowed as the value.
    /// </summary>
    [Theory]
    [InlineData("--window", "540")]
    [InlineData("--window", "0x960")]
    [InlineData("--window", "-540x960")]
    [InlineData("--window", "99999x960")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "-3")]
    [InlineData("--quit-after", "0")]
    [InlineData("--quit-after", "ten")]
    [InlineData("--quit-after", null)]
    [InlineData("--ads", "sometimes")]
    [InlineData("--bogus", "1")]
    [InlineData("--data-dir", null)]
    [InlineData("--scene", null)]
    [InlineData("--cohort", "--scene")]
    [InlineData("--bench-render", "Main")]
    [InlineData("--show", "cellar")]
    [InlineData("--show", "shop")]
    [InlineData("--bench-memory", null)]
    [InlineData("--bench-memory", "0")]
    [InlineData("--bench-memory", "3601")]
    [InlineData("--bench-memory", "ten")]
    public void BadValuesAreRefusedWithAMessage(string name, string? value)
    {
        string[] args = value == null ? [name] : [name, value];
        // Frames without a screenshot are refused anyway, so one is added here; otherwise these
        // rows would pass without the number ever being judged.
        if (name == "--frames") args = [.. args, "--screenshot", "/tmp/s.png"];
        var (o, error) = Options.Parse(args);
        Assert.Null(o);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    /// <summary>
    /// The scene name after --bench-render is optional. In the third row the next argument is
    /// another option, so it is not taken as the name and "busy" applies. Without the option the
    /// scene is null and BenchRender is false.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--bench-render" }, "busy")]
    [InlineData(new[] { "--bench-render", "--window", "540x960" }, "busy")]
    [InlineData(new[] { "--bench-render", "main-popup" }, "main-popup")]
    public void TheRenderBenchNamesItsScene(string[] args, string? scene)
    {
        var (o, error) = Options.Parse(args);
        Assert.Null(error);
        Assert.Equal(scene, o!.BenchScene);
        Assert.Equal(scene != null, o.BenchRender);
    }

    [Fact]
    public void AScreenToShowOpensTheFirstMapForAScreenshot()
    {
        var (o, error) = Options.Parse(["--show", "statistics", "--screenshot", "/tmp/s.png"]);
        Assert.Null(error);
        // No --scene was given, so "Main" was filled in because of --show.
        Assert.Equal(("statistics", "Main"), (o!.Show, o.Scene));
    }

    /// <summary>--scenario is the older name of --show: both take a screen or a scripted moment, alike.</summary>
    [Theory]
    [InlineData("statistics", "statistics", null, null)]
    [InlineData("desk-waiting", null, "desk-waiting", null)]
    [InlineData("idle-over-menu", null, "idle-over-menu", "A2_Main")]
    public void ScenarioIsAnotherNameForShow(string name, string? screen, string? moment, string? scene)
    {
        // Each name must give the same result under both options, filling either Show or Scenario
        // and leaving the other null. A given --scene, here "A2_Main", is kept; otherwise "Main"
        // applies.
        foreach (var option in new[] { "--show", "--scenario" })
        {
            string[] args = [.. scene == null ? [] : new[] { "--scene", scene }, option, name, "--screenshot", "/tmp/s.png"];
            var (o, error) = Options.Parse(args);
            Assert.Null(error);
            Assert.Equal((screen, moment, scene ?? "Main"), (o!.Show, o.Scenario, o.Scene));
        }
        // A moment plays in the window as well; a screen is opened only for its picture.
        Assert.Equal(moment != null, Options.Parse(["--scenario", name]).Error == null);
        // Neither call has a screenshot, so "statistics" must give an error and "desk-waiting"
        // must not.
        Assert.Equal(moment != null, Options.Parse(["--show", name]).Error == null);
        // The message for an unknown name also has to mention names that would work, scripted
        // moments included.
        Assert.Contains("desk-waiting", Options.Parse(["--show", "cellar"]).Error);
    }

    [Fact]
    public void FramesWithoutAScreenshotIsRefusedAndAScreenshotAloneWaitsASecond()
    {
        Assert.Null(Options.Parse(["--frames", "5"]).Options);
        // The default is 60 frames, which is one second at 60 frames a second.
        Assert.Equal(60, Options.Parse(["--screenshot", "/tmp/s.png"]).Options!.Frames);
    }

    /// <summary>
    /// A relative XDG_DATA_HOME is ignored, as the XDG base directory rules ask, and the folder
    /// falls back to .local/share under HOME, just as when the variable is unset.
    /// </summary>
    [Theory]
    [InlineData("/data", "/home/ann", "/data/Lapyard")]
    [InlineData("relative/dir", "/home/ann", "/home/ann/.local/share/Lapyard")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/Lapyard")]
    public void DataFolderFollowsXdgOnUnix(string? xdg, string home, string expected)
    {
        if (OperatingSystem.IsWindows()) return;
        // For null the variable is left out of the lookup altogether, not set to an empty text.
        var env = xdg == null ? Env(("HOME", home)) : Env(("HOME", home), ("XDG_DATA_HOME", xdg));
        Assert.Equal(expected, Options.DefaultDataDir(env));
    }

    [Fact]
    public void TheWholePresentAndItsPictureAreAskedFor()
    {
        // --full-present takes no value, so the --screenshot after it must still be read as an
        // option of its own.
        var (o, error) = Options.Parse(["--full-present", "--screenshot", "/tmp/s.png", "--screenshot-whole", "/tmp/w.png"]);
        Assert.Null(error);
        Assert.True(o!.FullPresent);
        Assert.Equal(Path.GetFullPath("/tmp/w.png"), o.WholeScreenshot);
        Assert.False(Options.Parse([]).Options!.FullPresent);
        // The whole picture is only accepted alongside --screenshot; on its own it is refused.
        var (none, refused) = Options.Parse(["--screenshot-whole", "/tmp/w.png"]);
        Assert.Null(none);
        Assert.Contains("--screenshot", refused);
    }
}
