using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Lapyard.Platform.Services;

namespace Lapyard.Desktop;

/// <summary>Where a run of the game was when an exception escaped it.</summary>
public enum CrashSite
{
    /// <summary>Opening the window, making the services, the art and the first scene.</summary>
    StartUp,
    /// <summary>Inside the game's frame: the game's state may be half changed.</summary>
    GameFrame,
    /// <summary>The window's own work between frames: input, services, pacing.</summary>
    Host,
    /// <summary>Drawing a finished frame.</summary>
    Drawing,
}

/// <summary>A run of the game as the crash reporter drives it; the desktop's is the window.</summary>
public interface IGameRun : IDisposable
{
    void Run();
    /// <summary>A failure that ends the run with an error without being a crash (a screenshot that could not be written).</summary>
    string? Failure { get; }
    CrashSite Site { get; }
    /// <summary>Saves the map the normal way, as closing the window does.</summary>
    void SaveMap();
    /// <summary>Ends the run without saving the game's state; disposing it afterwards saves nothing either.</summary>
    void Abandon();
}

/// <summary>
/// Turns a crash into a report instead of a lost game: an exception that escapes the run (start-up,
/// the host, the renderer) or kills another thread writes "crash-&lt;time&gt;.txt" into the data folder
/// with the time, version, system, the exception and the last lines of the log. The map is saved
/// only where its state is whole — between frames — never while the game was starting (a half-loaded
/// map would overwrite a good save) or inside a frame. The next start finds the report through
/// <see cref="TakePending"/> and the game says where it is.
/// </summary>
public sealed class CrashReporter
{
    public const int ExitCode = 1;
    public const string PendingFile = "crash-pending.txt";
    public const string ReportPrefix = "crash-";
    public const int LogLines = 40;

    readonly string dataDir;
    readonly TextWriter errors;
    readonly Func<DateTime> utcNow;
    UnhandledExceptionEventHandler? watcher;

    /// <param name="afterStep">told after each step of writing a report ("note", "temp", "report"), so a
    /// test can end the run between two of them as a kill would</param>
    public CrashReporter(string dataDir, TextWriter? errors = null, Func<DateTime>? utcNow = null, Action<string, string>? afterStep = null)
    {
        this.dataDir = Path.GetFullPath(dataDir);
        this.errors = errors ?? Console.Error;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        this.afterStep = afterStep;
    }

    readonly Action<string, string>? afterStep;

    /// <summary>
    /// Runs the game; returns 0 after a normal close, 1 after a failure or a crash (reported).
    /// An exception while making the run counts as start-up.
    /// </summary>
    public static int Play(string dataDir, Func<IGameRun> open, TextWriter? errors = null)
    {
        var reporter = new CrashReporter(dataDir, errors);
        reporter.WatchOtherThreads();
        IGameRun? run = null;
        bool crashed = false;
        try
        {
            run = open();
            run.Run();
            if (run.Failure == null) return 0;
            reporter.errors.WriteLine($"Lapyard: {run.Failure}");
            return ExitCode;
        }
        catch (Exception e)
        {
            crashed = true;
            reporter.Report(e, run?.Site ?? CrashSite.StartUp, run);
            return ExitCode;
        }
        finally
        {
            try { run?.Dispose(); }
            // After a crash the window may not close cleanly; the report is written and the exit code says enough.
            catch (Exception) when (crashed) { }
            reporter.StopWatching();
        }
    }

    /// <summary>Reports an exception that escaped a run, then saves the map if the site allows it. Returns the report's path (null when the folder refused it).</summary>
    public string? Report(Exception e, CrashSite site, IGameRun? run)
    {
        var time = utcNow();
        // Written before the save is tried, so a save that brings the process down still leaves the report.
        var path = Write(time, e, Describe(site), "being saved");
        string outcome;
        if (run == null) outcome = "not saved: the game had not started";
        else if (site is CrashSite.StartUp or CrashSite.GameFrame)
        {
            outcome = site == CrashSite.StartUp
                ? "not saved: the game was still starting, so the save on disk stays as it was"
                : "not saved: the crash came in the middle of a frame, so the save on disk (at most 30 s old) stays as it was";
            try { run.Abandon(); }
            catch (Exception a) { outcome += $" (closing failed too: {a.Message})"; }
        }
        else
        {
            try
            {
                run.SaveMap();
                outcome = "saved";
            }
            catch (Exception s) { outcome = $"saving failed: {s.GetType().Name}: {s.Message}"; }
        }
        path = Write(time, e, Describe(site), outcome, path);
        errors.WriteLine($"Lapyard closed unexpectedly: {e.GetType().Name}: {e.Message}");
        errors.WriteLine(path != null ? $"Lapyard: a crash report is in {path}" : "Lapyard: the crash report could not be written to the data folder:\n" + Text(time, e, Describe(site), outcome));
        return path;
    }

    /// <summary>Reports exceptions that kill a thread other than the window's; the process ends after it.</summary>
    public void WatchOtherThreads()
    {
        watcher = (_, a) =>
        {
            if (a.ExceptionObject is not Exception e) return;
            var path = Write(utcNow(), e, "a background thread", "not saved: the crash came outside the game's thread");
            errors.WriteLine($"Lapyard closed unexpectedly: {e.GetType().Name}: {e.Message}" + (path != null ? $"\nLapyard: a crash report is in {path}" : ""));
        };
        AppDomain.CurrentDomain.UnhandledException += watcher;
    }

