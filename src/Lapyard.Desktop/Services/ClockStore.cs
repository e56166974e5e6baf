using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Lapyard.Platform.Services;

namespace Lapyard.Desktop.Services;

/// <summary>
/// Keeps the tamper-resistant clock's mark in "/clock.json" (the game's time as "LastUtc", and the
/// device instant up to which time away is paid as "PaidUntilUtc") so the clock never runs backwards
/// across restarts and pays each stretch once, and writes it again every <see cref="PersistInterval"/>
/// seconds of real time while the game runs (a crash loses at most that much), with the credit of time
/// away paid (<see cref="TamperResistantClock"/>). A file from before the paid-until mark counts as
/// paid up to its last instant, with no credit. A file that does not parse, holds an instant outside
/// the sane range or a time the clock could not have reached (<see cref="LoadMark"/>) is damaged: it
/// is logged and moved aside, and the clock starts from the device's. Given the game's
/// <see cref="FileWriter"/>, the mark's JSON is made at once and written beside the frame, in order
/// with the game's other writes.
/// </summary>
public sealed partial class ClockStore
{
    public const string FileName = "/clock.json";
    public const float PersistInterval = 10f;
    const double MaxCreditSeconds = 200.0 * 366 * 86400;

    readonly IFileStore files;
    readonly ILog log;
    readonly FileWriter? writer;
    float sincePersist;

    public ClockStore(IFileStore files, ILog log, FileWriter? writer = null)
    {
        this.files = files;
        this.log = log;
        this.writer = writer;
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
        Clock = new TamperResistantClock(deviceUtc, monotonic, LoadMark(deviceUtc()), Save);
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
        public string? PaidUntilUtc { get; set; }
        public double CreditSeconds { get; set; }
    }

    // Generated at build time, so the clock read at start costs no serializer reflection.
    [JsonSerializable(typeof(Stored))]
    sealed partial class StoredJson : JsonSerializerContext;

    /// <summary>The last instant the clock reported, or null when none is kept.</summary>
    public DateTime? Load() => LoadMark()?.GameUtc;

    /// <summary>
    /// The stored mark, or null when none is kept or it is damaged. Given the device clock, a mark is
    /// also damaged when it could not have been written by the clock: its game time more than
    /// <see cref="MaxLead"/> ahead of both the device clock and its own paid-until instant, or its
    /// paid-until instant more than that ahead of its game time. The game's time and the paid-until
    /// instant move on together (away time is added to both, play time to both), so a device clock
    /// set back leaves both ahead of it by the same gap and stays valid, while a flipped bit in one of
    /// them ("2126") does not.
    /// </summary>
    public ClockMark? LoadMark(DateTime? deviceUtc = null)
    {
        if (!files.Exists(FileName)) return null;
        string problem;
        try
        {
            var stored = JsonSerializer.Deserialize(files.ReadAllText(FileName), StoredJson.Default.Stored);
            if (stored != null && Parse(stored.LastUtc) is { } last)
            {
                var paid = stored.PaidUntilUtc == null ? last : Parse(stored.PaidUntilUtc);
                if (paid is not { } p || !TamperResistantClock.IsSane(last) || !TamperResistantClock.IsSane(p))
                    problem = "holds an instant outside " + TamperResistantClock.EarliestSane.Year + "–" + TamperResistantClock.LatestSane.Year;
                else if (Implausible(last, p, deviceUtc) is { } why)
                    problem = why;
                else
                    return new ClockMark(last, p, TimeSpan.FromSeconds(double.IsFinite(stored.CreditSeconds) ? Math.Clamp(stored.CreditSeconds, 0, MaxCreditSeconds) : 0));
            }
            else problem = "does not parse";
        }
        catch (FileRefusedException e) when (e.NotRegular)
        {
            log.Warning($"The stored clock is not a regular file ({e.Message}); starting from the device clock.");
            return null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = "cannot be read: " + e.Message;
        }
        var aside = FileName + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        log.Warning($"The stored clock {problem}; starting from the device clock (kept as {aside}).");
        try { files.Move(FileName, aside); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warning($"Could not move the stored clock aside: {e.Message}"); }
        return null;
    }

    /// <summary>How far the game's time may lead the device clock beyond what the paid-until instant explains.</summary>
    public static readonly TimeSpan MaxLead = TimeSpan.FromDays(1);

    static string? Implausible(DateTime last, DateTime paid, DateTime? deviceUtc)
    {
        if (deviceUtc is not { } device) return null;
        device = DateTime.SpecifyKind(device, DateTimeKind.Utc);
        var witness = paid > device ? paid : device;
        if (last - witness > MaxLead)
            return $"holds the instant {Format(last)}, ahead of the device clock ({Format(device)}) by more than a day";
        if (paid - last > MaxLead)
            return $"holds a paid-until instant ({Format(paid)}) ahead of its own time ({Format(last)}) by more than a day";
        return null;
    }

    static DateTime? Parse(string? text) =>
        DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t)
            ? DateTime.SpecifyKind(t, DateTimeKind.Utc)
            : null;

    static string Format(DateTime utc) => DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToString("O", CultureInfo.InvariantCulture);

    void Save(ClockMark mark)
    {
        var json = JsonSerializer.Serialize(new Stored { LastUtc = Format(mark.GameUtc), PaidUntilUtc = Format(mark.PaidUntilUtc), CreditSeconds = mark.Credit.TotalSeconds }, StoredJson.Default.Stored);
        if (writer == null)
        {
            Write(files, json);
            return;
        }
        // A mark still waiting for the writer takes the newer one: nothing was handed over after it.
        if (writer.AmendLast<MarkWrite>(w => w.Amend(this, json))) return;
        writer.Hand(new MarkWrite(this, json));
    }

    static void Write(IFileStore files, string json)
    {
        var temp = FileName + ".temp";
        files.WriteAllText(temp, json);
        files.Replace(temp, FileName);
    }

    sealed class MarkWrite(ClockStore store, string json) : FileWrite
    {
        string json = json;
        Exception? failure;

        public bool Amend(ClockStore of, string newer)
        {
            if (of != store) return false;
            json = newer;
            return true;
        }

        protected override void Write()
        {
            try { ClockStore.Write(store.files, json); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { failure = e; }
        }

        protected override void Finished()
        {
            if ((failure ?? Unexpected) is { } e) store.log.Warning($"Could not store the clock: {e.Message}");
        }
    }
}
