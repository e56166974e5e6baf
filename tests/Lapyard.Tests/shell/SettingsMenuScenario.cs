using Lapyard.Game;
using Lapyard.Game.economy;
using Lapyard.Game.shell;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.UI;
using Lapyard.Tests.game;

namespace Lapyard.Tests.shell;

/// <summary>The settings menu on the map: folding, the switches, the language list and what popups do to it.</summary>
public class SettingsMenuScenario
{
    static HeadlessHost NewHost() => HeadlessHost.Create(LapyardGame.Instance, new HeadlessOptions { Culture = MainMap.English });

    static FoldoutMenu Menu(MainMap map) => map.Host.Run(() => FoldoutMenu.Instance!);

    static string Sprite(MainMap map, string row) => map.Object(row).Children.First(c => c.Name == "Switch").GetComponent<Image>()!.Sprite!;

    /// <summary>Presses a row's switch, then waits out its click filter.</summary>
    static void PressRow(MainMap map, string row)
    {
        map.Host.Click(map.Host.ToScreen(map.Object(row).Children.First(c => c.Name == "Switch")));
        map.Host.Advance(0.6);
    }

    static void Open(MainMap map)
    {
        map.ClickButton("SettingsButton");
        map.Host.Step(20);
    }

    /// <summary>
    /// The open menu lies over every button of the map: a click on a map button it covers (the
    /// hypermode button under the folder row) reaches the menu, and the menu's panel is drawn later.
    /// </summary>
    [Fact]
    public void TheOpenMenuLiesOverTheMapsButtons()
    {
        using var map = new MainMap();
        map.Host.Run(() => map.Game.hypermodeButton!.GameObject.SetActive(true));
        Open(map);
        var panel = map.Object("FoldoutMenu").GetComponentsInChildren<RectTransform>().First(r => r.GameObject.Name == "Panel");
        var box = map.Host.Run(() => panel.ScreenRect);
        var covered = map.Host.FindAll<Button>()
            .Where(b => b.GameObject.ActiveInHierarchy && !IsUnder(b.GameObject, "FoldoutMenu") && b.GetComponent<RectTransform>()!.Canvas?.RootCanvas.IsWorldSpace != true)
            .Where(b => map.Host.Run(() => b.GetComponent<RectTransform>()!.ScreenRect.Intersect(box)) is { Width: > 0, Height: > 0 })
            .ToList();
        Assert.Contains(covered, b => b.GameObject.Name == "HypermodeButton");
        foreach (var b in covered)
        {
            int pressed = 0;
            map.Host.Run(() => b.OnClick.AddListener(() => pressed++));
            Assert.True(map.Host.Run(() => panel.Canvas!.RootCanvas.SortOrder > b.GetComponent<RectTransform>()!.Canvas!.RootCanvas.SortOrder), b.GameObject.Name + " is drawn over the menu");
            var at = map.Host.Run(() => b.GetComponent<RectTransform>()!.ScreenRect.Intersect(box).Center);
            map.Host.Click(at);
            map.Host.Step(20);
            Assert.Equal(0, pressed);
            if (!map.Host.Run(() => Menu(map).IsVisible)) Open(map);
        }
    }

    static bool IsUnder(Lapyard.Platform.Scenes.GameObject o, string name)
    {
        for (var p = o; p != null; p = p.Parent) if (p.Name == name) return true;
        return false;
    }

    /// <summary>
    /// The sound rows are rows like the others: the same height, switch, words' box and font, in
    /// every language; and no row's words are shrunk to fit in English.
    /// </summary>
    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    [InlineData("ru")]
    public void EveryRowOfTheMenuHasTheSameShape(string language)
    {
        var host = NewHost();
        host.Run(() => host.Localization.SetLanguage("stored", language));
        using var map = new MainMap(host);
        Open(map);
        map.Host.Step(5);
        var panel = map.Object("SfxRow").Parent!;
        var rows = panel.Children.Where(r => r.Name.EndsWith("Row", StringComparison.Ordinal) && r.Name != "AboutRow" && r.ActiveSelf).ToList();
        Assert.Contains(rows, r => r.Name == "MusicRow");
        string Shape(Lapyard.Platform.Scenes.GameObject row)
        {
            var label = row.Children.First(c => c.Name == "Label");
            var sw = row.Children.First(c => c.Name == "Switch").GetComponent<RectTransform>()!;
            var text = label.GetComponent<Text>()!;
            return $"row {row.GetComponent<RectTransform>()!.SizeDelta.Y}, switch {sw.SizeDelta} at {sw.AnchoredPosition.X}, " +
                $"words {label.GetComponent<RectTransform>()!.SizeDelta} at {label.GetComponent<RectTransform>()!.AnchoredPosition.X}, " +
                $"font {label.GetComponent<TextFit>()!.BaseSize}, outline {text.OutlineWidth}";
        }
        var expected = Shape(map.Object("SfxRow"));
        foreach (var row in rows) Assert.Equal($"{row.Name}: {expected}", $"{row.Name}: {Shape(row)}");
        if (language == "en")
            foreach (var row in rows)
            {
                var text = row.Children.First(c => c.Name == "Label").GetComponent<Text>()!;
                Assert.True(text.FontSize >= SettingsFont, $"{row.Name}: \"{text.Value}\" shrunk to {text.FontSize}");
            }
    }

