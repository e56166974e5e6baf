using Lapyard.Game;
using Lapyard.Game.persistence;
using Lapyard.Platform.Hosting;
using Lapyard.Tests.game;

namespace Lapyard.Tests.maps;

/// <summary>The timeline's instants and stretches.</summary>
public sealed class TimelineTests
{
    static readonly DateTime Start = new(2026, 1, 5, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>The stored form is the one the platform's own binary dates use for a local instant: UTC ticks, kind bits 10.</summary>
    [Theory]
    [InlineData("2026-01-05T12:00:00Z")]
    [InlineData("2026-03-29T00:59:59Z")] // just before clocks go forward in much of Europe
    [InlineData("2026-10-25T01:30:00Z")] // in the hour that repeats when they go back
    public void AnInstantIsStoredAsItsUtcTicksWithTheLocalKind(string instant)
    {
        var utc = DateTime.Parse(instant, null, System.Globalization.DateTimeStyles.AdjustToUniversal);
        long stored = BinaryDate.FromUtc(utc);
        Assert.True(stored < 0);
        Assert.Equal(utc, BinaryDate.ToUtc(stored));
        Assert.Equal(utc, DateTime.FromBinary(stored).ToUniversalTime());
        Assert.Equal(utc, BinaryDate.ToUtc(utc.ToLocalTime().ToBinary()));
    }

    /// <summary>A stretch is measured between UTC instants: across a clock change it is as long as it was lived, and never below zero.</summary>
    [Theory]
    [InlineData("2026-03-29T00:30:00Z", "2026-03-29T01:30:00Z", 3600)]
    [InlineData("2026-10-25T00:30:00Z", "2026-10-25T01:30:00Z", 3600)]
    [InlineData("2026-01-05T12:00:00Z", "2026-01-04T12:00:00Z", 0)]
    public void AStretchIsItsUtcLengthAndNeverNegative(string from, string to, double seconds)
    {
        var a = DateTime.Parse(from, null, System.Globalization.DateTimeStyles.AdjustToUniversal);
        var b = DateTime.Parse(to, null, System.Globalization.DateTimeStyles.AdjustToUniversal);
        Assert.Equal(seconds, BinaryDate.SecondsBetween(BinaryDate.FromUtc(a), BinaryDate.FromUtc(b)));
    }

    /// <summary>
    /// A map's timeline holding an entry two hours ahead of now (the clock was set back since): that
    /// stretch counts as nothing, and the minute then spent on another map still counts in full.
    /// </summary>
    [Fact]
    public void AStretchBackwardsInTimeTakesNothingFromTheStretchesAfterIt()
    {
        var dir = persistence.SavedMaps.NewDataDir();
        long ahead = BinaryDate.FromUtc(Start.AddHours(2));
        MapManagerScenario.WriteTimingFile(dir, "{\"levelData\":{\"keys\":[\"Main\",\"A2_Main\"],\"values\":[" + MapManagerScenario.Empty
            + ",{\"list\":[{\"dateTimeString\":" + ahead + ",\"focus\":false}],\"hyperModeLeft\":0}]}}");
        var settings = new Lapyard.Platform.Services.JsonSettingsStore(new Lapyard.Platform.Services.FolderFileStore(dir), new CapturingLog());
        settings.SetInt("UnlockedLevel_1", 1);
        settings.SetInt("LevelManagerSaveExistsKey", 1);
        settings.Save();

        using var map = new MapWorld(HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { DataDir = dir, Culture = MainMap.English, StartTime = Start }));
        map.Host.Advance(60);
        map.SwitchTo(1);
        var line = map.Lines("Earnings:ExtraLevelsEnabled enabled!").First(l => !l.Contains("active Earning seconds:0 "));
        double active = double.Parse(line.Split("active Earning seconds:")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(active, 60, 62);
        Directory.Delete(dir, true);
    }
}
