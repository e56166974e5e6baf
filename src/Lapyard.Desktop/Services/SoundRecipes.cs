namespace Lapyard.Desktop.Services;

public enum Wave { Sine, Triangle, Square, Saw, Noise }

/// <summary>
/// One voice of a sound: a wave whose frequency glides from <see cref="From"/> to <see cref="To"/> Hz,
/// starting <see cref="Start"/> seconds in, lasting <see cref="Length"/> seconds, shaped by a linear
/// attack and release.
/// </summary>
public readonly record struct Voice(Wave Wave, float From, float To, float Start, float Length, float Gain, float Attack = 0.005f, float Release = 0.05f);

/// <summary>
/// The game's sound effects, made from a few voices each instead of recorded files: short, soft and
/// identical on every run (the noise comes from a fixed-seed generator).
/// </summary>
public static class SoundRecipes
{
    public const int SampleRate = 22050;

    /// <summary>The loudest a mixed sound may get, as a fraction of full scale.</summary>
    public const float Ceiling = 0.5f;

    public static readonly IReadOnlyDictionary<string, Voice[]> All = new Dictionary<string, Voice[]>
    {
        ["sfx_button"] = [new(Wave.Sine, 880, 660, 0, 0.06f, 0.8f, Release: 0.04f)],
        // The challenge panel's open and close.
        ["ButtonPress"] = [new(Wave.Sine, 660, 880, 0, 0.06f, 0.8f, Release: 0.04f)],
        ["sfx_cancel"] = [new(Wave.Square, 440, 220, 0, 0.18f, 0.35f), new(Wave.Sine, 220, 180, 0.02f, 0.16f, 0.5f)],
        ["sfx_purchase"] = [new(Wave.Square, 988, 988, 0, 0.08f, 0.3f, Release: 0.02f), new(Wave.Square, 1319, 1319, 0.08f, 0.26f, 0.3f, Release: 0.2f)],
        ["sfx_merge"] = [new(Wave.Triangle, 300, 900, 0, 0.18f, 0.7f), new(Wave.Sine, 1200, 1200, 0.16f, 0.2f, 0.4f, Release: 0.16f)],
        ["sfx_open_gift"] =
        [
            new(Wave.Triangle, 523, 523, 0.00f, 0.09f, 0.6f), new(Wave.Triangle, 659, 659, 0.07f, 0.09f, 0.6f),
            new(Wave.Triangle, 784, 784, 0.14f, 0.09f, 0.6f), new(Wave.Triangle, 1047, 1047, 0.21f, 0.22f, 0.6f, Release: 0.18f),
            new(Wave.Noise, 0, 0, 0.21f, 0.12f, 0.08f, Release: 0.1f),
        ],
        ["sfx_unlock"] = [new(Wave.Sine, 660, 660, 0, 0.28f, 0.7f, Release: 0.22f), new(Wave.Sine, 990, 990, 0.14f, 0.4f, 0.6f, Release: 0.34f)],
        ["sfx_hyper"] = [new(Wave.Saw, 200, 1200, 0, 0.6f, 0.25f, Attack: 0.05f, Release: 0.2f), new(Wave.Noise, 0, 0, 0, 0.6f, 0.05f, Attack: 0.1f, Release: 0.3f)],
        ["sfx_finish"] = [new(Wave.Triangle, 784, 784, 0, 0.1f, 0.6f, Release: 0.03f), new(Wave.Triangle, 1047, 1047, 0.1f, 0.3f, 0.6f, Release: 0.25f)],
        ["sfx_speed_up"] = [new(Wave.Square, 400, 1400, 0, 0.25f, 0.25f, Release: 0.1f)],
        ["sfx_race_start"] = [new(Wave.Saw, 90, 160, 0, 0.4f, 0.35f, Attack: 0.02f, Release: 0.15f), new(Wave.Noise, 0, 0, 0, 0.15f, 0.12f, Release: 0.1f)],
        ["sfx_idle_earnings"] = [new(Wave.Sine, 1568, 1568, 0, 0.12f, 0.6f, Release: 0.1f), new(Wave.Sine, 2093, 2093, 0.03f, 0.1f, 0.25f, Release: 0.08f)],
    };

    /// <summary>Mixes a recipe into signed 16-bit little-endian mono PCM at <see cref="SampleRate"/>.</summary>
    public static byte[] Render(IReadOnlyList<Voice> voices)
    {
        var seconds = voices.Count == 0 ? 0f : voices.Max(v => v.Start + v.Length);
        var mix = new float[(int)MathF.Ceiling(seconds * SampleRate)];
        uint noise = 0x9E3779B9u;
        foreach (var v in voices)
        {
            var first = (int)(v.Start * SampleRate);
            var count = Math.Min(mix.Length - first, (int)(v.Length * SampleRate));
            double phase = 0;
            for (int i = 0; i < count; i++)
            {
                var t = (float)i / SampleRate;
                var freq = v.From + (v.To - v.From) * (t / v.Length);
                phase += freq / SampleRate;
                phase -= Math.Floor(phase);
                float sample;
                if (v.Wave == Wave.Noise)
                {
                    noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
                    sample = noise / (float)uint.MaxValue * 2f - 1f;
                }
                else sample = Shape(v.Wave, (float)phase);
                mix[first + i] += sample * v.Gain * Envelope(v, t);
            }
        }

        var peak = 0f;
        foreach (var s in mix) peak = MathF.Max(peak, MathF.Abs(s));
        var scale = peak > Ceiling ? Ceiling / peak : 1f;
        var pcm = new byte[mix.Length * 2];
        for (int i = 0; i < mix.Length; i++)
        {
            var value = (short)Math.Clamp(MathF.Round(mix[i] * scale * short.MaxValue), short.MinValue, short.MaxValue);
            pcm[2 * i] = (byte)value;
            pcm[2 * i + 1] = (byte)(value >> 8);
        }
        return pcm;
    }

    static float Shape(Wave wave, float phase) => wave switch
    {
        Wave.Sine => MathF.Sin(phase * MathF.Tau),
        Wave.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Wave.Square => phase < 0.5f ? 1f : -1f,
        _ => 2f * phase - 1f,
    };

    static float Envelope(Voice v, float t)
    {
        var attack = v.Attack > 0 ? MathF.Min(1f, t / v.Attack) : 1f;
        var left = v.Length - t;
        var release = v.Release > 0 ? MathF.Min(1f, left / v.Release) : 1f;
        return MathF.Max(0f, MathF.Min(attack, release));
    }
}
