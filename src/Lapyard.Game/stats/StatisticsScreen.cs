/*
 * Turns the statistics record into text on labels that were built elsewhere. Lines pairs each
 * row's term with a function from the record to its text, and both the popup's layout and Refresh
 * walk that list, so its order is the order on screen. Refresh reads GameStatistics.Current, which
 * loads the file on first use, then fills the general rows and the per-map table. Duration and
 * Number format with the invariant culture, so the digits and separators do not change with the
 * system's language.
 */
using Lapyard.Game.presentation;
using System.Globalization;
using Lapyard.Game.content;
using Lapyard.Game.economy;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;
using Quorvex.Zarnith;

namespace Lapyard.Game.stats;

/// <summary>The statistics screen: one line per statistic, filled from the record when it opens.</summary>
public sealed class StatisticsScreen : RefreshedScreen
{
    public const string Animation = "ShowStatistics";

    /// <summary>The lines in order: the term of the name, and how its value reads.</summary>
    public static readonly IReadOnlyList<(string Term, Func<StatsRecord, string> Value)> Lines =
    [
        ("Play time", r => Duration(r.playSeconds)),
        ("Time away paid", r => Duration(r.awaySecondsPaid)),
        ("Lifetime earnings", r => Value.SafeString(r.earnings)),
        ("Cars bought", r => Number(r.Count(StatKind.CarsBought))),
        ("Merges", r => Number(r.Count(StatKind.Merges))),
        ("Laps driven", r => Number(r.Count(StatKind.Laps))),
        ("Speed-ups", r => Number(r.Count(StatKind.SpeedUps))),
        ("Videos watched", r => Number(r.Count(StatKind.BoostsWatched))),
        ("Gifts and crates opened", r => Number(r.Count(StatKind.CratesOpened))),
        ("Gold trucks wrecked", r => Number(r.Count(StatKind.TrucksWrecked))),
        ("Challenges claimed", r => Number(r.Count(StatKind.ChallengesClaimed))),
        ("Prize wheel spins", r => Number(r.Count(StatKind.Spins))),
        ("Maps unlocked", r => Number(r.Count(StatKind.MapsUnlocked))),
        ("Highest player level", r => Number(r.Count(StatKind.PlayerLevel))),
    ];

    /// <summary>
    /// Parallel to Lines: the label at index i shows the result of Lines[i]. Empty until the
    /// builder assigns it, and Refresh then writes no rows.
    /// </summary>
    public Text[] values = [];
    /// <summary>Per map: the label of its earnings and of its best car.</summary>
    public Text[] mapEarnings = [];
    /// <summary>
    /// Indexed like mapEarnings. Refresh bounds its loop by mapEarnings only, so this array must be
    /// at least as long.
    /// </summary>
    public Text[] mapBestCar = [];


    public static StatisticsScreen? Instance => GameWorld.Current.Instances.Get<StatisticsScreen>();

    protected override void OnCreated() => World.Instances.ClaimFirst(this);

    protected override string AnimationName => Animation;

    /// <summary>Fills every line from the record as it stands.</summary>
    public override void Refresh()
    {
        var record = GameStatistics.Current;
        // Stops at the shorter of the two, so a label without a line keeps its text.
        for (int i = 0; i < values.Length && i < Lines.Count; i++) values[i].Value = Lines[i].Value(record);
        var maps = Maps.All;
        for (int i = 0; i < maps.Count && i < mapEarnings.Length; i++)
        {
            // Looked up without StatsRecord.Map, which would add an entry for a map never played;
            // showing the screen leaves the record as it was.
            var m = record.maps.GetValueOrDefault(maps[i].SceneName);
            mapEarnings[i].Value = Value.SafeString(m?.earnings ?? default);
            // bestCar is stored as level + 1, so the first car reads "1", and 0 or a missing map
            // reads "-".
            mapBestCar[i].Value = m is { bestCar: > 0 } ? Number(m.bestCar) : "-";
        }
    }

    /// <summary>"3 h 05 min", "12 min 40 s", "40 s".</summary>
    public static string Duration(double seconds)
    {
        // The fraction is dropped, and NaN, infinite or negative input counts as 0 and reads "0
        // s".
        long s = double.IsFinite(seconds) && seconds > 0 ? (long)seconds : 0;
        // For 3725.9 the whole seconds are 3725: h = 1, m = 62 % 60 = 2, sec = 5. Hours are
        // present, so the result is "1 h 02 min" and the seconds are left out.
        long h = s / 3600, m = s / 60 % 60, sec = s % 60;
        if (h > 0) return h.ToString(CultureInfo.InvariantCulture) + " h " + m.ToString("00", CultureInfo.InvariantCulture) + " min";
        if (m > 0) return m.ToString(CultureInfo.InvariantCulture) + " min " + sec.ToString("00", CultureInfo.InvariantCulture) + " s";
        return sec.ToString(CultureInfo.InvariantCulture) + " s";
    }

    /// <summary>
    /// Groups thousands with commas: 1234567 reads "1,234,567".
    /// </summary>
    static string Number(long n) => n.ToString("N0", CultureInfo.InvariantCulture);
}
