using Lapyard.Platform.Hosting;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Lapyard.Tests.desktop;

/// <summary>
/// A frame drawn only where it changed, over what the back buffer kept of the frames before, must be
/// the picture drawing it whole gives, but for a pixel here and there one step off (rounding): after cars moved for a while, with a popup
/// over the racing map, after a popup opened and closed, and after the window changed size (the desk
/// strip). Each run pictures one frame as it was drawn and then the same frame drawn whole.
/// </summary>
public sealed class PartialPresentTests : IDisposable
{
    readonly string dir = TemporaryDataFolders.Make("partial");

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [NeedsDisplayFact]
    public void AFrameDrawnInPartIsTheFrameDrawnWhole()
    {
        Directory.CreateDirectory(dir);
        (string Name, string[] Args)[] runs =
        [
            ("cars", ["--bench-render", "main-full", "--frames", "400"]),
            ("popup", ["--bench-render", "main-popup", "--frames", "300"]),
            ("opened-and-closed", ["--scene", "Main", "--scenario", "idle-over-menu-collect", "--frames", "160"]),
            ("resized", ["--scene", "Main", "--scenario", "desk-waiting", "--frames", "200"]),
        ];
        var results = runs.AsParallel().Select(run =>
        {
            string drawn = Path.Combine(dir, run.Name + "-drawn.png"), whole = Path.Combine(dir, run.Name + "-whole.png");
            var (exitCode, output) = WindowSmokeTests.Run([.. run.Args, "--screenshot", drawn, "--screenshot-whole", whole,
                "--data-dir", Path.Combine(dir, "data-" + run.Name)]);
            return (run.Name, exitCode, output, drawn, whole);
        }).ToList();
        foreach (var (name, exitCode, output, drawn, whole) in results)
        {
            Assert.True(exitCode == 0 && File.Exists(drawn) && File.Exists(whole), $"{name}: exit code {exitCode}:\n{output}");
            var presented = Regex.Match(output, @"presented by (\w+), (\d+) frames drawn in part");
            Assert.True(presented.Success, $"{name}: {output}");
            // Where the driver offers a way to draw in part, most frames must have taken it.
            if (presented.Groups[1].Value != "Swap")
                Assert.True(int.Parse(presented.Groups[2].Value) > 100, $"{name}: hardly any frame was drawn in part:\n{output}");

            using var a = SKBitmap.Decode(drawn);
            using var b = SKBitmap.Decode(whole);
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            // The software rasterisers interpolate a clipped triangle's texture places from another
            // origin than a whole one, so a pixel drawn inside a changed rectangle may come out one step
            // off; a pixel left behind from an earlier frame is off by far more.
            int apart = 0, roundedOff = 0;
            for (int y = 0; y < a.Height; y++)
                for (int x = 0; x < a.Width; x++)
                {
                    SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                    int d = Math.Max(Math.Abs(p.Red - q.Red), Math.Max(Math.Abs(p.Green - q.Green), Math.Abs(p.Blue - q.Blue)));
                    if (d > 1) apart++;
                    else if (d == 1) roundedOff++;
                }
            Assert.True(apart == 0, $"{name}: {apart} pixels differ from the frame drawn whole");
            Assert.True(roundedOff <= a.Width * a.Height / 20000, $"{name}: {roundedOff} pixels one step off the frame drawn whole");
        }
    }
}
