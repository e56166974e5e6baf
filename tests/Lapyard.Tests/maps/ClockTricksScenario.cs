/*
 * Plays ten minutes of absence across a restart while the device clock or zone is altered, then
 * checks the announced pay. Both runs share one data folder, and the clock store is persisted
 * between them, so the second run starts from what the first one left. A second, untampered
 * absence then has to pay the normal idle amount.
 */
using Lapyard.Desktop.Services;
using Lapyard.Game;
using Lapyard.Game.persistence;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;
using Lapyard.Tests.game;
using Quorvex.Zarnith;

namespace Lapyard.Tests.maps;

/// <summary>
/// The player changes the device clock or the time zone between two runs on the same data folder,
/// with the desktop's own tamper-resistant clock and its store in between.
/// </summary>
public sealed class ClockTricksScenario
{
    public enum Trick { ClockBackOneDay, ClockForwardOneYear, TimeZoneChanged }

    static double Num(Value v) => v.coreValue * Math.Pow(10, v.coreExponent);

    /// <summary>
    /// Idle pay at 10 per second: the rate slides from 1% towards 0.5% at 480 minutes, where time
    /// is capped. Ten minutes give 600 * 0.0098958 * 10 = 59.375; 480 or more give 600 * 0.005 *
    /// 480 = 1440.
    /// </summary>
    static double Idle(double minutes) => 600 * ((1 + Math.Clamp(1 - (float)minutes / 480f, 0f, 1f)) * 0.5f * 0.01f) * Math.Min(minutes, 480);

    [Theory]
    [InlineData(Trick.ClockBackOneDay, 0.0)]
    [InlineData(Trick.ClockForwardOneYear, 1440.0)]
    [InlineData(Trick.TimeZoneChanged, -1.0)]
    public void NoTrickTakesMoneyOrPaysPastTheCapAndTheNextAbsencePaysNormally(Trick trick, double paidOnReturn)
    {
        var dir = persistence.SavedMaps.NewDataDir();
        var log = new CapturingLog();
        var deviceShift = TimeSpan.Zero;
        ClockStore? store = null;
        IClock Real(ManualClock m)
        {
            var start = m.UtcNow;
            store = new ClockStore(new FolderFileStore(dir), log);
            // The device time includes deviceShift, read at each call because the lambda captures
            // the variable; the elapsed time leaves it out.
            return store.Open(() => m.DeviceUtcNow + deviceShift, () => m.UtcNow - start);
        }
        var first = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { DataDir = dir, Culture = MainMap.English, ServiceClock = Real });
        var map = new MainMap(first);
        map.Place(0, 0);
        map.SendRacing(map.Spot(0));
        map.Settle(3);
        first.SetFocus(false);
        first.Quit();
        store!.Persist();
        first.Clock.Pass(TimeSpan.FromMinutes(10));

        switch (trick)
        {
            case Trick.ClockBackOneDay: deviceShift = TimeSpan.FromDays(-1); break;
            case Trick.ClockForwardOneYear: deviceShift = TimeSpan.FromDays(365); break;
        }
        using var second = first.Restart();
        first.Dispose();
        // The zone belongs to the second host's clock, so it can only be set after Restart, yet
        // must be set before MapWorld opens the map.
        if (trick == Trick.TimeZoneChanged)
            second.Clock.Zone = TimeZoneInfo.CreateCustomTimeZone("Far east", TimeSpan.FromHours(14), "Far east", "Far east");
        var again = new MapWorld(second);

        double announced = Num(again.Announced);
        // A negative paidOnReturn marks the row that expects the ordinary ten-minute pay, 59.375.
        Assert.Equal(paidOnReturn >= 0 ? paidOnReturn : Idle(10), announced, 3);
        Assert.InRange(announced, 0, 1440);
        Assert.True(again.Balance >= 0);
        Assert.DoesNotContain(second.Log, l => l.Level == LogLevel.Error);

        var before = again.Balance;
        again.Away(TimeSpan.FromMinutes(10));
        Assert.Equal(Idle(10), Num(again.Announced), 3);
        Assert.True(again.Balance >= before);
        Directory.Delete(dir, true);
    }
}
