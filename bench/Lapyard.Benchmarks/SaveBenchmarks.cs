using BenchmarkDotNet.Attributes;
using Lapyard.Game;
using Lapyard.Game.cars;
using Lapyard.Game.economy;
using Lapyard.Game.persistence;
using Lapyard.Fixtures;
using Lapyard.Platform.Hosting;

namespace Lapyard.Benchmarks;

/// <summary>
/// The main save of a full "Main" map (every spot open and taken, a third of the cars racing, some
/// still crated): writing it, and starting the map on it. Starting the map on no save is the
/// baseline, so the difference is what reading, deciphering and restoring cost.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    HeadlessHost full = null!;
    HeadlessHost empty = null!;

    [GlobalSetup]
    public void Setup()
    {
        full = NewHost();
        FullMapFixture.LoadAndSave(full);
        empty = NewHost();
    }

    static HeadlessHost NewHost() => HeadlessHost.Create(LapyardGame.Instance,
        new HeadlessOptions { DataDir = Path.Combine(Path.GetTempPath(), "lapyard-bench-" + Guid.NewGuid().ToString("N")) });

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var host in new[] { full, empty })
            if (Directory.Exists(host.DataDir)) Directory.Delete(host.DataDir, recursive: true);
    }

    [Benchmark]
    public void Save() => full.Run(() => DataController.Instance!.Save());

    // One frame after each start lets the engine sweep the previous scene's objects, as a game would.
    [Benchmark]
    public void StartMapOnFullSave()
    {
        full.LoadScene("Main");
        full.Step();
    }

    [Benchmark(Baseline = true)]
    public void StartMapOnNoSave()
    {
        empty.LoadScene("Main");
        empty.Step();
    }
}
