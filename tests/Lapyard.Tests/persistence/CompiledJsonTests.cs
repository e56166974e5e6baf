using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using DailyChallenges;
using Lapyard.Game.achievements;
using Lapyard.Game.persistence;
using Lapyard.Game.stats;

namespace Lapyard.Tests.persistence;

/// <summary>
/// The records' serializer code is made at compile time (a natively compiled build has no other);
/// what it writes and reads must be what the reflection-based serializer made before, or saves of
/// earlier builds would read differently and new ones would read differently in them.
/// </summary>
public class CompiledJsonTests
{
    static readonly JsonSerializerOptions byReflection = new(SaveDataUtility.JsonOptions) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    static LevelSaveData Timeline()
    {
        var timing = new LevelSaveData();
        timing.levelData["Main"] = new LevelDataCollection { list = { new LevelData(638_000_000_000_000_000, true), new LevelData(638_000_000_100_000_000, false) }, hyperModeLeft = 12.5f };
        return timing;
    }

    static GameData Played()
    {
        var data = SavedMaps.WithSpots(SavedMaps.Spot(0, 3), SavedMaps.Spot(1, 5, racing: true), SavedMaps.Spot(2, wrapped: true), SavedMaps.Spot(4, 7, active: false));
        data.timeString = "{\"value\":134116415980000000}";
        data.carsBought = [1, 1, 2, 3];
        data.discountCars = [2];
        return data;
    }

    public static TheoryData<string, Type, object> Records => new()
    {
        { "a new main save", typeof(GameData), new GameData() },
        { "a played main save", typeof(GameData), Played() },
        { "the map timing file", typeof(LevelSaveData), Timeline() },
        { "the statistics", typeof(StatsRecord), new StatsRecord() },
        { "the achievements", typeof(AchievementRecord), new AchievementRecord() },
        { "the challenges", typeof(ChallengeSaveData), new ChallengeSaveData() },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void WritesAndReadsAsTheReflectionSerializerDid(string what, Type type, object record)
    {
        var compiled = JsonSerializer.Serialize(record, SaveDataUtility.JsonOptions.GetTypeInfo(type));
        var reflected = JsonSerializer.Serialize(record, type, byReflection);
        Assert.True(reflected == compiled, what + " is written differently:\n" + compiled + "\nagainst\n" + reflected);

        // The text an earlier build wrote reads into the same record by either.
        var readCompiled = JsonSerializer.Deserialize(reflected, SaveDataUtility.JsonOptions.GetTypeInfo(type));
        var readReflected = JsonSerializer.Deserialize(reflected, type, byReflection);
        Assert.Equal(JsonSerializer.Serialize(readReflected, type, byReflection), JsonSerializer.Serialize(readCompiled, type, byReflection));
    }
}