    const float SettingsFont = 40f;

    /// <summary>A row answers a click on its words as on its round button.</summary>
    [Fact]
    public void ClickingARowsWordsPressesIt()
    {
        using var map = new MainMap();
        Open(map);
        var words = map.Object("StatisticsRow").Children.First(c => c.Name == "Label");
        map.Host.Click(map.Host.ToScreen(words));
        map.Host.Step(20);
        Assert.True(map.Host.Run(() => Lapyard.Game.stats.StatisticsScreen.Instance!.IsShown));
    }

    [Theory]
    [InlineData("en", 0)]
    [InlineData("zh-CH", 1)]
    [InlineData("zh-TW", 2)]
    [InlineData("pt-PT", 7)]
    [InlineData("es", 9)]
    [InlineData("ko", 0)]
    [InlineData("zh-CN", 0)]
    [InlineData("ZH-TW", 0)]
    [InlineData("pt", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void ALanguageCodeIsFoundOnlyWhenItIsExactlyOneOfTheTen(string? code, int id) => Assert.Equal(id, FoldoutMenu.GetLanguageId(code));

    /// <summary>The stored language is marked when the map opens, silently; a code the game does not have stays English.</summary>
    [Theory]
    [InlineData("zh-TW", 2, "繁體中文")]
    [InlineData("ko", 0, "English")]
    public void TheStoredLanguageIsMarkedAtStartWithoutAClick(string code, int marked, string label)
    {
        var host = NewHost();
        host.Run(() => host.Localization.SetLanguage("stored", code));
        using var map = new MainMap(host);
        var menu = Menu(map);
        Assert.Equal(marked, menu.MarkedLanguage);
        Assert.Equal(FoldoutMenu.LanguageTable[marked].Code, host.Localization.CurrentCode);
        Assert.Equal("ui/button_green", menu.languageButtons[marked].Sprite);
        Assert.All(menu.languageButtons.Where((_, i) => i != marked), b => Assert.Equal("ui/button_blue", b.Sprite));
        Assert.Equal(label, map.Object("LanguageRow").GetComponentInChildren<Text>(true)!.Value);
        Assert.Equal(0, map.Played("sfx_button"));
    }

    /// <summary>An id that is not one of the languages switches to English instead of failing.</summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    [InlineData(int.MaxValue)]
    public void ALanguageIdOutsideTheTableMeansEnglish(int id)
    {
        using var map = new MainMap();
        map.Host.Run(() => map.Host.Localization.SetLanguage("Russian", "ru"));
        Open(map);
        map.Host.Run(() => Menu(map).PressedLanguageFoldout());
        map.Host.Run(() => Menu(map).PressedLanguage(id));
        Assert.Equal("en", map.Host.Localization.CurrentCode);
        Assert.Equal(0, Menu(map).MarkedLanguage);
        Assert.Empty(map.Errors);
    }

    /// <summary>Choosing from the open list switches the language, marks its button, closes the list; with the list closed a press is ignored.</summary>
    [Fact]
    public void ChoosingALanguageFromTheListSwitchesTheGame()
    {
        using var map = new MainMap();
        map.Host.Run(() => Menu(map).PressedLanguage(8));
        Assert.Equal("en", map.Host.Localization.CurrentCode);

        Open(map);
        map.Host.Click(map.Host.ToScreen(map.Object("LanguageRow").Children.First(c => c.Name == "Switch")));
        map.Host.Step(20);
        Assert.True(Menu(map).LanguageFoldoutVisible);
        map.Host.Click(map.Host.ToScreen(map.Object("Language8")));
        map.Host.Step(20);
        Assert.Equal("ru", map.Host.Localization.CurrentCode);
        Assert.Equal(8, Menu(map).MarkedLanguage);
        Assert.False(Menu(map).LanguageFoldoutVisible);
        Assert.False(map.Object("LanguageFoldout").ActiveSelf);
        Assert.Equal("Русский", map.Object("LanguageRow").GetComponentInChildren<Text>()!.Value);
        Assert.Equal("ui/button_blue", Menu(map).languageButtons[0].Sprite);
    }

    /// <summary>Sound off is silent and mutes the effects; sound on unmutes and clicks once.</summary>
    [Fact]
    public void TurningSoundOffPlaysNoClickAndOnPlaysOne()
    {
        using var map = new MainMap();
        Open(map);
        int before = map.Played("sfx_button");
        PressRow(map, "SfxRow");
        Assert.Equal(before, map.Played("sfx_button"));
        Assert.True(map.Host.Sound.EffectsMuted);
        Assert.Equal(0, map.Host.Settings.GetInt(FoldoutMenu.SfxKey, 1));
        Assert.Equal("ui/button_grey", Sprite(map, "SfxRow"));
        Assert.Equal("icon/sound_off", SfxIcon(map));

        PressRow(map, "SfxRow");
        Assert.Equal(before + 1, map.Played("sfx_button"));
        Assert.False(map.Host.Sound.EffectsMuted);
        Assert.Equal(1, map.Host.Settings.GetInt(FoldoutMenu.SfxKey, 1));
        Assert.Equal("ui/button_green", Sprite(map, "SfxRow"));
        Assert.Equal("icon/sound_on", SfxIcon(map));
    }

    static string? SfxIcon(MainMap map) =>
        map.Object("SfxRow").Children.First(c => c.Name == "Switch").Children.First(c => c.Name == "Icon").GetComponent<Image>()!.Sprite;

    /// <summary>A map opened with sound stored off starts muted, its switch painted off; another stored value changes nothing.</summary>
    [Theory]
    [InlineData(0, true, "ui/button_grey")]
    [InlineData(1, false, "ui/button_green")]
    public void TheStoredSoundSettingHoldsWhenTheMapLoads(int sfx, bool muted, string sprite)
    {
        var host = NewHost();
        host.Settings.SetInt(FoldoutMenu.SfxKey, sfx);
        using var map = new MainMap(host);
        Assert.Equal(muted, host.Sound.EffectsMuted);
        Assert.Equal(sprite, Sprite(map, "SfxRow"));
    }

    /// <summary>Without a vibrator the haptics switch is hidden a moment after start; with one it shows and switching on pulses once.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheHapticsSwitchShowsOnlyWithAVibrator(bool vibrator)
    {
        var host = NewHost();
        host.Haptics.HasVibrator = vibrator;
        using var map = new MainMap(host);
        Assert.True(map.Object("HapticsRow").ActiveSelf);
        host.Advance(0.2);
        Assert.Equal(vibrator, map.Object("HapticsRow").ActiveSelf);
        if (!vibrator) return;

        Open(map);
        PressRow(map, "HapticsRow");
        Assert.Equal(0, host.Settings.GetInt("VibrationEnabled", 1));
        Assert.Equal("ui/button_grey", Sprite(map, "HapticsRow"));
        int pulses = host.Haptics.KeyPresses;
        PressRow(map, "HapticsRow");
        Assert.Equal(1, host.Settings.GetInt("VibrationEnabled", 1));
        Assert.Equal(pulses + 1, host.Haptics.KeyPresses);
    }

    /// <summary>
    /// The reminders switch shows to every player, whatever cohort the player is in (the desktop puts
    /// every new player in the challenge cohort, and reminders must be something a player can turn
    /// off), and flips the stored switch.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("PushNotifications")]
    [InlineData("TimelyChallenges")]
    [InlineData("pushnotifications")]
    public void TheRemindersSwitchShowsToEveryPlayer(string? cohort)
    {
        var host = NewHost();
        if (cohort != null) host.Settings.SetString(CohortQuery.CohortKey, cohort);
        using var map = new MainMap(host);
        Open(map);
        Assert.True(map.Object("NotificationsRow").ActiveInHierarchy);
        Assert.Equal("ui/button_green", Sprite(map, "NotificationsRow"));
        PressRow(map, "NotificationsRow");
        Assert.Equal(0, host.Settings.GetInt(NotificationManager.NotificationsEnabledSaveKey, 1));
        Assert.Equal("ui/button_grey", Sprite(map, "NotificationsRow"));
    }

    /// <summary>The open menu blocks the play field; a press outside folds it in. A level-up hides the menu and its close brings it back.</summary>
    [Fact]
    public void TheMenuBlocksThePlayFieldAndGivesWayToPopups()
    {
        using var map = new MainMap();
        Open(map);
        Assert.True(Menu(map).IsVisible);
        Assert.True(map.Game.UIIsOpen);
        map.Host.Click(new System.Numerics.Vector2(200, 1300));
        map.Host.Step(30);
        Assert.False(Menu(map).IsVisible);
        Assert.False(map.Game.UIIsOpen);
        Assert.False(map.Object("Background").ActiveSelf);

        Open(map);
        map.Host.Run(() => LevelPopupController.Instance!.ShowLevelPopup());
        Assert.False(map.Object("FoldoutMenu").ActiveSelf);
        map.Host.Run(() => LevelPopupController.Instance!.HideLevelPopup());
        Assert.True(map.Object("FoldoutMenu").ActiveSelf);
        Assert.True(map.Game.UIIsOpen);
    }

    /// <summary>A menu of a scene that was left no longer answers scene loads.</summary>
    [Fact]
    public void ALeftMenuNoLongerHearsSceneLoads()
    {
        using var map = new MainMap();
        map.Host.LoadScene("Main");
        map.Host.Step();
        map.Host.LoadScene("Main");
        map.Host.Step();
        Assert.Equal(3, map.Host.Log.Count(l => l.Text == "Scene loaded :Main"));
        Assert.Empty(map.Errors);
    }
}
