/*
 * Checks the services a headless host offers the game (settings, ads, haptics, keyboard,
 * resources) and the temporary folders such hosts use. The event and keyboard tests record what
 * happens in a list while the host is stepped, then compare the whole list, so a missing, extra or
 * misplaced entry fails. The resource and folder tests work on real files and remove what they
 * make. The last test searches the test sources themselves for temporary folders made outside the
 * run folder.
 */
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Input;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;

namespace Lapyard.Tests.platform;

public class HeadlessServiceTests
{
    [Fact]
    public void SettingsSetToWhatTheyHoldAreNotWrittenAgain()
    {
        var dir = TemporaryDataFolders.MakeCreated("settings");
        try
        {
            // The counter sits between the settings store and the folder, so it sees real writes
            // and not calls to Save.
            var files = new CountingFiles(new FolderFileStore(dir));
            var settings = new JsonSettingsStore(files, new CapturingLog());
            settings.SetInt("SpinCount", 3);
            settings.SetString("SpinAt", "42");
            settings.Save();
            // Two changed keys and one Save make a single write.
            Assert.Single(files.Writes);
            // Same values and same kinds, so this Save writes nothing and the count stays at 1.
            // The changes of kind and of value below take it to 2 and then 3.
            settings.SetInt("SpinCount", 3);
            settings.SetString("SpinAt", "42");
            settings.Save();
            Assert.Single(files.Writes);
            // A key that changes kind is a change, even with the same text.
            settings.SetString("SpinCount", "3");
            settings.Save();
            Assert.Equal(2, files.Writes.Count);
            settings.SetInt("SpinCount", 4);
            settings.Save();
            Assert.Equal(3, files.Writes.Count);
            // A second store on the same folder has to read the file, which shows that the last
            // value reached the disk.
            Assert.Equal(4, new JsonSettingsStore(new FolderFileStore(dir), new CapturingLog()).GetInt("SpinCount"));
        }
        finally { TemporaryDataFolders.Delete(dir); }
    }

