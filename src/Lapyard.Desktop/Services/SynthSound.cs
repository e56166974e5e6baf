using Lapyard.Platform.Services;
using Microsoft.Xna.Framework.Audio;

namespace Lapyard.Desktop.Services;

/// <summary>Where rendered sounds go: the audio device, or a recorder in tests.</summary>
public interface ISoundOutput : IDisposable
{
    void Load(string name, byte[] pcm, int sampleRate);
    /// <summary>Plays a loaded sound; volume 0 … 1, pitch −1 … 1 (an octave down … up).</summary>
    void Play(string name, float volume, float pitch);
}

/// <summary>
/// The game's named sound effects, rendered from <see cref="SoundRecipes"/> when the service is
/// made. Plays with a delay wait in a pending list that <see cref="Update"/> works through, because
/// the audio device is driven from the main thread. Without an audio device the game plays on
/// silently; that is logged once.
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

    public SynthSound(ILog log, ISoundOutput? output = null)
    {
        this.log = log;
        this.output = output ?? new MonoGameSoundOutput();
        foreach (var (name, voices) in SoundRecipes.All) rendered[name] = SoundRecipes.Render(voices);
    }

    public bool EffectsMuted { get; set; }

    /// <summary>Whether a missing audio device turned sound off for this run.</summary>
    public bool Silent => silent;

    public void Play(string name, float delay = 0f, float volume = 1f, float pitch = 0f)
    {
        if (EffectsMuted) return;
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
        if (pending.Count == 0) return;
        var due = pending.Where(p => p.Due <= now).OrderBy(p => p.Due).ThenBy(p => p.Order).ToList();
        if (due.Count == 0) return;
        pending.RemoveAll(p => p.Due <= now);
        foreach (var p in due)
            if (!EffectsMuted) PlayNow(p.Name, p.Volume, p.Pitch);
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
            output.Play(name, DeviceVolume(volume), DevicePitch(pitch));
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

    public void Load(string name, byte[] pcm, int sampleRate) =>
        effects[name] = new SoundEffect(pcm, sampleRate, AudioChannels.Mono);

    public void Play(string name, float volume, float pitch)
    {
        if (effects.TryGetValue(name, out var effect)) effect.Play(volume, pitch, 0f);
    }

    public void Dispose()
    {
        foreach (var e in effects.Values) e.Dispose();
        effects.Clear();
    }
}
