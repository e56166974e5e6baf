using Lapyard.Game.stats;

namespace Lapyard.Game.achievements;

/// <summary>The catalogue against the player's record: which achievements are unlocked, and the check that unlocks new ones.</summary>
public sealed class AchievementBook
{
    public AchievementBook(AchievementCatalogue catalogue, AchievementRecord record)
    {
        Catalogue = catalogue;
        Record = record;
        Record.unlocked ??= new(StringComparer.Ordinal);
    }

    public AchievementCatalogue Catalogue { get; }
    public AchievementRecord Record { get; }

    public int Total => Catalogue.achievements.Length;

    /// <summary>Unlocked achievements of the catalogue (an id the catalogue no longer has is kept in the file but not counted).</summary>
    public int UnlockedCount => Catalogue.achievements.Count(a => Record.unlocked.ContainsKey(a.id));

    public bool IsUnlocked(string id) => Record.unlocked.ContainsKey(id);

    public DateTime? UnlockedAt(string id) => Record.unlocked.TryGetValue(id, out var at) ? at : null;

    /// <summary>Unlocks, at <paramref name="nowUtc"/>, every locked achievement the statistics now reach, and returns them in catalogue order.</summary>
    public IReadOnlyList<Achievement> Check(StatsRecord stats, DateTime nowUtc)
    {
        // Checked at every change of a statistic (the play time every 10 s): a check that unlocks
        // nothing, nearly every one, makes no list.
        List<Achievement>? news = null;
        foreach (var a in Catalogue.achievements)
        {
            if (Record.unlocked.ContainsKey(a.id) || !a.Reached(stats)) continue;
            Record.unlocked[a.id] = nowUtc;
            (news ??= new List<Achievement>()).Add(a);
        }
        return news ?? (IReadOnlyList<Achievement>)Array.Empty<Achievement>();
    }
}
