using BenchmarkDotNet.Running;

namespace Lapyard.Benchmarks;

public static class Program
{
    /// <summary>Runs the suites named on the command line (BenchmarkDotNet's switcher), e.g. <c>--filter *Value*</c>.</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
