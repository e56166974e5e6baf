/*
 * Turns the packaged JSON text into the catalogue that AchievementEngine builds its book from.
 * Load reads and parses the text, then passes the result through Check, which filters it. A
 * missing resource or a parse failure is logged and gives an empty catalogue, so neither stops the
 * game.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Lapyard.Game.persistence;
using Lapyard.Game.stats;
using Lapyard.Platform.Services;

namespace Lapyard.Game.achievements;

/// <summary>
/// Reads the achievement catalogue and leaves out, with a warning each, the entries that could
/// never be shown or unlocked: no id, an id used twice, no name, or a goal that is not a positive number.
/// </summary>
public static class AchievementCatalogueLoader
{
    public const string LogPrefix = "Achievements: ";

    /// <summary>
    /// IncludeFields is needed because the catalogue types hold their data in public fields, which
    /// System.Text.Json otherwise skips. A statistic written as a number raises JsonException,
    /// which costs the whole catalogue, not one entry.
    /// </summary>
    static readonly JsonSerializerOptions jsonOptions = GameJsonContext.Attach(new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter<StatKind>(allowIntegerValues: false) },
    });

    public static AchievementCatalogue Load(IResourceStore resources, ILog log)
    {
        if (!resources.TryReadText(AchievementCatalogue.ResourceName, out var text))
        {
            log.Warning(LogPrefix + "the resource " + AchievementCatalogue.ResourceName + " is missing; no achievements this session");
            return new AchievementCatalogue();
        }
        try
        {
            return Check(JsonSerializer.Deserialize(text, GameJsonContext.For<AchievementCatalogue>(jsonOptions)) ?? new AchievementCatalogue(), log);
        }
        catch (JsonException e)
        {
            log.Error(LogPrefix + "the catalogue does not parse (" + e.Message + "); no achievements this session");
            return new AchievementCatalogue();
        }
    }

    /// <summary>
    /// Filters the given object in place and keeps file order, which the gallery relies on to match
    /// rows by index.
    /// </summary>
    public static AchievementCatalogue Check(AchievementCatalogue catalogue, ILog log)
    {
        var kept = new List<Achievement>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in catalogue.achievements ?? [])
        {
            // The first matching test wins, so null is ruled out before any field is read. ids.Add
            // claims the id even when a later test rejects the entry: "x" with goal 0, then "x"
            // with goal 5, loses both.
            string? fault = a == null ? "an empty entry"
                : string.IsNullOrWhiteSpace(a.id) ? "an entry without an id"
                : !ids.Add(a.id) ? "a second entry with the id " + a.id
                : string.IsNullOrWhiteSpace(a.name) ? a.id + " has no name"
                : !(double.IsFinite(a.goal) && a.goal > 0) ? a.id + " has no positive goal"
                : null;
            if (fault != null) log.Warning(LogPrefix + fault + " is left out");
            else kept.Add(a!);
        }
        catalogue.achievements = kept.ToArray();
        return catalogue;
    }
}
