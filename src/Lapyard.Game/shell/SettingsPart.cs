using System.Numerics;
using Lapyard.Game.content;
using Lapyard.Platform.Rendering;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.Tweens;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.shell;

/// <summary>
/// The settings menu: the gear at the right end of the top bar and, folded out below it, a column
/// of switches (sound, reminders, haptics), the language row with its list and the leaderboard.
/// A press outside the open menu folds it in.
/// </summary>
public sealed class SettingsPart : IMapPart
{
    /// <summary>The height of every row of the menu's column.</summary>
    public const float RowHeight = 124f;

    /// <summary>The menu's own canvas lies over the map's buttons (the hypermode button, the wheel) and under the popups.</summary>
    public const int CanvasOrder = 10;

    public void Build(MapBuildContext ctx) => ctx.Publish(BuildMenu(Canvas("SettingsMenuCanvas", CanvasOrder)));

    static FoldoutMenu BuildMenu(GameObject screen)
    {
        FoldoutMenu? menu = null;
        var root = Stretched("FoldoutMenu", screen);
        var layout = Stretched("AndroidUI", root);
        var ios = Stretched("IosUI", root);

        // Folded out: a backdrop that takes presses outside the menu, and the menu's column.
        var bg = Stretched("Background", layout);
        bg.AddComponent(new CanvasGroup());
        bg.AddComponent(new TweenAnimation { Id = FoldoutMenu.MenuAnimation, Kind = AnimationKind.Fade, FromFloat = 0, ToFloat = 1, Duration = 0.18f, AutoPlay = false, OnRewind = () => bg.SetActive(false) });
        Button("Outside", bg, new Vector2(540, 960), new Vector2(1080, 1920), "ui/backdrop", () => menu?.PressedCloseFoldout()).GetComponent<Image>()!.Color = new Color(0, 0, 0, 0.25f);

        var panel = new GameObject("Panel", bg);
        panel.AddComponent(new RectTransform()).At(TopLeft, new Vector2(812, 176), new Vector2(520, 100), new Vector2(0.5f, 0f));
        panel.AddComponent(new Image { Sprite = "ui/panel", PreserveAspect = false, RaycastTarget = true });
        panel.AddComponent(new VerticalLayout { Padding = new Padding(20, 24, 20, 24), Spacing = 4, FitToContent = true, ChildAlignment = TextAnchor.UpperCenter });
        panel.AddComponent(new TweenAnimation { Id = FoldoutMenu.MenuAnimation, Kind = AnimationKind.Scale, From = new Vector3(1, 0.6f, 1), To = Vector3.One, Duration = 0.22f, Ease = Ease.OutBack, AutoPlay = false });

        Image Row(string name, string icon, string term, Action press, out GameObject row) => MenuRow(panel, name, icon, term, press, out row, out _);

        var sfx = Row("SfxRow", "icon/sound_on", "SOUND", () => menu?.PressedToggleSFX(), out _);
        var notifications = Row("NotificationsRow", "icon/bell", "REMINDERS", () => menu?.PressedToggleNotifications(), out _);
        var haptics = Row("HapticsRow", "icon/vibration", "VIBRATION", () => menu?.ToggleHapticFeedback(), out _);
        Row("LanguageRow", "icon/globe", "LANGUAGE", () => menu?.PressedLanguageFoldout(), out var languageRow).Sprite = "ui/button_blue";
        var languageRowLabel = languageRow.GetComponentInChildren<Text>()!;
        languageRowLabel.Term = null;
        var current = languageRowLabel;
        Row("LeaderboardRow", "icon/trophy", "LEADERBOARD", () => menu?.PressedLeaderboard(), out _).Sprite = "ui/button_orange";
        Row("StatisticsRow", "icon/speed", "STATISTICS", () => menu?.PressedStatistics(), out _).Sprite = "ui/button_blue";
        Row("AchievementsRow", "achievement/star/gold", "ACHIEVEMENTS", () => menu?.PressedAchievements(), out _).Sprite = "ui/button_orange";
        Row("MoreRow", "icon/gear", "MORE", () => menu?.PressedMore(), out _).Sprite = "ui/button_blue";
        Lapyard.Game.sound.SoundRows.Build(panel);
        AboutRow.Build(panel);

        // The language list opens to the left of the menu, one button per language under its own name.
        var names = LapyardGame.Instance.Languages;
        var list = new GameObject("LanguageFoldout", bg);
        list.AddComponent(new RectTransform()).At(TopLeft, new Vector2(300, 176), new Vector2(420, 100), new Vector2(0.5f, 0f));
        list.AddComponent(new Image { Sprite = "ui/panel", PreserveAspect = false, RaycastTarget = true });
        list.AddComponent(new VerticalLayout { Padding = new Padding(20, 20, 20, 20), Spacing = 8, FitToContent = true, ChildAlignment = TextAnchor.UpperCenter });
        list.AddComponent(new TweenAnimation { Id = FoldoutMenu.LanguageAnimation, Kind = AnimationKind.Scale, From = new Vector3(0.6f, 1, 1), To = Vector3.One, Duration = 0.18f, Ease = Ease.OutBack, AutoPlay = false, OnRewind = () => list.SetActive(false) });
        var languageButtons = new Image[FoldoutMenu.LanguageTable.Count];
        var languageTexts = new string[FoldoutMenu.LanguageTable.Count];
        for (int i = 0; i < languageButtons.Length; i++)
        {
            int id = i;
            languageTexts[i] = LanguageName(names, FoldoutMenu.LanguageTable[i].Code);
            var o = new GameObject("Language" + i, list);
            o.AddComponent(new RectTransform { SizeDelta = new Vector2(380, 96) });
            languageButtons[i] = o.AddComponent(new Image { Sprite = "ui/button_blue", PreserveAspect = false });
            o.AddComponent(new SmartButton()).OnClick.AddListener(() => menu?.PressedLanguage(id));
            Label("Label", o, new Vector2(190, 48), new Vector2(350, 80), languageTexts[i], 42, outline: 4);
        }

        // The gear itself, at the right end of the top bar.
        var gear = Button("SettingsButton", layout, new Vector2(990, 92), new Vector2(136, 136), "ui/round_button", () => menu?.PressedShowFoldout());
        Picture("Icon", gear.GameObject, new Vector2(68, 68), new Vector2(96, 96), "icon/gear");

        menu = root.AddComponent(new FoldoutMenu
        {
            bgAnim = bg,
            androidUI = layout,
            iosUI = ios,
            languageFoldout = list,
            languageButtons = languageButtons,
            languageButton = [current],
            languageTexts = languageTexts,
            sfxButtons = [sfx],
            sfxIcons = [sfx.GameObject.Children.First(c => c.Name == "Icon").GetComponent<Image>()!],
            notificationsButtons = [notifications],
            hapticFeedbackButtons = [haptics],
        });
        return menu;
    }

