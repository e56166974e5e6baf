using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Lapyard.Platform.Services;

namespace Lapyard.Desktop.Services;

/// <summary>
/// Keeps the tamper-resistant clock's last instant in "/clock.json" so the clock never runs
/// backwards across restarts, and writes it again every <see cref="PersistInterval"/> seconds of
/// real time while the game runs (a crash loses at most that much).
/// </summary>
public sealed class ClockStore
{
    public const string FileName = "/clock.json";
    public const float PersistInterval = 10f;

    readonly IFileStore files;
    readonly ILog log;
    float sincePersist;

    public ClockStore(IFileStore files, ILog log)
    {
        this.files = files;
        this.log = log;
    }

    public TamperResistantClock? Clock { get; private set; }

    /// <summary>The desktop clock: the system clock, a stopwatch as the monotonic timer.</summary>
    public TamperResistantClock OpenSystemClock()
    {
        var stopwatch = Stopwatch.StartNew();
        return Open(() => DateTime.UtcNow, () => stopwatch.Elapsed);
    }

    public TamperResistantClock Open(Func<DateTime> deviceUtc, Func<TimeSpan> monotonic)
    {
        Clock = new TamperResistantClock(deviceUtc, monotonic, Load(), Save);
        sincePersist = 0f;
        return Clock;
    }

    public void Update(float unscaledDt)
    {
        if (Clock == null || !(unscaledDt > 0f)) return;
        sincePersist += unscaledDt;
        if (sincePersist < PersistInterval) return;
        sincePersist = 0f;
        Persist();
    }

    public void Persist()
    {
        try { Clock?.Persist(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Could not store the clock: {e.Message}");
        }
    }

    sealed class Stored
    {
        public string LastUtc { get; set; } = "";
    }

    public DateTime? Load()
    {
        if (!files.Exists(FileName)) return null;
        try
        {
            var stored = JsonSerializer.Deserialize<Stored>(files.ReadAllText(FileName));
            if (stored != null && DateTime.TryParseExact(stored.LastUtc, "O", CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var last))
                return DateTime.SpecifyKind(last, DateTimeKind.Utc);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException) { }
        log.Warning("The stored clock is unreadable; starting from the device clock.");
        return null;
    }

    void Save(DateTime utc)
    {
        var json = JsonSerializer.Serialize(new Stored { LastUtc = DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToString("O", CultureInfo.InvariantCulture) });
        var temp = FileName + ".temp";
        files.WriteAllText(temp, json);
        files.Replace(temp, FileName);
    }
}
