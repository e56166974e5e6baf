using System.Diagnostics;
using System.Globalization;
using Lapyard.Fixtures;
using Lapyard.Game;
using Lapyard.Platform.Hosting;

namespace Lapyard.Benchmarks;

/// <summary>
/// <c>mapopen [times]</c>: how long opening the "Main" map takes, on no save and on a full one, each
/// reopened from the map itself, so the old map is torn down as in play, and the first frame run.
/// </summary>
public static class MapOpenTiming
{
    /// <summary>Saves a full "Main" map (every spot taken, some racing) into a data folder.</summary>
    public static void WriteFullSave(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        var maker = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { DataDir = dataDir, Culture = CultureInfo.GetCultureInfo("en-US") });
        FullMapFixture.LoadAndSave(maker);
    }

    public static void Run(int times)
    {
        var c = CultureInfo.InvariantCulture;
        foreach (bool full in new[] { false, true })
        {
            var dir = Directory.CreateTempSubdirectory("lapyard-mapopen-").FullName;
            try
            {
                if (full) WriteFullSave(dir);
                var host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { DataDir = dir, Culture = CultureInfo.GetCultureInfo("en-US") });
                host.LoadScene("Main");
                host.Step();
                var open = new List<double>();
                for (int i = 0; i < times + 5; i++)
                {
                    var sw = Stopwatch.StartNew();
                    host.LoadScene("Main");
                    host.Step();
                    sw.Stop();
                    if (i >= 5) open.Add(sw.Elapsed.TotalMilliseconds);
                }
                open.Sort();
                Console.WriteLine(string.Format(c, "{0,-8} open {1:0.000} ms (median of {2})", full ? "full" : "no save", open[open.Count / 2], times));
            }
            finally { Directory.Delete(dir, recursive: true); }
        }
    }
}
