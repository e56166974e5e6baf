using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lapyard.Game;
using Lapyard.Game.cars;
using Lapyard.Game.economy;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;

namespace Lapyard.Benchmarks;

/// <summary>
/// The real "Main" map at full stretch: every parking spot open, ten cars lapping the track and the
/// rest parked, with the income-per-second label rewritten every frame. The lot has 21 spots, so
/// beyond 11 parked cars the others stand idle beside the lot (they step like parked ones).
/// </summary>
public static class BusyMap
{
    public const int Racing = 10;

    /// <summary>The map with <paramref name="racing"/> cars sent racing and <paramref name="parked"/> more standing.</summary>
    public static HeadlessHost Start(int parked, int racing = Racing)
    {
        var host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { Culture = CultureInfo.GetCultureInfo("en-US") });
        host.LoadScene("Main");
        host.Step();
        host.Run(() =>
        {
            // The busy map is a player's past the first-run tutorial, whose cars may race.
            Lapyard.Game.tutorial.TutorialController.Instance?.DeactivateTutorial();
            var game = GameController.Instance!;
            var lot = ParkingController.Instance!;
            var race = RaceController.Instance!;
            while (lot.GetFirstInactiveSpot() != null) lot.UnlockParkingSpot();
            race.MaxCarsOnTrack = Math.Max(racing, race.MaxCarsOnTrack);

            var spots = lot.GetParkingSpots();
            int onLot = Math.Min(spots.Count, racing + parked);
            for (int i = 0; i < onLot; i++) game.SpawnNewCarFromLoad(spots[i], i % 12);
            for (int i = onLot; i < racing + parked; i++)
            {
                var car = GameObject.Instantiate(game.carTemplate).GetComponent<Car>()!;
                car.CarLevel = i % 12;
                car.Transform.Position = car.targetPos = new Vector3(-3.5f + (i % 6) * 1.4f, -5f - (i / 6 % 3) * 0.9f, -0.1f);
            }
        });
        host.Step();
        host.Run(() =>
        {
            var spots = ParkingController.Instance!.GetParkingSpots();
            for (int i = 0; i < racing; i++) spots[i].CurrCar!.HandleRaceStart(false);
        });
        host.Advance(8); // every first leg is over and every car has lapped once
        return host;
    }

    /// <summary>
    /// One frame. Every other frame one racer is put in hypermode before the frame, so the game
    /// controller sees the lot's income change and rewrites its label each frame.
    /// </summary>
    public static void Frame(HeadlessHost host, Car flicker, ref int frame)
    {
        if ((++frame & 1) == 0)
        {
            using var scope = host.World.Enter();
            var game = GameController.Instance!;
            float normal = game.HypermodeTimescale;
            game.HypermodeTimescale = 2f;
            flicker.SetHypermode(true);
            game.HypermodeTimescale = normal;
        }
        host.World.RunFrame(host.FrameTime);
    }
}

[MemoryDiagnoser]
public class MapFrameBenchmarks
{
    HeadlessHost host = null!;
    Car flicker = null!;
    int frame;

    [Params(11, 24)]
    public int Parked { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = BusyMap.Start(Parked);
        flicker = host.Run(() => RaceController.Instance!.ActiveRacers[0]);
        if (host.Run(() => RaceController.Instance!.ActiveRacers.Count) != BusyMap.Racing)
            throw new InvalidOperationException("Not every car reached the track.");
    }

    /// <summary>One frame of the map: cars' glide and race upkeep, laps, the balance flow and labels, tweens, triggers.</summary>
    [Benchmark]
    public void MapFrame() => BusyMap.Frame(host, flicker, ref frame);
}