    public void StopWatching()
    {
        if (watcher != null) AppDomain.CurrentDomain.UnhandledException -= watcher;
        watcher = null;
    }

    /// <summary>
    /// The report the previous run left for the player, or null; the note is taken away, so the
    /// message shows for one crash once. A note that names anything but a report in this folder is
    /// ignored, and so is one that is not a small regular file (a pipe, a device, a folder) — it is
    /// read through the same checks as every file of the data folder.
    /// </summary>
    public static string? TakePending(string dataDir, ILog? log = null)
    {
        var note = Path.Combine(dataDir, PendingFile);
        string name;
        try
        {
            if (Directory.Exists(note))
            {
                log?.Warning($"The crash note {note} is a folder; it is left where it is.");
                return null;
            }
            if (!File.Exists(note)) return null;
            try { name = RegularFiles.ReadAllText(note, MaxNoteBytes).Trim(); }
            catch (FileRefusedException e)
            {
                log?.Warning($"The crash note {note} is not a note ({e.Message}); it is removed.");
                name = "";
            }
            File.Delete(note);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Could not read the crash note {note}: {e.Message}");
            return null;
        }
        if (name != Path.GetFileName(name) || !name.StartsWith(ReportPrefix, StringComparison.Ordinal) || !name.EndsWith(".txt", StringComparison.Ordinal)) return null;
        var report = Path.Combine(Path.GetFullPath(dataDir), name);
        if (!File.Exists(report))
        {
            // The run ended while the report was being written: what it left is no report.
            log?.Warning($"The previous run closed unexpectedly while writing its crash report {report}; nothing of it is left to show.");
            return null;
        }
        log?.Warning($"The previous run closed unexpectedly; its crash report is {report}");
        return report;
    }

    const int MaxNoteBytes = 1024;

    static string Describe(CrashSite site) => site switch
    {
        CrashSite.StartUp => "start-up",
        CrashSite.GameFrame => "a game frame",
        CrashSite.Host => "the window between frames",
        _ => "drawing",
    };

    /// <summary>
    /// Writes the report whole or not at all: the note naming it first, then the report beside its
    /// name, flushed, and renamed into place. However the process ends on the way (a second signal, a
    /// kill), the next start finds either the whole report and its note, or a note naming nothing (and
    /// a temporary file the start removes): never a half-written report, never a report without a note.
    /// </summary>
    string? Write(DateTime time, Exception e, string where, string map, string? path = null)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            path ??= FreeName(time);
            var text = Text(time, e, where, map);
            WriteNote(Path.GetFileName(path));
            afterStep?.Invoke("note", path);
            var temp = path + ".temp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(new UTF8Encoding(false).GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            afterStep?.Invoke("temp", temp);
            File.Move(temp, path, overwrite: true);
            afterStep?.Invoke("report", path);
            return path;
        }
        catch (Exception w) when (w is IOException or UnauthorizedAccessException) { return null; }
    }

    void WriteNote(string reportName)
    {
        var note = Path.Combine(dataDir, PendingFile);
        try
        {
            using (var stream = new FileStream(note + ".temp", FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.UTF8.GetBytes(reportName));
                stream.Flush(flushToDisk: true);
            }
            File.Move(note + ".temp", note, overwrite: true);
        }
        // Without the note the report is still written; the message on the console names it.
        catch (Exception w) when (w is IOException or UnauthorizedAccessException) { }
    }

    string FreeName(DateTime time)
    {
        var stem = ReportPrefix + time.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(dataDir, stem + ".txt");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(dataDir, $"{stem}-{i}.txt");
        return path;
    }

    string Text(DateTime time, Exception e, string where, string map)
    {
        var b = new StringBuilder();
        b.AppendLine("Lapyard crash report");
        b.AppendLine("Time:    " + time.ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture)
            + " (local " + time.ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture) + ")");
        b.AppendLine("Version: " + AppVersion.Current);
        b.AppendLine($"System:  {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.RuntimeIdentifier}, {RuntimeInformation.FrameworkDescription}, {Environment.ProcessorCount} processors");
        b.AppendLine("Where:   " + where);
        b.AppendLine("Map:     " + map);
        b.AppendLine();
        b.AppendLine("Exception:");
        b.AppendLine(e.ToString());
        b.AppendLine();
        b.AppendLine($"Last lines of the log ({Services.FileLog.FileName}):");
        foreach (var line in LastLogLines()) b.AppendLine(line);
        return b.ToString();
    }

    IEnumerable<string> LastLogLines()
    {
        var file = Path.Combine(dataDir, Services.FileLog.FileName);
        try
        {
            // The log is still open for writing; share it rather than wait for it. Only a regular file is read.
            var (regular, _) = Lapyard.Platform.Services.RegularFiles.Inspect(file);
            if (!regular) return ["(the log is not a regular file; it is not read)"];
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length > 256 * 1024) stream.Seek(-256 * 1024, SeekOrigin.End);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            var lines = reader.ReadToEnd().Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToList();
            return lines.Skip(Math.Max(0, lines.Count - LogLines));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ["(the log could not be read: " + e.Message + ")"]; }
    }
}
