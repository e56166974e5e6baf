/*
 * Checks the text that LanguageFormats and RestoreMenu.Describe produce against literal
 * expectations for ten languages. The theory needs no running game: it loads the locale tables
 * from the test output's assets folder, selects one language and formats fixed inputs. The second
 * test starts a MainMap, switches its own localization to Russian and reads the play time back
 * from the statistics screen.
 */
using Lapyard.Game.comfort;
using Lapyard.Game.shell;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;
using Lapyard.Tests.game;
using Lapyard.Game.persistence;

namespace Lapyard.Tests.shell;

/// <summary>Numbers, time units and dates in each language's own forms, read through the shipped tables.</summary>
public sealed class LanguageFormatsTests
{
    /// <summary>
    /// Builds a new localization on each call, so no selected language carries over between cases.
    /// A code absent from LanguageTable makes First throw.
    /// </summary>
    static TableLocalization In(string code)
    {
        var localization = new TableLocalization(FoldoutMenu.LanguageTable.Select(l => (l.Name, l.Code)));
        localization.LoadTables(new FolderResourceStore(Path.Combine(AppContext.BaseDirectory, "assets")), "locale", new CapturingLog());
        localization.SetLanguage(FoldoutMenu.LanguageTable.First(l => l.Code == code).Name, code);
        return localization;
    }

    /// <summary>
    /// Day 3 of month 1, so swapping day and month would change the text.
    /// </summary>
    static readonly DateTime Day = new(2027, 1, 3, 14, 5, 0);

    [Theory]
    // language, 220 s of play, 3 h 5 min of play, a day and a half away, 12345 laps, an achievement's date, a backup's line
    [InlineData("en", "3 min 40 s", "3 h 05 min", "1 d 12 h", "12,345", "3 Jan 2027", "best car 7")]
    [InlineData("de", "3 Min. 40 Sek.", "3 Std. 05 Min.", "1 T. 12 Std.", "12.345", "3. Jan. 2027", "bestes Auto 7")]
    [InlineData("fr", "3 min 40 s", "3 h 05 min", "1 j 12 h", "12\u00A0345", "3 janv. 2027", "meilleure voiture 7")]
    [InlineData("es", "3 min 40 s", "3 h 05 min", "1 d 12 h", "12.345", "3 ene 2027", "mejor coche 7")]
    [InlineData("it", "3 min 40 s", "3 h 05 min", "1 g 12 h", "12.345", "3 gen 2027", "auto migliore 7")]
    [InlineData("pt-PT", "3 min 40 s", "3 h 05 min", "1 d 12 h", "12\u00A0345", "3 jan. 2027", "melhor carro 7")]
    [InlineData("ru", "3 мин 40 с", "3 ч 05 мин", "1 дн. 12 ч", "12\u00A0345", "3 янв. 2027", "лучшая машина 7")]
    [InlineData("ja", "3分40秒", "3時間05分", "1日12時間", "12,345", "2027年1月3日", "最高の車 7")]
    [InlineData("zh-CH", "3分40秒", "3小时05分", "1天12小时", "12,345", "2027年1月3日", "最佳车辆 7")]
    [InlineData("zh-TW", "3分40秒", "3小時05分", "1天12小時", "12,345", "2027年1月3日", "最佳車輛 7")]
    public void EveryLanguageWritesItsOwnUnitsNumbersAndDates(string code, string shortPlay, string longPlay, string away, string laps, string date, string bestCar)
    {
        var text = In(code);
        // 220 = 3 × 60 + 40, under an hour, so minutes and seconds are expected.
        Assert.Equal(shortPlay, LanguageFormats.Clock(text, 220));
        // Past an hour the seconds give way to hours, and the 5 minutes are padded to "05".
        Assert.Equal(longPlay, LanguageFormats.Clock(text, 3 * 3600 + 5 * 60));
        // 36 hours is one day of 24 plus 12.
        Assert.Equal(away, LanguageFormats.Span(text, 36 * 3600));
        Assert.Equal(laps, LanguageFormats.Number(text, 12345));
        Assert.Equal(date, LanguageFormats.Date(text, Day));
        // Level 6 is expected to read as car 7, since levels count from 0. Only the end of the
        // line is compared, so the time zone conversion of the date cannot affect the result.
        var backup = new SaveBackup("backup.txt", Day.ToUniversalTime(), default, 6);
        Assert.EndsWith(bestCar, RestoreMenu.Describe(backup, text));
        // A save from before the first car has no best car, rather than a car of level 0.
        Assert.EndsWith(bestCar[..^1] + "-", RestoreMenu.Describe(backup with { bestCarLevel = -1 }, text));
    }

    [Fact]
    public void TheStatisticsScreenShowsItsTimesInTheLanguageShown()
    {
        using var map = new MainMap();
        map.Host.Run(() =>
        {
            map.Host.World.Services.Localization.SetLanguage("Русский", "ru");
            // Set before Show, so the screen opens with 220 seconds to display.
            Lapyard.Game.stats.GameStatistics.Current.playSeconds = 220;
            Lapyard.Game.stats.StatisticsScreen.Instance!.Show();
        });
        // Gives the screen frames to run before its first value is read.
        map.Host.Step(30);
        var screen = map.Host.Find<Lapyard.Game.stats.StatisticsScreen>()!;
        Assert.Equal("3 мин 40 с", screen.values[0].Value);
    }
}
