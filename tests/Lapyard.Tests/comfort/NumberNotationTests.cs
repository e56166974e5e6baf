/*
 * Checks how amounts are written in each notation and that the choice touches display only. An
 * amount is a mantissa times a power of ten. Value.SafeString follows the chosen notation, while
 * ValueString and the save file stay the same whatever is chosen. Most tests need a MainMap, since
 * the notation is set and read inside a running host.
 */
using Lapyard.Game.comfort;
using Lapyard.Game.economy;
using Lapyard.Game.persistence;
using Lapyard.Tests.game;
using Quorvex.Zarnith;

namespace Lapyard.Tests.comfort;

public class NumberNotationTests
{
    /// <summary>
    /// The pair is stored as given, without normalising: (12345, 3) means 12345 × 10^3 =
    /// 12,345,000.
    /// </summary>
    static Value Amount(double mantissa, long exponent) => new() { coreValue = mantissa, coreExponent = exponent };

    // Amounts from 0 to 1e300, as labels hold them (normalised), in every notation, English and German.
    [Theory]
    [InlineData(0, 0, "en", "0", "0", "0", "0")]
    [InlineData(999, 0, "en", "999", "999", "999", "999")]
    [InlineData(1234.5, 0, "en", "1,235", "1.23e3", "1.23e3", "1,235")]
    [InlineData(1234.5, 0, "de", "1,235", "1.23e3", "1.23e3", "1.235")]
    [InlineData(12345, 3, "en", "12,345K", "1.23e7", "12.3e6", "12,345,000")]
    [InlineData(123456, 12, "fr", "123,456T", "1.23e17", "123e15", "1,23e17")]
    [InlineData(1234.567, 15, "en", "1,235Qt", "1.23e18", "1.23e18", "1.23e18")]
    [InlineData(1000, 297, "en", "1,000Ocn", "1.00e300", "1.00e300", "1.00e300")]
    [InlineData(-2500, 0, "en", "-2,500", "-2.50e3", "-2.50e3", "-2,500")]
    [InlineData(123456, 3, "zh-CH", "123,456K", "1.23e8", "123e6", "1.23亿")]
    [InlineData(98765, 12, "ja", "98,765T", "9.88e16", "98.8e15", "9.88京")]
    public void EveryNotationWritesTheAmount(double mantissa, long exponent, string language, string suffixes, string scientific, string engineering, string languageForm)
    {
        // Worked through for the "ja" row: 98765 × 10^12 is 9.8765 × 10^16. Suffixes keep the
        // mantissa and write 98,765T, scientific gives 9.88e16, engineering takes an exponent
        // divisible by three and gives 98.8e15, and the language form counts in 京 (10^16), giving
        // 9.88京.
        using var map = new MainMap();
        var v = Amount(mantissa, exponent);
        // Indexed by the numeric value of the notation below, so this order must match the enum's.
        // Only the last entry follows the language: German writes 1.235 there, while the first
        // stays 1,235.
        string[] expected = [suffixes, scientific, engineering, languageForm];
        foreach (var notation in NumberNotation.All)
        {
            string shown = map.Host.Run(() =>
            {
                NumberNotation.Set(notation);
                map.Host.World.Services.Localization.SetLanguage(language, language);
                return Value.SafeString(v);
            });
            Assert.Equal(expected[(int)notation], shown);
        }
    }

    [Fact]
    public void TheDefaultIsTheSuffixesAndValueStringNeverChanges()
    {
        using var map = new MainMap();
        var v = Amount(1234.5, 3);
        Assert.Equal("1,235K", map.Host.Run(() => Value.SafeString(v)));
        map.Host.Run(() => NumberNotation.Set(Notation.Scientific));
        // Read while Scientific is set: ValueString still gives the suffix form, and SafeString
        // turns the same 1234.5 × 10^3 into 1.23e6.
        Assert.Equal("1,235K", map.Host.Run(() => v.ValueString));
        Assert.Equal("1.23e6", map.Host.Run(() => Value.SafeString(v)));
        // Small incomes keep their two decimals in every notation.
        Assert.Equal("0.50", map.Host.Run(() => Value.SafeString(0.5, decimalForm: true)));
    }

    [Fact]
    public void TheBalanceLabelFollowsAtOnceAndTheChoiceSurvivesARestart()
    {
        using var map = new MainMap();
        map.Host.Run(() => map.Game.CurrCurrency = Amount(12345, 6));
        map.Host.Step();
        Assert.Equal("12,345M", map.Label("Balance"));
        map.Host.Run(() => NumberNotation.Set(Notation.Engineering));
        // There is no step between the change and this read, so the label has to be rewritten by
        // the change itself and not by the next frame. 12345 × 10^6 is 12.345 × 10^9, shown as
        // 12.3e9.
        Assert.Equal("12.3e9", map.Label("Balance"));

        map.Host.Quit();
        using var again = new MainMap(map.Host.Restart());
        Assert.Equal(Notation.Engineering, again.Host.Run(() => NumberNotation.Current));
    }

    [Fact]
    public void TheSaveIsByteForByteTheSameInEveryNotation()
    {
        using var map = new MainMap();
        map.Host.Run(() => map.Game.CurrCurrency = Amount(4567.25, 9));
        var saves = new List<string>();
        foreach (var notation in NumberNotation.All)
        {
            // The notation changes and the save follows in the same run, with no host time
            // advanced between rounds, so the notation is the one thing this test varies between
            // saves.
            map.Host.Run(() =>
            {
                NumberNotation.Set(notation);
                DataController.Instance!.Save();
            });
            saves.Add(File.ReadAllText(Path.Combine(map.Host.DataDir, "data.txt")));
        }
        Assert.All(saves, s => Assert.Equal(saves[0], s));
    }

    /// <summary>The settings menu's example tells every notation apart, in every language.</summary>
    [Theory]
    [MemberData(nameof(Lapyard.Tests.shell.LocalizationTests.Codes), MemberType = typeof(Lapyard.Tests.shell.LocalizationTests))]
    public void TheSamplesOfTheNotationsDifferFromEachOther(string language)
    {
        var samples = NumberNotation.All.Select(n => NumberNotation.Sample(n, language)).ToList();
        // Distinct drops repeats, so equal counts mean that no two samples read alike in this
        // language.
        Assert.Equal(samples.Count, samples.Distinct().Count());
    }
}
