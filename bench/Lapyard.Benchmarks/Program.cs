using BenchmarkDotNet.Running;

namespace Lapyard.Benchmarks;

public static class Program
{
    /// <summary>
    /// <c>alloc [frames]</c> counts the bytes a settled busy scene allocates per frame; anything else
    /// goes to BenchmarkDotNet's switcher (e.g. <c>--filter *Frame*</c>).
    /// </summary>
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "alloc")
        {
            FrameAllocations.Run(args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 1000);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
