using System.Diagnostics;
using System.Globalization;
using Lapyard.Fixtures;
using Lapyard.Game;
using Lapyard.Platform.Hosting;

namespace Lapyard.Benchmarks;

/// <summary>
/// <c>mapopen [times]</c>: how long opening the "Main" map takes, on no save and on a full one, each
/// reopened from the map itself, so the old map is torn down as in play, and the first frame run.
/// The two are opened in turn and compared open by open, so the ratio holds while a shared
/// machine's speed drifts; the load (teardown and build) and the first frame are also given apart.
/// </summary>
public static class MapOpenTiming
{
    const int Warmup = 20;

    /// <summary>Saves a full "Main" map (every spot taken, some racing) into a data folder.</summary>
    public static void WriteFullSave(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        var maker = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { DataDir = dataDir, Culture = CultureInfo.GetCultureInfo("en-US") });
        FullMapFixture.LoadAndSave(maker);
    }

    sealed class Opener(string name, HeadlessHost host)
    {
        public readonly string Name = name;
        public readonly List<double> Open = new(), Load = new(), Frame = new();

        public double Time(bool keep)
        {
            long start = Stopwatch.GetTimestamp();
            host.LoadScene("Main");
            long loaded = Stopwatch.GetTimestamp();
            host.Step();
            long end = Stopwatch.GetTimestamp();
            double open = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
            if (keep)
            {
                Open.Add(open);
                Load.Add(Stopwatch.GetElapsedTime(start, loaded).TotalMilliseconds);
                Frame.Add(Stopwatch.GetElapsedTime(loaded, end).TotalMilliseconds);
            }
            return open;
        }
    }

    public static void Run(int times)
    {
        var c = CultureInfo.InvariantCulture;
        var dirs = new List<string>();
        try
        {
            Opener Make(string name, bool full)
            {
                var dir = Directory.CreateTempSubdirectory("lapyard-mapopen-").FullName;
                dirs.Add(dir);
                if (full) WriteFullSave(dir);
                var host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { DataDir = dir, Culture = CultureInfo.GetCultureInfo("en-US") });
                host.LoadScene("Main");
                host.Step();
                return new Opener(name, host);
            }
            var empty = Make("no save", full: false);
            var full = Make("full", full: true);
            var ratios = new List<double>();
            for (int i = 0; i < Warmup + times; i++)
            {
                double a = empty.Time(i >= Warmup), b = full.Time(i >= Warmup);
                if (i >= Warmup) ratios.Add(b / a);
            }
            foreach (var o in new[] { empty, full })
                Console.WriteLine(string.Format(c, "{0,-8} open {1:0.000} ms (load {2:0.000}, first frame {3:0.000}; fastest {4:0.000}; medians of {5})",
                    o.Name, Median(o.Open), Median(o.Load), Median(o.Frame), o.Open.Min(), times));
            ratios.Sort();
            Console.WriteLine(string.Format(c, "full / no save {0:0.00} (middle half {1:0.00}–{2:0.00})",
                Median(ratios), ratios[ratios.Count / 4], ratios[ratios.Count * 3 / 4]));
        }
        finally
        {
            foreach (var dir in dirs) Directory.Delete(dir, recursive: true);
        }
    }

    static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
