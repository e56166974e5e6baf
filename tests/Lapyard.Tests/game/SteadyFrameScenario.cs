using Lapyard.Game;
using Lapyard.Platform.Hosting;
using Lapyard.Tests.platform;

namespace Lapyard.Tests.game;

/// <summary>
/// Runs alone, after the parallel tests: the counter is the thread's own, but the runtime's shared
/// pools and caches, which other tests' games on other threads also draw from, can hand this thread
/// a fresh buffer on any frame while they run beside it.
/// </summary>
[CollectionDefinition(nameof(SteadyFrameScenario), DisableParallelization = true)]
public class SteadyFrameRunsAlone;

/// <summary>What a frame of the map costs while nothing on it changes.</summary>
[Collection(nameof(SteadyFrameScenario))]
public class SteadyFrameScenario
{
    [Fact]
    public void AFullLotStandingStillMakesNoGarbageExceptWhereAFileIsWritten() =>
        Assert.Empty(GarbageOfAStillFullLot(popup: false));

    [Fact]
    public void TheLevelPopupOverAStillFullLotMakesNoGarbageExceptWhereAFileIsWritten() =>
        Assert.Empty(GarbageOfAStillFullLot(popup: true));

    /// <summary>
    /// The frames of a full lot standing still (with the level popup open over it, its opening
    /// animation over) that allocated while no file was written, as "frame N: B bytes".
    /// </summary>
    static List<string> GarbageOfAStillFullLot(bool popup)
    {
        CountingFiles? files = null;
        var host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions
        {
            Culture = MainMap.English,
            WrapFiles = inner => files = new CountingFiles(inner),
        });
        using var map = new MainMap(host);
        host.Run(() =>
        {
            while (map.Lot.GetFirstInactiveSpot() != null) map.Lot.UnlockParkingSpot();
        });
        int spots = host.Run(() => map.Lot.GetParkingSpots().Count);
        for (int i = 0; i < spots; i++) map.Place(i, i % 12);
        if (popup) host.Run(() => Lapyard.Game.economy.LevelPopupController.Instance!.ShowLevelPopup());
        // The cars glide home, the buttons' first pulses and checks run, the popup's animation ends, every path is compiled.
        host.Advance(12);
        if (popup) Assert.True(host.Run(() => Lapyard.Game.economy.LevelPopupController.Instance!.IsActive));

        // With the thread already in the map's culture the host does not set it each frame (which allocates).
        var (culture, uiCulture) = (System.Globalization.CultureInfo.CurrentCulture, System.Globalization.CultureInfo.CurrentUICulture);
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.CurrentUICulture = MainMap.English;
        var garbage = new List<string>();
        for (int frame = 0; frame < 900; frame++)
        {
            int writes = files!.Writes.Count;
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            if (made > 0 && files.Writes.Count == writes) garbage.Add($"frame {frame}: {made} bytes");
        }
        (System.Globalization.CultureInfo.CurrentCulture, System.Globalization.CultureInfo.CurrentUICulture) = (culture, uiCulture);
        return garbage;
    }
}
