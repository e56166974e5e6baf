namespace Lapyard.Platform.Services;

/// <summary>
/// The two clocks. <see cref="Now"/> resists changes of the device clock: it never runs backwards
/// against the last instant it reported, also across restarts. <see cref="DeviceNow"/> is the device
/// clock as the player set it.
/// </summary>
public interface IClock
{
    /// <summary>Tamper-resistant current time, local.</summary>
    DateTime Now { get; }
    /// <summary>Tamper-resistant current time, UTC.</summary>
    DateTime UtcNow { get; }
    /// <summary>The device clock, local.</summary>
    DateTime DeviceNow { get; }
    /// <summary>The device clock, UTC.</summary>
    DateTime DeviceUtcNow { get; }
    /// <summary>The time zone <see cref="Now"/> is shown in.</summary>
    TimeZoneInfo Zone => TimeZoneInfo.Local;
}
