using System.Text.Json;
using System.Text.RegularExpressions;
using Lapyard.Game;
using Lapyard.Game.economy;
using Lapyard.Game.shell;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.UI;
using Lapyard.Tests.game;

namespace Lapyard.Tests.shell;

/// <summary>The localisation table: every term in all ten languages, and every text the map shows taken from it.</summary>
public partial class LocalizationTests
{
    static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "assets", "locale");

    public static TheoryData<string> Codes => new(FoldoutMenu.LanguageTable.Select(l => l.Code));

    static Dictionary<string, string> Table(string code) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(Folder, code + ".json")))!;

    /// <summary>Numbers, amounts and counters the game writes itself ("1,000", "12.5K", "0/1", "0.00").</summary>
    [GeneratedRegex(@"^[0-9\s.,/:+%\-]*[A-Za-z]{0,3}$")]
    private static partial Regex Amount();

    /// <summary>CJK characters take a full em, everything else a little over half: near enough to the game's fonts to find a text that overflows.</summary>
    sealed class ScriptMeasurer : ITextMeasurer
    {
        public float Width(string text, float fontSize) => text.Sum(c => c >= 0x2E80 ? 1.0f : 0.6f) * fontSize;
        public float LineHeight(float fontSize) => 1.25f * fontSize;
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void EveryTermExistsInEveryLanguage(string code)
    {
        var english = Table("en");
        var table = Table(code);
        Assert.Equal(english.Keys.Order(), table.Keys.Order());
        foreach (var (term, text) in table)
        {
            Assert.False(string.IsNullOrWhiteSpace(text), $"{code}: '{term}' has no text");
            // Numbers and line breaks are part of what a text says; a translation keeps them.
            Assert.Equal(Regex.Matches(term, @"\d+").Select(m => m.Value), Regex.Matches(text, @"\d+").Select(m => m.Value));
            Assert.Equal(term.Count(c => c == '\n'), text.Count(c => c == '\n'));
            // A link keeps its address and stays one link.
            Assert.Equal(Regex.Matches(term, "<link=\"[^\"]*\">").Select(m => m.Value), Regex.Matches(text, "<link=\"[^\"]*\">").Select(m => m.Value));
            Assert.Equal(Regex.Count(term, "</link>"), Regex.Count(text, "</link>"));
            if (code != "en" && term.Any(char.IsLetter) && term is not ("SHOP" or "VIBRATION" or "/s" or "x2" or "HYPERMODE!" or "Lapyard"))
                Assert.NotEqual(term, text);
        }
    }

    /// <summary>The texts the game shows from code (toasts, reminders, the rate prompt's thanks) are terms of the table.</summary>
    [Theory]
    [InlineData("Please complete the tutorial")]
    [InlineData("No more space")]
    [InlineData("Sorry, Ad is not available")]
    [InlineData("Wait for the car to finish")]
    [InlineData("Can't sell your last car")]
    [InlineData("Can't sell cars right now")]
    [InlineData("No room on the track")]
    [InlineData(ImprovedRateUsPrompt.RatedText)]
    [InlineData(ImprovedRateUsPrompt.TimeText)]
    [InlineData(GameController.ChallengeReminderText)]
    public void TextsShownFromCodeAreTerms(string term) => Assert.Contains(term, Table("en").Keys);

    [Fact]
    public void EveryReminderIsMadeOfTerms()
    {
        using var map = new MainMap();
        var english = Table("en");
        foreach (var entry in map.Game.idleEarningsText.Concat(map.Game.idleEarningsReminderText))
            Assert.All(entry.Split('|'), half => Assert.Contains(half, english.Keys));
    }

    /// <summary>
    /// In every language, with the tutorial, the level-up popup, the rate prompt and a toast showing,
    /// each label shows its term's translation, a number, a language's own name or nothing, and fits its box.
    /// </summary>
    [Theory]
    [MemberData(nameof(Codes))]
    public void EveryLabelOnTheMapComesFromTheTableAndFits(string code)
    {
        var host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { Culture = MainMap.English });
        host.World.TextMeasurer = new ScriptMeasurer();
        var name = FoldoutMenu.LanguageTable.First(l => l.Code == code).Name;
        host.Run(() => host.Localization.SetLanguage(name, code));
        using var map = new MainMap(host, tutorial: true);
        host.Run(() => LevelPopupController.Instance!.ShowLevelPopup());
        host.Run(() => ImprovedRateUsPrompt.Instance!.RequestRateUs());
        host.Run(() => ImprovedRateUsPrompt.Instance!.PressedLater());
        host.Run(() => InformationPopupController.Instance!.ShowNotification("Can't sell cars right now"));
        host.Step(5);
        // Every hint once, so each fits itself while it shows.
        foreach (var hint in new[] { "BuyHint", "MergeHint", "RaceHint", "RecallHint" })
        {
            host.FindObject(hint)!.SetActive(true);
            host.Step(2);
        }

        var table = Table(code);
        var translations = table.Values.ToHashSet();
        var names = LapyardGame.Instance.Languages.Select(l => l.Name).ToHashSet();
        foreach (var text in host.FindAll<Text>())
        {
            var shown = text.Value;
            var where = $"{code}: {text.GameObject.Name} under {text.GameObject.Parent?.Name} shows '{shown}'";
            if (text.Term is { } term)
            {
                Assert.True(table.ContainsKey(term), where + $" from a term the table lacks: '{term}'");
                Assert.Equal(table[term], shown);
            }
            // Marks without a letter ("!", "?") have nothing to translate.
            else Assert.True(!shown.Any(char.IsLetter) || translations.Contains(shown) || names.Contains(shown) || Amount().IsMatch(shown), where);

            // A label fits itself while it shows; one in a hidden popup fits when the popup opens.
            if (shown.Length == 0 || !text.GameObject.ActiveInHierarchy || text.GetComponent<TextFit>() is not { } fit) continue;
            var size = text.RectTransform.Size;
            var lines = TextLayout.Break(shown, text.Wrap ? size.X : float.PositiveInfinity, s => host.World.TextMeasurer.Width(s, text.FontSize));
            Assert.True(lines.All(l => l.Width <= size.X + 0.5f) && lines.Length * 1.25f * text.FontSize <= size.Y * 1.05f + 0.5f,
                where + $" at {text.FontSize:0.#} px (built at {fit.BaseSize}) in a {size.X}×{size.Y} box");
        }
    }
}
