using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Lapyard.Game.cars;
using Lapyard.Game.economy;
using Lapyard.Game.rewards;
using Lapyard.Platform.Hosting;

namespace Lapyard.Benchmarks;

/// <summary>
/// The busy "Main" map (ten cars lapping, the lot full) with the shop open or closed. With it open
/// every lap's income changes the money the player can spend, so the shop refreshes its rows, and
/// its own balance flow runs beside the game controller's.
/// </summary>
[MemoryDiagnoser]
public class ShopFrameBenchmarks
{
    HeadlessHost host = null!;
    Car flicker = null!;
    int frame;

    [Params(false, true)]
    public bool ShopOpen { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = ShopFrames.Start(ShopOpen);
        flicker = host.Run(() => RaceController.Instance!.ActiveRacers[0]);
    }

    [Benchmark]
    public void MapFrame() => BusyMap.Frame(host, flicker, ref frame);
}

/// <summary>Time and bytes per frame of the busy map, with and without the shop open, side by side.</summary>
public static class ShopFrames
{
    public static HeadlessHost Start(bool shopOpen)
    {
        var host = BusyMap.Start(11);
        host.Run(() =>
        {
            var game = GameController.Instance!;
            for (int level = 1; level <= 12; level++) game.UnlockCar(level, false);
            if (shopOpen) ShopPopupController.Instance!.ShowShop();
        });
        host.Advance(1);
        return host;
    }

    public static void Run(int frames = 2000)
    {
        // Each case twice, so the first one does not carry the warm-up of the code both run.
        foreach (bool open in new[] { false, true, false, true })
        {
            var host = Start(open);
            var flicker = host.Run(() => RaceController.Instance!.ActiveRacers[0]);
            int frame = 0;
            for (int i = 0; i < 300; i++) BusyMap.Frame(host, flicker, ref frame);
            long before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) BusyMap.Frame(host, flicker, ref frame);
            clock.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"Shop {(open ? "open  " : "closed")}: {clock.Elapsed.TotalMicroseconds / frames:0.0} µs and {bytes / (double)frames:0} bytes per frame over {frames} frames "
                + $"({host.Run(() => RaceController.Instance!.ActiveRacers.Count)} racing, shop shown: {host.Run(() => ShopPopupController.Instance!.IsShown)})");
            host.Dispose();
        }
    }
}
