using Lapyard.Game.content;
using Lapyard.Game.economy;
using Lapyard.Game.screen;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Services;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace Lapyard.Game.shell;

/// <summary>
/// The settings menu that folds out from the gear on the top bar: sound effects, reminders and
/// haptics switches, the language list and the leaderboard button. The screen's layers hide the
/// whole menu while a popup that hides it is shown and bring it back when the last one closes.
/// </summary>
public sealed class FoldoutMenu : Component
{
    public const string MenuAnimation = "ShowFoldoutMenu";
    public const string LanguageAnimation = "ShowLanguageFoldout";
    public const string SfxKey = "SFX";

    /// <summary>The stored code and the name the localisation service takes, by language id.</summary>
    public static readonly IReadOnlyList<(string Code, string Name)> LanguageTable =
    [
        ("en", "English"), ("zh-CH", "Chinese Simplified"), ("zh-TW", "Chinese Traditional"), ("fr", "French"), ("de", "German"),
        ("it", "Italian"), ("ja", "Japanese"), ("pt-PT", "Portuguese (Portugal)"), ("ru", "Russian"), ("es", "Spanish"),
    ];

    public GameObject? bgAnim;
    public GameObject? iosUI;
    public GameObject? androidUI;
    public string activeLanguageButton = "ui/button_green";
    public string inactiveLanguageButton = "ui/button_blue";
    public Image[] languageButtons = [];
    public Text[] languageButton = [];
    public string[] languageTexts = [];
    public Image[] sfxButtons = [];
    public string activeSFX = "ui/button_green";
    public string inactiveSFX = "ui/button_grey";
    /// <summary>The speaker on each sound switch, crossed out while sound is off.</summary>
    public Image[] sfxIcons = [];
    public Image[] notificationsButtons = [];
    public string activeNotifications = "ui/button_green";
    public string inactiveNotifications = "ui/button_grey";
    public Image[] hapticFeedbackButtons = [];
    public string activeHapticFeedback = "ui/button_green";
    public string inactiveHapticFeedback = "ui/button_grey";
    /// <summary>The open language list, shown and hidden with its animation.</summary>
    public GameObject? languageFoldout;

    bool isVisible;
    bool languageFoldoutVisible;
    int prevIndex;
    bool creating = true;
    Action<Scene, LoadSceneMode>? sceneLoaded;

    ScreenLayer? layer;

    /// <summary>The folded-out menu's layer: modal, the side buttons stand aside; Escape folds it in.</summary>
    public ScreenLayer Layer => layer ??= new ScreenLayer("settings menu", bgAnim ?? GameObject, LayerEffects.Modal | LayerEffects.HidesSideButtons, PressedCloseFoldout);

    public static FoldoutMenu? Instance => GameWorld.Current.Instances.Get<FoldoutMenu>();

    public bool IsVisible => isVisible;
    public bool LanguageFoldoutVisible => languageFoldoutVisible;
    /// <summary>The id of the language whose button is marked.</summary>
    public int MarkedLanguage => prevIndex;

    protected override void OnCreated()
    {
        World.Instances.ClaimFirst(this);
        iosUI?.SetActive(false);
        androidUI?.SetActive(true);
        bgAnim?.SetActive(false);
        languageFoldout?.SetActive(false);
        PaintSfx(World.Services.Settings.GetInt(SfxKey, 1) != 0);
        PressedLanguage(GetLanguageId(World.Services.Localization.CurrentCode));
        creating = false;
        sceneLoaded = OnSceneLoaded;
        World.Scenes.SceneLoaded += sceneLoaded;
    }

    // The menu dies with its scene; a handler left behind would paint a destroyed menu on the next load.
    protected override void OnDestroyed()
    {
        if (sceneLoaded != null) World.Scenes.SceneLoaded -= sceneLoaded;
        sceneLoaded = null;
    }

