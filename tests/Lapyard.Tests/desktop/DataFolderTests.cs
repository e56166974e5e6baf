/*
 * Starts the desktop program as a child process on temporary folders and judges it by exit code,
 * output, log and the files it leaves. A usual run creates a GameRun, waits for a log line with
 * Expect, sends signal 15 and checks Exit: 0 is a normal close, 3 a folder already in use, 4 a
 * folder that cannot be used. Two tests need no child process and drive the lock and the file
 * store directly. Log lines are the only sign of progress, so a test that restarts on the same
 * folder deletes the old log first.
 */
using System.Diagnostics;
using Lapyard.Game.persistence;
using Lapyard.Platform.Hosting;
using Lapyard.Tests.persistence;
using SkiaSharp;

namespace Lapyard.Tests.desktop;

/// <summary>The real executable on its data folder: one copy at a time, unreadable and unwritable saves, saves while playing, stop requests.</summary>
public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// The folder may not exist yet, so tests that put something straight into it create it first
    /// and Dispose checks before deleting. Tests that start from SavedFullMap get another folder
    /// and delete that themselves.
    /// </summary>
    readonly string dir = TemporaryDataFolders.Make("folder");

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>One run of the game as a separate process.</summary>
    internal sealed class GameRun : IDisposable
    {
        readonly Process process;
        readonly Task<string> stdout, stderr;

        public GameRun(params string[] args)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(WindowSmokeTests.DesktopExecutable());
            foreach (var a in args) start.ArgumentList.Add(a);
            process = Process.Start(start)!;
            // Both streams are read from the start: a child whose output pipe fills up with nobody
            // reading would block and never reach the awaited log line.
            stdout = process.StandardOutput.ReadToEndAsync();
            stderr = process.StandardError.ReadToEndAsync();
        }

        public int Id => process.Id;
        public bool HasExited => process.HasExited;

        /// <summary>Waits until the data folder's log holds the text; false when the game stopped or time ran out.</summary>
        public bool WaitForLog(string dataDir, string text, double seconds = 30)
        {
            var log = Path.Combine(dataDir, "lapyard.log");
            var waited = Stopwatch.StartNew();
            // Ending the loop when the process stops spares a crashed game the full wait. The log
            // is looked for anew on each pass, since it may not exist yet.
            while (waited.Elapsed.TotalSeconds < seconds && !process.HasExited)
            {
                if (File.Exists(log) && WindowSmokeTests.ReadShared(log).Contains(text)) return true;
                Thread.Sleep(20);
            }
            return false;
        }

        /// <summary>Waits for the log text and fails with the game's output (read once it has ended) when it does not come.</summary>
        public void Expect(string dataDir, string text, string what)
        {
            if (WaitForLog(dataDir, text)) return;
            // The process tree must end before Output is read, because Output waits for both
            // streams to close and a running game keeps them open.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            Assert.Fail(what + ":\n" + Output);
        }

        /// <summary>
        /// Signal 15 is SIGTERM, the ordinary request to stop, which the game can answer by saving
        /// and closing.
        /// </summary>
        public void Signal(int signal) => Assert.Equal(0, WindowSmokeTests.SendSignal(process.Id, signal));

        /// <summary>
        /// Unlike signal 15 this leaves the game no chance to save or clean up. It does not wait
        /// either, so callers follow it with Exit.
        /// </summary>
        public void Kill() => process.Kill();

        /// <summary>
        /// Returns the exit code, or kills the game and fails the test when time runs out. After
        /// Kill it serves only as a wait, and the code is ignored.
        /// </summary>
        public int Exit(double seconds = 30)
        {
            if (!process.WaitForExit(TimeSpan.FromSeconds(seconds)))
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("the game did not end within " + seconds + " s:\n" + Output);
            }
            return process.ExitCode;
        }

        /// <summary>
        /// Blocks until both streams have ended, so read it only after the process is gone.
        /// </summary>
        public string Output => stdout.Result + stderr.Result;

        public void Dispose()
        {
            // Reached with a live game when an assertion fails midway; without the kill that
            // process would go on writing to a folder the test is about to delete.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
        }
    }

    /// <summary>
    /// One line for each entry directly in the folder, sorted: name, length (-1 for a folder) and
    /// last write time. A rewrite with the same content therefore still shows. The log and
    /// clock.json are left out because a running copy keeps changing them, while the lock file is
    /// included.
    /// </summary>
    static string Snapshot(string folder) => string.Join("\n", Directory.GetFileSystemEntries(folder).Order()
        .Where(p => Path.GetFileName(p) != "lapyard.log" && Path.GetFileName(p) != "clock.json")
        .Select(p => $"{Path.GetFileName(p)} {(File.Exists(p) ? new FileInfo(p).Length : -1)} {File.GetLastWriteTimeUtc(p):O}"));

    /// <summary>
    /// The folder once the running copy has finished its start-up writes (on a loaded machine they can
    /// come well after its first log line), so what the second copy does is all that could change it.
    /// </summary>
    static string QuietSnapshot(string folder)
    {
        var last = Snapshot(folder);
        // Two equal snapshots 300 ms apart count as quiet. After 40 tries, about 12 s, the latest
        // one is returned even if the folder is still changing.
        for (int i = 0; i < 40; i++)
        {
            Thread.Sleep(300);
            var now = Snapshot(folder);
            if (now == last) return now;
            last = now;
        }
        return last;
    }

    [NeedsDisplayFact]
    public void ASecondCopyOnTheSameFolderSaysSoExitsWithThreeAndTouchesNothing()
    {
        // The first run only creates a save. The "again" run then holds the folder while the
        // second one is refused, and the third starts after the holder was killed.
        var data = Path.Combine(dir, "data");
        using var first = new GameRun("--scene", "Main", "--data-dir", data);
        first.Expect(data, "Loading main save", "the first copy did not start");
        first.Signal(15);
        // Closed the normal way: its save is there to compare against.
        Assert.Equal(0, first.Exit());
        File.Delete(Path.Combine(data, "lapyard.log")); // so the next start's lines are the only ones

        using var again = new GameRun("--scene", "Main", "--data-dir", data);
        again.Expect(data, "Loading main save", "the game did not start again");
        var before = QuietSnapshot(data);
        var log = WindowSmokeTests.ReadShared(Path.Combine(data, "lapyard.log"));

        using var second = new GameRun("--scene", "Main", "--data-dir", data);
        Assert.Equal(3, second.Exit());
        Assert.Contains("already running with the data folder " + data, second.Output);
        Assert.Equal(before, Snapshot(data));
        // StartsWith and not Equal, since the running copy may add lines meanwhile; a second copy
        // that emptied or replaced the log would still be caught.
        Assert.StartsWith(log, WindowSmokeTests.ReadShared(Path.Combine(data, "lapyard.log")));

        // A crashed copy leaves no lock behind.
        again.Kill();
        // Waits for the killed process to be gone, as its lock is only certain to be free then.
        // The old log is deleted next, or its "Loading main save" would satisfy the third run's
        // wait at once.
        again.Exit();
        File.Delete(Path.Combine(data, "lapyard.log"));
        using var third = new GameRun("--scene", "Main", "--data-dir", data);
        third.Expect(data, "Loading main save", "the lock outlived a killed copy");
        third.Signal(15);
        Assert.Equal(0, third.Exit());
    }

    [Fact]
    public void AFolderThatCannotBeWrittenStopsTheGameWithTheMessageAndCodeFour()
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "not a folder");
        // The parent of the data folder is a regular file, so the folder cannot be created
        // whatever rights the user has.
        using var run = new GameRun("--data-dir", Path.Combine(file, "data"));
        Assert.Equal(4, run.Exit());
        Assert.Contains("Progress is not being saved:", run.Output);
        Assert.Contains(Path.Combine(file, "data"), run.Output);
    }

    public enum LockKind { Folder, LinkToZero, Pipe }

    /// <summary>
    /// Reading /dev/zero never reaches an end, and opening a pipe can wait forever for its other
    /// side. A game that opened the lock file without looking at its kind could hang, which Exit
    /// would report after 30 s.
    /// </summary>
    [Theory]
    [InlineData(LockKind.Folder, "lapyard.lock in the data folder is a folder, not a file")]
    [InlineData(LockKind.LinkToZero, "lapyard.lock in the data folder is not a regular file")]
    [InlineData(LockKind.Pipe, "lapyard.lock in the data folder is not a regular file")]
    public void ALockFileThatIsNoFileStopsTheGameSayingWhatIsWrong(LockKind kind, string says)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var path = Path.Combine(data, Lapyard.Desktop.Services.DataFolderLock.FileName);
        switch (kind)
        {
            case LockKind.Folder: Directory.CreateDirectory(path); break;
            case LockKind.LinkToZero: File.CreateSymbolicLink(path, "/dev/zero"); break;
            case LockKind.Pipe:
                using (var p = Process.Start("mkfifo", [path])) p.WaitForExit();
                break;
        }
        using var run = new GameRun("--data-dir", data);
        Assert.Equal(4, run.Exit());
        Assert.Contains(says, run.Output);
        // The cause is the kind of file, so a message about missing permission would send the
        // player looking in the wrong place.
        Assert.DoesNotContain("no permission", run.Output);
    }

    [Fact]
    public void AFolderDeletedUnderTheGameIsMadeAgainAndLockedAgainBeforeTheNextChange()
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(dir, "deleted");
        Assert.Equal(Lapyard.Desktop.Services.DataFolderLock.Outcome.Held, Lapyard.Desktop.Services.DataFolderLock.TryAcquire(data, out var held, out _));
        using (held)
        {
            // The store calls EnsureHeld before it changes a file, which is the moment a vanished
            // folder is noticed, made again and locked again.
            var files = new Lapyard.Platform.Services.FolderFileStore(data, held!.EnsureHeld);
            files.WriteAllText("/data.txt", "first");
            // Linux lets a folder go while a file in it is open, so the lock object lives on
            // although its file has left the path.
            Directory.Delete(data, recursive: true);

            files.WriteAllText("/data.txt", "second");
            Assert.Equal("second", File.ReadAllText(Path.Combine(data, "data.txt")));
            // A second copy started now finds the folder taken.
            Assert.Equal(Lapyard.Desktop.Services.DataFolderLock.Outcome.AlreadyRunning, Lapyard.Desktop.Services.DataFolderLock.TryAcquire(data, out var second, out var problem));
            Assert.Null(second);
            Assert.Contains("already running", problem);
        }
    }

    [Fact]
    public void AFolderDeletedAndTakenByAnotherCopyRefusesEveryChangeWithTheReason()
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(dir, "taken");
        Lapyard.Desktop.Services.DataFolderLock.TryAcquire(data, out var first, out _);
        using (first)
        {
            var files = new Lapyard.Platform.Services.FolderFileStore(data, first!.EnsureHeld);
            // With the folder gone, the first lock no longer guards the path, so the next
            // TryAcquire can succeed in the same process even though the first was not disposed.
            Directory.Delete(data, recursive: true);
            // Another copy starts on the folder before this one writes again.
            Assert.Equal(Lapyard.Desktop.Services.DataFolderLock.Outcome.Held, Lapyard.Desktop.Services.DataFolderLock.TryAcquire(data, out var other, out _));
            using (other)
            {
                File.WriteAllText(Path.Combine(data, "data.txt"), "the other copy's");
                // ThrowsAny also accepts types derived from IOException; what counts is the text
                // Describe makes of it, which must name the other copy.
                var refused = Assert.ThrowsAny<IOException>(() => files.WriteAllText("/data.txt", "this copy's"));
                Assert.Contains("another copy of the game now uses", Lapyard.Platform.Services.IoErrors.Describe(refused, "/data.txt"));
                // Deleting is refused like writing, or this copy could still remove the other
                // one's save.
                Assert.ThrowsAny<IOException>(() => files.Delete("/data.txt"));
                // Said for good, for the save banner to show before any save of the game's fails.
                Assert.Contains("another copy of the game now uses", ((Lapyard.Platform.Services.IFileStore)files).RefusalReason);
                Assert.Equal("the other copy's", File.ReadAllText(Path.Combine(data, "data.txt")));
            }
        }
    }

    [NeedsDisplayFact]
    public void ADataFolderDeletedWhileTheGameRunsIsLockedAgainSoASecondCopyCannotStartOnIt()
    {
        var data = Path.Combine(dir, "running");
        using var game = new GameRun("--scene", "Main", "--data-dir", data);
        game.Expect(data, "Loading main save", "the game did not start");
        // The game writes on while the folder goes, as it would under a player's rm -r.
        for (int attempt = 0; ; attempt++)
        {
            // The delete fails when the game puts a new file into the folder halfway through. It
            // is tried again every 20 ms, about a second in all, and then the exception ends the
            // test.
            try
            {
                Directory.Delete(data, recursive: true);
                break;
            }
            catch (IOException) when (attempt < 50) { Thread.Sleep(20); }
        }
        // The clock is stored every 10 s: the folder and its lock come back by then.
        var waited = Stopwatch.StartNew();
        while (!File.Exists(Path.Combine(data, "clock.json")) && waited.Elapsed.TotalSeconds < 30 && !game.HasExited) Thread.Sleep(100);
        // Checked before the second copy starts: without the game's own write there would be no
        // folder and no lock, and the second copy would simply run.
        Assert.True(File.Exists(Path.Combine(data, "clock.json")), "the folder was not made again");

        using var second = new GameRun("--scene", "Main", "--data-dir", data);
        Assert.Equal(3, second.Exit());
        Assert.Contains("already running", second.Output);
        Assert.Contains("made again and locked again", WindowSmokeTests.ReadShared(Path.Combine(data, "lapyard.log")));
        game.Signal(15);
        Assert.Equal(0, game.Exit());
    }

    [NeedsDisplayFact]
    public void ASaveHeldByAnotherProgramIsKeptWholeWhileTheGamePlaysOn()
    {
        var (data, saved) = UnreadableSaveTests.SavedFullMap();
        try
        {
            using var game = new GameRun("--scene", "Main", "--data-dir", data);
            // The hold covers only the loading. It must end before the stop signal, because the
            // closing game writes a new data.txt at that path.
            using (UnreadableSaveTests.HoldExclusively(data + "/data.txt"))
                game.Expect(data, "Scene loaded", "the game did not load its map");
            game.Signal(15);
            Assert.Equal(0, game.Exit());

            // Exactly one file set aside, equal byte for byte to the save as it was, shows that
            // the unreadable save was kept and not overwritten; the new data.txt beside it must
            // decrypt to a save again.
            var aside = Assert.Single(Directory.GetFiles(data, "data.txt.damaged-*"));
            Assert.Equal(saved, File.ReadAllBytes(aside));
            Assert.Contains("\"currentCurrencyVal\"", EncryptionHelper.Decrypt(File.ReadAllText(data + "/data.txt")));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [NeedsDisplayFact]
    public void ASaveThatCannotBeWrittenIsShownOnScreen()
    {
        var data = Path.Combine(dir, "data");
        // A folder in the place of data.txt makes writing the save fail while the rest of the data
        // folder stays writable, so the log can still be read afterwards.
        Directory.CreateDirectory(Path.Combine(data, "data.txt"));
        var shot = Path.Combine(dir, "shot.png");
        // Past the first periodic save (frames are 1/60 s in screenshot mode).
        using var run = new GameRun("--scene", "Main", "--data-dir", data, "--screenshot", shot, "--frames", ((int)(Autosave.Interval * 60) + 60).ToString());
        Assert.Equal(0, run.Exit(120));
        Assert.Contains("On screen: Progress is not being saved: data.txt is a folder, not a file", WindowSmokeTests.ReadShared(Path.Combine(data, "lapyard.log")));

        // The notice is a red band under the top bar: 540 × 960 picture, band around y = 160.
        using var bitmap = SKBitmap.Decode(shot);
        // x runs from 20 to 516 in steps of 4, which is 125 samples. More than 80 must be red, so
        // the band has to span most of the width while the text on it may cover the rest.
        int red = 0;
        for (int x = 20; x < 520; x += 4)
        {
            var c = bitmap.GetPixel(x, 125);
            if (c.Red > 150 && c.Green < 80 && c.Blue < 80) red++;
        }
        Assert.True(red > 80, $"only {red} red pixels across the notice's band");
    }

    [NeedsDisplayFact]
    public void PlayIsOnDiskAfterThirtySecondsEvenWhenTheGameIsKilled()
    {
        var (data, saved) = UnreadableSaveTests.SavedFullMap();
        try
        {
            // Taken from the bytes saved before the run, since the game overwrites the file while
            // it plays.
            var before = Balance(EncryptionHelper.Decrypt(System.Text.Encoding.UTF8.GetString(saved)));
            using var game = new GameRun("--scene", "Main", "--data-dir", data);
            game.Expect(data, "Scene loaded", "the game did not load its map");
            // Counted from the loaded scene, with 4 s to spare for the periodic save to happen and
            // reach the disk.
            Thread.Sleep(TimeSpan.FromSeconds(Autosave.Interval + 4));
            Assert.False(game.HasExited);
            // A normal stop would write a save of its own and hide a missing periodic one.
            game.Kill();
            game.Exit();
            var after = Balance(EncryptionHelper.Decrypt(File.ReadAllText(data + "/data.txt")));
            Assert.True(after > before, $"the balance on disk is {after}, as before the run ({before})");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    static double Balance(string json)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(json)!;
        // The save splits the balance into a number and a power of ten: 2.5 with exponent 3 is
        // 2500. Comparing the first part alone would make a step from 9.9 × 10³ to 1.0 × 10⁴ look
        // like a loss.
        return (double)node["currentCurrencyVal"]! * Math.Pow(10, (long)node["currentCurrencyExp"]!);
    }

    [NeedsDisplayFact]
    public void AStopRequestAtAnyMomentOfStartUpClosesTheGameTheNormalWay()
    {
        // From the moment the game takes its folder (just after the stop handler is in place) through the map's loading.
        int[] delays = [0, 5, 20, 50, 100, 150, 200, 300, 450, 700];
        // Failures are collected rather than asserted in the loop, so one bad delay does not hide
        // the others; the bag accepts additions from several threads.
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(delays, new ParallelOptions { MaxDegreeOfParallelism = 4 }, delay =>
        {
            // Each delay gets its own folder, otherwise the games running side by side would
            // refuse each other with code 3.
            var data = Path.Combine(dir, "stop-" + delay);
            using var game = new GameRun("--scene", "Main", "--data-dir", data);
            var waited = Stopwatch.StartNew();
            while (!File.Exists(Path.Combine(data, "lapyard.lock")) && waited.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(1);
            // The delay counts from the moment the lock file is seen, not from the process start,
            // so a slow machine does not shift the stop request to before the game has its folder.
            Thread.Sleep(delay);
            // A game that ended unasked is noted apart, since no signal can be sent to it; return
            // leaves only this delay's run.
            if (game.HasExited) { failures.Add($"{delay} ms: stopped by itself"); return; }
            game.Signal(15);
            int code = game.Exit();
            // Even a stop at 0 ms must give code 0 and leave a data.txt; the file is looked for
            // only when the code was right, so each delay reports one failure at most.
            if (code != 0) failures.Add($"{delay} ms: exit code {code}");
            else if (!File.Exists(Path.Combine(data, "data.txt"))) failures.Add($"{delay} ms: no save");
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures));
    }
}
