using Lapyard.Platform.Services;

namespace Lapyard.Game.sound;

/// <summary>
/// The player's sound levels, kept in the settings store and handed to the sound service: music
/// and effects volumes in steps of a quarter, and whether the game is quiet while its window is in
/// the background. A stored value out of range (a hand-edited file) is read as the nearest step.
/// </summary>
public static class SoundSettings
{
    public const string MusicKey = "MusicVolume";
    public const string EffectsKey = "EffectsVolume";
    public const string QuietKey = "QuietInBackground";
    public const int DefaultMusic = 50;
    public const int DefaultEffects = 100;
    public const int Step = 25;

    /// <summary>The music's level; a player who had switched the sound off before there was music starts with it off too.</summary>
    public static int Music(ISettingsStore s) =>
        !s.HasKey(MusicKey) && s.GetInt(shell.FoldoutMenu.SfxKey, 1) == 0 ? 0 : Level(s.GetInt(MusicKey, DefaultMusic));
    public static int Effects(ISettingsStore s) => Level(s.GetInt(EffectsKey, DefaultEffects));
    public static bool Quiet(ISettingsStore s) => s.GetInt(QuietKey, 1) != 0;

    /// <summary>Gives the stored levels to the sound service.</summary>
    public static void Apply(GameServices services)
    {
        var s = services.Settings;
        services.Sound.MusicVolume = Music(s) / 100f;
        services.Sound.EffectsVolume = Effects(s) / 100f;
        services.Sound.QuietInBackground = Quiet(s);
    }

    /// <summary>The next level a press gives: down a step, and from silence back to full.</summary>
    public static int Next(int level) => level <= 0 ? 100 : Level(level - Step);

    public static void SetMusic(GameServices services, int level) => Store(services, MusicKey, Level(level));
    public static void SetEffects(GameServices services, int level) => Store(services, EffectsKey, Level(level));
    public static void SetQuiet(GameServices services, bool quiet) => Store(services, QuietKey, quiet ? 1 : 0);

    static void Store(GameServices services, string key, int value)
    {
        services.Settings.SetInt(key, value);
        services.Settings.Save();
        Apply(services);
    }

    static int Level(int stored) => Math.Clamp((int)MathF.Round(stored / (float)Step) * Step, 0, 100);
}
