/*
 * Checks that VideoPause.Update returns false while the overlay shows and calls back only when the
 * state changes: true on the first blocked update, nothing on the second, false once the overlay
 * has closed.
 */
using Lapyard.Desktop.Services;

namespace Lapyard.Tests.desktop;

public sealed class VideoPauseTests
{
    [Fact]
    public void AVideoPausesTheGameOnceAndResumesItWhenClosedAndNoFrameRunsBetween()
    {
        var overlay = new AdOverlay();
        var pause = new VideoPause(overlay);
        var told = new List<bool>();
        Assert.True(pause.Update(told.Add));
        overlay.Show(5f, _ => { });
        Assert.False(pause.Update(told.Add));
        Assert.False(pause.Update(told.Add));
        Assert.True(pause.Paused);
        overlay.Close();
        Assert.True(pause.Update(told.Add));
        Assert.False(pause.Paused);
        Assert.Equal([true, false], told);
    }
}
