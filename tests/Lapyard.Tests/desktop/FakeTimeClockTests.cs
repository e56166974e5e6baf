using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Lapyard.Platform.Hosting;

namespace Lapyard.Tests.desktop;

/// <summary>
/// A test of the real executable under libfaketime, which moves the device clock a process sees.
/// Needs a display and the library; where the library is missing and the tests run as root with
/// apt-get (as CI does), it is installed once; otherwise the test reports itself skipped, saying why.
/// </summary>
public sealed class NeedsFakeTimeFactAttribute : FactAttribute
{
    public NeedsFakeTimeFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "libfaketime moves the clock on Linux only.";
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "No display: run under xvfb-run to include the real-executable clock test.";
        else if (FakeTime.Library.Value is (null, var why)) Skip = why;
    }
}

static class FakeTime
{
    static readonly string[] Places =
    [
        "/usr/lib/x86_64-linux-gnu/faketime/libfaketime.so.1",
        "/usr/lib/aarch64-linux-gnu/faketime/libfaketime.so.1",
        "/usr/lib/faketime/libfaketime.so.1",
        "/usr/local/lib/faketime/libfaketime.so.1",
    ];

    /// <summary>The library's path, or null and why not.</summary>
    public static readonly Lazy<(string? Path, string Why)> Library = new(Find);

    static (string?, string) Find()
    {
        if (Places.FirstOrDefault(File.Exists) is { } found) return (found, "");
        if (Environment.UserName != "root" || !File.Exists("/usr/bin/apt-get"))
            return (null, "libfaketime is not installed and cannot be installed here (not root, or no apt-get): install the faketime package to include this test.");
        string output = Apt("install -y -qq faketime");
        if (Places.FirstOrDefault(File.Exists) is null) output += Apt("update -qq") + Apt("install -y -qq faketime");
        return Places.FirstOrDefault(File.Exists) is { } installed
            ? (installed, "")
            : (null, "libfaketime could not be installed with apt-get: " + output.Trim().Split('\n').LastOrDefault());
    }

    static string Apt(string arguments)
    {
        try
        {
            var start = new ProcessStartInfo("apt-get", arguments) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.Environment["DEBIAN_FRONTEND"] = "noninteractive";
            using var p = Process.Start(start)!;
            var text = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(4))) p.Kill(entireProcessTree: true);
            return text.Result + errors.Result;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException) { return e.Message; }
    }
}

/// <summary>The real game's clock while the device clock is moved back and forth between runs.</summary>
public sealed class FakeTimeClockTests : IDisposable
{
    readonly string dir = TemporaryDataFolders.Make("faketime");

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// One run of the real game with the device clock starting at <paramref name="device"/>; returns how long
    /// it ran. Under the preloaded library the runtime now and then dies of a segmentation fault at its
    /// very start, before the game has read or written anything; such a start is tried again.
    /// </summary>
    TimeSpan RunAt(DateTime device)
    {
        var clock = Path.Combine(dir, "clock.json");
        var total = TimeSpan.Zero;
        for (int attempt = 1; ; attempt++)
        {
            string? before = File.Exists(clock) ? File.ReadAllText(clock) : null;
            var (code, ran, output) = StartAt(device);
            total += ran;
            if (code == 0) return total;
            bool untouched = (File.Exists(clock) ? File.ReadAllText(clock) : null) == before;
            Assert.True(code == 139 && untouched && attempt < 4, $"the game ended with {code} at {device:O}:\n{output}\n" + LogTail());
        }
    }

    (int Code, TimeSpan Ran, string Output) StartAt(DateTime device)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The game as a player starts it: none of the test runner's own runtime settings (its diagnostics among them).
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal) || k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) || k.StartsWith("VSTEST", StringComparison.Ordinal) || k.StartsWith("COREHOST", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(name);
        start.Environment["LD_PRELOAD"] = FakeTime.Library.Value.Path!;
        start.Environment["FAKETIME"] = "@" + device.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        // The stopwatch stays real: only the device clock is moved.
        start.Environment["FAKETIME_DONT_FAKE_MONOTONIC"] = "1";
        start.Environment["TZ"] = "UTC";
        start.ArgumentList.Add(WindowSmokeTests.DesktopExecutable());
        foreach (var a in (string[])["--data-dir", dir, "--quit-after", "20"]) start.ArgumentList.Add(a);
        var ran = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end under libfaketime:\n" + stdout.Result + stderr.Result);
        }
        return (process.ExitCode, ran.Elapsed, stdout.Result + stderr.Result);
    }

    string LogTail()
    {
        var log = Path.Combine(dir, "lapyard.log");
        return File.Exists(log) ? string.Join("\n", WindowSmokeTests.ReadShared(log).Split('\n').TakeLast(25)) : "(no log)";
    }

    DateTime GameTime()
    {
        var clock = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "clock.json")))!;
        return DateTime.Parse((string)clock["LastUtc"]!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
    }

    [NeedsFakeTimeFact]
    public void BackAndForthBetweenRunsTheGameNeverCreditsMoreThanTheDeviceClockAdvanced()
    {
        var first = new DateTime(2027, 3, 1, 9, 0, 0, DateTimeKind.Utc);
        // Days from the first run's device clock, run after run: six times back, then forward past the furthest yet.
        double[] days = [0, 10, 5, 10.1, 0, 30, 20, 30.1, 25, 31, 1, 31.5, 31.2, 31.6];
        var ran = TimeSpan.Zero;
        var credited = TimeSpan.Zero;
        DateTime? last = null;
        double furthest = 0;
        foreach (var d in days)
        {
            ran += RunAt(first + TimeSpan.FromDays(d));
            // What each run moved the game's time on by: the time away it paid and the time it ran. A run
            // whose game time fell back (a clock file thrown away) pays nothing itself, but is counted from
            // where it fell to, so what the next runs pay again is counted again.
            var now = GameTime();
            if (last is { } l && now > l) credited += now - l;
            last = now;
            furthest = Math.Max(furthest, d);
        }
        var advance = TimeSpan.FromDays(furthest);
        Assert.True(credited <= advance + ran, $"credited {credited} while the device clock advanced {advance} at most");
        Assert.True(credited >= advance - TimeSpan.FromMinutes(1), $"credited {credited}: honest forward moves ({advance}) were not all paid");
        Assert.Empty(Directory.GetFiles(dir, "clock.json.damaged-*"));
    }
}
