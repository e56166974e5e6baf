using System.Globalization;
using System.Text;

namespace Lapyard.Pacing;

/// <summary>One look at the map during a scripted run: the game time, the income per second and the money.</summary>
public sealed record PacingCheckpoint(double Minute, double IncomePerSecond, double Balance, int BestCar, int PlayerLevel);

/// <summary>One map of a run that carries on from map to map: when the player arrived and when each car level first stood on its lot.</summary>
public sealed class PacingMapRun
{
    public string Map { get; init; } = "Main";
    /// <summary>Game seconds of play at arrival (breaks not counted).</summary>
    public double ArrivedSeconds { get; init; }
    public SortedDictionary<int, double> CarLevels { get; init; } = new();
    /// <summary>Seconds of real time since the run began (breaks counted) when the level-14 car first stood here.</summary>
    public double? Level14RealSeconds { get; set; }

    /// <summary>Game minutes from arrival to the level-14 car, or null.</summary>
    public double? MinutesToLevel14 => CarLevels.TryGetValue(14, out var s) ? (s - ArrivedSeconds) / 60 : null;
}

/// <summary>
/// What a scripted run measured: when each car level and player level was first reached, the
/// income and the money at checkpoints, the longest stretch with nothing better to do than wait,
/// the longest stretch without anything new, and when the next map opened.
/// </summary>
public sealed class PacingReport
{
    public int Seed { get; init; }
    public string Map { get; init; } = "Main";
    public double Minutes { get; set; }
    /// <summary>Game seconds of each car level's first appearance, by level (the start car's level 0 at 0).</summary>
    public SortedDictionary<int, double> CarLevels => MapRuns[0].CarLevels;
    /// <summary>Every map the run played, in order; the first is <see cref="Map"/>.</summary>
    public List<PacingMapRun> MapRuns { get; } = new();
    public string Style { get; init; } = "default";
    /// <summary>The longest first-hour stretch in which nothing buyable was affordable (neither the Buy button nor a shop row).</summary>
    public double LongestUnaffordableFirstHourSeconds { get; set; }
    /// <summary>Game seconds of each player level's first appearance, by level.</summary>
    public SortedDictionary<int, double> PlayerLevels { get; } = new();
    public List<PacingCheckpoint> Checkpoints { get; } = new();
    public double? FirstMergeSeconds { get; set; }
    /// <summary>The longest stretch in which no move (buy, merge, race, recall, sell, spin) was worth making.</summary>
    public double LongestWaitSeconds { get; set; }
    public double LongestWaitStartSeconds { get; set; }
    /// <summary>How the map stood half a minute into the longest wait.</summary>
    public string? LongestWaitState { get; set; }
    /// <summary>The same, within the first hour.</summary>
    public double LongestWaitFirstHourSeconds { get; set; }
    /// <summary>The longest stretch of the first hour without a new car level, player level, feature or offer (the shop's free car, the upgrade).</summary>
    public double LongestNoveltyGapFirstHourSeconds { get; set; }
    public double LongestNoveltyGapStartSeconds { get; set; }
    /// <summary>The longest stretch of the first hour without a new car level, player level or feature, offers not counted.</summary>
    public double LongestLevelGapFirstHourSeconds { get; set; }
    public int Offers { get; set; }
    /// <summary>Game seconds at which the next map opened (the area unlock), or null.</summary>
    public double? NextMapSeconds { get; set; }
    public int Videos { get; set; }
    public int Merges { get; set; }
    public int Buys { get; set; }
    public int ShopBuys { get; set; }
    public int Sales { get; set; }
    public int Crates { get; set; }
    public int Trucks { get; set; }
    public int Spins { get; set; }
    public int ChallengeClaims { get; set; }
    public int MainRewards { get; set; }
    public int Rerolls { get; set; }
    public int SpeedUps { get; set; }
    public int Breaks { get; set; }
    /// <summary>Moves the pointer could not make and the script made through the game's own handler instead (a row scrolled out of reach).</summary>
    public int Fallbacks { get; set; }
    public List<(double Seconds, string What)> Features { get; } = new();
    /// <summary>Everything new in the first hour, in order: L car level, P player level, C a challenge to claim, F the free car, U the upgrade offer, or a feature's name.</summary>
    public List<(double Seconds, string What)> FirstHourNews { get; } = new();

