using Lapyard.Game.stats;
using Quorvex.Zarnith;

namespace Lapyard.Game.achievements;

/// <summary>One achievement of the catalogue: unlocked once a statistic reaches its goal.</summary>
public sealed class Achievement
{
    public string id = "";
    public string name = "";
    public string description = "";
    /// <summary>The picture, as "symbol/tier"; drawn as the sprite "achievement/" + icon.</summary>
    public string icon = "";
    public StatKind stat;
    public double goal;
    /// <summary>Shown as "?" in the gallery until unlocked.</summary>
    public bool hidden;

    public string Sprite => "achievement/" + icon;

    public bool Reached(StatsRecord stats) => stats.Amount(stat) >= (Value)goal;
}

/// <summary>The packaged list of achievements, in the order the gallery shows them.</summary>
public sealed class AchievementCatalogue
{
    public const string ResourceName = "achievements/AchievementData.json";

    public Achievement[] achievements = [];
}

/// <summary>What the achievements file holds: when each unlocked achievement was unlocked (UTC).</summary>
public sealed class AchievementRecord
{
    public Dictionary<string, DateTime> unlocked = new(StringComparer.Ordinal);
}
