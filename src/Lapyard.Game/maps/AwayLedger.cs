using Lapyard.Game.content;
using Lapyard.Game.shell;
using Lapyard.Game.stats;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;
using Quorvex.Zarnith;
using Lapyard.Game.comfort;

namespace Lapyard.Game.maps;

/// <summary>
/// What one settlement of time away paid, line by line, written by the settlement itself as it pays:
/// the active stretch and its pay, the idle stretch, the minutes of it that were paid (the cap) and
/// its pay, the hypermode bonus, and the crates and spins the absence brought. Its lines therefore
/// always add up to what reached the balance.
/// </summary>
public sealed class AwayLedger
{
    /// <summary>Crates and spins that arrive this many frames after the settlement still belong to it.</summary>
    const int LateArrivalFrames = 10;

    public string map = "";
    public double activeSeconds;
    public double activePaidSeconds;
    public Value activePaid;
    public double idleSeconds;
    public double idlePaidSeconds;
    public Value idlePaid;
    public float hypermodeSeconds;
    public Value hypermodePaid;
    public double capSeconds;
    public int cratesDropped;
    public int spinsRefilled;
    int beganFrame;

    public Value Total => activePaid + hypermodePaid + idlePaid;
    public double AwaySeconds => activeSeconds + idleSeconds;
    /// <summary>Some of the absence went unpaid because it was longer than the cap.</summary>
    public bool CapReached => idleSeconds > idlePaidSeconds + 60 || activeSeconds > activePaidSeconds + 1;

    sealed class State
    {
        public AwayLedger? current;
        public AwayLedger? writing;
        public readonly Dictionary<string, AwayLedger> byMap = new();
    }

    static State? Own => GameWorld.CurrentOrNull?.State<State>();

    /// <summary>The latest settlement of this game, or null before the first.</summary>
    public static AwayLedger? Last => Own?.current;

    /// <summary>The latest settlement of each map, by scene name.</summary>
    public static IReadOnlyDictionary<string, AwayLedger> ByMap => Own?.byMap ?? new Dictionary<string, AwayLedger>();

    /// <summary>Starts the ledger of a settlement; the payments that follow write into it.</summary>
    public static AwayLedger Begin(string map, double activeSeconds, double idleSeconds, float hypermodeSeconds, double capSeconds)
    {
        var ledger = new AwayLedger
        {
            map = map, activeSeconds = Math.Max(0, activeSeconds), idleSeconds = Math.Max(0, idleSeconds),
            hypermodeSeconds = hypermodeSeconds, capSeconds = capSeconds,
            beganFrame = GameWorld.CurrentOrNull?.Time.FrameCount ?? 0,
        };
        if (Own is { } s)
        {
            s.writing = ledger;
            // A settlement of an empty timeline (the second one as a map opens) keeps the last ledger on show.
            if (ledger.AwaySeconds > 0)
            {
                s.current = ledger;
                s.byMap[map] = ledger;
            }
        }
        return ledger;
    }

    static AwayLedger? Writing => Own?.writing;

    public static void RecordActive(double paidSeconds, Value amount)
    {
        if (Writing is not { } l) return;
        l.activePaidSeconds = paidSeconds;
        l.activePaid = l.activePaid + amount;
    }

    public static void RecordHypermode(Value amount)
    {
        if (Writing is { } l) l.hypermodePaid = l.hypermodePaid + amount;
    }

    public static void RecordIdle(double paidSeconds, Value amount)
    {
        if (Writing is not { } l) return;
        l.idlePaidSeconds = paidSeconds;
        l.idlePaid = l.idlePaid + amount;
    }

    /// <summary>Crates dropped for the time away, as the map opens.</summary>
    public static void RecordCrates(int count)
    {
        if (Fresh() is { } l) l.cratesDropped += count;
    }

    /// <summary>Spins the wheel refilled for the time away.</summary>
    public static void RecordSpins(int count)
    {
        if (count > 0 && Fresh() is { } l) l.spinsRefilled += count;
    }

    static AwayLedger? Fresh()
    {
        var l = Last;
        var world = GameWorld.CurrentOrNull;
        if (l == null || world == null) return null;
        return world.Time.FrameCount - l.beganFrame <= LateArrivalFrames ? l : null;
    }

    /// <summary>The ledger's lines as the details view shows them, in the given language (English without one).</summary>
    public IReadOnlyList<string> Lines(ILocalization? text = null)
    {
        string f(string format, params object[] args) => Localized.Format(text, format, args);
        string Span(double seconds) => LanguageFormats.Span(text, seconds);
        // The map by the name the statistics screen gives it, not its scene's.
        int at = Maps.All.Select(m => m.SceneName).ToList().IndexOf(map);
        string name = at >= 0 && at < StatisticsPart.MapNames.Length ? Localized.Text(text, StatisticsPart.MapNames[at]) : map;
        var lines = new List<string> { f("{0}: {1} away", name, Span(AwaySeconds)) };
        if (activeSeconds > 0) lines.Add(f("Active {0}: +{1}", Span(activeSeconds), NumberNotation.Text(activePaid)));
        if (idleSeconds > 0)
        {
            lines.Add(idlePaidSeconds + 60 < idleSeconds
                ? f("Idle {0} ({1} paid of {2}): +{3}", Span(idleSeconds), Span(idlePaidSeconds), Span(idleSeconds), NumberNotation.Text(idlePaid))
                : f("Idle {0}: +{1}", Span(idleSeconds), NumberNotation.Text(idlePaid)));
        }
        if (hypermodePaid > 0) lines.Add(f("Hypermode bonus: +{0}", NumberNotation.Text(hypermodePaid)));
        if (cratesDropped > 0) lines.Add(f("Crates dropped: {0}", LanguageFormats.Number(text, cratesDropped)));
        if (spinsRefilled > 0) lines.Add(f("Spins refilled: {0}", LanguageFormats.Number(text, spinsRefilled)));
        lines.Add(f("Total paid: {0}", NumberNotation.Text(Total)));
        return lines;
    }

}
