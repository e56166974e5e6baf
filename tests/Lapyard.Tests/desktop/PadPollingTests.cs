using Lapyard.Desktop.Input;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Lapyard.Tests.desktop;

/// <summary>The window's pad polling: pads plugged in and pulled out while playing, the pad in use, and a blocked game.</summary>
public class PadPollingTests
{
    static DesktopPads.Reading Pad(string name, params Buttons[] held) => new(true, name, new GamePadState(Vector2.Zero, Vector2.Zero, 0, 0, held));

    [Fact]
    public void PadsComeAndGoWhilePlaying()
    {
        var devices = new DesktopPads.Reading[4];
        var log = new CapturingLog();
        var polling = new DesktopPads(log, i => devices[i]);
        var pads = new PadFeed();
        bool Frame(bool blocked = false)
        {
            bool b = polling.Sample(pads, blocked);
            pads.BeginFrame();
            return b;
        }

        devices[0] = Pad("Xbox Wireless Controller", Buttons.A);
        Assert.False(Frame());
        Assert.True(pads.WasPressed(PadButton.A));
        Assert.Equal(PadStyle.Xbox, pads.Style);

        // A second pad plugged in and pressed takes over; its B is reported for the overlay too.
        devices[1] = Pad("DualSense Wireless Controller", Buttons.B);
        Assert.True(Frame());
        Assert.Equal((PadStyle.PlayStation, true, false), (pads.Style, pads.IsDown(PadButton.B), pads.IsDown(PadButton.A)));

        // Pulled out with B held: B is let go, and the first pad's A, still held, is not pressed again.
        devices[1] = default;
        Assert.False(Frame());
        Assert.True(pads.WasReleased(PadButton.B));
        Assert.False(pads.IsDown(PadButton.A));
        Assert.Contains(log.Lines, l => l.Text.Contains("Game pad removed: DualSense"));

        // While the game is blocked nothing is held; B still closes the overlay.
        devices[0] = Pad("Xbox Wireless Controller", Buttons.A, Buttons.B, Buttons.DPadUp);
        Assert.True(Frame(blocked: true));
        Assert.False(pads.IsDown(PadButton.DPadUp));
        Assert.Equal(1, pads.ConnectedCount);
    }
}
