using System.ComponentModel;
using System.Diagnostics;
using System.Net.NetworkInformation;
using Lapyard.Platform.Services;

namespace Lapyard.Desktop.Services;

/// <summary>
/// The desktop's platform facts. The frame-rate and keep-screen-on requests are kept for the window
/// to read; the screensaver is already held off while the game runs, because SDL (under MonoGame)
/// disables it when it opens the window.
/// </summary>
public sealed class DesktopPlatformInfo : IPlatformInfo
{
    readonly ILog log;
    readonly Action<string, string> launch;
    string? dataDir;

    /// <param name="launch">starts a program with one argument; null starts the real one</param>
    /// <summary>The data folder moved while the game runs: <see cref="OpenDataFolder"/> opens the new one.</summary>
    public void DataFolderMoved(string folder) => dataDir = Path.GetFullPath(folder);

    /// <param name="dataDir">the data folder <see cref="OpenDataFolder"/> opens; null opens none</param>
    /// <param name="previousCrashReport">the report of the previous run's crash, if it had one</param>
    public DesktopPlatformInfo(ILog log, Action<string, string>? launch = null, string? dataDir = null, string? previousCrashReport = null)
    {
        this.log = log;
        this.launch = launch ?? Launch;
        this.dataDir = dataDir == null ? null : Path.GetFullPath(dataDir);
        PreviousCrashReport = previousCrashReport;
    }

    public string Version => AppVersion.Current;

    public string? PreviousCrashReport { get; }

    public bool IsDevelopmentBuild => DevelopmentBuild;

    /// <summary>Whether this is a development (debug) build of the game, as opposed to a release.</summary>
#if DEBUG
    public const bool DevelopmentBuild = true;
#else
    public const bool DevelopmentBuild = false;
#endif

    public string PlatformId { get; } =
        OperatingSystem.IsWindows() ? "Windows" :
        OperatingSystem.IsMacOS() ? "OSX" :
        OperatingSystem.IsLinux() ? "Linux" : "Unknown";

    public int TargetFrameRate { get; set; } = 60;

    public bool KeepScreenOn { get; set; } = true;

    public bool NetworkReachable
    {
        get
        {
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException) { return false; }
        }
    }

    /// <summary>
    /// The address as it would be opened: an absolute http or https address with a host, in its
    /// escaped form; null for anything else (files, other schemes, relative or malformed text).
    /// </summary>
    public static string? SafeAddress(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host)) return null;
        return uri.AbsoluteUri;
    }

    /// <summary>
    /// Hands an http or https address to the system opener and says whether it was accepted; the
    /// opener is started and given its moment to fail on a worker thread, so the press that asked
    /// does not hold up the frame, and a failure is logged there.
    /// </summary>
    public bool OpenUrl(string url)
    {
        var address = SafeAddress(url);
        if (address == null)
        {
            log.Warning($"Refused to open '{url}': only http and https addresses are opened");
            return false;
        }
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        Task.Run(() =>
        {
            try
            {
                launch(opener, address);
            }
            catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
            {
                log.Warning($"Could not open {address}: {e.Message}");
            }
        });
        return true;
    }

    /// <summary>
    /// Opens the data folder in the file manager. The path is the folder the game was started with,
    /// made absolute, and it goes to the opener as its one argument; it must be an existing folder.
    /// The opener is started and given its moment to fail on a worker thread, so the frame that
    /// pressed the button is not held up; the answer comes when its verdict is known.
    /// </summary>
    public Task<bool> OpenDataFolder()
    {
        var folder = dataDir;
        if (folder == null || !Path.IsPathRooted(folder) || !Directory.Exists(folder))
        {
            log.Warning($"Could not open the data folder {folder}: it does not exist");
            return Task.FromResult(false);
        }
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        return Task.Run(() =>
        {
            try
            {
                launch(opener, folder);
                return true;
            }
            catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
            {
                log.Warning($"Could not open the data folder {folder}: {e.Message}");
                return false;
            }
        });
    }

    /// <summary>How long an opener is given to fail before it counts as having opened the address or folder.</summary>
    const int OpenerVerdictMilliseconds = 500;

    /// <summary>
    /// Starts the opener with its one argument. An opener that gives up at once (xdg-open with no
    /// program for folders exits with an error) throws, so the caller can say so instead of
    /// reporting success; one still running after a moment counts as having done its job.
    /// </summary>
    public static void Launch(string program, string argument)
    {
        // The address or folder is one argument, never part of a shell command line.
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        if (process.WaitForExit(OpenerVerdictMilliseconds) && process.ExitCode != 0)
            throw new InvalidOperationException($"{program} exited with code {process.ExitCode}");
    }
}
