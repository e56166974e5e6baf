using Lapyard.Platform.Hosting;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Lapyard.Tests.desktop;

/// <summary>
/// The drawing shortcuts (the kept copy of the still ground and track, one picture a glyph for
/// text outlines) must not change the picture: the full map with ten cars racing, one frame pictured
/// with them and then drawn again the plain way, in a window of the view's shape and in a wide one with black
/// bars, must match within rounding (3 steps a channel), but for a few edge pixels (a render
/// texture rounds a shape's edge lying exactly on a pixel centre the other way).
/// </summary>
public sealed class DrawingShortcutTests : IDisposable
{
    readonly string dir = TemporaryDataFolders.Make("shortcuts");

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [NeedsDisplayFact]
    public void TheFullMapLooksTheSameWithAndWithoutTheShortcuts()
    {
        Directory.CreateDirectory(dir);
        foreach (var size in new[] { "540x960", "1000x700" })
        {
            string quick = Path.Combine(dir, size + "-quick.png"), plain = Path.Combine(dir, size + "-plain.png");
            var (exitCode, output) = WindowSmokeTests.Run("--window", size, "--bench-render", "main-full", "--frames", "400",
                "--screenshot", quick, "--screenshot-plain", plain, "--data-dir", Path.Combine(dir, "data-" + size));
            Assert.True(exitCode == 0 && File.Exists(quick) && File.Exists(plain), $"exit code {exitCode}:\n{output}");
            var used = Regex.Match(output, @"kept layer copied in (\d+), outline pictures (\d+)");
            Assert.True(used.Success && int.Parse(used.Groups[1].Value) > 100, $"{size}: the kept layer was hardly used:\n{output}");
            Assert.True(int.Parse(used.Groups[2].Value) > 10, $"{size}: hardly any outline was drawn as a picture:\n{output}");
            // The pictures' texels come a glyph at a time, not as a copy of the whole glyph page.
            var reads = Regex.Match(output, @"Outline texels read by glyph (\d+) times, the whole texture (\d+) times");
            Assert.True(reads.Success && int.Parse(reads.Groups[1].Value) > 10 && reads.Groups[2].Value == "0", $"{size}: glyph texels were not read a glyph at a time:\n{output}");

            using var a = SKBitmap.Decode(quick);
            using var b = SKBitmap.Decode(plain);
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            int apart = 0;
            for (int y = 0; y < a.Height; y++)
                for (int x = 0; x < a.Width; x++)
                {
                    SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                    int d = Math.Max(Math.Abs(p.Red - q.Red), Math.Max(Math.Abs(p.Green - q.Green), Math.Abs(p.Blue - q.Blue)));
                    if (d > 3) apart++;
                }
            Assert.True(apart <= a.Width * a.Height / 5000, $"{size}: {apart} pixels differ by more than rounding");
            // Beside the 9:16 view the window shows black bars, in both pictures.
            if (a.Width * 16 > a.Height * 9)
                foreach (var bitmap in new[] { a, b })
                    foreach (int x in new[] { 0, a.Width - 1 })
                        Assert.Equal(SKColors.Black, bitmap.GetPixel(x, a.Height / 2));
        }
    }

    /// <summary>
    /// Over the racing map the level popup's still parts come from a texture of their own laid over
    /// the dim; the frame must still match the one drawn plainly within rounding.
    /// </summary>
    [NeedsDisplayFact]
    public void ThePopupOverTheRacingMapLooksTheSameWithAndWithoutTheShortcuts()
    {
        Directory.CreateDirectory(dir);
        string quick = Path.Combine(dir, "popup-quick.png"), plain = Path.Combine(dir, "popup-plain.png");
        var (exitCode, output) = WindowSmokeTests.Run("--bench-render", "main-popup", "--frames", "400",
            "--screenshot", quick, "--screenshot-plain", plain, "--data-dir", Path.Combine(dir, "data-popup"));
        Assert.True(exitCode == 0 && File.Exists(quick) && File.Exists(plain), $"exit code {exitCode}:\n{output}");
        var above = Regex.Match(output, @"above a popup's dim in (\d+)");
        Assert.True(above.Success && int.Parse(above.Groups[1].Value) > 100, $"the popup's still parts were hardly kept:\n{output}");

        using var a = SKBitmap.Decode(quick);
        using var b = SKBitmap.Decode(plain);
        int apart = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                int d = Math.Max(Math.Abs(p.Red - q.Red), Math.Max(Math.Abs(p.Green - q.Green), Math.Abs(p.Blue - q.Blue)));
                if (d > 3) apart++;
            }
        Assert.True(apart <= a.Width * a.Height / 5000, $"{apart} pixels differ by more than rounding");
    }
}