/// <summary>Times the game code of one frame of the busy map and counts the bytes it allocates, and names the labels it rewrote.</summary>
public static class MapFrameAllocations
{
    public static void Run(int frames = 1000)
    {
        var host = BusyMap.Start(24);
        var flicker = host.Run(() => RaceController.Instance!.ActiveRacers[0]);
        int frame = 0;
        for (int i = 0; i < 200; i++) BusyMap.Frame(host, flicker, ref frame);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) BusyMap.Frame(host, flicker, ref frame);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Time apart from the count, over at least a second of frames, best of five stretches so a busy moment on the machine does not count.
        double best = double.MaxValue, bestCpu = double.MaxValue;
        int timed = Math.Max(frames, 20000);
        var process = System.Diagnostics.Process.GetCurrentProcess();
        for (int round = 0; round < 5; round++)
        {
            process.Refresh();
            var cpu = process.TotalProcessorTime;
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            for (int i = 0; i < timed; i++) BusyMap.Frame(host, flicker, ref frame);
            best = Math.Min(best, System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMicroseconds / timed);
            process.Refresh();
            bestCpu = Math.Min(bestCpu, (process.TotalProcessorTime - cpu).TotalMicroseconds / timed);
        }
        var label = host.Run(() => GameController.Instance!.incomePerSecondLabel!);
        var seen = new HashSet<string>();
        for (int i = 0; i < 4; i++) { BusyMap.Frame(host, flicker, ref frame); seen.Add(label.Value); }
        Console.WriteLine($"Busy map: {host.Run(() => RaceController.Instance!.ActiveRacers.Count)} racing, {host.FindAll<Car>().Count} cars, "
            + $"{host.World.Tweens.Count} tweens, {host.World.Scheduler.RoutineCount} routines; income label shows {string.Join(" and ", seen)}");
        Console.WriteLine($"Map frame: {bytes} bytes over {frames} frames = {bytes / (double)frames:0.##} bytes per frame");
        Console.WriteLine($"Map frame: {best:0.00} µs of game code per frame, {bestCpu:0.00} µs of the process's CPU (best of five stretches of {timed} frames)");
        Longest("Busy map", timed, () => BusyMap.Frame(host, flicker, ref frame));
        host.Dispose();

        // The same lot with nothing racing: no label changes its text, so a frame should make no garbage.
        var steady = BusyMap.Start(BusyMap.Racing + 24, racing: 0);
        for (int i = 0; i < 600; i++) steady.World.RunFrame(steady.FrameTime);
        // Frame by frame, so the 30-second autosave and the statistics' flush, which write files, show apart.
        int steadyFrames = Math.Max(frames, 4000), allocating = 0;
        long total = 0, largest = 0;
        for (int i = 0; i < steadyFrames; i++)
        {
            long at = GC.GetAllocatedBytesForCurrentThread();
            steady.World.RunFrame(steady.FrameTime);
            long made = GC.GetAllocatedBytesForCurrentThread() - at;
            if (made == 0) continue;
            allocating++;
            total += made;
            largest = Math.Max(largest, made);
        }
        Console.WriteLine($"Steady map (nothing racing): {steadyFrames - allocating} of {steadyFrames} frames allocated nothing; "
            + $"the other {allocating} allocated {total} bytes in all, at most {largest} in one (a save written)");
        Longest("Steady map", Math.Max(frames, 20000), () => steady.World.RunFrame(steady.FrameTime));
        steady.Dispose();
    }

    /// <summary>
    /// Times each of <paramref name="count"/> frames on its own and prints the longest ones: a stretch
    /// of more than 30 s of game time crosses autosaves, so the frames that make a save show here.
    /// </summary>
    static void Longest(string what, int count, Action frame)
    {
        var times = new double[count];
        for (int i = 0; i < count; i++)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            frame();
            times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        Array.Sort(times);
        static string Ms(double us) => (us / 1000).ToString("0.000", CultureInfo.InvariantCulture);
        Console.WriteLine($"{what}: longest frames over {count} ({count / 60.0:0} s of play, {(int)(count / 60.0 / 30)} autosaves): "
            + $"{Ms(times[^1])}, {Ms(times[^2])}, {Ms(times[^3])} ms; 99.9th percentile {Ms(times[(int)(count * 0.999)])} ms, median {Ms(times[count / 2])} ms");
    }
}
