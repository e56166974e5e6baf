/*
 * Feeds DrawPacer.ShouldDraw hand-made times in seconds and counts or checks its answers, so
 * neither a window nor a real clock is involved. A pacer carries state from one call to the next,
 * so within a test the order and spacing of the calls decide the results.
 */
using Lapyard.Desktop.Hosting;

namespace Lapyard.Tests.desktop;

public sealed class DrawPacerTests
{
    /// <summary>Frames drawn out of a second of 60 Hz frames, the window state given per frame.</summary>
    static int DrawnInASecond(DrawPacer pacer, bool focused, bool minimised, double start = 0)
    {
        int drawn = 0;
        for (int i = 0; i < 60; i++)
            if (pacer.ShouldDraw(focused, minimised, start + i / 60.0)) drawn++;
        return drawn;
    }

    [Theory]
    [InlineData(true, false, 60)]
    [InlineData(false, false, DrawPacer.UnfocusedRate)]
    [InlineData(false, true, 0)]
    [InlineData(true, true, 0)]
    public void EachWindowStateDrawsItsShare(bool focused, bool minimised, int expected) =>
        Assert.Equal(expected, DrawnInASecond(new DrawPacer(), focused, minimised));

    [Fact]
    public void FramesArrivingUnevenlyStillDrawTheUnfocusedRate()
    {
        var pacer = new DrawPacer();
        var jitter = new Random(3);
        int drawn = 0;
        // 600 frames at 60 Hz cover ten seconds. Each time shifts by at most 2 ms (0.5 × 0.004 s),
        // well under the 16.7 ms between frames, so the times still rise.
        for (int i = 0; i < 600; i++)
            if (pacer.ShouldDraw(false, false, i / 60.0 + (jitter.NextDouble() - 0.5) * 0.004)) drawn++;
        // Jitter may cost up to five draws in the ten seconds, but must never gain one.
        Assert.InRange(drawn, DrawPacer.UnfocusedRate * 10 - 5, DrawPacer.UnfocusedRate * 10);
    }

    [Fact]
    public void RegainingFocusDrawsTheVeryNextFrame()
    {
        var pacer = new DrawPacer();
        Assert.True(pacer.ShouldDraw(false, false, 10.0));
        // Only 20 ms after a drawn frame, so the unfocused rate holds this one back.
        Assert.False(pacer.ShouldDraw(false, false, 10.02));
        Assert.True(pacer.ShouldDraw(true, false, 10.03));
        Assert.True(pacer.ShouldDraw(true, false, 10.05));
        // Restored from minimised while unfocused: the first frame draws at once.
        Assert.False(pacer.ShouldDraw(false, true, 20.0));
        Assert.True(pacer.ShouldDraw(false, false, 20.02));
    }
}
