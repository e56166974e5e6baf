using System.Text.Json.Serialization;
using Quorvex.Zarnith;

namespace Lapyard.Game.stats;

/// <summary>One map's share of the statistics.</summary>
public sealed class MapStats
{
    [JsonConverter(typeof(ValueJsonConverter))]
    public Value earnings;
    /// <summary>The highest car level reached on the map as its badge shows it; 0 before the first car.</summary>
    public int bestCar;
}

/// <summary>
/// The player's statistics as the stats file holds them. Counters are stored by the names of
/// <see cref="StatKind"/>, so a file from a later version with more of them still loads.
/// </summary>
public sealed class StatsRecord
{
    public Dictionary<string, long> counts = new(StringComparer.Ordinal);
    public double playSeconds;
    public double awaySecondsPaid;
    [JsonConverter(typeof(ValueJsonConverter))]
    public Value earnings;
    public Dictionary<string, MapStats> maps = new(StringComparer.Ordinal);

    public long Count(StatKind kind) => counts.TryGetValue(kind.Key(), out var n) ? n : 0;

    /// <summary>Any statistic as a big number, for the achievement conditions and the statistics screen.</summary>
    public Value Amount(StatKind kind) => kind switch
    {
        StatKind.PlaySeconds => playSeconds,
        StatKind.AwaySecondsPaid => awaySecondsPaid,
        StatKind.Earnings => earnings,
        StatKind.BestCar => BestCar(),
        _ => Count(kind),
    };

    // A loop rather than Max over the values: the achievements ask at every change of a statistic
    // (the play time every 10 s), and the query allocated each time.
    int BestCar()
    {
        int best = 0;
        bool any = false;
        foreach (var m in maps.Values)
        {
            best = any ? Math.Max(best, m.bestCar) : m.bestCar;
            any = true;
        }
        return best;
    }

    public MapStats Map(string scene)
    {
        if (!maps.TryGetValue(scene, out var m)) maps[scene] = m = new MapStats();
        return m;
    }

    /// <summary>Repairs what a hand-edited file could hold: no negative counts or times, no NaN.</summary>
    public void Clean()
    {
        counts ??= new(StringComparer.Ordinal);
        maps ??= new(StringComparer.Ordinal);
        foreach (var key in counts.Keys.ToList())
            if (counts[key] < 0) counts[key] = 0;
        playSeconds = Sane(playSeconds);
        awaySecondsPaid = Sane(awaySecondsPaid);
        if (!(earnings >= 0) || !double.IsFinite(earnings.coreValue)) earnings = 0;
        foreach (var key in maps.Keys.ToList())
            if (maps[key] is null) maps.Remove(key);
        foreach (var m in maps.Values)
        {
            if (m.bestCar < 0) m.bestCar = 0;
            if (!(m.earnings >= 0) || !double.IsFinite(m.earnings.coreValue)) m.earnings = 0;
        }
    }

    static double Sane(double d) => double.IsFinite(d) && d > 0 ? d : 0;
}
