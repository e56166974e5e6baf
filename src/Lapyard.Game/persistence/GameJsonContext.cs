using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using DailyChallenges;
using Lapyard.Game.achievements;
using Lapyard.Game.stats;

namespace Lapyard.Game.persistence;

/// <summary>
/// The serializer's code for every record the game reads and writes, made at compile time: a build
/// published ahead of time to native code (or trimmed) has no reflection to find members with.
/// Each set of options the game reads with keeps its own settings (indentation, comments, enum
/// names) and takes its records' descriptions from here through <see cref="For{T}"/>.
/// A record type missing from this list fails its first read or write with "JsonTypeInfo metadata
/// ... was not provided", in every build, so the tests find it.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
// The saves: the main save and its time stamp, the map timing file, the side files, the journal.
[JsonSerializable(typeof(GameData))]
[JsonSerializable(typeof(GameData.JsonDateTime))]
[JsonSerializable(typeof(LevelSaveData))]
[JsonSerializable(typeof(DictionaryOfStringAndDataList.TwoListsConverter.Lists))]
[JsonSerializable(typeof(StatsRecord))]
[JsonSerializable(typeof(AchievementRecord))]
[JsonSerializable(typeof(ChallengeSaveData))]
[JsonSerializable(typeof(SavePoint.Journal))]
// The packaged catalogues.
[JsonSerializable(typeof(AchievementCatalogue))]
[JsonSerializable(typeof(ChallengeData))]
[JsonSerializable(typeof(StatsData))]
internal sealed partial class GameJsonContext : JsonSerializerContext
{
    /// <summary>The options with the records' compiled descriptions attached; the options are returned.</summary>
    public static JsonSerializerOptions Attach(JsonSerializerOptions options)
    {
        options.TypeInfoResolver = JsonSerializer.IsReflectionEnabledByDefault ? WithOutsideRecords() : Default;
        return options;
    }

    /// <summary>
    /// The game's records from here; a record of another assembly (a caller's own record handed to
    /// the generic save and load) by reflection, which only a normal build has (a trimmed one turns
    /// it off). The game's own records never fall back, so one missing here fails in every build.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Reached only where reflection-based serialization is on.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Reached only where reflection-based serialization is on.")]
    static IJsonTypeInfoResolver WithOutsideRecords()
    {
        var reflection = new DefaultJsonTypeInfoResolver();
        var gameAssembly = typeof(GameJsonContext).Assembly;
        return JsonTypeInfoResolver.Combine(Default, new OutsideRecords(reflection, gameAssembly));
    }

    sealed class OutsideRecords(IJsonTypeInfoResolver reflection, System.Reflection.Assembly gameAssembly) : IJsonTypeInfoResolver
    {
        public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
            => type.Assembly == gameAssembly ? null : reflection.GetTypeInfo(type, options);
    }

    /// <summary>The description of <typeparamref name="T"/> under <paramref name="options"/> (which <see cref="Attach"/> has set up).</summary>
    public static JsonTypeInfo<T> For<T>(JsonSerializerOptions options) => (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));
}
