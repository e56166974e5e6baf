using Lapyard.Desktop.Services;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;

namespace Lapyard.Tests.desktop;

/// <summary>
/// The game's clock over histories of play, absences and device clock changes: each stretch of device
/// time is paid at most once, and a clock that was wrong costs at most what it paid in advance.
/// </summary>
public sealed class ClockHistoryTests : IDisposable
{
    static readonly DateTime Start = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);
    readonly string dir = TemporaryDataFolders.Make("clock");
    readonly CapturingLog log = new();

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Plays a history: "play M" (minutes with the game running), "stop", "wait M" (minutes, game closed
    /// or not), "jump M" (the device clock moved by M minutes), "zone H" (the device's time zone moved by
    /// H hours: its UTC stays), "start". Returns the time away the game paid, in minutes, and checks the
    /// game's time never ran backwards.
    /// </summary>
    double Paid(string history)
    {
        var files = new FolderFileStore(Path.Combine(dir, Guid.NewGuid().ToString("N")));
        DateTime real = Start;
        TimeSpan offset = TimeSpan.Zero, mono = TimeSpan.Zero;
        ClockStore? store = null;
        TamperResistantClock? clock = null;
        DateTime lastSeen = DateTime.MinValue;
        double paid = 0;
        foreach (var step in history.Split(',', StringSplitOptions.TrimEntries))
        {
            var parts = step.Split(' ');
            double minutes = parts.Length > 1 ? double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 0;
            switch (parts[0])
            {
                case "start":
                    store = new ClockStore(files, log);
                    clock = store.Open(() => real + offset, () => mono);
                    paid += clock.AwayAtStart.TotalMinutes;
                    Assert.True(clock.UtcNow >= lastSeen, $"the game's time went back at '{step}' of '{history}'");
                    break;
                case "play":
                    real += TimeSpan.FromMinutes(minutes);
                    mono += TimeSpan.FromMinutes(minutes);
                    break;
                case "stop":
                    lastSeen = clock!.UtcNow;
                    store!.Persist();
                    clock = null;
                    break;
                case "wait": real += TimeSpan.FromMinutes(minutes); if (clock != null) mono += TimeSpan.FromMinutes(minutes); break;
                case "jump": offset += TimeSpan.FromMinutes(minutes); break;
                case "zone": break; // the device shows another local time; its UTC reading is the same
                default: throw new ArgumentException(step);
            }
        }
        return paid;
    }

    const int Day = 1440;

    [Theory]
    // honest absences are paid as they were
    [InlineData("start, play 10, stop, wait 60, start, play 10, stop, wait 120, start", 180)]
    // forward while away: that stretch is paid, once
    [InlineData("start, stop, wait 60, jump 1440, start", Day + 60)]
    // forward and back within one absence: nothing extra
    [InlineData("start, stop, wait 60, jump 1440, wait 60, jump -1440, start", 120)]
    // back while away: the device says less time passed
    [InlineData("start, stop, wait 120, jump -60, start, stop, wait 60, start", 120)]
    // forward while playing is ignored then, and paid once at the next start if it stays
    [InlineData("start, jump 1440, play 10, stop, wait 60, start", Day + 60)]
    // forward while playing, corrected while away: neither paid nor charged
    [InlineData("start, play 10, jump 1440, play 10, stop, wait 60, jump -1440, start", 60)]
    // back while playing, corrected forward while away: nothing extra
    [InlineData("start, jump -1440, play 10, stop, wait 60, jump 1440, start", 60)]
    // forward, back, forward again: the day is paid once
    [InlineData("start, stop, wait 60, jump 1440, start, play 10, stop, wait 60, jump -1440, start, play 10, stop, wait 60, jump 1440, start", Day + 180)]
    // forward, back further than forward, forward again: nothing up to the furthest reading is paid twice
    [InlineData("start, stop, jump 14400, start, stop, jump -21600, start, stop, jump 21600, start, stop, jump -14400, start, stop, jump 43200, start", 30 * Day)]
    // five times back a day and forward again, a minute played each time: only the minutes
    [InlineData("start, stop, jump 1440, start, play 1, stop, jump -1440, start, play 1, stop, jump 1440, start, play 1, stop, jump -1440, start, play 1, stop, jump 1440, start, play 1, stop, jump -1440, start, play 1, stop, jump 1440, start, play 1, stop, jump -1440, start, play 1, stop, jump 1440, start, play 1, stop, jump -1440, start, play 1, stop, jump 1440, start", Day)]
    // back while away, then honest absences: paid again once the device passes the last paid instant
    [InlineData("start, play 60, stop, jump -120, wait 60, start, stop, wait 180, start", 120)]
    // time zones: travelling changes the local time, not the time away
    [InlineData("start, play 10, stop, wait 60, zone 9, start, stop, wait 60, zone -14, start", 120)]
    public void EachStretchOfDeviceTimeIsPaidAtMostOnce(string history, double expectedMinutes)
    {
        Assert.Equal(expectedMinutes, Paid(history), 6);
    }

    [Fact]
    public void AClockThirtyDaysWrongCostsNoMoreThanItPaidInAdvance()
    {
        // Set 30 days ahead while away, played, corrected while away, then long absences.
        const string history = "start, stop, wait 60, jump 43200, start, play 60, stop, wait 1440, jump -43200, start, play 60, stop, wait 57600, start";
        double realAway = 60 + 1440 + 57600;
        double paid = Paid(history);
        Assert.True(paid >= realAway, $"paid {paid} of {realAway} minutes away");
        Assert.True(paid <= realAway + 43200, $"paid {paid}: more than the absence and the jump");
        // Once the wrong stretch is used up, absences pay in full again.
        Assert.Equal(paid + 60, Paid(history + ", stop, wait 60, start"), 6);
    }

    [Fact]
    public void AClockThatWasWrongBeforeTheGameEverStartedPaysNothingUntilTheDevicePassesItsReading()
    {
        // First run with the device 30 days ahead (nothing paid), then the clock is put right while away:
        // the instant the game reached stays paid, so the absences after it pay from there on. Letting
        // the mark follow the device back would let "forward, back, forward" pay the same days again.
        const string history = "jump 43200, start, play 10, stop, wait 60, jump -43200, wait 60, start";
        Assert.Equal(0, Paid(history), 6);
        Assert.Equal(0, Paid(history + ", play 10, stop, wait 60, start"), 6);
        Assert.Equal(120, Paid(history + ", play 10, stop, wait 43200, start"), 6);
        // Put forward again to where it was: only the two hours that really passed since.
        Assert.Equal(120, Paid(history + ", stop, jump 43200, start"), 6);
    }

    [Fact]
    public void BackAndForthCyclesNeverPayMoreThanTheDeviceClocksFurthestAdvance()
    {
        // Every cycle moves the device back by more than it last went forward, then forward past it.
        var history = new System.Text.StringBuilder("start, stop");
        double furthest = 0, device = 0;
        var rng = new Random(7);
        for (int cycle = 0; cycle < 40; cycle++)
        {
            double forward = rng.Next(1, 20 * Day), back = rng.Next(1, 30 * Day);
            device += forward;
            furthest = Math.Max(furthest, device);
            history.Append($", jump {forward}, start, play 5, stop, jump -{back}, start, play 5, stop");
            device -= back;
            device += 10; // the minutes played move the device clock too
            furthest = Math.Max(furthest, device);
        }
        double paid = Paid(history + ", start");
        Assert.InRange(paid, 0, furthest);
    }

    [Theory]
    [InlineData("9999-12-31T23:59:59.9999999Z", null)]
    [InlineData("0001-01-01T00:00:00.0000000Z", null)]
    [InlineData("2026-03-01T09:00:00.0000000Z", "9999-12-31T00:00:00.0000000Z")]
    public void AStoredInstantOutsideTheSaneRangeIsDamagedAndMovedAside(string last, string? paidUntil)
    {
        var files = new FolderFileStore(dir);
        var json = paidUntil == null ? $$"""{"LastUtc":"{{last}}"}""" : $$"""{"LastUtc":"{{last}}","PaidUntilUtc":"{{paidUntil}}"}""";
        files.WriteAllText(ClockStore.FileName, json);
        var device = Start;
        var clock = new ClockStore(files, log).Open(() => device, () => TimeSpan.FromHours(1));
        Assert.Equal(Start, clock.UtcNow - TimeSpan.Zero);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("outside"));
        Assert.Single(Directory.GetFiles(dir, "clock.json.damaged-*"));
        // Every read works, for as long as the game runs.
        device = DateTime.MaxValue;
        _ = clock.UtcNow;
        _ = clock.Mark;
    }

    [Theory]
    // a flipped bit in the game's time: a century ahead
    [InlineData("2126-03-01T09:00:00.0000000Z", "2026-03-01T09:00:00.0000000Z", true)]
    // a flipped bit in the paid-until instant: it runs ahead of the game's own time
    [InlineData("2026-03-01T09:00:00.0000000Z", "2058-03-01T09:00:00.0000000Z", true)]
    // both ahead of the device by the same gap: the device clock was set back a year, the file is sound
    [InlineData("2027-03-01T09:00:00.0000000Z", "2027-03-01T09:00:00.0000000Z", false)]
    // ahead by less than a day
    [InlineData("2026-03-02T08:00:00.0000000Z", "2026-03-01T09:00:00.0000000Z", false)]
    public void AStoredTimeTheClockCouldNotHaveReachedIsDamagedAndMovedAside(string last, string paidUntil, bool damaged)
    {
        var files = new FolderFileStore(dir);
        files.WriteAllText(ClockStore.FileName, $$"""{"LastUtc":"{{last}}","PaidUntilUtc":"{{paidUntil}}"}""");
        var clock = new ClockStore(files, log).Open(() => Start, () => TimeSpan.Zero);
        var stored = DateTime.Parse(last, null, System.Globalization.DateTimeStyles.AdjustToUniversal);
        Assert.Equal(damaged ? Start : stored, clock.UtcNow);
        Assert.Equal(damaged ? 1 : 0, Directory.GetFiles(dir, "clock.json.damaged-*").Length);
        Assert.Equal(damaged, log.Lines.Any(l => l.Level == LogLevel.Warning && l.Text.Contains("by more than a day")));
    }

    [Fact]
    public void ADeviceClockAtTheEndOfTimeNeverMakesAReadThrow()
    {
        var files = new FolderFileStore(dir);
        var clock = new ClockStore(files, log).Open(() => DateTime.MaxValue, () => TimeSpan.FromDays(400));
        Assert.Equal(TamperResistantClock.LatestSane, clock.UtcNow);
        new ClockStore(files, log).Persist();
    }
}
