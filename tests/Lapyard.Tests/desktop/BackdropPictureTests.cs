using System.Text.RegularExpressions;
using SkiaSharp;

namespace Lapyard.Tests.desktop;

/// <summary>
/// The kept copy of the still ground and track must not change the picture: the full map with ten
/// cars racing, pictured with the copy and with everything drawn every frame, in a window of the
/// view's shape and in a wide one with black bars, must match but for a few edge pixels (a render
/// texture rounds a shape's edge exactly on a pixel centre the other way).
/// </summary>
public sealed class BackdropPictureTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "lapyard-backdrop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [NeedsDisplayFact]
    public void TheFullMapLooksTheSameWithAndWithoutTheKeptBackdrop()
    {
        Directory.CreateDirectory(dir);
        foreach (var size in new[] { "540x960", "1000x700" })
        {
            var kept = Picture(size, keep: true, out string keptOutput);
            var drawn = Picture(size, keep: false, out _);
            var copies = Regex.Match(keptOutput, @"backdrop copied in (\d+)");
            Assert.True(copies.Success && int.Parse(copies.Groups[1].Value) > 100, $"{size}: the backdrop was hardly kept:\n{keptOutput}");

            using var a = SKBitmap.Decode(kept);
            using var b = SKBitmap.Decode(drawn);
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            int differ = 0;
            for (int y = 0; y < a.Height; y++)
                for (int x = 0; x < a.Width; x++)
                    if (a.GetPixel(x, y) != b.GetPixel(x, y)) differ++;
            Assert.True(differ <= a.Width * a.Height / 5000, $"{size}: {differ} pixels differ");
            // Beside the 9:16 view the window shows black bars, in both pictures.
            if (a.Width * 16 > a.Height * 9)
                foreach (var bitmap in new[] { a, b })
                    foreach (int x in new[] { 0, a.Width - 1 })
                        Assert.Equal(SKColors.Black, bitmap.GetPixel(x, a.Height / 2));
        }
    }

    string Picture(string size, bool keep, out string output)
    {
        var file = Path.Combine(dir, $"{size}-{(keep ? "kept" : "drawn")}.png");
        var args = new List<string> { "--window", size, "--bench-render", "main-full", "--screenshot", file, "--frames", "400" };
        if (!keep) args.Add("--no-backdrop-cache");
        var (exitCode, text) = WindowSmokeTests.Run([.. args]);
        Assert.True(exitCode == 0 && File.Exists(file), $"exit code {exitCode}:\n{text}");
        output = text;
        return file;
    }
}
