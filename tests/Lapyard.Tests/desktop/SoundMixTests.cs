/*
 * Runs SynthSound against an output that records calls instead of making sound, and checks the
 * levels of music and effects. A test sets volumes and window state, then calls Update, which
 * passes the music level to SetLoop; effects go to the output from Play. Both tests ask for the
 * music to be mixed at once and expect it on the first Update.
 */
using Lapyard.Desktop.Services;
using Lapyard.Platform.Hosting;

namespace Lapyard.Tests.desktop;

/// <summary>The music loop and the effects: their own volumes, and silence while the window is minimised or, by choice, in the background.</summary>
public class SoundMixTests
{
    sealed class Output : ISoundOutput
    {
        public readonly List<(string Name, float Volume)> Played = new();
        public readonly List<float> Loop = new();
        public int LoopLength;
        public void Load(string name, byte[] pcm, int sampleRate) { }
        public void Play(string name, float volume, float pitch) => Played.Add((name, volume));
        public void SetLoop(string name, byte[] pcm, int sampleRate, float volume)
        {
            // Two bytes make one sample, so this is the loop's length in samples, compared below
            // with seconds times sample rate.
            LoopLength = pcm.Length / 2;
            Loop.Add(volume);
        }
        public void Dispose() { }
    }

    [Theory]
    // focused, minimised, quiet option → music heard, effect heard
    [InlineData(true, false, true, true, true)]
    [InlineData(false, false, true, false, false)]
    [InlineData(false, false, false, true, true)]
    [InlineData(true, true, false, false, false)]
    [InlineData(false, true, false, false, false)]
    public void TheWindowDecidesWhatIsHeard(bool focused, bool minimised, bool quiet, bool musicHeard, bool effectHeard)
    {
        var output = new Output();
        var sound = new SynthSound(new CapturingLog(), output, mixMusicNow: true) { MusicVolume = 0.5f, EffectsVolume = 0.5f, QuietInBackground = quiet };
        sound.Update(0.016f);
        // SetWindow has not been called yet, so a new SynthSound must sound as if its window were
        // in front.
        Assert.Equal(0.5f * SynthSound.MusicMix, output.Loop.Last(), 3);
        sound.SetWindow(focused, minimised);
        sound.Update(0.016f);
        sound.Play("sfx_merge", volume: 0.8f);
        Assert.Equal(musicHeard, output.Loop.Last() > 0f);
        // The effect's own 0.8 times the effects volume 0.5 gives 0.4. A silenced effect must not
        // reach the output at all, not even at volume 0.
        Assert.Equal(effectHeard ? [("sfx_merge", 0.4f)] : Array.Empty<(string, float)>(), output.Played);

        // Back in front: the music goes on, and effects play again.
        sound.SetWindow(true, false);
        sound.Update(0.016f);
        Assert.Equal(0.5f * SynthSound.MusicMix, output.Loop.Last(), 3);
    }

    [Fact]
    public void TheMusicIsALoopOfWholeBarsAndSilentAtVolumeZero()
    {
        var output = new Output();
        var sound = new SynthSound(new CapturingLog(), output, mixMusicNow: true) { MusicVolume = 0f };
        sound.Update(0.016f);
        // Starting at volume 0 hands over no loop. Once a loop has been handed over, turning the
        // volume to 0 must send a level of 0, or the music would go on sounding.
        Assert.Empty(output.Loop);
        sound.MusicVolume = 1f;
        sound.Update(0.016f);
        Assert.Equal((int)MathF.Ceiling(MusicRecipe.Length * SoundRecipes.SampleRate), output.LoopLength);
        Assert.InRange(MusicRecipe.Length, 15f, 40f);
        sound.MusicVolume = 0f;
        sound.Update(0.016f);
        Assert.Equal(0f, output.Loop.Last());
    }
}
