namespace Lapyard.Platform.Services;

/// <summary>
/// What the clock keeps for the next run: the game's own time, the device instant up to which time
/// away has been paid (both UTC), and the time away paid so far.
/// </summary>
public readonly record struct ClockMark(DateTime GameUtc, DateTime PaidUntilUtc, TimeSpan Credit);

/// <summary>
/// The game's clock. It never runs backwards, also across restarts, and it pays each stretch of
/// device time at most once:
/// <list type="bullet">
/// <item>While the game runs it follows a monotonic timer, so changing the device clock then changes nothing.</item>
/// <item>At start, the time away is the device clock's advance past <see cref="ClockMark.PaidUntilUtc"/>;
/// the game's time moves on by that much, the paid-until mark moves to the device clock and the time
/// away joins the credit.</item>
/// <item>A device clock behind the paid-until mark pays nothing, and the mark stays where it was: the
/// mark never moves back, so nothing is paid until the device clock has passed it again. Every
/// stretch up to the mark has been paid (as time away or as time played), so moving it back would pay
/// some of it again.</item>
/// <item>The paid-until mark moves on with the monotonic timer while the game runs.</item>
/// </list>
/// So a device clock moved forward while away pays that stretch once; moved back and forward again,
/// however often, it pays nothing more than the device clock's furthest reading; a clock changed while
/// the game runs is neither paid nor charged for. The game's time is its own line and is never pulled towards the device clock. Instants outside
/// <see cref="EarliestSane"/> … <see cref="LatestSane"/> are held at the bounds, so no reading can overflow.
/// </summary>
public sealed class TamperResistantClock : IClock
{
    public static readonly DateTime EarliestSane = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public static readonly DateTime LatestSane = new(2200, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    readonly Func<DateTime> deviceUtc;
    readonly Func<TimeSpan> monotonic;
    readonly Action<ClockMark> remember;
    readonly DateTime baseGame;
    readonly DateTime basePaid;
    readonly TimeSpan credit;
    readonly TimeSpan baseMonotonic;
    DateTime lastReported;

    /// <param name="deviceUtc">the device clock</param>
    /// <param name="monotonic">a timer that only moves forward (a stopwatch)</param>
    /// <param name="last">what the previous run kept, if anything</param>
    /// <param name="remember">keeps a mark for the next run</param>
    public TamperResistantClock(Func<DateTime> deviceUtc, Func<TimeSpan> monotonic, ClockMark? last, Action<ClockMark> remember)
    {
        this.deviceUtc = deviceUtc;
        this.monotonic = monotonic;
        this.remember = remember;
        var device = Sane(deviceUtc());
        if (last is { } mark)
        {
            var paid = Sane(mark.PaidUntilUtc);
            var earned = mark.Credit > TimeSpan.Zero ? mark.Credit : TimeSpan.Zero;
            if (device >= paid)
            {
                AwayAtStart = device - paid;
                basePaid = device;
                credit = earned + AwayAtStart;
            }
            else
            {
                basePaid = paid;
                credit = earned;
            }
            baseGame = Add(Sane(mark.GameUtc), AwayAtStart);
        }
        else
        {
            baseGame = device;
            basePaid = device;
        }
        baseMonotonic = monotonic();
        lastReported = baseGame;
    }

    /// <summary>A clock from a previous run that kept only its last instant (it paid up to there).</summary>
    public TamperResistantClock(Func<DateTime> deviceUtc, Func<TimeSpan> monotonic, DateTime? lastSeenUtc, Action<DateTime> remember)
        : this(deviceUtc, monotonic, lastSeenUtc is { } t ? new ClockMark(t, t, TimeSpan.Zero) : null, mark => remember(mark.GameUtc))
    {
    }

    /// <summary>The time away this run started with, as the device clock showed it.</summary>
    public TimeSpan AwayAtStart { get; }

    public DateTime UtcNow
    {
        get
        {
            var now = Add(baseGame, Running);
            if (now < lastReported) now = lastReported;
            lastReported = now;
            return now;
        }
    }

    public DateTime Now => UtcNow.ToLocalTime();
    public DateTime DeviceUtcNow => deviceUtc();
    public DateTime DeviceNow => deviceUtc().ToLocalTime();

    /// <summary>What the next run starts from.</summary>
    public ClockMark Mark => new(UtcNow, Add(basePaid, Running), credit);

    /// <summary>Keeps the current mark for the next run.</summary>
    public void Persist() => remember(Mark);

    TimeSpan Running
    {
        get
        {
            var t = monotonic() - baseMonotonic;
            return t > TimeSpan.Zero ? t : TimeSpan.Zero;
        }
    }

    public static bool IsSane(DateTime utc) => utc >= EarliestSane && utc <= LatestSane;

    static DateTime Sane(DateTime utc)
    {
        utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        return utc < EarliestSane ? EarliestSane : utc > LatestSane ? LatestSane : utc;
    }

    static DateTime Add(DateTime utc, TimeSpan span) =>
        span >= LatestSane - utc ? LatestSane : DateTime.SpecifyKind(utc + span, DateTimeKind.Utc);
}
