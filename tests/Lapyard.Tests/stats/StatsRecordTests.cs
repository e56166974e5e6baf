/*
 * Checks the stats record by sending it through SaveDataUtility's JSON and back, with no host or
 * map running. One test writes a record and compares what returns; the other starts from
 * hand-written text and calls Clean on the result. Counts are stored under plain string names,
 * which Count looks up by StatKind.
 */
using Lapyard.Game.persistence;
using Lapyard.Game.stats;
using Quorvex.Zarnith;

namespace Lapyard.Tests.stats;

/// <summary>The stats record as its file holds it.</summary>
public class StatsRecordTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1.25, 3)]
    [InlineData(9.5, 450)]
    public void EarningsKeepTheirCorePartsOnlyAndComeBackExactly(double core, long exponent)
    {
        var record = new StatsRecord { earnings = GameData.GetValueByCore(core, exponent) };
        record.Map("A2_Main").earnings = GameData.GetValueByCore(core, exponent);
        // The key must spell the StatKind name, since Count(StatKind.Laps) has to find this entry
        // after loading.
        record.counts["Laps"] = 12;
        var json = SaveDataUtility.ToJson(record);
        Assert.DoesNotContain("ValueString", json);
        var back = SaveDataUtility.FromJson<StatsRecord>(json);
        Assert.Equal(record.earnings, back.earnings);
        Assert.Equal(record.earnings, back.maps["A2_Main"].earnings);
        Assert.Equal(12, back.Count(StatKind.Laps));
        // Writing the loaded record again must give identical text, which also covers fields not
        // compared above.
        Assert.Equal(json, SaveDataUtility.ToJson(back));
    }

    /// <summary>A hand-edited file: negative counts and times, a missing map entry, a count by a name this version does not know.</summary>
    [Fact]
    public void AnEditedFileIsCleanedAndUnknownCountsAreKept()
    {
        var json = """{ "counts": { "Laps": -4, "Merges": 3, "SomethingNew": 7 }, "playSeconds": -50, "awaySecondsPaid": 60, "maps": { "Main": { "bestCar": -2 }, "A2_Main": null } }""";
        var record = SaveDataUtility.FromJson<StatsRecord>(json);
        record.Clean();
        // Laps rises from -4 to 0 and Merges stays 3; SomethingNew is read by its raw key.
        Assert.Equal((0L, 3L, 7L), (record.Count(StatKind.Laps), record.Count(StatKind.Merges), record.counts["SomethingNew"]));
        Assert.Equal((0.0, 60.0), (record.playSeconds, record.awaySecondsPaid));
        Assert.Equal(0, record.maps["Main"].bestCar);
        Assert.False(record.maps.ContainsKey("A2_Main"));
        Assert.Equal((Value)0, record.Amount(StatKind.BestCar));
    }
}
