/*
 * Calls AwayPause.Update once per simulated frame with the window's minimised flag, while a list
 * records each pause (true) and resume (false) it announces. Update's result says whether the game
 * may run that frame.
 */
using Lapyard.Desktop.Services;

namespace Lapyard.Tests.desktop;

public sealed class AwayPauseTests
{
    [Fact]
    public void AVideoPausesTheGameOnceAndResumesItWhenClosedAndNoFrameRunsBetween()
    {
        var overlay = new AdOverlay();
        var pause = new AwayPause(overlay);
        var told = new List<bool>();
        Assert.True(pause.Update(false, told.Add));
        overlay.Show(5f, _ => { });
        Assert.False(pause.Update(false, told.Add));
        Assert.False(pause.Update(true, told.Add));  // minimised during the video: still one pause
        Assert.False(pause.Update(false, told.Add));
        overlay.Close();
        Assert.True(pause.Update(false, told.Add));
        // Five updates leave two entries: only a change is announced, so minimising during the
        // video adds nothing.
        Assert.Equal([true, false], told);
    }

    [Fact]
    public void AMinimisedWindowPausesTheGameUntilItIsBack()
    {
        var overlay = new AdOverlay();
        var pause = new AwayPause(overlay);
        var told = new List<bool>();
        Assert.False(pause.Update(true, told.Add));
        Assert.False(pause.Update(true, told.Add));
        Assert.True(pause.Paused);
        Assert.True(pause.Update(false, told.Add));
        Assert.Equal([true, false], told);
    }
}
