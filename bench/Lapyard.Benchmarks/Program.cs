using BenchmarkDotNet.Running;

namespace Lapyard.Benchmarks;

public static class Program
{
    /// <summary>
    /// <c>alloc [frames]</c> counts the bytes a settled busy scene allocates per frame, <c>mapalloc [frames]</c>
    /// those of the busy "Main" map, <c>mapopen [times]</c> times opening the map on no save and a full one,
    /// <c>fullsave DIR</c> leaves a full map's save in a data folder (for timing the game's start on it); anything else
    /// goes to BenchmarkDotNet's switcher (e.g. <c>--filter *Frame*</c>).
    /// </summary>
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "mapalloc")
        {
            MapFrameAllocations.Run(args.Length > 1 && int.TryParse(args[1], out var m) && m > 0 ? m : 1000);
            return;
        }
        if (args.Length > 1 && args[0] == "fullsave")
        {
            MapOpenTiming.WriteFullSave(args[1]);
            return;
        }
        if (args.Length > 0 && args[0] == "mapopen")
        {
            MapOpenTiming.Run(args.Length > 1 && int.TryParse(args[1], out var t) && t > 0 ? t : 50);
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
