namespace Lapyard.Platform.Services;

/// <summary>Named sound effects ("sfx_merge", "sfx_purchase", …).</summary>
public interface ISoundService
{
    /// <summary>
    /// Plays a named item. <paramref name="pitch"/> is an offset as callers pass it (about −1.5 … +1,
    /// 0 = natural); the service maps it to a clamped playback pitch.
    /// </summary>
    void Play(string name, float delay = 0f, float volume = 1f, float pitch = 0f);
    bool EffectsMuted { get; set; }
    /// <summary>The music loop's volume, 0 (off) … 1.</summary>
    float MusicVolume { get; set; }
    /// <summary>The effects' volume, 0 … 1, on top of each effect's own.</summary>
    float EffectsVolume { get; set; }
    /// <summary>Silent while the window is in the background (always silent while minimised).</summary>
    bool QuietInBackground { get; set; }
}
