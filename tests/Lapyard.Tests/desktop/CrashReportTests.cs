using Lapyard.Desktop;
using Lapyard.Desktop.Services;
using Lapyard.Game;
using Lapyard.Game.shell;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Services;
using Lapyard.Platform.UI;
using Lapyard.Tests.game;

namespace Lapyard.Tests.desktop;

/// <summary>Crashes end in a report in the data folder, a careful save, a non-zero exit and a message at the next start.</summary>
public sealed class CrashReportTests : IDisposable
{
    readonly string dir = TemporaryDataFolders.MakeCreated("crashreport");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    sealed class Silence : ISoundOutput
    {
        public void Load(string name, byte[] pcm, int sampleRate) { }
        public void Play(string name, float volume, float pitch) { }
        public void Dispose() { }
    }

    /// <summary>A game whose first scene cannot be built, as a broken install would be.</summary>
    sealed class BrokenGame : IGameDefinition
    {
        public string Name => "Lapyard";
        /// <summary>
        /// The exception comes from the scene's builder, so it surfaces in LoadScene inside
        /// StartUp.Run; as the lambda is declared here, the stack trace carries this class's name.
        /// </summary>
        public IReadOnlyList<SceneDefinition> Scenes { get; } =
            [new SceneDefinition("First", 0, _ => throw new InvalidOperationException("the splash picture is missing"))];
        public string StartScene => "First";
    }

    /// <summary>The desktop's start-up without the window: services in the data folder, the world, the first scene.</summary>
    sealed class StartUp(string dataDir, IGameDefinition game, CrashSite site = CrashSite.StartUp, Exception? failure = null) : IGameRun
    {
        /// <summary>
        /// Stays null until Create has returned, which is why the shutdown calls below use ?.
        /// </summary>
        DesktopServiceSet? services;
        public int Saves, Abandons;
        public CrashSite Site => site;
        public string? Failure => null;

        public void Run()
        {
            services = DesktopServiceFactory.Create(dataDir, "never", null, game, new Silence());
            var world = new GameWorld(game, services.Services);
            // The services exist before the world that is built from them, so the world is handed
            // back to them here, before the first scene loads.
            services.World = world;
            using (world.Enter()) world.Scenes.LoadScene(game.StartScene);
            // Reached only when the scene loads. With BrokenGame the line above has already
            // thrown; with TestEmptyGame this throws the failure the test passed in.
            throw failure ?? new InvalidOperationException("no crash came");
        }

        public void SaveMap()
        {
            // SaveMap and Abandon shut the services down alike; the counters are what tell a test
            // which one the reporter called.
            Saves++;
            services?.Shutdown();
        }

        public void Abandon()
        {
            Abandons++;
            services?.Shutdown();
        }

        public void Dispose() => services?.Shutdown();
    }

    /// <summary>
    /// Leaves out the pending note, so that Assert.Single counts reports alone.
    /// </summary>
    string[] Reports() => Directory.GetFiles(dir, CrashReporter.ReportPrefix + "*.txt").Where(f => !f.EndsWith(CrashReporter.PendingFile)).ToArray();

