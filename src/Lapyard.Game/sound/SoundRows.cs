using System.Numerics;
using Lapyard.Game.shell;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;
using static Lapyard.Game.content.UiBuilder;

namespace Lapyard.Game.sound;

/// <summary>
/// The settings menu's sound rows: music volume, effects volume (each press a quarter down, from
/// silence back to full) and the quiet-in-background switch. Buttons, not sliders, so a pad, a
/// finger and the keyboard set them as easily as a mouse.
/// </summary>
public sealed class SoundRows : Component, IFrameStep
{
    public const float RowHeight = 96f;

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
        Button Row(string name, string icon, Action press, out Text label)
        {
            var row = new GameObject(name, column);
            row.AddComponent(new RectTransform { SizeDelta = new Vector2(480, RowHeight) });
            // The whole row answers, as the menu's other rows do: the words are what a player aims at.
            Button("RowHit", row, new Vector2(240, RowHeight / 2), new Vector2(480, RowHeight), "ui/button_blue", press).GetComponent<Image>()!.Color = Lapyard.Platform.Rendering.Color.Clear;
            var button = Button("Switch", row, new Vector2(60, RowHeight / 2), new Vector2(88, 88), "ui/button_blue", press);
            Picture("Icon", button.GameObject, new Vector2(44, 44), new Vector2(60, 60), icon);
            label = Label("Label", row, new Vector2(300, RowHeight / 2), new Vector2(340, 84), "", 36, alignment: TextAnchor.MiddleLeft, outline: 4);
            label.Wrap = true;
            return button;
        }
        Row("MusicRow", "icon/sound_on", () => rows?.PressedMusic(), out var music);
        Row("EffectsRow", "icon/sound_on", () => rows?.PressedEffects(), out var effects);
        var quiet = Row("QuietRow", "icon/sound_off", () => rows?.PressedQuiet(), out var quietLabel);
        quietLabel.Term = "QUIET IN BACKGROUND";
        rows = column.AddComponent(new SoundRows { musicLabel = music, effectsLabel = effects, quietSwitch = quiet.GetComponent<Image>() });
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
