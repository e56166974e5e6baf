/*
 * Plays each chosen style with each chosen seed, several games at a time, and prints a single
 * table once all of them have finished. Run builds the list of style and seed pairs, lets parallel
 * workers store their reports under that pair, and then reads the reports back in list order. A
 * failing run throws out of the loop, so no table is printed.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Lapyard.Pacing;

namespace Lapyard.Benchmarks;

/// <summary>
/// <c>styles [--styles efficient,greedy,casual,away-heavy,newcomer] [--seeds 1,2,3,4,5,6] [--minutes 600] [--parallel 4] [--reports DIR]</c>:
/// plays every style on every seed from a fresh game through the maps, carrying on, and prints one
/// table (each run's whole report goes to DIR when given).
/// </summary>
public static class PacingStylesRun
{
    public static void Run(string[] args)
    {
        var seeds = new List<int> { 1, 2, 3, 4, 5, 6 };
        var styles = PacingStyles.All.Select(s => s.Name).ToList();
        double minutes = 600;
        int parallel = 4;
        string? reports = null;
        var c = CultureInfo.InvariantCulture;
        for (int i = 1; i < args.Length; i++)
        {
            string next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException("missing value after " + args[i]);
            switch (args[i])
            {
                case "--seeds": seeds = next().Split(',').Select(int.Parse).ToList(); break;
                // Short names are widened to the full style name here, since the workers look
                // styles up by exact name.
                case "--styles": styles = next().Split(',').Select(n => PacingStyles.All.First(s => s.Name.StartsWith(n, StringComparison.Ordinal)).Name).ToList(); break;
                case "--minutes": minutes = double.Parse(next(), c); break;
                case "--parallel": parallel = int.Parse(next(), c); break;
                case "--reports": reports = next(); break;
                default: throw new ArgumentException("unknown option " + args[i]);
            }
        }
        var runs = styles.SelectMany(style => seeds.Select(seed => (style, seed))).ToList();
        // Workers finish in any order and write at the same time, hence a concurrent map keyed by
        // the pair.
        var done = new ConcurrentDictionary<(string, int), PacingReport>();
        var watch = Stopwatch.StartNew();
        Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = parallel }, run =>
        {
            var options = PacingStyles.All.First(s => s.Name == run.style).Make(run.seed) with { Minutes = minutes, StopAfterMaps = 3 };
            var report = PacingPlayer.Run(options);
            done[run] = report;
            if (reports != null)
            {
                // Does nothing when the folder exists, so each worker may call it without checking
                // first.
                Directory.CreateDirectory(reports);
                File.WriteAllText(Path.Combine(reports, $"{run.style.Replace(' ', '-')}-seed{run.seed}.txt"), report.Format());
            }
            // Progress goes to the error stream, which keeps redirected standard output down to
            // the table.
            Console.Error.WriteLine($"{run.style} seed {run.seed} done at {watch.Elapsed.TotalMinutes:0.0} min");
        });
        // Rows follow the list and not the finishing order: two styles with seeds 1,2 give the
        // first style's two rows, then the second's.
        Console.WriteLine(PacingTable.Format(runs.Select(r => done[r]).ToList()));
    }
}
