using System.Globalization;
using BenchmarkDotNet.Attributes;
using Lapyard.Game;
using Lapyard.Game.persistence;
using Lapyard.Platform.Hosting;
using Lapyard.Game.maps;

namespace Lapyard.Benchmarks;

/// <summary>
/// A map switch from the tap to the new map's first interactive frame (the 0.7 s wait and the fades
/// are simulated frames), and the settlement of a map's focus timeline of 10,000 entries, as an
/// older timing file could hold it, against the same timeline kept folded to 32 entries.
/// </summary>
[MemoryDiagnoser]
public class MapBenchmarks
{
    HeadlessHost host = null!;
    int next = 1;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { Culture = CultureInfo.GetCultureInfo("en-US") });
        host.LoadScene("Main");
        host.Step();
        host.Run(() => LevelManager.Instance!.levelSettings.ForEach(s => s.unlocked = true));
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void MapSwitch()
    {
        host.Run(() => LevelManager.Instance!.LevelButtonPressed(next));
        host.StepUntil(() => !host.Run(() => LevelManager.Instance!.IsLoading), 600);
        host.Step();
        next = (next + 1) % 3;
    }

    [IterationSetup(Targets = [nameof(PrestigeEarningsCheckWholeTimeline)])]
    public void FillWhole() => Fill(int.MaxValue);

    [IterationSetup(Targets = [nameof(PrestigeEarningsCheckFoldedTimeline)])]
    public void FillFolded() => Fill(32);

    /// <summary>10,000 focus changes recorded on the map shown, 40 s apart, with or without folding.</summary>
    void Fill(int keep) => host.Run(() =>
    {
        var manager = LevelManager.Instance!;
        var scene = host.World.Scenes.ActiveScene.Name;
        manager.maxTimelineEntries = keep;
        var collection = new LevelDataCollection();
        manager.levelSaveData!.levelData[scene] = collection;
        var t = host.Clock.UtcNow.AddDays(-10);
        for (int i = 0; i < 10_000; i++)
        {
            collection.list.Add(new LevelData(BinaryDate.FromUtc(t), i % 2 == 1));
            t = t.AddSeconds(40);
            if (collection.list.Count > keep) manager.Fold(collection);
        }
    });

    [Benchmark]
    public void PrestigeEarningsCheckWholeTimeline() => host.Run(() => DataController.Instance!.PrestigeEarningsCheck());

    [Benchmark]
    public void PrestigeEarningsCheckFoldedTimeline() => host.Run(() => DataController.Instance!.PrestigeEarningsCheck());
}