    /// <summary>
    /// A click is reported only for an ad that was displayed: with DisplayFailure, clicks is true
    /// and still only "display failed" arrives.
    /// </summary>
    [Theory]
    [InlineData(AdOutcome.Reward, false, new[] { "displayed", "reward", "hidden" })]
    [InlineData(AdOutcome.Reward, true, new[] { "displayed", "clicked", "reward", "hidden" })]
    [InlineData(AdOutcome.ClosedEarly, true, new[] { "displayed", "clicked", "hidden" })]
    [InlineData(AdOutcome.DisplayFailure, true, new[] { "display failed" })]
    public void TheScriptedAdSdkRaisesItsEventsOnTheNextFrameInOrder(AdOutcome outcome, bool clicks, string[] expected)
    {
        var host = TestGame.Start(_ => { });
        var seen = new List<string>();
        var ads = host.Ads;
        ads.RewardedAdDisplayed += _ => seen.Add("displayed");
        ads.RewardedAdFailedToDisplay += (_, _) => seen.Add("display failed");
        ads.RewardedAdClicked += _ => seen.Add("clicked");
        ads.RewardedAdReceivedReward += _ => seen.Add("reward");
        ads.RewardedAdHidden += _ => seen.Add("hidden");
        ads.NextOutcome = outcome;
        ads.ClicksVideo = clicks;

        ads.ShowRewardedAd("unit");
        // Nothing is raised inside ShowRewardedAd itself; the single Step below delivers the whole
        // sequence.
        Assert.Empty(seen);
        host.Step();
        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// KeyPresses counts only presses the device performed, so without a vibrator KeyPress returns
    /// false and the count stays 0.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AKeyPressReportsWhetherTheDevicePerformedIt(bool hasVibrator, int performed)
    {
        var haptics = new RecordingHaptics { HasVibrator = hasVibrator };
        Assert.Equal(hasVibrator, haptics.KeyPress());
        Assert.Equal(performed, haptics.KeyPresses);
    }

    /// <summary>Writes down, in its step, what the keyboard says about one key that frame.</summary>
    sealed class KeyWatcher : Component, IFrameStep
    {
        public Key Key;
        public readonly List<string> Frames = new();
        public void Step()
        {
            var k = World.Keyboard;
            // Pressed and released are added independently of down or up, because a quick tap can
            // be both within one frame.
            Frames.Add((k.IsDown(Key) ? "down" : "up") + (k.WasPressed(Key) ? " pressed" : "") + (k.WasReleased(Key) ? " released" : ""));
        }
    }

    [Fact]
    public void AComponentSeesAKeyGoDownStayDownAndComeUpFrameByFrame()
    {
        var host = TestGame.Start(_ => new GameObject("w").AddComponent(new KeyWatcher { Key = Key.Space }));
        var watcher = host.Find<KeyWatcher>()!;
        host.Step();
        host.KeyDown(Key.Space);
        host.Step();
        host.KeyDown(Key.A); // another key changes nothing for this one
        host.KeyUp(Key.Space);
        host.Step();
        // KeyDown and KeyUp each run a frame of their own, so three of those calls and three Steps
        // give six entries. "pressed" and "released" last one frame each.
        Assert.Equal(["up", "down pressed", "down", "down", "up released", "up"], watcher.Frames);
    }

    [Fact]
    public void ATapBetweenTwoFramesStillCountsAsPressedAndReleased()
    {
        var host = TestGame.Start(_ => new GameObject("w").AddComponent(new KeyWatcher { Key = Key.Escape }));
        // Goes to the keyboard directly, with no frame between press and release, so the first
        // Step sees both on a key that is already up. PressKey below takes two frames, one down
        // and one up.
        host.Keyboard.Press(Key.Escape);
        host.Keyboard.Release(Key.Escape);
        host.Step(2);
        host.PressKey(Key.Escape);
        Assert.Equal(["up pressed released", "up", "down pressed", "up released"], host.Find<KeyWatcher>()!.Frames);
    }

    /// <summary>
    /// Split returns null for a refused name. Empty, "." and ".." segments are refused wherever
    /// they stand, as are backslashes and drive colons, although Linux allows both characters in
    /// file names.
    /// </summary>
    [Theory]
    [InlineData("data.txt", true)]
    [InlineData("tables/daily.json", true)]
    [InlineData("", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("../secret.txt", false)]
    [InlineData("tables/../../secret.txt", false)]
    [InlineData("tables/./daily.json", false)]
    [InlineData("tables//daily.json", false)]
    [InlineData("tables/", false)]
    [InlineData("..", false)]
    [InlineData("tables\\daily.json", false)]
    [InlineData("C:secret.txt", false)]
    [InlineData("data.txt\0", false)]
    public void OnlyPlainRelativeResourceNamesAreAccepted(string name, bool accepted) =>
        Assert.Equal(accepted, ResourceNames.Split(name) != null);

    [Fact]
    public void AFolderStoreReadsItsOwnFilesAndNothingOutsideIt()
    {
        var top = TemporaryDataFolders.Make("res");
        // The root lies one level below the top, so "../secret.txt" points at a file that really
        // exists. A false result then means the name was refused, not that the file was missing.
        var root = Path.Combine(top, "assets");
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "tables"));
            File.WriteAllText(Path.Combine(root, "tables", "daily.json"), "[1, 2]");
            File.WriteAllText(Path.Combine(top, "secret.txt"), "keep out");
            var store = new FolderResourceStore(root);

            Assert.True(store.TryReadText("tables/daily.json", out var text));
            Assert.Equal("[1, 2]", text);
            // "tables" is a folder and not a file. The last name is absolute, and Path.Combine
            // would drop the root in front of it, so simply joining the paths would reach the
            // secret.
            foreach (var absent in new[] { "tables/missing.json", "tables", "../secret.txt", Path.Combine(top, "secret.txt") })
                Assert.False(store.TryReadText(absent, out _), absent);
        }
        finally { Directory.Delete(top, recursive: true); }
    }

    [Fact]
    public void TheHeadlessHostReadsResourcesFromItsOptionsOrTheShippedAssets()
    {
        // Resources given in the options replace the shipped assets, which is why the font licence
        // is not found below. A name that climbs out is refused even though the dictionary holds
        // it.
        var given = HeadlessHost.Create(new TestGame(("s", _ => { })), new HeadlessOptions
        {
            Resources = new Dictionary<string, string> { ["tables/daily.json"] = "{}", ["../up.txt"] = "x" },
        });
        Assert.True(given.Run(() => given.World.Services.Resources.TryReadText("tables/daily.json", out var t) && t == "{}"));
        Assert.False(given.Resources.TryReadText("../up.txt", out _));
        Assert.False(given.Resources.TryReadText("fonts/OFL.txt", out _));

        var shipped = HeadlessHost.Create(new TestGame(("s", _ => { })));
        Assert.True(shipped.Resources.TryReadText("fonts/OFL.txt", out var licence));
        Assert.Contains("Open Font License", licence);
        // A restarted host keeps reading the shipped assets.
        Assert.True(shipped.Restart().Resources.TryReadText("fonts/OFL.txt", out _));
    }
}

