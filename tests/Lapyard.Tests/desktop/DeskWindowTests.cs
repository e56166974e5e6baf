using System.Diagnostics;
using System.Numerics;
using System.Text.RegularExpressions;
using Lapyard.Desktop.Hosting;
using Lapyard.Desktop.Rendering;
using Lapyard.Platform.Rendering;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Lapyard.Tests.desktop;

public sealed class DeskWindowTests : IDisposable
{
    readonly string dir = Lapyard.Platform.Hosting.TemporaryDataFolders.Make("desk");

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    static readonly XnaRectangle Screen = new(0, 0, 1920, 1080);

    [Theory]
    [InlineData(ScreenSpot.TopRight, 1552, 8)]
    [InlineData(ScreenSpot.Top, 780, 8)]
    [InlineData(ScreenSpot.TopLeft, 8, 8)]
    [InlineData(ScreenSpot.Left, 8, 390)]
    [InlineData(ScreenSpot.BottomLeft, 8, 772)]
    [InlineData(ScreenSpot.Bottom, 780, 772)]
    [InlineData(ScreenSpot.BottomRight, 1552, 772)]
    [InlineData(ScreenSpot.Right, 1552, 390)]
    public void TheStripStandsAtItsEdgeOrCornerInTheViewsShape(ScreenSpot spot, int x, int y)
    {
        var place = DeskWindow.Place(new CompactView(0, 0, 1080, 900, spot), Screen);
        Assert.Equal(new XnaRectangle(x, y, 360, 300), place);
        // On a screen with a panel, within what the panel leaves.
        var usable = new XnaRectangle(1920, 40, 2560, 1400);
        var onSecond = DeskWindow.Place(new CompactView(0, 0, 1080, 900, spot), usable);
        Assert.True(usable.Contains(onSecond), $"{onSecond} leaves {usable}");
    }

    [Fact]
    public void TheCroppedViewFillsTheWindowWithItsRegionAndPointsMapBack()
    {
        var box = Letterbox.Crop(360, 300, 0, 0, 1080, 900);
        Assert.Equal(new Vector2(0, 0), box.CanvasToWindow(new Vector2(0, 0)));
        Assert.Equal(new Vector2(360, 300), box.CanvasToWindow(new Vector2(1080, 900)));
        Assert.Equal(new Vector2(585, 535), box.WindowToCanvas(box.CanvasToWindow(new Vector2(585, 535))));
        // A region lower in the view moves the view up and out of the window.
        var lower = Letterbox.Crop(360, 300, 0, 900, 1080, 900);
        Assert.Equal(-300, lower.Y);
    }

    [Theory]
    [InlineData(false, false, DrawPacer.CompactStillRate)]
    [InlineData(true, false, DrawPacer.CompactMovingRate)]
    [InlineData(false, true, DrawPacer.CompactMovingRate)]
    public void TheStripDrawsOftenOnlyWhileWhatItShowsMovesOrChanges(bool moving, bool changed, int expected)
    {
        var pacer = new DrawPacer();
        int drawn = 0;
        for (int i = 0; i < 60; i++)
            if (pacer.ShouldDrawCompact(false, moving, changed, i / 60.0)) drawn++;
        Assert.Equal(expected, drawn);
        Assert.False(new DrawPacer().ShouldDrawCompact(true, true, true, 0));
    }

