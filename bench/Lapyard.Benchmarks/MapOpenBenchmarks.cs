using System.Globalization;
using BenchmarkDotNet.Attributes;
using Lapyard.Game;
using Lapyard.Platform.Hosting;

namespace Lapyard.Benchmarks;

/// <summary>
/// Opening the "Main" map and running its first frame, reopened from the map itself so the old map
/// is torn down as in play: on the save a fresh map leaves, and on a full one (every spot taken,
/// cars of twelve levels, some crated, some racing). The full save's cost beyond the fresh one is
/// what reading and setting up a player's map adds.
/// </summary>
[MemoryDiagnoser]
public class MapOpenBenchmarks
{
    readonly List<string> dirs = new();
    HeadlessHost fresh = null!;
    HeadlessHost full = null!;

    [GlobalSetup]
    public void Setup()
    {
        fresh = Open(withFullSave: false);
        full = Open(withFullSave: true);
    }

    HeadlessHost Open(bool withFullSave)
    {
        var dir = Directory.CreateTempSubdirectory("lapyard-mapopen-").FullName;
        dirs.Add(dir);
        if (withFullSave) MapOpenTiming.WriteFullSave(dir);
        var host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { DataDir = dir, Culture = CultureInfo.GetCultureInfo("en-US") });
        host.LoadScene("Main");
        host.Step();
        return host;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        fresh.Dispose();
        full.Dispose();
        foreach (var dir in dirs) Directory.Delete(dir, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void OpenOnNoSave()
    {
        fresh.LoadScene("Main");
        fresh.Step();
    }

    [Benchmark]
    public void OpenOnFullSave()
    {
        full.LoadScene("Main");
        full.Step();
    }
}