    // The screens the menu's rows open, found once when the map starts (see Collaborators).
    stats.StatisticsScreen? statisticsScreen;
    achievements.AchievementGallery? achievementGallery;
    comfort.ComfortMenu? comfortMenu;

    protected override void OnStarted()
    {
        statisticsScreen = Collaborators.Require<stats.StatisticsScreen>(this);
        achievementGallery = Collaborators.Require<achievements.AchievementGallery>(this);
        comfortMenu = Collaborators.Require<comfort.ComfortMenu>(this);
        Invoke(nameof(SetupHapticFeedback), 0.1f, SetupHapticFeedback);
    }

    /// <summary>The STATISTICS row: the menu closes and the statistics screen opens.</summary>
    public void PressedStatistics()
    {
        PressedCloseFoldout();
        statisticsScreen?.Show();
    }

    /// <summary>The ACHIEVEMENTS row: the menu closes and the gallery opens.</summary>
    public void PressedAchievements()
    {
        PressedCloseFoldout();
        achievementGallery?.Show();
    }

    /// <summary>The MORE row: the menu closes and the comfort settings open.</summary>
    public void PressedMore()
    {
        PressedCloseFoldout();
        comfortMenu?.Show();
    }

    void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        World.Log.Debug("Scene loaded :" + scene.Name);
        if (scene.BuildIndex >= 2 && World.Services.Settings.GetInt(SfxKey, 1) == 0)
        {
            PaintSfx(false);
            World.Services.Sound.EffectsMuted = true;
        }
    }

    // ---- fold out and in --------------------------------------------------------------------

    public void PressedShowFoldout()
    {
        Click();
        if (isVisible) HideFoldout();
        else ShowFoldout();
    }

    public void PressedCloseFoldout()
    {
        Click();
        HideFoldout();
    }

    void ShowFoldout()
    {
        ScreenLayers.For(this)?.Show(Layer);
        Click();
        bgAnim?.SetActive(true);
        isVisible = true;
        if (bgAnim != null) World.Tweens.PlayForward(bgAnim, MenuAnimation);
        SetupNotificationButtons();
    }

    void HideFoldout()
    {
        ScreenLayers.For(this)?.Hide(Layer);
        Click();
        isVisible = false;
        if (bgAnim != null && World.Tweens.PlayBackwards(bgAnim, MenuAnimation) == 0) bgAnim.SetActive(false);
        HideLanguageFoldout();
    }

    /// <summary>Shows the menu's object again after the last popup that hid it closed; a menu left folded out is still open.</summary>
    public void ActivateFoldout() => GameObject.SetActive(true);

    public void DeactivateFoldout() => GameObject.SetActive(false);

    // ---- switches ---------------------------------------------------------------------------

    /// <summary>Switches first, then clicks: turning sound off is silent, turning it on is heard.</summary>
    public void PressedToggleSFX()
    {
        ToggleSFX();
        Click();
    }

    void ToggleSFX()
    {
        var settings = World.Services.Settings;
        switch (settings.GetInt(SfxKey, 1))
        {
            case 0:
                PaintSfx(true);
                World.Services.Sound.EffectsMuted = false;
                settings.SetInt(SfxKey, 1);
                break;
            case 1:
                PaintSfx(false);
                World.Services.Sound.EffectsMuted = true;
                settings.SetInt(SfxKey, 0);
                break;
        }
    }

    public void PressedToggleNotifications()
    {
        ToggleNotifications();
        Click();
    }

    void ToggleNotifications()
    {
        bool enabled = NotificationManager.AreNotificationsEnabled();
        Paint(notificationsButtons, !enabled, activeNotifications, inactiveNotifications);
        NotificationManager.SetNotificationsActive(!enabled);
    }

    void SetupNotificationButtons() =>
        Paint(notificationsButtons, NotificationManager.AreNotificationsEnabled(), activeNotifications, inactiveNotifications);

    public void ToggleHapticFeedback()
    {
        Click();
        VibrationController.IsEnabled = !VibrationController.IsEnabled;
        SetHapticFeedbackButtons(false);
    }

    void SetupHapticFeedback()
    {
        if (VibrationController.HasHaptic()) SetHapticFeedbackButtons(true);
        else
            foreach (var b in hapticFeedbackButtons) b.GameObject.Parent?.SetActive(false);
    }

    /// <summary>Paints the haptics switches; switching on (not at start) gives one pulse per switch.</summary>
    void SetHapticFeedbackButtons(bool firstLaunch)
    {
        bool on = VibrationController.IsEnabled;
        Paint(hapticFeedbackButtons, on, activeHapticFeedback, inactiveHapticFeedback);
        if (!on || firstLaunch) return;
        for (int i = 0; i < hapticFeedbackButtons.Length; i++) VibrationController.Vibrate(VibrationController.VibrationType.Success);
    }

    /// <summary>Music has its own volume row (see SoundRows); this old switch only clicks.</summary>
    public void PressedToggleMusic()
    {
        if (isVisible) Click();
    }

    /// <summary>The game has no leaderboard; the button only clicks.</summary>
    public void PressedLeaderboard()
    {
        if (isVisible) Click();
    }

    // ---- languages --------------------------------------------------------------------------

    public void PressedLanguageFoldout()
    {
        if (!isVisible) return;
        if (languageFoldoutVisible)
        {
            Click();
            HideLanguageFoldout();
        }
        else ShowLanguageFoldout();
    }

    void ShowLanguageFoldout()
    {
        Click();
        languageFoldoutVisible = true;
        if (languageFoldout == null) return;
        languageFoldout.SetActive(true);
        World.Tweens.PlayForward(languageFoldout, LanguageAnimation);
    }

    void HideLanguageFoldout()
    {
        languageFoldoutVisible = false;
        if (languageFoldout is { ActiveSelf: true } list && World.Tweens.PlayBackwards(list, LanguageAnimation) == 0) list.SetActive(false);
    }

    /// <summary>
    /// Marks and switches to a language. While the menu is being made this applies the stored
    /// language silently; afterwards a press counts only with the list open. An id that is not one
    /// of the languages means English.
    /// </summary>
    public void PressedLanguage(int langId)
    {
        if (!creating)
        {
            if (!languageFoldoutVisible) return;
            Click();
        }
        if (langId < 0 || langId >= LanguageTable.Count) langId = 0;
        if (prevIndex >= 0 && prevIndex < languageButtons.Length) languageButtons[prevIndex].Sprite = inactiveLanguageButton;
        var (code, name) = LanguageTable[langId];
        if (langId < languageButtons.Length) languageButtons[langId].Sprite = activeLanguageButton;
        prevIndex = langId;
        World.Services.Localization.SetLanguage(name, code);
        var label = langId < languageTexts.Length ? languageTexts[langId] : name;
        foreach (var t in languageButton) t.Value = label;
        HideLanguageFoldout();
    }

    /// <summary>The id whose code is exactly this one; English (0) for every other code, empty or absent.</summary>
    public static int GetLanguageId(string? langCode)
    {
        for (int i = 1; i < LanguageTable.Count; i++)
            if (string.Equals(LanguageTable[i].Code, langCode, StringComparison.Ordinal)) return i;
        return 0;
    }

    // ---- helpers ----------------------------------------------------------------------------

    void Click()
    {
        if (!creating) World.Services.Sound.Play("sfx_button");
    }

    void PaintSfx(bool on)
    {
        Paint(sfxButtons, on, activeSFX, inactiveSFX);
        Paint(sfxIcons, on, "icon/sound_on", "icon/sound_off");
    }

    static void Paint(Image[] images, bool on, string active, string inactive)
    {
        foreach (var i in images) i.Sprite = on ? active : inactive;
    }
}