    /// <summary>
    /// The real window on its own X server with a window manager: D makes it the small window kept
    /// above the others, D again gives back the frame, size and place; a game closed in desk mode
    /// keeps the full window's place for the next start.
    /// </summary>
    [NeedsDisplayFact]
    public void UnderAWindowManagerTheKeyMakesTheStripAboveOthersAndGivesTheWindowBack()
    {
        if (!OperatingSystem.IsLinux() || new[] { "Xvfb", "openbox", "xdotool", "xprop" }.Any(t => Which(t) == null)) return;
        using var server = StartXvfb(out string display);
        using var wm = new KilledOnDispose(Start("openbox", display, []));
        // The window must open under the manager, or it never gets a frame or the focus.
        Until(() => Tool(display, "xprop", "-root", "_NET_SUPPORTING_WM_CHECK"), t => t.Contains("window id"), "the window manager");
        var data = Path.Combine(dir, "data");
        using var game = Start("dotnet", display, [WindowSmokeTests.DesktopExecutable(), "--scene", "Main", "--data-dir", data]);
        try
        {
            string window = Until(() => Tool(display, "xdotool", "search", "--name", "^Lapyard$").Split('\n')[0].Trim(), w => w.Length > 0, "the game's window");
            var log = Path.Combine(data, "lapyard.log");
            Until(() => File.Exists(log) && WindowSmokeTests.ReadShared(log).Contains("Loading main save"), started => started, "the map to start");
            Thread.Sleep(1000);
            var full = Until(() => Geometry(display, window), g => g.W == 540, "the full window");
            Assert.DoesNotContain("_NET_WM_STATE_ABOVE", Tool(display, "xprop", "-id", window, "_NET_WM_STATE"));

            var strip = PressUntil(display, window, "d", g => g.W == 360 && g.H == 300 && g.Y == 8, "the strip at the top right");
            Assert.Equal(1920 - 360 - 8, strip.X);
            Assert.Contains("_NET_WM_STATE_ABOVE", Tool(display, "xprop", "-id", window, "_NET_WM_STATE"));

            Assert.Equal(full, PressUntil(display, window, "d", g => g == full, "the window back where it was"));
            Assert.DoesNotContain("_NET_WM_STATE_ABOVE", Tool(display, "xprop", "-id", window, "_NET_WM_STATE"));

            // Beside other work the strip has no focus; one click on it still brings the map back.
            PressUntil(display, window, "d", g => g.W == 360, "the strip again");
            Tool(display, "xdotool", "mousemove", "500", "500", "click", "1");
            Thread.Sleep(500);
            Tool(display, "xdotool", "mousemove", (strip.X + 40).ToString(), (strip.Y + 150).ToString(), "click", "1");
            Assert.Equal(full, Until(() => Geometry(display, window), g => g == full, "the window back after one click"));

            // Closed while in desk mode: the next start opens at the full window's size and place.
            PressUntil(display, window, "d", g => g.W == 360, "the strip again");
            Assert.Equal(0, WindowSmokeTests.SendSignal(game.Id, 15));
            Assert.True(game.WaitForExit(30_000), "the game did not close");
            var settings = File.ReadAllText(Path.Combine(data, "settings.json"));
            var kept = Regex.Match(settings, "\"WindowPlacement\": \"(-?\\d+),(-?\\d+),(\\d+),(\\d+),0\"");
            Assert.True(kept.Success, settings);
            // The window's own place (inside its frame) within a frame's width of where the manager shows it, and its full size.
            Assert.InRange(int.Parse(kept.Groups[1].Value), full.X - 40, full.X + 40);
            Assert.InRange(int.Parse(kept.Groups[2].Value), full.Y - 40, full.Y + 40);
            Assert.Equal("540,960", kept.Groups[3].Value + "," + kept.Groups[4].Value);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    readonly record struct Rect(int X, int Y, int W, int H);

    static Rect Geometry(string display, string window)
    {
        var text = Tool(display, "xdotool", "getwindowgeometry", window);
        var at = Regex.Match(text, @"Position: (-?\d+),(-?\d+)");
        var size = Regex.Match(text, @"Geometry: (\d+)x(\d+)");
        if (!at.Success || !size.Success) return default;
        return new Rect(int.Parse(at.Groups[1].Value), int.Parse(at.Groups[2].Value), int.Parse(size.Groups[1].Value), int.Parse(size.Groups[2].Value));
    }

    /// <summary>
    /// Presses a key until the window's shape shows it arrived: a window just reshaped or just
    /// mapped can miss a key while the manager hands it the focus, and a key that did arrive is
    /// never pressed twice.
    /// </summary>
    static Rect PressUntil(string display, string window, string key, Func<Rect, bool> done, string what)
    {
        for (int attempt = 0; attempt < 5; attempt++)
        {
            Key(display, window, key);
            var waited = Stopwatch.StartNew();
            while (waited.Elapsed < TimeSpan.FromSeconds(4))
            {
                var g = Geometry(display, window);
                if (done(g)) return g;
                Thread.Sleep(200);
            }
        }
        return Until(() => Geometry(display, window), done, what);
    }

    static void Key(string display, string window, string key)
    {
        // A window that was just reshaped may have lost the focus the key needs.
        Thread.Sleep(500);
        Tool(display, "xdotool", "windowactivate", "--sync", window);
        Thread.Sleep(700);
        // Held for a few frames, as a finger holds it: the window samples the keyboard once a frame.
        Tool(display, "xdotool", "keydown", key);
        Thread.Sleep(150);
        Tool(display, "xdotool", "keyup", key);
    }

    static T Until<T>(Func<T> read, Func<T, bool> done, string what)
    {
        var waited = Stopwatch.StartNew();
        T value = read();
        while (!done(value) && waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(200);
            value = read();
        }
        Assert.True(done(value), $"waited 30 s for {what}; last seen {value}");
        return value;
    }

    static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    static string Tool(string display, string tool, params string[] args)
    {
        using var p = Start(tool, display, args, capture: true);
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output;
    }

    static Process Start(string file, string display, string[] args, bool capture = false)
    {
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display;
        foreach (var a in args) start.ArgumentList.Add(a);
        var p = Process.Start(start)!;
        if (!capture)
        {
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
        }
        return p;
    }

    /// <summary>An X server of this test's own, so the window manager moves no other test's windows.</summary>
    static KilledOnDispose StartXvfb(out string display)
    {
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        var p = Process.Start(start)!;
        var line = p.StandardOutput.ReadLine();
        Assert.False(string.IsNullOrWhiteSpace(line), "Xvfb did not start");
        display = ":" + line!.Trim();
        return new KilledOnDispose(p);
    }

    sealed class KilledOnDispose(Process process) : IDisposable
    {
        public void Dispose()
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
            process.Dispose();
        }
    }
}
