using Lapyard.Game.shell;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace Lapyard.Game.sound;

/// <summary>
/// The settings menu's sound rows: music volume, effects volume (each press a quarter down, from
/// silence back to full) and the quiet-in-background switch. Buttons, not sliders, so a pad, a
/// finger and the keyboard set them as easily as a mouse.
/// </summary>
public sealed class SoundRows : Component, IFrameStep
{
    public Text? musicLabel;
    public Text? effectsLabel;
    public Image? quietSwitch;
    public string onSprite = "ui/button_green";
    public string offSprite = "ui/button_grey";
    string? paintedLanguage;

    /// <summary>Adds the three rows at the end of the menu's column.</summary>
    public static SoundRows Build(GameObject column)
    {
        SoundRows? rows = null;
        // The same rows as the rest of the menu: height, switch, font and spacing.
        SettingsPart.MenuRow(column, "MusicRow", "icon/sound_on", null, () => rows?.PressedMusic(), out _, out var music).Sprite = "ui/button_blue";
        SettingsPart.MenuRow(column, "EffectsRow", "icon/sound_on", null, () => rows?.PressedEffects(), out _, out var effects).Sprite = "ui/button_blue";
        var quiet = SettingsPart.MenuRow(column, "QuietRow", "icon/sound_off", "QUIET IN BACKGROUND", () => rows?.PressedQuiet(), out _, out _);
        rows = column.AddComponent(new SoundRows { musicLabel = music, effectsLabel = effects, quietSwitch = quiet });
        return rows;
    }

    protected override void OnCreated() => Paint();

    protected override void OnEnabled() => Paint();

    public void PressedMusic()
    {
        SoundSettings.SetMusic(World.Services, SoundSettings.Next(SoundSettings.Music(World.Services.Settings)));
        Click();
    }

    public void PressedEffects()
    {
        SoundSettings.SetEffects(World.Services, SoundSettings.Next(SoundSettings.Effects(World.Services.Settings)));
        Click();
    }

    public void PressedQuiet()
    {
        SoundSettings.SetQuiet(World.Services, !SoundSettings.Quiet(World.Services.Settings));
        Click();
    }

    void Click()
    {
        Paint();
        World.Services.Sound.Play("sfx_button");
    }

    void Paint()
    {
        var s = World.Services.Settings;
        var loc = World.Services.Localization;
        paintedLanguage = loc.CurrentCode;
        if (musicLabel != null) musicLabel.Value = Localized.Format(loc, "MUSIC {0}%", SoundSettings.Music(s));
        if (effectsLabel != null) effectsLabel.Value = Localized.Format(loc, "EFFECTS {0}%", SoundSettings.Effects(s));
        if (quietSwitch != null) quietSwitch.Sprite = SoundSettings.Quiet(s) ? onSprite : offSprite;
    }

    /// <summary>A language picked while the menu is open reaches the volume labels too.</summary>
    public void Step()
    {
        if (paintedLanguage != World.Services.Localization.CurrentCode) Paint();
    }
}
