/*
 * Checks that a data folder in use on one computer is refused on another, and is free again once
 * it is released or its record goes stale. The first test writes a holder record by hand and takes
 * the lock within the test process, under a given name and a fixed clock. The second runs real
 * games, with Sync copying the folder between them and Snapshot showing that a refused start
 * changed nothing.
 */
using System.Diagnostics;
using Lapyard.Desktop.Services;

namespace Lapyard.Tests.desktop;

/// <summary>Two computers on one synced data folder: the holder record beside the lock.</summary>
public sealed class LockHolderTests : IDisposable
{
    /// <summary>
    /// The "seen" times are set against this moment: 11:59:00 is 60 seconds old and 11:57:30 is
    /// 150, both still fresh, while 11:50:00 is 600 seconds old and stale.
    /// </summary>
    static readonly DateTime Now = new(2027, 1, 4, 12, 0, 0, DateTimeKind.Utc);
    readonly string dir = Lapyard.Platform.Hosting.TemporaryDataFolders.Make("holder");

    public void Dispose()
    {
        // The folder may not exist, for instance when a test returned before creating anything,
        // and Directory.Delete would throw then.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Only a record that is fresh, unreleased and from another computer keeps this one out. "PC-B"
    /// counts as "pc-b", so case does not matter in names, and a record with no computer and an
    /// unreadable time holds nobody back.
    /// </summary>
    [Theory]
    [InlineData("computer=pc-a\npid=40\nseen=2027-01-04T11:59:00.0000000Z\nreleased=no\n", true)]
    [InlineData("computer=pc-a\npid=40\nseen=2027-01-04T11:57:30.0000000Z\nreleased=no\n", true)]
    [InlineData("computer=pc-a\npid=40\nseen=2027-01-04T11:50:00.0000000Z\nreleased=no\n", false)] // stale: that computer stopped without saying so
    [InlineData("computer=pc-a\npid=40\nseen=2027-01-04T11:59:00.0000000Z\nreleased=yes\n", false)]
    [InlineData("computer=PC-B\npid=40\nseen=2027-01-04T11:59:00.0000000Z\nreleased=no\n", false)] // this computer's own, left by a crash
    [InlineData("computer=\nseen=nonsense\n", false)]
    public void AFreshRecordFromAnotherComputerKeepsThisOneOutAndChangesNothing(string record, bool keptOut)
    {
        Directory.CreateDirectory(dir);
        var holderFile = Path.Combine(dir, LockHolder.FileName);
        File.WriteAllText(holderFile, record);
        File.WriteAllText(Path.Combine(dir, "data.txt"), "pc-a's progress");

        var outcome = DataFolderLock.TryAcquire(dir, out var held, out var problem, "pc-b", () => Now, refreshes: false);
        // A using block accepts null, so this works for a refusal as well. For a lock that was
        // taken, leaving the block gives it up, which the Released check at the end depends on.
        using (held)
        {
            if (keptOut)
            {
                Assert.Equal(DataFolderLock.Outcome.HeldElsewhere, outcome);
                Assert.Null(held);
                Assert.Contains("in use on the computer \"pc-a\"", problem);
                // A refused start must leave the other computer's record exactly as it was, or the
                // next sync could carry a false holder back.
                Assert.Equal(record, File.ReadAllText(holderFile));
                // The lock is free again: the folder is not held by a copy that did not start.
                Assert.Null(DataFolderLock.HeldFor(dir));
            }
            else
            {
                Assert.Equal(DataFolderLock.Outcome.Held, outcome);
                // A missing record gives the default pair with a null name, so the comparison
                // fails instead of throwing.
                Assert.Equal(("pc-b", false), LockHolder.Read(dir) is { } mine ? (mine.Computer, mine.Released) : default);
            }
        }
        Assert.Equal("pc-a's progress", File.ReadAllText(Path.Combine(dir, "data.txt")));
        if (!keptOut) Assert.True(LockHolder.Read(dir)!.Value.Released, "a clean exit releases the folder");
    }

    /// <summary>
    /// Two real processes, "computers" pc-a and pc-b, on a folder synced by copying its files: pc-b
    /// refuses while pc-a plays, touching nothing, and starts once pc-a closed and the folder synced.
    /// </summary>
    [NeedsDisplayFact]
    public void ASecondComputerOnASyncedFolderSaysWhoPlaysThereInsteadOfPlayingOverIt()
    {
        // Elsewhere the test returns at once and counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux()) return;
        var a = Path.Combine(dir, "pc-a");
        var b = Path.Combine(dir, "pc-b");
        using var first = Start(a, "pc-a", "--scene", "Main");
        try
        {
            var log = Path.Combine(a, "lapyard.log");
            var waited = Stopwatch.StartNew();
            // The loop also ends when the time is up or the game has exited. Only an exit fails
            // the test, through the assertion further down.
            while (waited.Elapsed < TimeSpan.FromSeconds(30) && !first.HasExited && !(File.Exists(log) && WindowSmokeTests.ReadShared(log).Contains("Loading main save")))
                Thread.Sleep(100);
            Thread.Sleep(1500);
            Assert.False(first.HasExited, "pc-a's game stopped by itself");
            Sync(a, b);
            // Taken after the sync and before pc-b starts, so any later difference comes from
            // pc-b.
            var before = Snapshot(b);

            using (var second = Start(b, "pc-b", "--scene", "Main", "--quit-after", "40"))
            {
                // This blocks until the second game closes its error stream, normally by exiting,
                // so the 60 second limit only starts to count afterwards.
                var output = second.StandardError.ReadToEnd();
                Assert.True(second.WaitForExit(60_000));
                // Exit code 3 is the refusal. Had the game started, --quit-after would have ended
                // it.
                Assert.Equal(3, second.ExitCode);
                Assert.Contains("in use on the computer \"pc-a\"", output);
            }
            // The comparison goes by file name and contents and takes in the log, so the refused
            // game may not even have added a line to it.
            Assert.Equal(before, Snapshot(b));

            // Signal 15 is SIGTERM, which a process can handle, so pc-a can still mark its record
            // as released. A kill would leave the record looking held.
            Assert.Equal(0, WindowSmokeTests.SendSignal(first.Id, 15));
            Assert.True(first.WaitForExit(30_000), "pc-a's game did not close");
            // This sync carries pc-a's released record across; without it pc-b would still see the
            // fresh, unreleased one.
            Sync(a, b);
            using (var again = Start(b, "pc-b", "--scene", "Main", "--quit-after", "40"))
            {
                var output = again.StandardError.ReadToEndAsync();
                Assert.True(again.WaitForExit(60_000));
                Assert.True(again.ExitCode == 0, $"exit code {again.ExitCode}: {output.Result}");
            }
            Assert.Equal("pc-b", LockHolder.Read(b)?.Computer);
        }
        finally
        {
            // Disposing a Process does not end it, so after a failed assertion the game would run
            // on in a folder that Dispose is about to delete.
            if (!first.HasExited) first.Kill(entireProcessTree: true);
        }
    }

    /// <summary>What a sync tool does: every file of one computer's folder copied into the other's.</summary>
    static void Sync(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            var name = Path.GetFileName(file);
            // The lock file is held shut while its game runs (on Windows no tool can read it), which is why the record lives beside it.
            if (name.EndsWith(".temp", StringComparison.Ordinal) || name == DataFolderLock.FileName) continue;
            // The game may still have these files open for writing, so the copy has to allow
            // others to write and delete, or opening them could fail on Windows.
            using var source = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var target = new FileStream(Path.Combine(to, name), FileMode.Create, FileAccess.Write);
            source.CopyTo(target);
        }
    }

    /// <summary>
    /// Maps each file name to its bytes as Base64. The lock file is left out, so a change to it
    /// does not count as touching the folder.
    /// </summary>
    static Dictionary<string, string> Snapshot(string folder) =>
        Directory.GetFiles(folder).Where(f => !f.EndsWith("lapyard.lock", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetFileName(f), f => Convert.ToBase64String(File.ReadAllBytes(f)));

    static Process Start(string data, string computer, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The name comes from the environment, which lets two processes on one machine pass for
        // two computers.
        start.Environment[LockHolder.ComputerKey] = computer;
        start.ArgumentList.Add(WindowSmokeTests.DesktopExecutable());
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(data);
        var p = Process.Start(start)!;
        p.OutputDataReceived += (_, _) => { };
        // Standard output is redirected, so it must be drained even though nobody needs it: a full
        // pipe would block the game. Standard error stays free for the caller to read.
        p.BeginOutputReadLine();
        return p;
    }
}