    [Fact]
    public void AStartUpCrashWritesAReportSavesNothingAndTheNextStartSaysWhereTheReportIs()
    {
        var errors = new StringWriter();
        var run = new StartUp(dir, new BrokenGame());
        int code = CrashReporter.Play(dir, () => run, errors);

        Assert.NotEqual(0, code);
        var report = Assert.Single(Reports());
        var text = File.ReadAllText(report);
        Assert.Contains("Version: " + AppVersion.Current, text);
        Assert.Contains("System:  " + System.Runtime.InteropServices.RuntimeInformation.OSDescription, text);
        Assert.Contains("Where:   start-up", text);
        Assert.Contains("Map:     not saved: the game was still starting", text);
        Assert.Contains("System.InvalidOperationException: the splash picture is missing", text);
        Assert.Contains("BrokenGame", text); // the stack trace names where it was thrown
        Assert.Contains("Lapyard starting, data folder", text); // the last lines of the log
        Assert.Equal((0, 1), (run.Saves, run.Abandons));
        Assert.Contains("closed unexpectedly", errors.ToString());
        Assert.Contains(report, errors.ToString());

        // The next start finds the report once; a third start has nothing to say.
        var next = DesktopServiceFactory.Create(dir, "never", null, LapyardGame.Instance, new Silence());
        var previous = next.Services.Platform.PreviousCrashReport;
        next.Shutdown();
        Assert.Equal(report, previous);
        var third = DesktopServiceFactory.Create(dir, "never", null, LapyardGame.Instance, new Silence());
        Assert.Null(third.Services.Platform.PreviousCrashReport);
        third.Shutdown();

        // The map of that next start says so, and where the report is, until the player closes it.
        var host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { Culture = MainMap.English });
        host.PlatformInfo.PreviousCrashReport = previous;
        using var map = new MainMap(host);
        var notice = host.Find<CrashNotice>()!;
        Assert.True(notice.IsShowing);
        Assert.Contains(CrashNotice.Message, notice.message.Value);
        Assert.Contains(report, notice.message.Value);
        void Press(string button) => host.Click(host.ToScreen(notice.GameObject.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == button).GameObject));
        Press("CrashNoticeOpenFolder");
        Assert.Equal(1, host.PlatformInfo.DataFolderOpened);
        // Where nothing can open a folder, the notice itself says where it is, and the path is copied.
        host.PlatformInfo.CanOpenDataFolder = false;
        host.Advance(0.6);
        Press("CrashNoticeOpenFolder");
        Assert.EndsWith(string.Format(AboutRow.FolderCopied, host.DataDir), notice.message.Value);
        Assert.Contains(report, notice.message.Value);
        Assert.Equal(host.DataDir, ((Lapyard.Platform.Services.MemoryClipboard)host.World.Services.Clipboard).Text);
        Press("CrashNoticeClose");
        Assert.False(notice.IsShowing);
    }

    [Fact]
    public void AMapWithoutACrashBeforeItShowsNoNotice()
    {
        using var map = new MainMap();
        Assert.False(map.Host.Find<CrashNotice>()!.IsShowing);
    }

    /// <summary>The map is saved only where its state is whole: between frames, never while starting or inside a frame.</summary>
    [Theory]
    [InlineData(CrashSite.StartUp, false, "not saved: the game was still starting")]
    [InlineData(CrashSite.GameFrame, false, "not saved: the crash came in the middle of a frame")]
    [InlineData(CrashSite.Host, true, "saved")]
    [InlineData(CrashSite.Drawing, true, "saved")]
    public void TheMapIsSavedOnlyBetweenFrames(CrashSite site, bool saves, string outcome)
    {
        var run = new StartUp(dir, new TestEmptyGame(), site, new NullReferenceException("the atlas page is gone"));
        Assert.Equal(CrashReporter.ExitCode, CrashReporter.Play(dir, () => run, new StringWriter()));
        // Exactly one of the two is called, once: a crash at Host gives (1, 0), one at GameFrame
        // gives (0, 1).
        Assert.Equal(saves ? (1, 0) : (0, 1), (run.Saves, run.Abandons));
        // For a saved map the line must end right after "saved", so a report that adds a
        // reservation fails; the other outcomes are matched without their line end.
        Assert.Contains("Map:     " + outcome + (saves ? Environment.NewLine : ""), File.ReadAllText(Assert.Single(Reports())));
    }

    [Fact]
    public void AnExceptionWhileMakingTheRunIsAStartUpCrash()
    {
        // No run exists here to ask for its site or to save, hence "had not started" where a crash
        // inside Run at start-up says "was still starting".
        Assert.Equal(CrashReporter.ExitCode, CrashReporter.Play(dir, () => throw new DllNotFoundException("libSDL2"), new StringWriter()));
        var text = File.ReadAllText(Assert.Single(Reports()));
        Assert.Contains("Where:   start-up", text);
        Assert.Contains("Map:     not saved: the game had not started", text);
        Assert.Contains("DllNotFoundException: libSDL2", text);
    }

    sealed class TestEmptyGame : IGameDefinition
    {
        public string Name => "Lapyard";
        public IReadOnlyList<SceneDefinition> Scenes { get; } = [new SceneDefinition("First", 0, _ => { })];
        public string StartScene => "First";
    }

    /// <summary>The note left for the next start names a report in the data folder and nothing else.</summary>
    [Theory]
    [InlineData("crash-20261224-101500.txt", true)]
    [InlineData("../crash-20261224-101500.txt", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("lapyard.log", false)]
    [InlineData("crash-missing.txt", false)]
    public void TheNoteForTheNextStartNamesOnlyAReportHere(string note, bool shown)
    {
        // The log is really there, so its case shows that the name is judged as well as the file's
        // existence; crash-missing.txt has a fitting name but no file.
        File.WriteAllText(Path.Combine(dir, "crash-20261224-101500.txt"), "report");
        File.WriteAllText(Path.Combine(dir, "lapyard.log"), "log");
        File.WriteAllText(Path.Combine(dir, CrashReporter.PendingFile), note);
        var found = CrashReporter.TakePending(dir);
        Assert.Equal(shown ? Path.Combine(dir, note) : null, found);
        // The note goes even when it is refused, so a bad one is not read again at each start.
        Assert.False(File.Exists(Path.Combine(dir, CrashReporter.PendingFile)));
    }

    sealed class RunEnded : Exception;

    /// <summary>
    /// The run ends (as a kill or a second signal would end it) between two steps of writing its report,
    /// or left what an older build left; the next start finds no half-written report and no temporary
    /// file, and shows the report whenever one is there.
    /// </summary>
    [Theory]
    [InlineData("note")]
    [InlineData("temp")]
    [InlineData("report")]
    [InlineData(null)]
    [InlineData("empty temporary file of an older build")]
    public void HoweverTheRunEndsWhileReportingTheNextStartFindsAWholeReportOrNone(string? endsAfter)
    {
        var time = new DateTime(2026, 12, 24, 10, 15, 0, DateTimeKind.Utc);
        if (endsAfter == "empty temporary file of an older build") File.WriteAllText(Path.Combine(dir, "crash-20261224-101500.txt.temp"), "");
        else
        {
            var reporter = new CrashReporter(dir, new StringWriter(), () => time, (step, path) =>
            {
                if (step != endsAfter) return;
                // A kill in the middle of writing the temporary file leaves part of it.
                if (step == "temp") File.WriteAllText(path, File.ReadAllText(path)[..40]);
                throw new RunEnded();
            });
            try { reporter.Report(new InvalidOperationException("the atlas page is gone"), CrashSite.StartUp, null); }
            catch (RunEnded) { }
        }

        var next = DesktopServiceFactory.Create(dir, "never", null, LapyardGame.Instance, new Silence());
        var shown = next.Services.Platform.PreviousCrashReport;
        next.Shutdown();

        Assert.Empty(Directory.GetFiles(dir, "*.temp"));
        var report = Reports().SingleOrDefault();
        Assert.Equal(report, shown);
        if (report != null) Assert.Contains("InvalidOperationException: the atlas page is gone", File.ReadAllText(report));
        Assert.Equal(endsAfter is "report" or null, report != null);
    }

    public enum NoteKind { Pipe, LinkToZero, Folder, Huge }

    [Theory]
    [InlineData(NoteKind.Pipe)]
    [InlineData(NoteKind.LinkToZero)]
    [InlineData(NoteKind.Folder)]
    [InlineData(NoteKind.Huge)]
    public async Task ACrashNoteThatIsNoSmallFileIsRefusedAtOnce(NoteKind kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        var note = Path.Combine(dir, CrashReporter.PendingFile);
        switch (kind)
        {
            case NoteKind.Pipe:
                using (var p = System.Diagnostics.Process.Start("mkfifo", [note])) p.WaitForExit();
                break;
            case NoteKind.LinkToZero: File.CreateSymbolicLink(note, "/dev/zero"); break;
            case NoteKind.Folder: Directory.CreateDirectory(note); break;
            case NoteKind.Huge:
                using (var f = File.Create(note)) f.SetLength(64L * 1024 * 1024);
                break;
        }
        var log = new CapturingLog();
        // A hang here would be the fault itself.
        var found = await Task.Run(() => CrashReporter.TakePending(dir, log)).WaitAsync(TimeSpan.FromSeconds(20));
        Assert.Null(found);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("crash note"));
        Assert.Equal(kind == NoteKind.Folder, Directory.Exists(note));
        Assert.True(File.Exists("/dev/zero"));
    }
}
