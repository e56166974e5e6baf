namespace Lapyard.Desktop.Services;

/// <summary>
/// The game's music: a bright eight-bar loop in the effects' own voices (a triangle bass, soft
/// square chords, a triangle lead and a noise hat), written as notes and rendered at start-up like
/// the effects, so nothing recorded ships. Every note ends inside the loop, and the loop's length
/// is exactly its bars, so it repeats without a seam.
/// </summary>
public static class MusicRecipe
{
    public const float Bpm = 112f;
    public const int Bars = 8;
    public const int BeatsPerBar = 4;
    public static float Beat => 60f / Bpm;
    public static float Length => Bars * BeatsPerBar * Beat;

    // I–vi–IV–V in C, twice; each chord's root for the bass and its three notes for the pads.
    static readonly int[][] Chords = [[0, 4, 7], [-3, 0, 4], [-7, -3, 0], [-5, -1, 2]];
    // The lead: eight notes a bar in scale steps above middle C (−99 rests), the second half answering the first.
    static readonly int[] Lead =
    [
        12, -99, 7, 9, 12, -99, 14, 12,   9, -99, 7, 4, 7, -99, -99, -99,
        5, -99, 9, 12, 14, -99, 12, 9,    7, -99, 11, 14, 12, -99, -99, -99,
        12, -99, 7, 9, 12, -99, 16, 14,   9, -99, 12, 16, 14, -99, 12, -99,
        5, -99, 9, 12, 14, 12, 11, 9,     7, -99, 11, 14, 12, -99, -99, -99,
    ];

    static float Hz(int semitonesFromMiddleC) => 261.63f * MathF.Pow(2f, semitonesFromMiddleC / 12f);

    public static Voice[] Voices()
    {
        var v = new List<Voice>();
        float beat = Beat;
        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Chords[bar % Chords.Length];
            float at = bar * BeatsPerBar * beat;
            for (int b = 0; b < BeatsPerBar; b++)
            {
                float t = at + b * beat;
                // Bass on every beat, the octave on the off-beats.
                v.Add(new(Wave.Triangle, Hz(chord[0] - 24 + (b % 2) * 12), Hz(chord[0] - 24 + (b % 2) * 12), t, beat * 0.9f, 0.55f, Release: 0.08f));
                // Chord stabs on the off-beat eighths.
                foreach (var n in chord) v.Add(new(Wave.Square, Hz(n), Hz(n), t + beat / 2, beat * 0.4f, 0.06f, Attack: 0.01f, Release: 0.1f));
                // A hat on every eighth, louder on the off-beat.
                v.Add(new(Wave.Noise, 0, 0, t, 0.03f, 0.04f, Release: 0.025f));
                v.Add(new(Wave.Noise, 0, 0, t + beat / 2, 0.04f, 0.07f, Release: 0.03f));
            }
            for (int e = 0; e < 8; e++)
            {
                int note = Lead[bar * 8 + e];
                if (note == -99) continue;
                v.Add(new(Wave.Triangle, Hz(note), Hz(note), at + e * beat / 2, beat * 0.45f, 0.35f, Attack: 0.01f, Release: 0.12f));
            }
        }
        // A silent voice as long as the loop, so the rendered sound is exactly the loop's length.
        v.Add(new(Wave.Sine, 0, 0, 0, Length, 0f, Attack: 0, Release: 0));
        return v.ToArray();
    }
}
