using Lapyard.Platform.Services;
using Microsoft.Xna.Framework.Audio;

namespace Lapyard.Desktop.Services;

/// <summary>Where rendered sounds go: the audio device, or a recorder in tests.</summary>
public interface ISoundOutput : IDisposable
{
    void Load(string name, byte[] pcm, int sampleRate);
    /// <summary>Plays a loaded sound; volume 0 … 1, pitch −1 … 1 (an octave down … up).</summary>
    void Play(string name, float volume, float pitch);
    /// <summary>Plays a sound over and over at a volume, or holds it where it is at volume 0; made on the first call.</summary>
    void SetLoop(string name, byte[] pcm, int sampleRate, float volume) { }
}

/// <summary>
/// The game's named sound effects, rendered from <see cref="SoundRecipes"/> when the service is
/// made, and its music loop from <see cref="MusicRecipe"/>. Plays with a delay wait in a pending
/// list that <see cref="Update"/> works through, because the audio device is driven from the main
/// thread. Music and effects have volumes of their own. Minimised, the game is silent: the music
/// holds and effects are dropped; in the background it is the same unless the player turned
/// <see cref="QuietInBackground"/> off. Without an audio device the game plays on silently; that
/// is logged once.
/// </summary>
public sealed class SynthSound : ISoundService, IDisposable
{
    readonly ILog log;
    readonly ISoundOutput output;
    readonly Dictionary<string, byte[]> rendered = new();
    readonly List<Pending> pending = new();
    readonly HashSet<string> reportedUnknown = new();
    float now;
    bool loaded;
    bool silent;

    readonly record struct Pending(float Due, long Order, string Name, float Volume, float Pitch);
    long nextOrder;

    /// <summary>The music at full volume sits this far under the effects, as a background should.</summary>
    public const float MusicMix = 0.45f;
    public const string MusicName = "music_loop";
    // About 50 ms of mixing: done beside the start-up, and the loop starts once it is ready.
    readonly Task<byte[]> music;
    float? loopVolume;
    bool focused = true;
    bool minimised;

    /// <param name="mixMusicNow">mix the music before returning (tests) instead of beside the start-up</param>
    public SynthSound(ILog log, ISoundOutput? output = null, bool mixMusicNow = false)
    {
        this.log = log;
        this.output = output ?? new MonoGameSoundOutput();
        foreach (var (name, voices) in SoundRecipes.All) rendered[name] = SoundRecipes.Render(voices);
        music = mixMusicNow ? Task.FromResult(SoundRecipes.Render(MusicRecipe.Voices())) : Task.Run(() => SoundRecipes.Render(MusicRecipe.Voices()));
    }

    public bool EffectsMuted { get; set; }
    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    public bool QuietInBackground { get; set; } = true;

    /// <summary>Nothing is heard: minimised, or in the background with the quiet option on.</summary>
    public bool Away => minimised || (!focused && QuietInBackground);

    /// <summary>What the window is doing; the window tells it every frame.</summary>
    public void SetWindow(bool isFocused, bool isMinimised)
    {
        focused = isFocused;
        minimised = isMinimised;
    }

    /// <summary>Whether a missing audio device turned sound off for this run.</summary>
    public bool Silent => silent;

    public void Play(string name, float delay = 0f, float volume = 1f, float pitch = 0f)
    {
        if (EffectsMuted || Away) return;
        if (!rendered.ContainsKey(name))
        {
            if (reportedUnknown.Add(name)) log.Warning($"Unknown sound '{name}'");
            return;
        }
        if (delay > 0f) pending.Add(new Pending(now + delay, nextOrder++, name, volume, pitch));
        else PlayNow(name, volume, pitch);
    }

    /// <summary>Plays the delayed sounds that are due; call once per frame on the main thread.</summary>
    public void Update(float unscaledDt)
    {
        if (unscaledDt > 0f) now += unscaledDt;
        UpdateMusic();
        if (pending.Count == 0) return;
        var due = pending.Where(p => p.Due <= now).OrderBy(p => p.Due).ThenBy(p => p.Order).ToList();
        if (due.Count == 0) return;
        pending.RemoveAll(p => p.Due <= now);
        foreach (var p in due)
            if (!EffectsMuted && !Away) PlayNow(p.Name, p.Volume, p.Pitch);
    }

    /// <summary>The loop plays at the music volume, and holds while away or at volume 0.</summary>
    void UpdateMusic()
    {
        var wanted = Away ? 0f : DeviceVolume(MusicVolume) * MusicMix;
        if (silent || loopVolume == wanted || (loopVolume == null && wanted == 0f) || !music.IsCompleted) return;
        try
        {
            output.SetLoop(MusicName, music.Result, SoundRecipes.SampleRate, wanted);
            loopVolume = wanted;
        }
        catch (Exception e)
        {
            silent = true;
            log.Warning($"No audio device, playing without sound: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// The game passes pitch as an offset around 0 (down to about −1.5 for fast cars, up to +1);
    /// the device takes −1 … 1, an octave either way, so the offset is clamped into that range.
    /// </summary>
    public static float DevicePitch(float offset) => float.IsFinite(offset) ? Math.Clamp(offset, -1f, 1f) : 0f;

    public static float DeviceVolume(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;

    void PlayNow(string name, float volume, float pitch)
    {
        if (silent) return;
        try
        {
            if (!loaded)
            {
                loaded = true;
                foreach (var (n, pcm) in rendered) output.Load(n, pcm, SoundRecipes.SampleRate);
            }
            output.Play(name, DeviceVolume(volume) * DeviceVolume(EffectsVolume), DevicePitch(pitch));
        }
        catch (Exception e)
        {
            // No audio device (or a broken driver): MonoGame throws on first use. Sound stays off
            // for the run so the game is not interrupted again.
            silent = true;
            log.Warning($"No audio device, playing without sound: {e.GetType().Name}: {e.Message}");
        }
    }

    public void Dispose() => output.Dispose();
}

/// <summary>The audio device through MonoGame's sound effects.</summary>
public sealed class MonoGameSoundOutput : ISoundOutput
{
    readonly Dictionary<string, SoundEffect> effects = new();
    SoundEffect? loop;
    SoundEffectInstance? loopInstance;

    public void SetLoop(string name, byte[] pcm, int sampleRate, float volume)
    {
        if (loopInstance == null)
        {
            if (volume <= 0f) return;
            loop = new SoundEffect(pcm, sampleRate, AudioChannels.Mono);
            loopInstance = loop.CreateInstance();
            loopInstance.IsLooped = true;
        }
        if (volume <= 0f)
        {
            if (loopInstance.State == SoundState.Playing) loopInstance.Pause();
            return;
        }
        loopInstance.Volume = volume;
        if (loopInstance.State == SoundState.Paused) loopInstance.Resume();
        else if (loopInstance.State == SoundState.Stopped) loopInstance.Play();
    }

    public void Load(string name, byte[] pcm, int sampleRate) =>
        effects[name] = new SoundEffect(pcm, sampleRate, AudioChannels.Mono);

    public void Play(string name, float volume, float pitch)
    {
        if (effects.TryGetValue(name, out var effect)) effect.Play(volume, pitch, 0f);
    }

    public void Dispose()
    {
        loopInstance?.Dispose();
        loop?.Dispose();
        foreach (var e in effects.Values) e.Dispose();
        effects.Clear();
    }
}
