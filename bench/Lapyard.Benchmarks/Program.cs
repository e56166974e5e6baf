/*
 * Picks what the benchmark executable does from its first argument. Main looks that word up in the
 * Commands table and runs the matching tool, prints the usage lines for help, or hands all
 * arguments to BenchmarkDotNet. The table holds usage text and action side by side, so a new entry
 * shows up in the help without further work. Count supplies the optional numbers and falls back to
 * a default instead of failing.
 */
using BenchmarkDotNet.Running;

namespace Lapyard.Benchmarks;

public static class Program
{
    /// <summary>The counting harnesses and tools, by their first argument; anything else goes to BenchmarkDotNet's switcher (e.g. <c>--filter *Frame*</c>).</summary>
    static readonly Dictionary<string, (string Usage, Action<string[]> Run)> Commands = new()
    {
        ["alloc"] = ("alloc [frames]: bytes a settled busy scene allocates per frame", a => FrameAllocations.Run(Count(a, 1, 1000))),
        ["mapalloc"] = ("mapalloc [frames]: bytes and microseconds of game code per frame of the busy \"Main\" map", a => MapFrameAllocations.Run(Count(a, 1, 1000))),
        ["mapstate"] = ("mapstate [frames]: the busy \"Main\" map's balance and car places as exact bits every 500 frames, to compare two builds with cmp", a => MapStateDump.Run(Count(a, 1, 3000))),
        ["mapopenalloc"] = ("mapopenalloc [times]: bytes a full map's open allocates, by type (the runtime's samples, one per ~100 KB), and its collections", a => MapOpenProfile.Run(Count(a, 1, 300))),
        ["mapopen"] = ("mapopen [times]: opening the map on no save and on a full one, in turn (BenchmarkDotNet: --filter *MapOpen*)", a => MapOpenTiming.Run(Count(a, 1, 50))),
        ["shopframes"] = ("shopframes [frames]: time and bytes per frame of the busy map with the shop closed and open", a => ShopFrames.Run(Count(a, 1, 2000))),
        ["fullsave"] = ("fullsave DIR: leaves a full map's save in a data folder, for timing the game's start on it",
            a => MapOpenTiming.WriteFullSave(a.Length > 1 ? a[1] : throw new ArgumentException("fullsave needs a folder"))),
        ["pacing"] = ("pacing --seeds 1,2,3 --minutes N [--map NAME] [--breaks ON:OFF] [--snapshots 10,30,60 --snapshot-dir DIR]: the scripted player's pacing report", PacingRun.Run),
        ["styles"] = ("styles [--styles efficient,greedy,casual,away-heavy,tutorial] [--seeds 1,2,3,4,5,6] [--minutes 600] [--parallel 4] [--reports DIR]: every player style through the maps, one table", PacingStylesRun.Run),
        ["seed"] = ("seed DIR [level] [racing]: writes a busy \"Main\" save into a data folder for the real window",
            a => SeedSave.Run(a.Length > 1 ? a[1] : throw new ArgumentException("seed needs a folder"), Count(a, 2, 8), Count(a, 3, 6))),
    };

    public static void Main(string[] args)
    {
        // The lookup is case-sensitive, so MapOpen is not taken for mapopen and goes on to the
        // switcher.
        if (args.Length > 0 && Commands.TryGetValue(args[0], out var command))
        {
            // The whole array is passed, command name included, so a tool's own arguments begin at
            // index 1. For mapalloc 500 Count gives 500, while mapalloc 0 or mapalloc x gives
            // 1000; seed has its folder at 1, so its numbers are read from 2 and 3.
            command.Run(args);
            return;
        }
        // Tested after the table, so an entry named help would take precedence over this listing.
        if (args.Length > 0 && args[0] == "help")
        {
            foreach (var (usage, _) in Commands.Values) Console.WriteLine(usage);
            return;
        }
        // Arguments go through untouched, an empty list too, since the switcher does its own
        // parsing of filters and finds the benchmark classes in this assembly.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    /// <summary>The whole number at <paramref name="index"/>, or the default when it is absent or not above 0.</summary>
    static int Count(string[] args, int index, int fallback) =>
        args.Length > index && int.TryParse(args[index], out var n) && n > 0 ? n : fallback;
}
