/*
 * Shows the player's statistics by formatting the current StatsRecord into labels that
 * StatisticsPart made. Lines is the single list behind both sides: the part builds a row for each
 * entry, and Refresh calls the entry's function to fill the label at the same index. The map
 * labels work the same way, in the order of Maps.All. The label arrays must therefore keep the
 * order of their lists.
 */
using Lapyard.Game.presentation;
using Lapyard.Game.content;
using Lapyard.Game.economy;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;
using Lapyard.Platform.Services;
using Lapyard.Game.shell;
using Quorvex.Zarnith;

namespace Lapyard.Game.stats;

/// <summary>The statistics screen: one line per statistic, filled from the record when it opens.</summary>
public sealed class StatisticsScreen : RefreshedScreen
{
    /// <summary>
    /// StatisticsPart passes this id to Popup and AnimationName returns it, so the popup's tween
    /// and the screen use the same one.
    /// </summary>
    public const string Animation = "ShowStatistics";

    /// <summary>The lines in order: the term of the name, and how its value reads.</summary>
    public static readonly IReadOnlyList<(string Term, Func<StatsRecord, ILocalization?, string> Value)> Lines =
    [
        ("Play time", (r, t) => LanguageFormats.Clock(t, r.playSeconds)),
        ("Time away paid", (r, t) => LanguageFormats.Clock(t, r.awaySecondsPaid)),
        ("Lifetime earnings", (r, t) => Value.SafeString(r.earnings)),
        ("Cars bought", (r, t) => LanguageFormats.Number(t, r.Count(StatKind.CarsBought))),
        ("Merges", (r, t) => LanguageFormats.Number(t, r.Count(StatKind.Merges))),
        ("Laps driven", (r, t) => LanguageFormats.Number(t, r.Count(StatKind.Laps))),
        ("Speed-ups", (r, t) => LanguageFormats.Number(t, r.Count(StatKind.SpeedUps))),
        ("Videos watched", (r, t) => LanguageFormats.Number(t, r.Count(StatKind.BoostsWatched))),
        ("Gifts and crates opened", (r, t) => LanguageFormats.Number(t, r.Count(StatKind.CratesOpened))),
        ("Gold trucks wrecked", (r, t) => LanguageFormats.Number(t, r.Count(StatKind.TrucksWrecked))),
        ("Challenges claimed", (r, t) => LanguageFormats.Number(t, r.Count(StatKind.ChallengesClaimed))),
        ("Prize wheel spins", (r, t) => LanguageFormats.Number(t, r.Count(StatKind.Spins))),
        ("Maps unlocked", (r, t) => LanguageFormats.Number(t, r.Count(StatKind.MapsUnlocked))),
        ("Highest player level", (r, t) => LanguageFormats.Number(t, r.Count(StatKind.PlayerLevel))),
    ];

    /// <summary>
    /// The label at index i shows the value of Lines[i].
    /// </summary>
    public Text[] values = [];
    /// <summary>Per map: the label of its earnings and of its best car.</summary>
    public Text[] mapEarnings = [];
    /// <summary>
    /// Needs at least as many labels as mapEarnings, whose length alone bounds the loop in Refresh.
    /// </summary>
    public Text[] mapBestCar = [];


    /// <summary>
    /// Looked up in the game running on this thread, so each game has its own; GameWorld.Current
    /// throws when none is running.
    /// </summary>
    public static StatisticsScreen? Instance => GameWorld.Current.Instances.Get<StatisticsScreen>();

    protected override void OnCreated() => World.Instances.ClaimFirst(this);

    protected override string AnimationName => Animation;

    /// <summary>Fills every line from the record as it stands.</summary>
    public override void Refresh()
    {
        var record = GameStatistics.Current;
        var text = World.Services.Localization;
        // Stops at the shorter of the two lists, so a screen without labels fills nothing.
        for (int i = 0; i < values.Length && i < Lines.Count; i++) values[i].Value = Lines[i].Value(record, text);
        var maps = Maps.All;
        for (int i = 0; i < maps.Count && i < mapEarnings.Length; i++)
        {
            // Reads the dictionary directly because StatsRecord.Map would add an empty entry for a
            // map that has none; here such a map just gives null.
            var m = record.maps.GetValueOrDefault(maps[i].SceneName);
            mapEarnings[i].Value = Value.SafeString(m?.earnings ?? default);
            // The pattern fails for a null entry as well as for 0, so a map without a car shows
            // "-" and a best car of 7 shows 7.
            mapBestCar[i].Value = m is { bestCar: > 0 } ? LanguageFormats.Number(text, m.bestCar) : "-";
        }
    }
}
