using Lapyard.Platform.Services;

namespace Lapyard.Platform.Hosting;

/// <summary>
/// The headless host's clocks. Frames move both clocks; <see cref="Pass"/> moves time while the game
/// is away; <see cref="Jump"/> moves the device clock alone, as a player changing it would, which the
/// tamper-resistant clock ignores.
/// </summary>
public sealed class ManualClock : IClock
{
    DateTime trustedUtc;
    TimeSpan deviceOffset;

    public ManualClock(DateTime startUtc) => trustedUtc = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);

    /// <summary>The time zone the local times are shown in; UTC unless set.</summary>
    public TimeZoneInfo Zone { get; set; } = TimeZoneInfo.Utc;

    public DateTime UtcNow => trustedUtc;
    public DateTime Now => TimeZoneInfo.ConvertTimeFromUtc(trustedUtc, Zone);
    public DateTime DeviceUtcNow => trustedUtc + deviceOffset;
    public DateTime DeviceNow => TimeZoneInfo.ConvertTimeFromUtc(DeviceUtcNow, Zone);

    public void Pass(TimeSpan span)
    {
        if (span > TimeSpan.Zero) trustedUtc += span;
    }

    public void Jump(TimeSpan span) => deviceOffset += span;

    internal void Advance(double seconds) => trustedUtc += TimeSpan.FromSeconds(seconds);
}
