/*
 * Runs the built desktop game as a separate process and judges it from outside: by its exit code,
 * its output, and the screenshot, save, log and cache files it leaves. Most tests go through Run,
 * which finds the program with DesktopExecutable, collects both output streams and enforces a time
 * limit. The termination test starts its own process because it must send a signal while the game
 * is running. Tests that open a window carry NeedsDisplayFact. Each test has its own folder, which
 * Dispose deletes, so their data directories do not mix.
 */
using Lapyard.Platform.Hosting;
using System.Diagnostics;
using SkiaSharp;

namespace Lapyard.Tests.desktop;

/// <summary>A test that needs a display (an X server, or Xvfb through xvfb-run); skipped without one.</summary>
public sealed class NeedsDisplayFactAttribute : FactAttribute
{
    /// <summary>
    /// Skip is set while the attribute is constructed, so xUnit reports the test as skipped without
    /// running its body.
    /// </summary>
    public NeedsDisplayFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display: run under xvfb-run to include the window test.";
    }
}

public sealed class WindowSmokeTests : IDisposable
{
    readonly string dir = TemporaryDataFolders.Make("window");

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [NeedsDisplayFact]
    public void TheSandboxDrawsAPictureWithText()
    {
        var shot = Path.Combine(dir, "shot.png");
        var (exitCode, output) = Run("--scene", "sandbox", "--screenshot", shot, "--frames", "60", "--data-dir", Path.Combine(dir, "data"));
        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}");
        Assert.True(File.Exists(shot), "no screenshot written:\n" + output);

        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal((540, 960), (bitmap.Width, bitmap.Height));
        var colours = new HashSet<uint>();
        int textLike = 0;
        // The two-pixel border keeps the reads at x + 2 and y + 2 inside the bitmap.
        for (int y = 2; y < bitmap.Height - 2; y += 1)
            for (int x = 2; x < bitmap.Width - 2; x += 1)
            {
                var c = bitmap.GetPixel(x, y);
                // The shift happens before the mask and drops the low two bits of each channel, so
                // near-equal shades count once: 0xFC and 0xFF both become 0x3F.
                colours.Add((uint)c >> 2 & 0x3F3F3F3F);
                // Text is white with a dark outline: a near-white pixel with a dark one two pixels away.
                if (Luma(c) > 225 && (Luma(bitmap.GetPixel(x + 2, y)) < 70 || Luma(bitmap.GetPixel(x, y + 2)) < 70)) textLike++;
            }
        Assert.True(colours.Count >= 40, $"only {colours.Count} distinct colours: the window looks blank");
        Assert.True(textLike >= 150, $"only {textLike} text-like pixels");
    }

    [NeedsDisplayFact]
    public void ATerminationSignalClosesTheWindowTheNormalWayAndSavesTheMap()
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(dir, "data");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { DesktopExecutable(), "--scene", "Main", "--data-dir", data }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both pipes are drained from the start, because a full pipe would block the game while
        // this test waits for it.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // Wait until the map has started (its clock is stored once the first frames ran).
        var log = Path.Combine(data, "lapyard.log");
        var waited = Stopwatch.StartNew();
        // Ends on the log line, an early exit or 30 s, whichever comes first, so a game that dies
        // at the start does not cost the full wait.
        while (waited.Elapsed < TimeSpan.FromSeconds(30) && !process.HasExited
               && !(File.Exists(log) && ReadShared(log).Contains("Loading main save")))
            Thread.Sleep(100);
        // The log line marks the beginning of the load, so a further second lets the map run
        // before the signal arrives.
        Thread.Sleep(1000);
        if (process.HasExited) Assert.Fail("the game stopped by itself:\n" + output.Result + errors.Result);

        // Signal 15 is SIGTERM, which a process can handle; kill returns 0 when the signal was
        // sent.
        Assert.Equal(0, SendSignal(process.Id, 15));
        if (!process.WaitForExit(30_000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not close within 30 s of the signal");
        }
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}:\n{output.Result}{errors.Result}");
        var save = Path.Combine(data, "data.txt");
        Assert.True(File.Exists(save), "no save written on termination");
        Assert.Contains("\"currentCurrencyVal\"", Lapyard.Game.persistence.EncryptionHelper.Decrypt(File.ReadAllText(save)));
    }

    [NeedsDisplayFact]
    public void AClosingWindowSavesTheMapKeepsItsPicturesAndClosesTheLogBeforeTheProcessEnds()
    {
        // The window's own resources are left to the process's end; everything of the game's is closed first.
        var data = Path.Combine(dir, "data");
        // XDG_CACHE_HOME moves the cache into the test's folder, so the count of art files below
        // is not changed by earlier runs.
        var cache = Path.Combine(dir, "cache");
        var (exitCode, output) = Run(new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cache },
            "--scene", "Main", "--quit-after", "40", "--data-dir", data);
        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{output}");
        Assert.Contains("\"currentCurrencyVal\"", Lapyard.Game.persistence.EncryptionHelper.Decrypt(File.ReadAllText(Path.Combine(data, "data.txt"))));
        // Anything logged after this entry would make the check fail, so it also fixes the order
        // of the shutdown.
        Assert.EndsWith("Shut down", ReadShared(Path.Combine(data, "lapyard.log")).TrimEnd());
        Assert.Single(Directory.GetFiles(Path.Combine(cache, "Lapyard"), "art-*.bin"));
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    internal static extern int SendSignal(int pid, int signal);

    /// <summary>
    /// Shares the file for writing and deleting because the game may still hold its log open;
    /// File.ReadAllText shares it for reading only and could fail then.
    /// </summary>
    internal static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void ABadOptionExitsWithCodeTwoAndSaysWhy()
    {
        var (exitCode, output) = Run("--window", "huge");
        Assert.Equal(2, exitCode);
        Assert.Contains("--window", output);
    }

    [Fact]
    public void AMistypedSaveCipherSettingStopsTheGameBeforeItTouchesASave()
    {
        var data = Path.Combine(dir, "data");
        var (exitCode, output) = Run(new Dictionary<string, string> { ["LAPYARD_SAVE_SALT"] = "abcd" }, "--data-dir", data);
        Assert.Equal(2, exitCode);
        Assert.Contains("LAPYARD_SAVE_SALT", output);
        // The output names the variable but must not echo the value that was set for it.
        Assert.DoesNotContain("abcd", output);
        Assert.False(File.Exists(Path.Combine(data, "data.txt")));
    }

    static float Luma(SKColor c) => 0.299f * c.Red + 0.587f * c.Green + 0.114f * c.Blue;

    internal static (int ExitCode, string Output) Run(params string[] args) => Run(null, args);

    /// <summary>
    /// A null environment leaves the child with the inherited variables; given entries are laid
    /// over them.
    /// </summary>
    static (int ExitCode, string Output) Run(IDictionary<string, string>? environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (environment != null) foreach (var (k, v) in environment) start.Environment[k] = v;
        start.ArgumentList.Add(DesktopExecutable());
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // The reads are started before this wait, since a child blocked on a full pipe would not
        // exit. On a timeout the process tree is killed first, which closes the pipes and lets the
        // Result calls finish; the -1 then fails callers that expect 0 or 2.
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "timed out after 60 s\n" + stdout.Result + stderr.Result);
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// The desktop game as built beside these tests: the desktop project's own output for this
    /// configuration when it is there, else the copy the project reference put next to the tests.
    /// </summary>
    internal static string DesktopExecutable()
    {
        // The last two folder names of the test output are taken as configuration and framework,
        // and the same two names are looked up under the desktop project.
        var here = AppContext.BaseDirectory;
        var configuration = new DirectoryInfo(here).Parent?.Name ?? "Debug";
        var framework = new DirectoryInfo(here).Name;
        for (var d = new DirectoryInfo(here); d != null; d = d.Parent)
        {
            // Climbs to the folder that holds the solution file. If the desktop project has no
            // build there, the search stops and the copy beside the tests is used.
            if (!File.Exists(Path.Combine(d.FullName, "Lapyard.sln"))) continue;
            var own = Path.Combine(d.FullName, "src", "Lapyard.Desktop", "bin", configuration, framework, "Lapyard.dll");
            if (File.Exists(own)) return own;
            break;
        }
        var beside = Path.Combine(here, "Lapyard.dll");
        Assert.True(File.Exists(beside), "the desktop game is not built next to the tests");
        return beside;
    }
}
