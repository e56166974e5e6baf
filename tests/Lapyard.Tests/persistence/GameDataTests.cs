/*
 * Pins down the save record's JSON form by passing records through SaveDataUtility.ToJson and
 * FromJson, without starting a game. The tests stand alone: one fixes member names and their
 * order, one the number that stands for the save instant, and one how null, missing or unknown
 * members are read.
 */
using System.Text.Json.Nodes;
using Lapyard.Game.persistence;

namespace Lapyard.Tests.persistence;

/// <summary>The main save's JSON form: what other tools and older files rely on.</summary>
public class GameDataTests
{
    [Fact]
    public void MembersAreWrittenInTheirOrderUnderTheirNames()
    {
        var data = new GameData();
        data.parkingSpotsData.Add(new GameData.ParkingSpotData { spotId = 3, isActive = true });
        var json = JsonNode.Parse(SaveDataUtility.ToJson(data))!.AsObject();

        Assert.Equal(
            ["areaUnlocked", "carsPurchased", "watchedTutorial", "timeString", "currentCurrency", "currentCurrencyVal", "currentCurrencyExp",
             "currentLevel", "currentExperience", "currentCarsOwned", "maxCarsOnTrack", "highestCarLevel", "hypermodeDurationLeft",
             "upgradesShown", "lifetimeEarnings", "lifetimeEarningsVal", "lifetimeEarningsExp", "freeCarAdCooldown", "freeSpinCooldown",
             "discountCars", "parkingSpotsData", "carsBought"],
            json.Select(p => p.Key));
        var spot = json["parkingSpotsData"]![0]!.AsObject();
        Assert.Equal(["spotId", "isActive", "hasCar", "currentCar", "carData"], spot.Select(p => p.Key));
        Assert.Null(spot["currentCar"]);
        Assert.Equal(["carLevel", "isRacing", "isWrapped"], spot["carData"]!.AsObject().Select(p => p.Key));
        // A new record starts with a balance of 1000 at level 1 and one place on the track.
        Assert.Equal((1000.0, 1, 1), ((double)json["currentCurrencyVal"]!, (int)json["currentLevel"]!, (int)json["maxCarsOnTrack"]!));
    }

    [Fact]
    public void TheSaveInstantIsACompactFileTimeInUtc()
    {
        var instant = new DateTime(2026, 3, 1, 8, 30, 0, DateTimeKind.Utc);
        GameData.JsonDateTime stamp = instant;
        Assert.Equal(instant.ToFileTimeUtc(), stamp.value);
        Assert.Equal(instant, (DateTime)stamp);
        // IncludeFields is needed because value is a field, which the serializer skips by default.
        Assert.Equal("{\"value\":" + instant.ToFileTimeUtc() + "}", System.Text.Json.JsonSerializer.Serialize(stamp, new System.Text.Json.JsonSerializerOptions { IncludeFields = true }));
    }

    [Theory]
    [InlineData("""{ "parkingSpotsData": null, "carsBought": null }""")]
    [InlineData("""{ "parkingSpotsData": [ { "spotId": 1, "currentCar": { "instanceID": 4711 } } ] }""")]
    [InlineData("""{ "currentCurrencyVal": "NaN", "unknownMember": [1, 2] }""")]
    public void ListsMissingOrNullReadAsEmptyAndForeignValuesAreSkipped(string json)
    {
        var data = SaveDataUtility.FromJson<GameData>(json);
        Assert.NotNull(data.parkingSpotsData);
        Assert.NotNull(data.carsBought);
        Assert.NotNull(data.discountCars);
        // Assert.All passes on an empty list, so only the second row tests this: its currentCar is
        // an object, and it must read as null without failing the load. No row names discountCars,
        // so that list covers the missing case.
        Assert.All(data.parkingSpotsData, s => Assert.Null(s.currentCar));
    }
}
