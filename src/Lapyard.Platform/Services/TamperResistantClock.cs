namespace Lapyard.Platform.Services;

/// <summary>
/// A clock that never runs backwards against the last instant it reported, also across restarts:
/// at start it takes the later of the device clock and the last instant stored; from then on it
/// follows a monotonic timer, so changing the device clock while the game runs changes nothing.
/// </summary>
public sealed class TamperResistantClock : IClock
{
    readonly Func<DateTime> deviceUtc;
    readonly Func<TimeSpan> monotonic;
    readonly Action<DateTime> remember;
    readonly DateTime baseUtc;
    readonly TimeSpan baseMonotonic;
    DateTime lastReported;

    /// <param name="deviceUtc">the device clock</param>
    /// <param name="monotonic">a timer that only moves forward (a stopwatch)</param>
    /// <param name="lastSeenUtc">the last instant a previous run reported, if any</param>
    /// <param name="remember">stores an instant for the next run</param>
    public TamperResistantClock(Func<DateTime> deviceUtc, Func<TimeSpan> monotonic, DateTime? lastSeenUtc, Action<DateTime> remember)
    {
        this.deviceUtc = deviceUtc;
        this.monotonic = monotonic;
        this.remember = remember;
        var device = deviceUtc();
        baseUtc = lastSeenUtc is { } last && last > device ? last : device;
        baseMonotonic = monotonic();
        lastReported = baseUtc;
    }

    public DateTime UtcNow
    {
        get
        {
            var now = baseUtc + (monotonic() - baseMonotonic);
            if (now < lastReported) now = lastReported;
            lastReported = now;
            return DateTime.SpecifyKind(now, DateTimeKind.Utc);
        }
    }

    public DateTime Now => UtcNow.ToLocalTime();
    public DateTime DeviceUtcNow => deviceUtc();
    public DateTime DeviceNow => deviceUtc().ToLocalTime();

    /// <summary>Stores the current instant for the next run.</summary>
    public void Persist() => remember(UtcNow);
}
