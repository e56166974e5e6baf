using DailyChallenges;
using Lapyard.Game.persistence;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;
using Quorvex.Zarnith;

namespace Lapyard.Game.stats;

/// <summary>
/// The player's statistics, one record per game, counted from the game's own events: the challenge
/// engine's stat reports (merges, purchases, laps, speed-ups, crates) and one-line calls where the
/// other events happen. Every change is announced to the listeners at once; the record is written
/// with the game's other files by the save point, at its moments and those of the
/// <see cref="StatisticsKeeper"/> of the open map, which also counts play time.
/// </summary>
public static class GameStatistics
{
    public const string FileName = "/stats.dat";

    public sealed class State
    {
        internal readonly SideFile<StatsRecord> file = new(FileName, "statistics", SaveOrder.Statistics);
        internal StatsRecord? record;
        internal bool loaded;
        internal bool listening;
        internal bool wasDamaged;
        internal readonly List<Action<StatKind>> changed = new();
    }

    static State? S => GameWorld.CurrentOrNull?.State<State>();

    /// <summary>The record, loaded from the file on first use.</summary>
    public static StatsRecord Current => Loaded(GameWorld.Current.State<State>());

    /// <summary>The stats file did not read at the start of this game and was moved aside.</summary>
    public static bool WasDamaged => GameWorld.Current.State<State>().wasDamaged;

    /// <summary>Loads the record and starts listening to the challenge engine's reports, once per game.</summary>
    public static void Attach()
    {
        var s = GameWorld.Current.State<State>();
        Loaded(s);
        if (s.listening) return;
        s.listening = true;
        DailyChallengeManager.AddOnStatReportedListener(OnStatReported);
    }

    public static void AddOnChangedListener(Action<StatKind> call) => GameWorld.Current.State<State>().changed.Add(call);

    public static void RemoveOnChangedListener(Action<StatKind> call) => GameWorld.Current.State<State>().changed.Remove(call);

    // ---- the events -------------------------------------------------------------------------

    public static void Count(StatKind kind, long n = 1)
    {
        if (S is not { } s || n <= 0) return;
        var counts = Loaded(s).counts;
        var key = kind.Key();
        counts[key] = counts.GetValueOrDefault(key) + n;
        Changed(s, kind);
    }

    /// <summary>A highest-so-far statistic (player level, maps unlocked); a lower value changes nothing.</summary>
    public static void Reached(StatKind kind, long value)
    {
        if (S is not { } s) return;
        var counts = Loaded(s).counts;
        var key = kind.Key();
        if (counts.GetValueOrDefault(key) >= value) return;
        counts[key] = value;
        Changed(s, kind);
    }

    /// <summary>A car level reached on the open map (0 is the first car).</summary>
    public static void CarLevelReached(int level)
    {
        if (S is not { } s || level < 0) return;
        var map = Loaded(s).Map(SceneName);
        if (map.bestCar >= level + 1) return;
        map.bestCar = level + 1;
        Changed(s, StatKind.BestCar);
    }

    /// <summary>Money paid on the open map, by a lap, a video or time away.</summary>
    public static void Earned(Value amount)
    {
        if (S is not { } s || !(amount > 0)) return;
        var record = Loaded(s);
        record.earnings = record.earnings + amount;
        var map = record.Map(SceneName);
        map.earnings = map.earnings + amount;
        Changed(s, StatKind.Earnings);
    }

    /// <summary>The seconds of an absence that were paid for (up to the cap).</summary>
    public static void AwayPaid(double seconds)
    {
        if (S is not { } s || !(seconds > 0) || !double.IsFinite(seconds)) return;
        Loaded(s).awaySecondsPaid += seconds;
        Changed(s, StatKind.AwaySecondsPaid);
    }

    public static void AddPlaySeconds(double seconds)
    {
        if (S is not { } s || !(seconds > 0) || !double.IsFinite(seconds)) return;
        Loaded(s).playSeconds += seconds;
        Changed(s, StatKind.PlaySeconds);
    }

    /// <summary>Commits the game's files; the record is written if anything changed since its last write.</summary>
    public static void Save()
    {
        if (S is not { } s || s.record == null) return;
        s.file.Save();
    }

    // ---- helpers ----------------------------------------------------------------------------

    static void OnStatReported(StatOptions stat, double value, int secondValue)
    {
        long n = double.IsFinite(value) && value > 0 ? (long)value : 0;
        switch (stat)
        {
            case StatOptions.CarMerged: Count(StatKind.Merges, n); break;
            case StatOptions.CarBought: Count(StatKind.CarsBought, n); break;
            case StatOptions.LapDriven: Count(StatKind.Laps, n); break;
            case StatOptions.CarSpedUp: Count(StatKind.SpeedUps, n); break;
            // Openings are counted where the wrapping opens (Car), which also sees the ones that open by themselves.
        }
    }

    static StatsRecord Loaded(State s)
    {
        if (s.loaded) return s.record!;
        s.loaded = true;
        s.record = s.file.Load(out s.wasDamaged);
        s.record.Clean();
        return s.record;
    }

    static void Changed(State s, StatKind kind)
    {
        var listeners = s.changed;
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](kind); }
            catch (Exception e) when (e is not OutOfMemoryException) { GameWorld.Current.Log.Error("A statistics listener failed: " + e); }
        }
    }

    static string SceneName => GameWorld.Current.Scenes.ActiveScene?.Name ?? "";
}