    public double? CarLevelMinute(int level) => CarLevels.TryGetValue(level, out var s) ? s / 60 : null;

    public string Format()
    {
        var c = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.AppendLine(c, $"Pacing of map {Map}, seed {Seed}, style {Style}, {Minutes:0} game minutes");
        b.AppendLine("car level first reached (min):  " + string.Join("  ", CarLevels.Where(k => k.Key > 0).Select(k => $"L{k.Key} {k.Value / 60:0.0}")));
        b.AppendLine("player level reached (min):     " + string.Join("  ", PlayerLevels.Where(k => k.Key > 1).Select(k => $"P{k.Key} {k.Value / 60:0.0}")));
        b.AppendLine("minute  income/s      balance       best car  player");
        foreach (var p in Checkpoints)
            b.AppendLine(c, $"{p.Minute,6:0}  {Short(p.IncomePerSecond),10}  {Short(p.Balance),12}  {p.BestCar,8}  {p.PlayerLevel,6}");
        b.AppendLine(c, $"first merge {(FirstMergeSeconds is { } m ? m.ToString("0.0", c) + " s" : "never")}; level 5 car {Minute(CarLevelMinute(5))}; level 14 car {Minute(CarLevelMinute(14))}; next map open {Minute(NextMapSeconds / 60)}");
        b.AppendLine(c, $"longest wait {LongestWaitSeconds:0} s (from minute {LongestWaitStartSeconds / 60:0.0}); in the first hour {LongestWaitFirstHourSeconds:0} s; longest first-hour stretch without anything new {LongestNoveltyGapFirstHourSeconds / 60:0.0} min (from minute {LongestNoveltyGapStartSeconds / 60:0.0}), without a new level or feature {LongestLevelGapFirstHourSeconds / 60:0.0} min");
        b.AppendLine("first hour, new at (min):       " + string.Join(" ", FirstHourNews.Where(n => n.Seconds >= 600).Select(n => (n.Seconds / 60).ToString("0.0", c) + n.What.Replace(' ', '-'))));
        b.AppendLine(c, $"longest first-hour stretch with nothing affordable {LongestUnaffordableFirstHourSeconds:0} s");
        foreach (var run in MapRuns.Skip(1))
            b.AppendLine($"then {run.Map} from minute {(run.ArrivedSeconds / 60).ToString("0.0", c)}: "
                + string.Join("  ", run.CarLevels.Where(k => k.Key > 0).Select(k => "L" + k.Key + " " + ((k.Value - run.ArrivedSeconds) / 60).ToString("0.0", c))));
        if (LongestWaitState != null) b.AppendLine("  the longest wait: " + LongestWaitState);
        b.AppendLine(c, $"moves: {Buys} buys, {ShopBuys} shop buys, {Merges} merges, {Sales} sales, {Crates} crates, {Trucks} trucks, {Spins} spins, {ChallengeClaims} challenges claimed ({MainRewards} main rewards, {Rerolls} rerolls), {SpeedUps} speed-up taps, {Videos} videos, {Offers} offers, {Breaks} breaks, {Fallbacks} handler fallbacks");
        return b.ToString();
    }

    static string Minute(double? m) => m is { } v ? v.ToString("0.0", CultureInfo.InvariantCulture) + " min" : "not reached";

    /// <summary>An amount with the game's own abbreviations' first steps, enough for a report.</summary>
    public static string Short(double v)
    {
        string[] names = ["", "K", "M", "B", "T", "aa", "ab", "ac", "ad"];
        int i = 0;
        while (Math.Abs(v) >= 1000 && i < names.Length - 1) { v /= 1000; i++; }
        return v.ToString(v < 10 ? "0.00" : v < 100 ? "0.0" : "0", CultureInfo.InvariantCulture) + names[i];
    }
}
