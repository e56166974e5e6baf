using BenchmarkDotNet.Running;

namespace Lapyard.Benchmarks;

public static class Program
{
    /// <summary>
    /// <c>alloc [frames]</c> counts the bytes a settled busy scene allocates per frame, <c>mapalloc [frames]</c>
    /// those of the busy "Main" map, <c>shopframes [frames]</c> time and bytes per frame of that map
    /// with the shop closed and open; <c>seed DIR [level] [racing]</c> writes a busy "Main"
    /// save into a data folder for the real window; <c>pacing ...</c> plays the scripted player and
    /// prints its pacing report (options in <see cref="PacingRun"/>); anything else
    /// goes to BenchmarkDotNet's switcher (e.g. <c>--filter *Frame*</c>).
    /// </summary>
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "mapalloc")
        {
            MapFrameAllocations.Run(args.Length > 1 && int.TryParse(args[1], out var m) && m > 0 ? m : 1000);
            return;
        }
        if (args.Length > 1 && args[0] == "seed")
        {
            SeedSave.Run(args[1], args.Length > 2 && int.TryParse(args[2], out var l) ? l : 8, args.Length > 3 && int.TryParse(args[3], out var r) ? r : 6);
            return;
        }
        if (args.Length > 0 && args[0] == "shopframes")
        {
            ShopFrames.Run(args.Length > 1 && int.TryParse(args[1], out var f) && f > 0 ? f : 2000);
            return;
        }
        if (args.Length > 0 && args[0] == "pacing")
        {
            PacingRun.Run(args);
            return;
        }
        if (args.Length > 0 && args[0] == "alloc")
        {
            FrameAllocations.Run(args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 1000);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
