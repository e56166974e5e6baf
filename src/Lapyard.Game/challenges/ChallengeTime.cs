using Lapyard.Platform.Hosting;

using Lapyard.Platform.Services;

namespace DailyChallenges;

/// <summary>
/// The 64-bit date-time form of the challenge file: bits 0–61 count 100-nanosecond ticks of the
/// instant in UTC, bit 63 set and bit 62 clear mark it as a local time, read back in the zone's
/// offset for that instant (the form .NET's <see cref="DateTime.ToBinary"/> gives a local time).
/// The engine keeps UTC instants, so a change of time zone moves no deadline.
/// </summary>
public static class ChallengeTime
{
    const long LocalFlag = unchecked((long)0x8000_0000_0000_0000);
    const long UtcFlag = 0x4000_0000_0000_0000;
    const long TicksMask = 0x3FFF_FFFF_FFFF_FFFF;
    const long TicksCeiling = 0x4000_0000_0000_0000;

    /// <summary>The stored form of an instant; a local or unspecified time is read in <paramref name="zone"/>.</summary>
    public static long ToStored(DateTime time, TimeZoneInfo zone)
    {
        long utcTicks = ToUtc(time, zone).Ticks;
        return utcTicks | LocalFlag;
    }

    /// <summary>
    /// The instant a stored value holds, in UTC. Values of no valid instant (an edited file) are
    /// clamped to the representable range rather than failing.
    /// </summary>
    public static DateTime FromStored(long stored, TimeZoneInfo zone)
    {
        if ((stored & LocalFlag) != 0)
        {
            long ticks = stored & TicksMask;
            // A local time just after 0001-01-01 in a zone east of UTC wraps below zero when written.
            if (ticks > TicksCeiling - TimeSpan.TicksPerDay) ticks -= TicksCeiling;
            return Utc(ticks);
        }
        if ((stored & UtcFlag) != 0) return Utc(stored & TicksMask);
        // No kind: a wall-clock time without a zone, taken as local.
        var wall = new DateTime(Math.Clamp(stored & TicksMask, 0, DateTime.MaxValue.Ticks), DateTimeKind.Unspecified);
        return ToUtc(wall, zone);
    }

    /// <summary>A stored value as local time in the zone; a value without a kind (0 among them) is its wall time as it stands.</summary>
    public static DateTime ReadLocal(long stored, TimeZoneInfo zone)
    {
        if ((stored & (LocalFlag | UtcFlag)) == 0) return new DateTime(stored & TicksMask, DateTimeKind.Local);
        return ToLocal(FromStored(stored, zone), zone);
    }

    /// <summary>The instant as local time in the zone.</summary>
    public static DateTime ToLocal(DateTime utc, TimeZoneInfo zone) =>
        DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), zone), DateTimeKind.Local);

    /// <summary>
    /// An instant; a local or unspecified time is a wall-clock time in <paramref name="zone"/>. A wall time
    /// the clocks skipped (the hour lost to summer time) is taken as the moment just after the jump.
    /// </summary>
    public static DateTime ToUtc(DateTime time, TimeZoneInfo zone)
    {
        if (time.Kind == DateTimeKind.Utc) return time;
        var wall = DateTime.SpecifyKind(time, DateTimeKind.Unspecified);
        if (zone.IsInvalidTime(wall))
        {
            // Inside a gap: the offset before the jump puts the instant just past it.
            var before = zone.GetUtcOffset(wall.AddHours(-3));
            return Utc(wall.Ticks - before.Ticks);
        }
        return Utc(wall.Ticks - zone.GetUtcOffset(wall).Ticks);
    }

    /// <summary>The instant the local day of <paramref name="utc"/> began in the zone.</summary>
    public static DateTime LocalMidnight(DateTime utc, TimeZoneInfo zone) => ToUtc(TimeZoneInfo.ConvertTimeFromUtc(utc, zone).Date, zone);

    /// <summary>The zone of the running game's clock; the system's outside a game.</summary>
    public static TimeZoneInfo CurrentZone => GameWorld.CurrentOrNull?.Services.Clock.Zone ?? TimeZoneInfo.Local;

    static DateTime Utc(long ticks) => new(Math.Clamp(ticks, 0, DateTime.MaxValue.Ticks), DateTimeKind.Utc);
}
