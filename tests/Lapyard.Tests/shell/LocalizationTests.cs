using System.Text.Json;
using System.Text.RegularExpressions;
using Lapyard.Game;
using Lapyard.Game.economy;
using Lapyard.Game.shell;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;
using Lapyard.Platform.UI;
using Lapyard.Tests.game;
using Lapyard.Tests.persistence;
using Lapyard.Game.rewards;
using Quorvex.Module.DoubleSpinner;
using Lapyard.Game.persistence;
using Lapyard.Game.presentation;
using DailyChallenges;
using Lapyard.Game.maps;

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
            // A format keeps each of its places ("{0}", "{X}"), in whatever order the language needs.
            Assert.Equal(Regex.Matches(term, @"\{\w+\}").Select(m => m.Value).Order(), Regex.Matches(text, @"\{\w+\}").Select(m => m.Value).Order());
            // A link keeps its address and stays one link.
            Assert.Equal(Regex.Matches(term, "<link=\"[^\"]*\">").Select(m => m.Value), Regex.Matches(text, "<link=\"[^\"]*\">").Select(m => m.Value));
            Assert.Equal(Regex.Count(term, "</link>"), Regex.Count(text, "</link>"));
            if (code != "en" && term.Any(char.IsLetter) && term is not ("SHOP" or "VIBRATION" or "/s" or "x2" or "HYPERMODE!" or "Lapyard" or "START")
                && !LanguageFormats.UnitTerms.Contains(term))
                Assert.NotEqual(term, text);
        }
    }

    /// <summary>The START pad's word is a label of the table's, in every language, and follows a change of language.</summary>
    [Theory]
    [MemberData(nameof(Codes))]
    public void TheStartPadSaysStartInTheLanguageShown(string code)
    {
        using var map = new MainMap();
        var word = map.Object("StartPad").GetComponentsInChildren<Text>(includeInactive: true).Single();
        map.Host.Run(() => map.Host.Localization.SetLanguage(FoldoutMenu.LanguageTable.First(l => l.Code == code).Name, code));
        map.Host.Step();
        Assert.Equal(Table(code)["START"], word.Value);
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
    [InlineData(AboutRow.FolderCopied)]
    [InlineData(AboutRow.FolderShown)]
    [InlineData(Lapyard.Game.persistence.RestoreMenu.BestCar)]
    [InlineData(LanguageFormats.DaysHours)]
    [InlineData(LanguageFormats.Days)]
    [InlineData(LanguageFormats.HoursMinutes)]
    [InlineData(LanguageFormats.Hours)]
    [InlineData(LanguageFormats.MinutesSeconds)]
    [InlineData(LanguageFormats.Minutes)]
    [InlineData(LanguageFormats.Seconds)]
    public void TextsShownFromCodeAreTerms(string term) => Assert.Contains(term, Table("en").Keys);

    /// <summary>The desktop's stand-in video writes its countdown and its notes in the player's language.</summary>
    [Theory]
    [MemberData(nameof(Codes))]
    public void TheStandInVideoSpeaksThePlayersLanguage(string code)
    {
        var localization = new TableLocalization(FoldoutMenu.LanguageTable.Select(l => (l.Name, l.Code)));
        localization.LoadTables(new FolderResourceStore(Path.Combine(AppContext.BaseDirectory, "assets")), "locale", new CapturingLog());
        localization.SetLanguage(FoldoutMenu.LanguageTable.First(l => l.Code == code).Name, code);
        var overlay = new Lapyard.Desktop.Services.AdOverlay(localization);
        var painter = new TextPainter();
        overlay.Show(5f, _ => { });
        overlay.Update(2f);
        overlay.Draw(painter);
        overlay.Update(4f);
        overlay.Draw(painter);

        var table = Table(code);
        var check = new Regex("^" + Regex.Escape(table["Reward in {0} s"]).Replace(@"\{0}", "[0-9]+") + "$");
        Assert.Contains(painter.Texts, check.IsMatch);
        Assert.Contains(table["Reward earned: close the video"], painter.Texts);
        Assert.All(painter.Texts.Where(t => t is not ("Lapyard" or "X") && !check.IsMatch(t)), t => Assert.Contains(t, table.Values));
    }

    sealed class TextPainter : Lapyard.Desktop.Services.IOverlayPainter
    {
        public List<string> Texts { get; } = new();
        public void FillRect(System.Drawing.RectangleF rect, Lapyard.Platform.Rendering.Color color) { }
        public void DrawText(string text, System.Numerics.Vector2 centre, float size, Lapyard.Platform.Rendering.Color color) => Texts.Add(text);
    }

    /// <summary>Every challenge description and main reward of the shipped catalogue is a term, so the panel shows it in the player's language.</summary>
    [Fact]
    public void EveryTextOfTheShippedChallengesIsATerm()
    {
        using var catalogue = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", ChallengeData.ResourceName)));
        var root = catalogue.RootElement;
        var texts = root.GetProperty("challenges").EnumerateArray().Select(c => c.GetProperty("challengeDescription").GetString()!)
            .Concat(root.GetProperty("mainRewards").EnumerateArray().SelectMany(r => new[] { r.GetProperty("rewardTitle").GetString()!, r.GetProperty("rewardDecription").GetString()! }))
            .ToList();
        Assert.NotEmpty(texts);
        Assert.All(texts, t => Assert.Contains(t, Table("en").Keys));
    }

    [Fact]
    public void EveryReminderIsMadeOfTerms()
    {
        using var map = new MainMap();
        var english = Table("en");
        foreach (var entry in map.Game.idleEarningsText.Concat(map.Game.idleEarningsReminderText))
            Assert.All(entry.Split('|'), half => Assert.Contains(half, english.Keys));
    }

    /// <summary>
    /// In every language, screen after screen (the map with the tutorial, the level-up popup, the rate
    /// prompt and a toast; the shop; the prize wheel before and after a spin; the challenge panel; the
    /// idle-earnings popup; the upgrade offer; hypermode; the gold truck and crates; the save-problem
    /// banner; the loading screen; the consent scene), each label shows its term's translation, a
    /// table text with numbers and amounts in its places, a number, a language's own name or nothing,
    /// and fits its box.
    /// </summary>
    [Theory]
    [MemberData(nameof(Codes))]
    public void EveryLabelOnTheMapComesFromTheTableAndFits(string code)
    {
        FailingFiles? disk = null;
        var host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { Culture = MainMap.English, WrapFiles = files => disk = new FailingFiles(files) });
        host.Settings.SetString(CohortQuery.CohortKey, DailyChallengeManager.CohortName);
        host.World.TextMeasurer = new ScriptMeasurer();
        var name = FoldoutMenu.LanguageTable.First(l => l.Code == code).Name;
        host.Run(() => host.Localization.SetLanguage(name, code));
        var check = new LabelCheck(host, code, Table(code));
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
            check.Screen("tutorial hint " + hint);
        }
        host.Run(() => LevelPopupController.Instance!.HideLevelPopup());
        host.Run(() => Lapyard.Game.tutorial.TutorialController.Instance?.DeactivateTutorial());
        host.Advance(1);

        host.Run(() => ShopPopupController.Instance!.ShowShop());
        host.Advance(1);
        check.Screen("shop");
        host.Run(() => ShopPopupController.Instance!.HideShop(false));
        host.Advance(1);

        host.Run(() => DoubleSpinnerController.Instance!.ShowSpinner());
        host.Advance(1);
        check.Screen("wheel");
        map.ClickButton("SpinButton");
        host.StepUntil(() => host.FindObject("SpinnerCollectButton")!.ActiveInHierarchy, 60 * 15);
        host.Advance(1);
        check.Screen("wheel after a spin");
        map.ClickButton("SpinnerCollectButton");
        host.Advance(1);
        check.Screen("wheel after collecting");
        host.Run(() => DoubleSpinnerController.Instance!.HideSpinner());
        host.Advance(1);

        map.ClickButton("ChallengeButton");
        host.Advance(1);
        check.Screen("challenge panel");
        host.Run(() => DailyChallengeManager.UpdateStat(StatOptions.CrateOpened, 1, 0));
        host.Advance(1);
        check.Screen("challenge panel with a completed challenge");
        host.Run(() => DailyChallengePrompt.Instance!.ClosePrompt());
        host.Advance(1);

        host.Run(() => IdleEarningsPopupController.Instance!.ShowEarningsPopup(12345, new TimeSpan(3, 12, 0)));
        host.Advance(1);
        check.Screen("idle earnings");
        host.Run(() => IdleEarningsPopupController.Instance!.HideEarningsPopup());
        host.Advance(1);

        host.Run(() => UpgradeCarPopup.Instance!.ShowUpgradeCar("car/iso/0"));
        host.Advance(1);
        check.Screen("upgrade offer");
        host.Run(() => UpgradeCarPopup.Instance!.HideUpgradeCar());
        host.Advance(1);

        host.Run(() => UnlockPopupController.Instance!.ShowUnlockObject("car/iso/1", false, true));
        host.Advance(1);
        check.Screen("new area");
        host.Run(() => UnlockPopupController.Instance!.HideUnlockPopup());
        host.Advance(1);

        host.Run(() => ZN_AdController.Instance!.ExtendHypermode(60));
        host.Run(() => RandomRewardController.Instance!.MassCrateDrop(2));
        host.Run(() => RandomRewardController.Instance!.SpawnGoldTruck());
        host.Advance(0.5);
        check.Screen("hypermode, crates and the gold truck");

        disk!.FailWrite = new IOException("No space left on device : '/x/data.txt.temp'", 28);
        host.SetFocus(false);
        host.Step(2);
        check.Screen("save problem");

        host.LoadScene("A2_Main");
        host.Step(3);
        check.Screen("loading screen and the map bar");

        host.LoadScene("GDPR");
        host.Step(3);
        check.Screen("consent");
        Assert.True(check.Failures.Count == 0, string.Join("\n", check.Failures));
    }

    /// <summary>
    /// A language chosen in the settings menu during play: every screen opened afterwards (the shop,
    /// the wheel, the challenge panel, the idle-earnings popup), though each was shown in English
    /// before, shows the new language, and so does the save-problem notice that stayed on screen.
    /// </summary>
    [Theory]
    [InlineData("ru")]
    [InlineData("ja")]
    public void ALanguageChosenInPlayReachesEveryScreen(string code)
    {
        FailingFiles? disk = null;
        var host = HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { Culture = MainMap.English, WrapFiles = files => disk = new FailingFiles(files) });
        host.Settings.SetString(CohortQuery.CohortKey, DailyChallengeManager.CohortName);
        host.World.TextMeasurer = new ScriptMeasurer();
        using var map = new MainMap(host);
        var screens = new (string Name, Action Show, Action Hide)[]
        {
            ("shop", () => ShopPopupController.Instance!.ShowShop(), () => ShopPopupController.Instance!.HideShop(false)),
            ("wheel", () => DoubleSpinnerController.Instance!.ShowSpinner(), () => DoubleSpinnerController.Instance!.HideSpinner()),
            ("challenge panel", () => DailyChallengePrompt.Instance!.OpenPrompt(), () => DailyChallengePrompt.Instance!.ClosePrompt()),
            ("idle earnings", () => IdleEarningsPopupController.Instance!.ShowEarningsPopup(12345, new TimeSpan(0, 45, 0)), () => IdleEarningsPopupController.Instance!.HideEarningsPopup()),
        };
        foreach (var (_, show, hide) in screens)
        {
            host.Run(show);
            host.Advance(1);
            host.Run(hide);
            host.Advance(1);
        }
        disk!.FailWrite = new IOException("No space left on device : '/x/data.txt.temp'", 28);
        host.SetFocus(false);
        host.SetFocus(true);
        host.Step(2);

        var id = FoldoutMenu.LanguageTable.Select(l => l.Code).ToList().IndexOf(code);
        map.ClickButton("SettingsButton");
        host.Advance(0.6);
        host.Run(() => FoldoutMenu.Instance!.PressedLanguageFoldout());
        host.Advance(0.6);
        host.Run(() => FoldoutMenu.Instance!.PressedLanguage(id));
        host.Run(() => FoldoutMenu.Instance!.PressedCloseFoldout());
        host.Advance(1);
        Assert.Equal(code, host.Localization.CurrentCode);

        var check = new LabelCheck(host, code, Table(code), shownOnly: true);
        check.Screen("the map");
        foreach (var (name, show, hide) in screens)
        {
            host.Run(show);
            host.Advance(1);
            check.Screen(name);
            host.Run(hide);
            host.Advance(1);
        }
        Assert.True(check.Failures.Count == 0, string.Join("\n", check.Failures));
    }

    /// <summary>Checks every label the host has against a language's table, collecting what is wrong.</summary>
    /// <param name="shownOnly">check only labels that show (a hidden one takes its term's translation when it appears)</param>
    sealed class LabelCheck(HeadlessHost host, string code, Dictionary<string, string> table, bool shownOnly = false)
    {
        readonly HashSet<string> translations = table.Values.ToHashSet();
        readonly Regex[] formats = table.Values.Where(v => Placeholder().IsMatch(v)).Select(Pattern).ToArray();
        readonly string folder = host.World.Services.Files.Root;
        readonly HashSet<string> names = LapyardGame.Instance.Languages.Select(l => l.Name).ToHashSet();
        readonly HashSet<string> seen = new();
        string screen = "", label = "";
        public List<string> Failures { get; } = new();

        /// <summary>A table text with "{0}" or "{X}" in it, as a pattern whose places take a number or an amount.</summary>
        static Regex Pattern(string format) =>
            new("^" + string.Join("(.+?)", Placeholder().Split(format).Where((_, i) => i % 2 == 0).Select(Regex.Escape)) + "$", RegexOptions.Singleline);

        bool Formatted(string shown) => formats.Any(f => f.Match(shown) is { Success: true } m
            && m.Groups.Values.Skip(1).All(g => Amount().IsMatch(g.Value.Trim()) || Duration().IsMatch(g.Value) || translations.Contains(g.Value) || g.Value == folder));

        public void Screen(string screen)
        {
            this.screen = screen;
            foreach (var text in host.FindAll<Text>())
            {
                if (shownOnly && !text.GameObject.ActiveInHierarchy) continue;
                var shown = text.Value;
                label = $"{text.GameObject.Name} under {text.GameObject.Parent?.Name}";
                var where = $"{code}: {label} shows '{shown}'";
                if (text.Term is { } term)
                {
                    if (!table.TryGetValue(term, out var translation)) Fail(where + $" from a term the table lacks: '{term}'");
                    else if (translation != shown) Fail(where + $" instead of its term's '{translation}'");
                }
                // Marks without a letter ("!", "?") have nothing to translate.
                // The data folder and the version line are the player's and the build's, not words.
                else if (shown.Any(char.IsLetter) && !translations.Contains(shown) && !names.Contains(shown) && !Amount().IsMatch(shown) && !Multiplier().IsMatch(shown) && !Formatted(shown)
                    && shown != folder && shown != "Lapyard " + host.World.Services.Platform.Version)
                    Fail(where);

                // A label fits itself while it shows; one in a hidden popup fits when the popup opens.
                if (shown.Length == 0 || !text.GameObject.ActiveInHierarchy || text.GetComponent<TextFit>() is not { } fit) continue;
                var size = text.RectTransform.Size;
                var lines = TextLayout.Break(text.DisplayValue, text.Wrap ? size.X : float.PositiveInfinity, s => host.World.TextMeasurer.Width(s, text.FontSize));
                if (!(lines.All(l => l.Width <= size.X + 0.5f) && lines.Length * 1.25f * text.FontSize <= size.Y * 1.05f + 0.5f))
                    Fail(where + $" at {text.FontSize:0.#} px (built at {fit.BaseSize}) in a {size.X}×{size.Y} box", "fit");
            }
        }

        void Fail(string what, string kind = "text")
        {
            // Each fault of a label once, on the first screen it shows on.
            if (seen.Add(label + "|" + kind)) Failures.Add(what + " (" + screen + ")");
        }
    }

    [GeneratedRegex(@"\{([0-9]|X|Y)\}")]
    private static partial Regex Placeholder();

    /// <summary>A multiplier the wheel writes ("x1.5", "x3").</summary>
    [GeneratedRegex(@"^x[0-9.]+$")]
    private static partial Regex Multiplier();

    /// <summary>A span of time the game writes itself ("12:34:56", "1.02:03:04").</summary>
    [GeneratedRegex(@"^[0-9.:]+$")]
    private static partial Regex Duration();
}
