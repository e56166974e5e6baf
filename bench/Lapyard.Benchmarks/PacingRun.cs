/*
 * Turns command-line options into PacingOptions and plays one run per seed, one after the other,
 * printing each report with the wall time it took. Run parses all arguments before the first game
 * starts, so a bad option stops it before any play. Each seed then gets its own options, built on
 * the defaults or on a chosen style, with the command line's values laid over them. When a
 * snapshot folder is given, the player calls back into Copy, which saves the run's data folder
 * under a name made of seed and minute.
 */
using System.Diagnostics;
using System.Globalization;
using Lapyard.Pacing;

namespace Lapyard.Benchmarks;

/// <summary>
/// <c>pacing [--style NAME] [--seeds 1,2,3] [--minutes 120] [--map Main] [--frame SECONDS] [--videos 300] [--breaks EVERY:LENGTH]
/// [--snapshots 10,30,60 --snapshot-dir DIR] [--now]</c>: plays the scripted player and prints its pacing report.
/// Snapshots copy the run's data folder at those game minutes into DIR/min-N for the real window's
/// <c>--data-dir</c>; with <c>--now</c> the run's clock is set so that the last snapshot falls on the present.
/// </summary>
public static class PacingRun
{
    public static void Run(string[] args)
    {
        var seeds = new List<int> { 1, 2, 3 };
        double minutes = 120;
        // Null means not named on the command line, which lets a style's own value show through
        // later; zero could not serve, as it is a value a user may type.
        double? videos = null, breakEvery = null, breakLength = null;
        float frame = 1f / 60f;
        string map = "Main";
        string? snapshotDir = null;
        var snapshots = new List<double>();
        bool now = false;
        string? style = null;
        var c = CultureInfo.InvariantCulture;
        // Starts at 1 because args[0] is the command's own name.
        for (int i = 1; i < args.Length; i++)
        {
            // Moves the loop's own index on, so a value is never read again as an option: with
            // --minutes 90 at index 1 it returns args[2], and the loop goes on at 3.
            string next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException("missing value after " + args[i]);
            switch (args[i])
            {
                case "--seeds": seeds = next().Split(',').Select(int.Parse).ToList(); break;
                case "--minutes": minutes = double.Parse(next(), c); break;
                case "--map": map = next(); break;
                case "--frame": frame = float.Parse(next(), c); break;
                case "--videos": videos = double.Parse(next(), c); break;
                // Both halves are needed: 45:10 sets breakEvery to 45 and breakLength to 10, and a
                // value without the colon throws on the second index.
                case "--breaks":
                    var parts = next().Split(':');
                    breakEvery = double.Parse(parts[0], c);
                    breakLength = double.Parse(parts[1], c);
                    break;
                case "--snapshots": snapshots = next().Split(',').Select(s => double.Parse(s, c)).ToList(); break;
                case "--snapshot-dir": snapshotDir = next(); break;
                case "--now": now = true; break;
                case "--style": style = next(); break;
                default: throw new ArgumentException("unknown option " + args[i]);
            }
        }
        foreach (var seed in seeds)
        {
            // With --now and snapshots 10,30,60 the game clock starts 60 minutes before the
            // present. Without any snapshots --now changes nothing. The present is read anew for
            // each seed.
            var start = now && snapshots.Count > 0 ? DateTime.UtcNow.AddMinutes(-snapshots.Max()) : new PacingOptions().StartTime;
            // A style matches by the start of its name, case included, and the first match in
            // PacingStyles.All wins; no match throws.
            var basis = style == null ? new PacingOptions() : PacingStyles.All.First(s => s.Name.StartsWith(style, StringComparison.Ordinal)).Make(seed);
            var options = basis with
            {
                Seed = seed,
                Map = map,
                Minutes = minutes,
                FrameTime = frame,
                // A style's own videos and breaks hold unless the command line names them.
                VideoEverySeconds = videos ?? basis.VideoEverySeconds,
                BreakEveryMinutes = breakEvery ?? basis.BreakEveryMinutes,
                BreakMinutes = breakLength ?? basis.BreakMinutes,
                StartTime = start,
                SnapshotMinutes = snapshots,
                Snapshot = snapshotDir == null ? null : (minute, dir) => Copy(dir, Path.Combine(snapshotDir, $"seed{seed}-min{minute:0}")),
            };
            var watch = Stopwatch.StartNew();
            var report = PacingPlayer.Run(options);
            Console.WriteLine(report.Format());
            Console.WriteLine($"(played in {watch.Elapsed.TotalSeconds:0.0} s of wall time)");
            Console.WriteLine();
        }
    }

    static void Copy(string from, string to)
    {
        // An existing target is emptied first, so files from an earlier run with the same seed and
        // minute cannot mix with the new snapshot.
        if (Directory.Exists(to)) Directory.Delete(to, recursive: true);
        Directory.CreateDirectory(to);
        // Only files are listed, so an empty subfolder of the source does not appear in the copy.
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