/// <summary>The data folders headless hosts make go away, even those of a test run that was killed.</summary>
public sealed class TemporaryDataFolderTests
{
    [Fact]
    public void AHostsOwnFolderGoesWithItAndAKilledRunsFolderWithTheNextRun()
    {
        // The Unix command "true" exits at once and leaves the id of a process that has ended. A
        // folder named after it looks like one left by a killed run.
        using var dead = System.Diagnostics.Process.Start("true")!;
        dead.WaitForExit();
        var leftover = Path.Combine(Path.GetTempPath(), "lapyard-test-run-" + dead.Id);
        Directory.CreateDirectory(Path.Combine(leftover, "data"));
        var ours = Path.Combine(Path.GetTempPath(), "lapyard-test-run-" + Environment.ProcessId);

        var host = Lapyard.Platform.Hosting.HeadlessHost.Create(new TestGame(("S", _ => { })), new());
        Assert.StartsWith(ours, host.DataDir);
        host.Files.WriteAllText("/x.txt", "x");
        host.Dispose();
        // Disposing the host removes its own data folder, while the run folder above it stays for
        // the check after the sweep.
        Assert.False(Directory.Exists(host.DataDir));

        Lapyard.Platform.Hosting.TemporaryDataFolders.SweepLeftovers();
        Assert.False(Directory.Exists(leftover));
        Assert.True(Directory.Exists(ours), "the sweep took the folder of a process still running");
    }

    /// <summary>
    /// A folder a test makes straight in the temporary directory outlives a killed run; every one
    /// goes through the run folder instead. Only this class names the run folders themselves.
    /// </summary>
    [Fact]
    public void NoTestMakesAFolderOutsideTheRunFolder()
    {
        // Climbs until a folder holds the solution file. Past the top of the file system root
        // becomes null, and the assertion below reports that.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Lapyard.sln"))) root = root.Parent;
        Assert.NotNull(root);
        var loose = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root.FullName, "tests"), "*.cs", SearchOption.AllDirectories))
        {
            // This source contains the searched words itself, so it is left out along with
            // generated code under obj.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.EndsWith("HeadlessServiceTests.cs")) continue;
            var text = File.ReadAllText(file);
            // A plain text search, so even a mention in a comment counts.
            if (text.Contains("GetTempPath()") || text.Contains("CreateTempSubdirectory(")) loose.Add(Path.GetRelativePath(root.FullName, file));
        }
        Assert.Empty(loose);
    }
}
