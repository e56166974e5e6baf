using System.Text.RegularExpressions;
using Lapyard.Game;
using Lapyard.Game.achievements;
using Lapyard.Game.comfort;
using Lapyard.Game.persistence;
using Lapyard.Game.shell;
using Lapyard.Game.stats;
using Lapyard.Platform.Hosting;
using Lapyard.Tests.game;
using Lapyard.Tests.maps;
using Lapyard.Game.maps;

namespace Lapyard.Tests.shell;

public partial class LocalizationTests
{
    /// <summary>
    /// In every language, the statistics screen, the achievements gallery (locked and hidden rows), the
    /// "more settings" panel with its notice for a locked switch, and the welcome-back details of a long
    /// absence cut by the cap: each label shows a table text, or a table format with numbers, amounts
    /// and table texts in its places, and fits its box.
    /// </summary>
    [Theory]
    [MemberData(nameof(Codes))]
    public void TheNewerScreensComeFromTheTableAndFit(string code)
    {
        var host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { Culture = MainMap.English });
        host.World.TextMeasurer = new ScriptMeasurer();
        var name = FoldoutMenu.LanguageTable.First(l => l.Code == code).Name;
        host.Run(() => host.Localization.SetLanguage(name, code));
        var check = new LabelCheck(host, code, Table(code));
        using var map = new MapWorld(host);

        host.Run(() => AchievementGallery.Instance!.Show());
        host.Advance(1);
        check.Screen("achievements gallery");
        host.Run(() => AchievementGallery.Instance!.Hide());
        host.Advance(1);

        host.Run(() => StatisticsScreen.Instance!.Show());
        host.Advance(1);
        check.Screen("statistics");
        host.Run(() => StatisticsScreen.Instance!.Hide());
        host.Advance(1);

        host.Run(() => ComfortMenu.Instance!.Show());
        host.Advance(1);
        check.Screen("more settings");
        Assert.False(host.Run(() => AutomationController.IsUnlocked(AutomationRung.AutoRace)));
        host.Run(() => ComfortMenu.Instance!.PressedAutomation((int)AutomationRung.AutoRace));
        host.Advance(0.5);
        check.Screen("more settings with the locked switch's notice");
        host.Run(() => ComfortMenu.Instance!.Hide());
        host.Advance(1);

        map.PlaceEarningCar();
        map.Away(TimeSpan.FromHours(14));
        host.Step(10);
        Assert.True(host.Run(() => IdleEarningsPopupController.Instance!.IsOpen));
        check.Screen("welcome-back popup");
        host.Run(() => host.Find<LedgerView>()!.ShowDetails(true));
        host.Step(2);
        // The details are one label of several lines; each line is a format of the table.
        var table = Table(code);
        var lines = host.FindObject("LedgerLines")!.GetComponent<Lapyard.Platform.UI.Text>()!.Value.Split('\n');
        Assert.True(lines.Length >= 3, string.Join(" | ", lines));
        foreach (var line in lines)
            Assert.True(IsTableFormat(table, line), $"{code}: the details line '{line}' is not a format of the table");
        Assert.True(check.Failures.Count == 0, string.Join("\n", check.Failures));
    }

    /// <summary>A table format filled with amounts, spans of time ("8 h", "2 d 3 h") and table texts.</summary>
    static bool IsTableFormat(Dictionary<string, string> table, string shown)
    {
        var texts = table.Values.ToHashSet();
        foreach (var format in table.Values.Where(v => Placeholder().IsMatch(v)))
        {
            var pattern = "^" + string.Join("(.+?)", Placeholder().Split(format).Where((_, i) => i % 2 == 0).Select(Regex.Escape)) + "$";
            if (Regex.Match(shown, pattern) is { Success: true } m
                && m.Groups.Values.Skip(1).All(g => Amount().IsMatch(g.Value.Trim()) || Span().IsMatch(g.Value) || IsUnitSpan(table, g.Value) || texts.Contains(g.Value)))
                return true;
        }
        return false;
    }

    /// <summary>A span of time in the language's own units: one of the table's unit formats with numbers in its places.</summary>
    static bool IsUnitSpan(Dictionary<string, string> table, string shown) =>
        LanguageFormats.UnitTerms.Select(t => table[t]).Any(format =>
            Regex.IsMatch(shown, "^" + string.Join(@"[\d\u00A0.,]+", Placeholder().Split(format).Where((_, i) => i % 2 == 0).Select(Regex.Escape)) + "$"));

    [GeneratedRegex(@"^\d+ (d|h|min|s)( \d+ (h|min|s))?$")]
    private static partial Regex Span();
}