    /// <summary>
    /// One row of the menu's column: a round switch with its icon and the row's words beside it, the
    /// whole row answering a click. Every row of the menu is made here, so they share one size,
    /// font and spacing. The switch's picture is returned for the caller to colour.
    /// </summary>
    public static Image MenuRow(GameObject panel, string name, string icon, string? term, Action press, out GameObject row, out Text label)
    {
        row = new GameObject(name, panel);
        row.AddComponent(new RectTransform { SizeDelta = new Vector2(480, RowHeight) });
        // The whole row answers a click, not only its round button: the words are what a player aims at.
        var hit = Button("RowHit", row, new Vector2(240, RowHeight / 2), new Vector2(480, RowHeight), "ui/button_green", press);
        hit.GetComponent<Image>()!.Color = Color.Clear;
        var button = Button("Switch", row, new Vector2(70, RowHeight / 2), new Vector2(112, 112), "ui/button_green", press);
        Picture("Icon", button.GameObject, new Vector2(56, 56), new Vector2(72, 72), icon);
        label = Label("Label", row, new Vector2(305, RowHeight / 2), new Vector2(330, 100), term ?? "", 40, alignment: TextAnchor.MiddleLeft, outline: 4);
        label.Term = term;
        label.Wrap = true;
        return button.GetComponent<Image>()!;
    }

    /// <summary>
    /// Returns the name of the first entry whose code matches exactly, case included. A code
    /// missing from the list is shown as its own caption, so no button is left blank.
    /// </summary>
    static string LanguageName(IReadOnlyList<(string Name, string Code)> names, string code)
    {
        foreach (var (name, c) in names)
            if (c == code) return name;
        return code;
    }
}
