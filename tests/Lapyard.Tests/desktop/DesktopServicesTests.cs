/*
 * Exercises the desktop services (clock, address opening, ads, resources, haptics, notifications,
 * settings, log and sound) with fakes and a data folder of the test's own. xUnit makes a new
 * instance for each case, so the folder and the captured log are not shared between cases. Single
 * services are built directly over fakes; tests of the services together go through Open, which
 * builds the whole set over the folder. A restart is played by building a second store or set over
 * the same folder, after the first has written what it keeps. In the clock, ad, notification and
 * delayed-sound tests time moves only by hand, through a fake clock or the seconds given to
 * Update.
 */
using System.Numerics;
using Lapyard.Desktop.Services;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;

namespace Lapyard.Tests.desktop;

public sealed class DesktopServicesTests : IDisposable
{
    readonly string dir = TemporaryDataFolders.Make("desktop");
    readonly CapturingLog log = new();

    /// <summary>
    /// xUnit calls this after each case. The check is needed because Directory.Delete throws when
    /// the folder does not exist.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// A fixed moment, so expected times such as Start.AddMinutes(30) are exact and do not depend
    /// on the machine's clock.
    /// </summary>
    static readonly DateTime Start = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);

    // ---- clock ----

    sealed class FakeDevice
    {
        /// <summary>
        /// The wall clock, which a user can set at will; Elapsed below stands for running time,
        /// which nobody can set.
        /// </summary>
        public DateTime Utc = Start;
        public TimeSpan Elapsed;
        /// <summary>
        /// Moves both clocks together, as real time does. Changing Utc alone plays someone setting
        /// the device's clock.
        /// </summary>
        public void Pass(TimeSpan t) { Utc += t; Elapsed += t; }
    }

    /// <summary>
    /// The shift is where the device's clock stands at the restart, relative to the last time
    /// persisted. With 9:05 stored, -60 puts the device at 9:04 and the clock must still say 9:05;
    /// 3600 puts it at 10:05 and the clock follows the device.
    /// </summary>
    [Theory]
    [InlineData(-86400.0)]
    [InlineData(-60.0)]
    [InlineData(3600.0)]
    public void ClockNeverRunsBackwardsAcrossARestart(double deviceShiftSeconds)
    {
        var files = new FolderFileStore(dir);
        var device = new FakeDevice();
        var store = new ClockStore(files, log);
        var clock = store.Open(() => device.Utc, () => device.Elapsed);
        device.Pass(TimeSpan.FromMinutes(5));
        device.Utc = device.Utc.AddDays(-2); // changed while running: ignored
        // Five minutes passed and then the wall clock lost two days, so a result of Start plus
        // five minutes shows that a running clock counts elapsed time.
        var last = clock.UtcNow;
        Assert.Equal(Start.AddMinutes(5), last);
        store.Persist();

        var next = new FakeDevice { Utc = last.AddSeconds(deviceShiftSeconds) };
        var again = new ClockStore(files, log).Open(() => next.Utc, () => next.Elapsed);
        Assert.True(again.UtcNow >= last);
        // Equality can be exact because the second device's Elapsed stays at zero.
        Assert.Equal(deviceShiftSeconds > 0 ? next.Utc : last, again.UtcNow);
    }

    /// <summary>
    /// Persist is not called here: the 30 minutes can reach the disk only through a write that
    /// Update makes by itself within the 11 seconds of frames.
    /// </summary>
    [Fact]
    public void ClockIsKeptWhileRunningSoACrashStillRemembersIt()
    {
        var files = new FolderFileStore(dir);
        var device = new FakeDevice();
        var store = new ClockStore(files, log);
        store.Open(() => device.Utc, () => device.Elapsed);
        device.Pass(TimeSpan.FromMinutes(30));
        for (int i = 0; i < 11 * 60; i++) store.Update(1f / 60f); // about 11 s of frames, then the process dies

        var back = new FakeDevice { Utc = Start.AddDays(-1) };
        var again = new ClockStore(files, log).Open(() => back.Utc, () => back.Elapsed);
        // The fake device stood still during the frames, so the stored time is exactly Start plus
        // 30 minutes; the device, now a day behind, must not win.
        Assert.Equal(Start.AddMinutes(30), again.UtcNow);
    }

    /// <summary>Given the game's writer, the clock is written beside the frame; a write the disk refuses is still said.</summary>
    [Fact]
    public void ClockHandedToTheWriterReachesTheDiskAndAFailureIsSaid()
    {
        var disk = new Lapyard.Tests.persistence.SlowDisk(new FolderFileStore(dir));
        using var writer = new FileWriter(log);
        var device = new FakeDevice();
        var store = new ClockStore(disk, log, writer);
        store.Open(() => device.Utc, () => device.Elapsed);
        device.Pass(TimeSpan.FromMinutes(30));
        // Holding the disk before Persist makes the write hang. Persist must return all the same,
        // with one write waiting on the writer's side; the hold is let go only after that was
        // seen.
        disk.Hold();
        store.Persist();
        Assert.True(SpinWait.SpinUntil(() => disk.Waiting == 1, TimeSpan.FromSeconds(5)), "the writer never reached the disk");
        Assert.False(disk.TimedOut, "the clock waited for the disk");
        disk.Release();
        // Without the flush the new store below could read the folder before the write had landed.
        Assert.True(writer.Flush());
        var back = new FakeDevice { Utc = Start.AddDays(-1) };
        Assert.Equal(Start.AddMinutes(30), new ClockStore(new FolderFileStore(dir), log).Open(() => back.Utc, () => back.Elapsed).UtcNow);

        // From here on writes fail. Persist has nothing to report at once, so the flush comes
        // before the log is searched for the warning.
        disk.Fail = new IOException("No space left on device", 28);
        store.Persist();
        writer.Flush();
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text == "Could not store the clock: No space left on device");
    }

    [Fact]
    public void UnreadableClockFileFallsBackToTheDeviceClock()
    {
        var files = new FolderFileStore(dir);
        // JSON that stops before its closing brace, like a file whose writing was cut short.
        // Opening must not throw, but start from the device's time and leave a warning.
        files.WriteAllText(ClockStore.FileName, "{\"LastUtc\": 12");
        var device = new FakeDevice();
        var clock = new ClockStore(files, log).Open(() => device.Utc, () => device.Elapsed);
        Assert.Equal(Start, clock.UtcNow);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning);
    }

    // ---- opening addresses ----

    [Theory]
    [InlineData("https://example.com/game?id=1", "https://example.com/game?id=1")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("HTTPS://Example.com/a b", "https://example.com/a%20b")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("mailto:someone@example.com", null)]
    [InlineData("ftp://example.com/x", null)]
    [InlineData("example.com", null)]
    [InlineData("--help", null)]
    [InlineData("", null)]
    public void OpenUrlOpensOnlyHttpAddresses(string url, string? opened)
    {
        // The launch comes from another thread, so the collection must be thread-safe and able to
        // wait for an item.
        var launched = new System.Collections.Concurrent.BlockingCollection<string>();
        // The delegate takes the place of the system's opener, so no browser starts, and keeps the
        // address it was handed.
        var platform = new DesktopPlatformInfo(log, (_, arg) => launched.Add(arg));
        Assert.Equal(opened != null, platform.OpenUrl(url));
        // The opener starts on a worker thread; a refused address never reaches it.
        Assert.True(launched.TryTake(out var arg, TimeSpan.FromSeconds(opened == null ? 0.2 : 30)) == (opened != null));
        // A failed TryTake leaves arg null, which is what a refused address expects. That case
        // spends its whole 0.2 s waiting, while the 30 s limit ends as soon as the address
        // arrives.
        Assert.Equal(opened, arg);
        if (opened == null) Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning);
    }

    /// <summary>An opener that takes its time to fail does not hold up the caller; its failure is logged.</summary>
    [Fact]
    public void OpeningAnAddressDoesNotWaitForTheOpener()
    {
        // Keeps the opener undecided until the test has looked at the state in between.
        using var deciding = new ManualResetEventSlim();
        var worker = new QueueLog();
        var platform = new DesktopPlatformInfo(worker, (_, _) =>
        {
            // The wait has a limit so that the worker thread is not held for good if an assertion
            // fails before Set.
            deciding.Wait(TimeSpan.FromSeconds(30));
            throw new InvalidOperationException("xdg-open exited with code 4");
        });
        Assert.True(platform.OpenUrl("https://example.com/"));
        // The opener is still blocked here, so an empty log together with the true result shows
        // that OpenUrl returned without knowing the outcome.
        Assert.Empty(worker.Lines);
        deciding.Set();
        Assert.True(worker.Lines.TryTake(out var line, TimeSpan.FromSeconds(30)));
        Assert.Contains("exited with code 4", line);
    }

    /// <summary>A log the opener's worker thread may write to while the test waits for it.</summary>
    sealed class QueueLog : ILog
    {
        public readonly System.Collections.Concurrent.BlockingCollection<string> Lines = new();
        public void Write(LogLevel level, string text) => Lines.Add(text);
    }

    // ---- ads ----

    const string Unit = "0123456789abcdef";

    /// <summary>
    /// Turns the service's events into one list of strings in the order they arrive, with the error
    /// text after the colon. It subscribes in its constructor, so it must be made before the calls
    /// whose events a test wants to see.
    /// </summary>
    sealed class AdRecorder
    {
        public readonly List<string> Events = new();
        public AdRecorder(IAdSdk ads)
        {
            ads.Initialized += _ => Events.Add("initialized");
            ads.RewardedAdLoaded += _ => Events.Add("loaded");
            ads.RewardedAdLoadFailed += (_, e) => Events.Add("load failed: " + e);
            ads.RewardedAdDisplayed += _ => Events.Add("displayed");
            ads.RewardedAdFailedToDisplay += (_, e) => Events.Add("display failed: " + e);
            ads.RewardedAdReceivedReward += _ => Events.Add("reward");
            ads.RewardedAdHidden += _ => Events.Add("hidden");
            ads.RewardedAdClicked += _ => Events.Add("clicked");
        }
    }

    /// <summary>
    /// Plays the given time in frames of 0.1 s, overlay first and service second. Adding 0.1f over
    /// and over rounds, so the number of frames can be off by one; callers ask for some spare time,
    /// such as half a second past the video's end.
    /// </summary>
    static void Run(DesktopAdService ads, AdOverlay overlay, float seconds)
    {
        for (float t = 0; t < seconds; t += 0.1f)
        {
            overlay.Update(0.1f);
            ads.Update(0.1f);
        }
    }

    static Vector2 Centre(System.Drawing.RectangleF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>
    /// Press and release are separate pointer events. Equal points make a tap, different points a
    /// press dragged elsewhere.
    /// </summary>
    static void Tap(AdOverlay overlay, Vector2 down, Vector2 up)
    {
        overlay.HandlePointer(down, true);
        overlay.HandlePointer(up, false);
    }

    static void TapClose(AdOverlay overlay) => Tap(overlay, Centre(AdOverlay.CloseButton), Centre(AdOverlay.CloseButton));

    /// <summary>
    /// The three ways a shown ad can end: watched past its end it gives the reward before it hides,
    /// closed after 2 s it only hides, and a tap on the video counts as a click without closing it.
    /// </summary>
    [Theory]
    [InlineData(true, false, new[] { "displayed", "reward", "hidden" })]
    [InlineData(false, false, new[] { "displayed", "hidden" })]
    [InlineData(false, true, new[] { "displayed", "clicked", "hidden" })]
    public void WatchedVideoRewardsAndEarlyCloseDoesNot(bool watchToEnd, bool tapVideo, string[] expected)
    {
        var overlay = new AdOverlay();
        var ads = new DesktopAdService(AdsMode.Always, overlay, log);
        var seen = new AdRecorder(ads);
        ads.Initialize();
        ads.LoadRewardedAd(Unit);
        Assert.Empty(seen.Events); // answers come later, from Update
        Run(ads, overlay, 1f);
        Assert.Equal(["initialized", "loaded"], seen.Events);
        Assert.True(ads.IsRewardedAdReady(Unit));

        // Drops the loading events, so that the comparison at the end covers the showing alone.
        seen.Events.Clear();
        ads.ShowRewardedAd(Unit);
        Assert.True(overlay.IsShowing);
        // Showing uses up the loaded ad; another needs another load.
        Assert.False(ads.IsRewardedAdReady(Unit));
        Run(ads, overlay, watchToEnd ? DesktopAdService.VideoSeconds + 0.5f : 2f);
        Tap(overlay, new Vector2(540, 400), new Vector2(540, 400)); // taps outside the button and the video do nothing
        Tap(overlay, Centre(AdOverlay.VideoArea), Centre(AdOverlay.CloseButton)); // nor does a press dragged off either
        Tap(overlay, Centre(AdOverlay.CloseButton), Centre(AdOverlay.VideoArea));
        if (tapVideo) Tap(overlay, Centre(AdOverlay.VideoArea), Centre(AdOverlay.VideoArea));
        Assert.True(overlay.IsShowing);
        TapClose(overlay);
        Assert.False(overlay.IsShowing);
        // The overlay is already closed, but the service reports it from its own Update. Zero
        // seconds deliver the event without letting time pass.
        ads.Update(0f);
        Assert.Equal(expected, seen.Events);
    }

    /// <summary>
    /// In this mode the load is answered with a failure, and showing without a ready ad reports
    /// another on the next Update while the overlay stays shut. Initialize is not called, so no
    /// "initialized" event is expected in the list.
    /// </summary>
    [Fact]
    public void NeverModeFailsLoadsAndShowsReportFailure()
    {
        var overlay = new AdOverlay();
        var ads = new DesktopAdService(AdsMode.Never, overlay, log);
        var seen = new AdRecorder(ads);
        ads.LoadRewardedAd(Unit);
        Run(ads, overlay, 1f);
        Assert.False(ads.IsRewardedAdReady(Unit));
        ads.ShowRewardedAd(Unit);
        ads.Update(0f);
        Assert.False(overlay.IsShowing);
        Assert.Equal(["load failed: No fill", "display failed: Ad not ready"], seen.Events);
    }

    [Fact]
    public void FlakyModeMixesOutcomes()
    {
        var overlay = new AdOverlay();
        // The seed fixes the random outcomes, so the 40 rounds do not pass on one run and fail on
        // the next.
        var ads = new DesktopAdService(AdsMode.Flaky, overlay, log, seed: 7);
        var seen = new AdRecorder(ads);
        for (int i = 0; i < 40; i++)
        {
            ads.LoadRewardedAd(Unit);
            Run(ads, overlay, 0.6f);
            // A load that failed leaves nothing to show, so the round ends here.
            if (!ads.IsRewardedAdReady(Unit)) continue;
            ads.ShowRewardedAd(Unit);
            // Closed at once, so the next round does not meet an ad still on the screen.
            overlay.Close();
            ads.Update(0f);
        }
        Assert.Contains("loaded", seen.Events);
        Assert.Contains("load failed: No fill", seen.Events);
        Assert.Contains("displayed", seen.Events);
        Assert.Contains("display failed: Display failed", seen.Events);
    }

    /// <summary>
    /// An exception in the reward handler must cost only that handler: the hidden event still
    /// arrives last, and the exception ends up in the log as an error.
    /// </summary>
    [Fact]
    public void AFailingHandlerDoesNotSwallowTheHiddenEvent()
    {
        var overlay = new AdOverlay();
        var ads = new DesktopAdService(AdsMode.Always, overlay, log);
        var seen = new AdRecorder(ads);
        // Added after the recorder's own handler. Handlers run in the order they were added, so
        // the recorder has noted the reward before this one throws.
        ads.RewardedAdReceivedReward += _ => throw new InvalidOperationException("boom");
        ads.LoadRewardedAd(Unit);
        Run(ads, overlay, 1f);
        ads.ShowRewardedAd(Unit);
        Run(ads, overlay, DesktopAdService.VideoSeconds + 0.5f);
        overlay.Close();
        ads.Update(0f);
        Assert.Equal("hidden", seen.Events[^1]);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
    }

    /// <summary>
    /// The set's Update already runs the overlay; in the true case the frame runs it a second time.
    /// Counted twice, two frames of 1 s would take 4 s off the countdown instead of 2.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CountdownRunsOnceAFrameWhetherOrNotTheWindowAlsoRunsIt(bool windowUpdatesOverlay)
    {
        var set = Open();
        void Frame()
        {
            set.Update(1f);
            if (windowUpdatesOverlay) set.Overlay.Update(1f);
        }
        set.Ads.LoadRewardedAd(Unit);
        // Gives the load a frame to be answered; the countdown starts only with the ad shown
        // below.
        Frame();
        set.Ads.ShowRewardedAd(Unit);
        Frame();
        Frame();
        Assert.Equal(DesktopAdService.VideoSeconds - 2f, set.Overlay.Remaining, 3);
        set.Shutdown();
    }

    // ---- resources ----

    [Fact]
    public void ResourcesAreTheAssetsShippedBesideTheExecutable()
    {
        var set = Open();
        Assert.True(set.Services.Resources.TryReadText("fonts/LICENSE-Apache-2.0.txt", out var text));
        Assert.Equal(File.ReadAllText(Path.Combine(DesktopServiceFactory.AssetsFolder, "fonts", "LICENSE-Apache-2.0.txt")), text);
        // A path that climbs out of the assets folder is answered with false, not with an
        // exception.
        Assert.False(set.Services.Resources.TryReadText("../Lapyard.dll", out _));
        set.Shutdown();
    }

    // ---- haptics ----

    [Fact]
    public void WithoutAGamepadAKeyPressIsNotPerformed()
    {
        var haptics = new DesktopHaptics(log);
        if (haptics.HasVibrator) return; // a rumble pad is plugged in: nothing to check here
        Assert.False(haptics.KeyPress());
    }

    // ---- notifications ----

    [Fact]
    public void NotificationsShowWhenDueInOrderAndCancelAllClearsThem()
    {
        // The lambda below captures this variable, so assigning to it moves the service's clock.
        var now = Start;
        var shown = new List<string>();
        var notifications = new DesktopNotifications(log, () => now, (title, text) => shown.Add(title + "|" + text));
        // Scheduled with the later one first, so the order shown must come from the due times and
        // not from the order of the calls.
        notifications.Schedule("Later", "b", TimeSpan.FromSeconds(600), "t2");
        notifications.Schedule("", "Sooner", TimeSpan.FromSeconds(200), "t1");
        // One second short of the earlier notification.
        now = now.AddSeconds(199);
        notifications.Update();
        Assert.Empty(shown);
        // Now 699 s after the start, past both 200 and 600, so a single Update has to show the two
        // of them.
        now = now.AddSeconds(500);
        notifications.Update();
        Assert.Equal(["|Sooner", "Later|b"], shown);
        // A notification already shown must not come up again.
        notifications.Update();
        Assert.Equal(2, shown.Count);

        notifications.Schedule("Gone", "x", TimeSpan.FromSeconds(180), "t3");
        notifications.CancelAll();
        // Far beyond the 180 s, so only CancelAll can be the reason that nothing is shown.
        now = now.AddDays(1);
        notifications.Update();
        Assert.Equal(2, shown.Count);
        Assert.Empty(notifications.Pending);
    }

    // ---- settings, cohort, language, log through restarts ----

    sealed class TinyGame : IGameDefinition, ILocalizedGame
    {
        /// <summary>
        /// The name appears in the log as "Tiny starting", which the restart test looks for.
        /// </summary>
        public string Name => "Tiny";
        public IReadOnlyList<SceneDefinition> Scenes { get; } = [];
        public string StartScene => "";
        public IReadOnlyList<(string Name, string Code)> Languages { get; } = [("English", "en"), ("Deutsch", "de")];
        /// <summary>
        /// One German word is enough to tell a restored language from the default, under which
        /// "Hello" would not read "Hallo".
        /// </summary>
        public void LoadTables(TableLocalization localization, IResourceStore resources, ILog log) => localization.AddTable("de", new Dictionary<string, string> { ["Hello"] = "Hallo" });
    }

    /// <summary>
    /// Builds the whole set over this test's folder, with ads that always load and a sound output
    /// that needs no hardware. Calling it again after Shutdown acts as a restart. Without a cohort,
    /// the one stored by an earlier run stays in force.
    /// </summary>
    DesktopServiceSet Open(string? cohort = null) =>
        DesktopServiceFactory.Create(dir, "always", cohort, new TinyGame(), new RecordingOutput());

    [Fact]
    public void SettingsCohortAndLanguageSurviveARestart()
    {
        var first = Open(cohort: "TimelyChallenges");
        first.Services.Settings.SetInt("SFX", 0);
        first.Services.Localization.SetLanguage("Deutsch", "de");
        var firstNow = first.Services.Clock.UtcNow;
        first.Shutdown();
        // The desktop writes beside its frames, and its shut-down leaves nothing waiting for the disk.
        Assert.False(Assert.IsType<FileWriter>(first.Services.Writer).Busy);

        var second = Open();
        // The fallback 1 differs from the stored 0, so a lost setting would show.
        Assert.Equal(0, second.Services.Settings.GetInt("SFX", 1));
        // Only the first start named the cohort, so this value was read back from the folder.
        Assert.Equal("TimelyChallenges", second.Services.Settings.GetString(DesktopServiceFactory.CohortKey));
        Assert.Equal("de", second.Services.Localization.CurrentCode);
        Assert.Equal("Hallo", second.Services.Localization.Translate("Hello"));
        Assert.True(second.Services.Clock.UtcNow >= firstNow);
        second.Shutdown();

        // A start sets the last run's log aside under the previous name. The first run's opening
        // line is therefore in that file, and the second run's closing line in the current one.
        Assert.Contains("Tiny starting", File.ReadAllText(Path.Combine(dir, FileLog.PreviousFileName)));
        Assert.Contains("Shut down", File.ReadAllText(Path.Combine(dir, FileLog.FileName)));
    }

    /// <summary>
    /// Three kinds of damage: text that is no JSON, a word where a number belongs, and valid JSON
    /// of the wrong shape.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"Ints\": {\"SFX\": \"loud\"}}")]
    [InlineData("[1, 2]")]
    public void DamagedSettingsFileIsMovedAsideAndTheGameStarts(string damaged)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "settings.json"), damaged);
        var set = Open();
        Assert.False(set.Services.Settings.HasKey("SFX"));
        // Saving must work again after the damage, which the second start below confirms.
        set.Services.Settings.SetInt("SFX", 1);
        set.Shutdown();

        var aside = Assert.Single(Directory.GetFiles(dir, "settings.json.damaged-*"));
        // The damaged text is kept as it was, so the player's data is not lost with the fresh
        // start.
        Assert.Equal(damaged, File.ReadAllText(aside));
        var again = Open();
        Assert.Equal(1, again.Services.Settings.GetInt("SFX"));
        again.Shutdown();
    }

    [Fact]
    public void LogStampsLinesKeepsEntriesApartAndSendsWarningsToStderr()
    {
        var stderr = new StringWriter();
        // The block closes the log before its file is read below.
        using (var fileLog = new FileLog(dir, stderr))
        {
            fileLog.Debug("quiet");
            // A line break inside a message must not start something that looks like an entry of
            // its own: the rest goes on an indented line without stamp or level.
            fileLog.Error("first\nforged entry");
        }
        var lines = File.ReadAllLines(Path.Combine(dir, FileLog.FileName));
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} DEBUG quiet$", lines[0]);
        Assert.Contains("ERROR first", lines[1]);
        Assert.Equal("    forged entry", lines[2]);
        Assert.DoesNotContain("quiet", stderr.ToString());
        Assert.Contains("ERROR first", stderr.ToString());
    }

    sealed class SmallSave
    {
        /// <summary>
        /// Unusual enough that finding it in the log can only mean the save's content was logged.
        /// </summary>
        public string secret = "balance-9876543210";
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void OnlyADevelopmentBuildLogsDebugLinesSoAReleaseNeverLogsASave(bool developmentBuild, bool debugKept)
    {
        // MinimumFor turns the kind of build into the lowest level the log keeps; the save's text
        // goes out at debug level, so this decides whether it appears.
        using (var fileLog = new FileLog(dir, new StringWriter(), FileLog.MinimumFor(developmentBuild)))
        {
            Lapyard.Game.persistence.SaveDataUtility.Save("/small.txt", new SmallSave(), new FolderFileStore(dir), fileLog);
            fileLog.Info("Shut down");
        }
        var text = File.ReadAllText(Path.Combine(dir, FileLog.FileName));
        Assert.Equal(debugKept, text.Contains("balance-9876543210"));
        Assert.Equal(debugKept, text.Contains(" DEBUG "));
        // Written in both cases, so the missing debug lines are not just a log that stayed empty.
        Assert.Contains("INFO  Shut down", text);
    }

    [Fact]
    public void TheLogStaysWithinItsBoundAcrossManyRuns()
    {
        const long bound = 16 * 1024;
        for (int run = 0; run < 5; run++)
        {
            using var fileLog = new FileLog(dir, new StringWriter(), maxBytes: bound);
            // A line takes over 80 bytes with its stamp, so one run writes more than 160,000,
            // about ten times the bound. The log has to turn over many times within a run, not
            // only between runs.
            for (int i = 0; i < 2000; i++) fileLog.Debug($"run {run} line {i} " + new string('x', 40));
        }
        long total = Directory.GetFiles(dir, "lapyard*.log").Sum(f => new FileInfo(f).Length);
        // The upper limit leaves room for two full files; the lower one shows that turning over
        // does not throw away too much.
        Assert.InRange(total, bound, 2 * bound);
        // The newest lines are the ones kept.
        Assert.EndsWith("run 4 line 1999 " + new string('x', 40), File.ReadAllLines(Path.Combine(dir, FileLog.FileName))[^1]);
    }

    // ---- sound ----

    sealed class RecordingOutput : ISoundOutput
    {
        public readonly List<(string Name, float Volume, float Pitch)> Played = new();
        /// <summary>
        /// Set to play a machine without sound: Load then throws, as a device that cannot be opened
        /// would.
        /// </summary>
        public bool Fail;
        public void Load(string name, byte[] pcm, int sampleRate)
        {
            if (Fail) throw new InvalidOperationException("no audio hardware");
        }
        public void Play(string name, float volume, float pitch) => Played.Add((name, volume, pitch));
        public void Dispose() { }
    }

    /// <summary>
    /// Offsets beyond -1 to 1 stop at the nearer end, so -1.5 gives -1. NaN is its own case, since
    /// an ordinary clamp lets it through; it becomes 0, the unchanged pitch.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1.5f, -1f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void PitchOffsetIsClampedToTheDeviceRange(float offset, float device) =>
        Assert.Equal(device, SynthSound.DevicePitch(offset));

    [Fact]
    public void EverySoundIsShortSoftAndTheSameEachTime()
    {
        string[] names = ["sfx_button", "sfx_open_gift", "sfx_unlock", "sfx_purchase", "sfx_merge", "sfx_hyper",
            "sfx_finish", "sfx_speed_up", "sfx_race_start", "sfx_idle_earnings", "sfx_cancel", "ButtonPress"];
        // Both sides are sorted because a dictionary promises no order. A recipe added or removed
        // without changing this list fails here.
        Assert.Equal(names.Order(), SoundRecipes.All.Keys.Order());
        foreach (var name in names)
        {
            var pcm = SoundRecipes.Render(SoundRecipes.All[name]);
            // Joins each pair of bytes, low byte first, into a 16-bit sample. The cast to short
            // brings the sign back: bytes 0x00 and 0x80 give 32768, which becomes -32768.
            var samples = Enumerable.Range(0, pcm.Length / 2).Select(i => (short)(pcm[2 * i] | pcm[2 * i + 1] << 8)).ToArray();
            Assert.InRange(samples.Length, SoundRecipes.SampleRate / 50, SoundRecipes.SampleRate); // 20 ms … 1 s
            // Widened to int because Math.Abs throws for the lowest short. The floor of 1000 rules
            // out near silence, and the extra 1 allows for rounding at the ceiling.
            Assert.InRange(samples.Max(s => Math.Abs((int)s)), 1000, (int)(SoundRecipes.Ceiling * short.MaxValue) + 1);
            Assert.Equal(pcm, SoundRecipes.Render(SoundRecipes.All[name]));
        }
    }

    [Fact]
    public void DelayedSoundsWaitForUpdateAndMutingSilencesThem()
    {
        var output = new RecordingOutput();
        var sound = new SynthSound(log, output);
        sound.Play("sfx_finish", delay: 0.25f, volume: 0.75f);
        sound.Play("sfx_button", pitch: -1.5f);
        // The delayed sound was asked for first but is still waiting. The other played at once, at
        // the default volume and with its pitch held at -1.
        Assert.Equal([("sfx_button", 1f, -1f)], output.Played);
        sound.Update(0.2f);
        Assert.Single(output.Played);
        // 0.3 s have now passed in all, more than the 0.25 s delay.
        sound.Update(0.1f);
        Assert.Equal(("sfx_finish", 0.75f, 0f), output.Played[^1]);

        // One sound is already waiting when the muting starts and another is asked for afterwards;
        // neither may play, so the count stays at 2.
        sound.Play("sfx_merge", delay: 0.1f);
        sound.EffectsMuted = true;
        sound.Play("sfx_merge");
        sound.Update(1f);
        Assert.Equal(2, output.Played.Count);
    }

    /// <summary>
    /// Both plays meet an output that cannot load, yet the log gets one line about it rather than
    /// one for each sound, and no exception reaches the caller.
    /// </summary>
    [Fact]
    public void NoAudioDeviceMeansSilenceLoggedOnce()
    {
        var sound = new SynthSound(log, new RecordingOutput { Fail = true });
        sound.Play("sfx_button");
        sound.Play("sfx_merge");
        Assert.True(sound.Silent);
        Assert.Single(log.Lines, l => l.Text.Contains("No audio device"));
    }
}
