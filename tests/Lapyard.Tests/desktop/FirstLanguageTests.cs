/*
 * Opens the game's localization over a settings store in a temporary folder and checks which
 * language code comes out. The locale reaches it through a delegate, so the cases do not depend on
 * the machine's own variables. xUnit builds a new instance for each case, so no stored choice
 * leaks from one into the next.
 */
using Lapyard.Desktop.Services;
using Lapyard.Game;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;

namespace Lapyard.Tests.desktop;

/// <summary>The language of the first launch, from the system locale, and a stored choice that is not one of the ten.</summary>
public sealed class FirstLanguageTests : IDisposable
{
    readonly string dir = TemporaryDataFolders.Make("lang");
    readonly CapturingLog log = new();

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, hence the check.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// The first three columns are LC_ALL, LC_MESSAGES and LANG, and the first one set wins: de_DE
    /// beats ru_RU and fr_FR. Chinese splits by region, CN and SG giving zh-CH, TW and HK giving
    /// zh-TW. Encoding and @ suffixes do not matter, and an empty value counts as unset.
    /// </summary>
    [Theory]
    [InlineData(null, null, "ja_JP.UTF-8", "ja")]
    [InlineData(null, "ru_RU.UTF-8", "en_US.UTF-8", "ru")]
    [InlineData("de_DE.UTF-8", "ru_RU.UTF-8", "fr_FR", "de")]
    [InlineData(null, null, "zh_CN.UTF-8", "zh-CH")]
    [InlineData(null, null, "zh_SG.GB2312", "zh-CH")]
    [InlineData(null, null, "zh_TW.UTF-8", "zh-TW")]
    [InlineData(null, null, "zh_HK.UTF-8", "zh-TW")]
    [InlineData(null, null, "pt_BR.UTF-8", "pt-PT")]
    [InlineData(null, null, "pt_PT.UTF-8@euro", "pt-PT")]
    [InlineData(null, null, "es_MX", "es")]
    [InlineData(null, null, "it", "it")]
    [InlineData(null, null, "ko_KR.UTF-8", "en")]
    [InlineData(null, null, "C.UTF-8", "en")]
    [InlineData(null, null, "POSIX", "en")]
    [InlineData(null, "", "", "en")]
    [InlineData(null, null, null, "en")]
    public void TheFirstLaunchTakesTheSystemLocale(string? all, string? messages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        var settings = new JsonSettingsStore(new FolderFileStore(dir), log, "/settings.json");
        // A name missing from the dictionary gives null, just as an unset variable would.
        var localization = DesktopServiceFactory.OpenLocalization(LapyardGame.Instance, settings, log, v => env.GetValueOrDefault(v));
        Assert.Equal(expected, localization.CurrentCode);
    }

    /// <summary>A stored choice wins over the locale; one that is not a game code, or not text at all, shows English.</summary>
    [Theory]
    [InlineData("zh-TW", "zh-TW")]
    [InlineData("ko", "en")]
    [InlineData("zh-CN", "en")]
    [InlineData("", "en")]
    [InlineData(null, "en")]
    public void AStoredChoiceWinsAndAStrangeOneIsEnglish(string? stored, string expected)
    {
        var settings = new JsonSettingsStore(new FolderFileStore(dir), log, "/settings.json");
        // The null case stores a number under the language key, a value that is not text.
        if (stored == null) settings.SetInt(DesktopServiceFactory.LanguageKey, 7);
        else settings.SetString(DesktopServiceFactory.LanguageKey, stored);
        // The locale asks for Japanese, so an English result shows that even an unusable stored
        // value keeps the locale from deciding.
        var localization = DesktopServiceFactory.OpenLocalization(LapyardGame.Instance, settings, log, _ => "ja_JP.UTF-8");
        Assert.Equal(expected, localization.CurrentCode);

        localization.SetLanguage("Russian", "ru");
        // A new store over the same folder has to read the choice back from the file.
        Assert.Equal("ru", new JsonSettingsStore(new FolderFileStore(dir), log, "/settings.json").GetString(DesktopServiceFactory.LanguageKey));
    }
}
