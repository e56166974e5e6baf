using System.Diagnostics;
using System.Globalization;

namespace Lapyard.Platform.Hosting;

/// <summary>
/// The data folders headless hosts (and tests) make for themselves. They all live under one folder of the
/// running process (`lapyard-test-run-&lt;pid&gt;` in the temporary directory), which is deleted when
/// the process exits. A process that never got to exit or finish that deletion (killed, crashed, a
/// test run stopped, a test host the runner ends while it is still deleting) leaves
/// its folder behind; the next process to make a folder deletes every such folder of a process that
/// is gone, so leftovers never pile up.
/// </summary>
static class TemporaryDataFolders
{
    const string RunPrefix = "lapyard-test-run-";
    static readonly object gate = new();
    static string? runFolder;

    /// <summary>A new folder path under this process's run folder, not yet made; <paramref name="label"/> starts its name.</summary>
    public static string Make(string label) => Path.Combine(RunFolder(), label + "-" + Guid.NewGuid().ToString("N"));

    /// <summary>A new, empty folder under this process's run folder.</summary>
    public static string MakeCreated(string label) => Directory.CreateDirectory(Make(label)).FullName;

    /// <summary>A new, empty-named folder path under this process's run folder.</summary>
    public static string Make() => Path.Combine(RunFolder(), Guid.NewGuid().ToString("N"));

    static string RunFolder()
    {
        lock (gate)
        {
            if (runFolder == null)
            {
                SweepLeftovers();
                runFolder = Path.Combine(Path.GetTempPath(), RunPrefix + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Delete(runFolder);
            }
            return runFolder;
        }
    }

    public static void Delete(string dir)
    {
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Deletes the run folders of processes that are no longer running.</summary>
    internal static void SweepLeftovers()
    {
        string[] folders;
        try { folders = Directory.GetDirectories(Path.GetTempPath(), RunPrefix + "*"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var folder in folders)
        {
            var pid = Path.GetFileName(folder)[RunPrefix.Length..];
            if (int.TryParse(pid, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && !IsRunning(id)) Delete(folder);
        }
    }

    static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}
