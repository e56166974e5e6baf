/*
 * Checks the text form of a saved window placement, and that WindowPlacer puts a window back where
 * it stood. FakeWindowManager plays the system: it carries out move requests by one of three
 * readings and may reveal its frame edges late. Start plays one run, with Restore first and then
 * Frame and Step in turn until the placer settles, and returns the placement to save. That
 * placement holds the corner of the frame but the size of the drawing area, and the tests feed it
 * into the next start.
 */
using Lapyard.Desktop.Hosting;

namespace Lapyard.Tests.desktop;

public class WindowPlacementTests
{
    [Fact]
    public void APlacementReadsBackAsItWasWritten()
    {
        // X may be negative, as on a screen left of the main one, so the sign has to survive the
        // round trip.
        var p = new WindowPlacement(-1200, 40, 720, 1280, true);
        Assert.Equal(p, WindowPlacement.Parse(p.Format()));
    }

    /// <summary>
    /// After the missing, empty and short texts, four rows spoil one field each: a last field of 2,
    /// a width of 50, a height of 99999 and an X of 99999999. Parse must answer null for them, not
    /// throw.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("10,20,540")]
    [InlineData("10,20,540,960,2")]
    [InlineData("10,20,50,960,0")]
    [InlineData("10,20,540,99999,0")]
    [InlineData("99999999,20,540,960,0")]
    [InlineData("a,b,c,d,e")]
    public void ADamagedOrImplausibleEntryIsIgnored(string? text) => Assert.Null(WindowPlacement.Parse(text));
}

/// <summary>
/// The window's place across starts, with stand-ins for how systems read a move request: Windows
/// positions the drawing area; an X11 window manager may put its frame's corner at the requested
/// point when the window first shows, and the drawing area on later moves; some always the frame.
/// </summary>
public class WindowPlacerTests
{
    public enum Reads { Client, FrameThenClient, Frame }

    sealed class FakeWindowManager(Reads reads, ScreenBox screen, FrameEdges edges, int edgesAfter) : IWindowFrame
    {
        int requests, frames;
        public (int X, int Y) ClientPosition { get; private set; } = (screen.X + 100, screen.Y + 100);
        public (int Width, int Height) ClientSize { get; private set; } = (540, 960);
        public void Resize(int width, int height) => ClientSize = (width, height);
        /// <summary>
        /// Reads as no edges until edgesAfter frames have run, while RequestPosition uses the real
        /// edges from the start. The placer can therefore find the window shifted before it can
        /// learn by how much the frame is to blame.
        /// </summary>
        public FrameEdges Edges => frames >= edgesAfter ? edges : default;
        public ScreenBox? UsableBounds => screen;

        public void RequestPosition(int x, int y)
        {
            // Tested before requests is raised, so under FrameThenClient only the first request
            // places the frame's corner, and later ones place the drawing area.
            bool frame = reads == Reads.Frame || (reads == Reads.FrameThenClient && requests == 0);
            requests++;
            ClientPosition = frame ? (x + edges.Left, y + edges.Top) : (x, y);
        }

        public void Frame() => frames++;
    }

    static readonly FrameEdges Openbox = new(20, 1, 5, 1);
    static readonly ScreenBox Screen = new(0, 0, 1280, 1024);

    /// <summary>One start: restore what was kept, run the first frames, keep the place as a quit does.</summary>
    static WindowPlacement Start(Reads reads, WindowPlacement kept, int edgesAfter, ScreenBox screen)
    {
        var wm = new FakeWindowManager(reads, screen, Openbox, edgesAfter);
        var placer = new WindowPlacer(wm);
        placer.Restore(kept);
        // The cap of 200 makes a placer that never settles fail the assertion below instead of
        // hanging the test. Frame runs before Step, so with edgesAfter at 5 the fifth Step is the
        // first to see the edges.
        for (int i = 0; i < 200 && !placer.Settled; i++)
        {
            wm.Frame();
            placer.Step();
        }
        Assert.True(placer.Settled);
        var frame = WindowPlacer.FramePlace(wm.ClientPosition, wm.Edges);
        var size = wm.ClientSize;
        // The whole frame is on the screen.
        Assert.InRange(frame.X, screen.X, screen.Right - (size.Width + Openbox.Left + Openbox.Right));
        Assert.InRange(frame.Y, screen.Y, screen.Bottom - (size.Height + Openbox.Top + Openbox.Bottom));
        return new WindowPlacement(frame.X, frame.Y, size.Width, size.Height, false);
    }

    [Theory]
    [InlineData(Reads.Client, 0)]
    [InlineData(Reads.Client, 5)]
    [InlineData(Reads.FrameThenClient, 0)]
    [InlineData(Reads.FrameThenClient, 5)]
    [InlineData(Reads.Frame, 5)]
    public void TheWindowStandsStillAcrossStarts(Reads reads, int edgesAfter)
    {
        var kept = new WindowPlacement(300, 30, 540, 960, false);
        // Each start begins from what the last one saved, so a window that crept by a frame edge
        // per start would fail here.
        for (int start = 0; start < 3; start++)
        {
            var next = Start(reads, kept, edgesAfter, Screen);
            Assert.Equal(kept, next);
            kept = next;
        }
    }

    [Theory]
    [InlineData(Reads.Client, 1000, 600)]
    [InlineData(Reads.FrameThenClient, 1000, 600)]
    [InlineData(Reads.FrameThenClient, -700, -300)]
    [InlineData(Reads.Frame, 5000, 40)]
    [InlineData(Reads.FrameThenClient, 300, 1010)]
    public void AWindowKeptPartlyOffItsScreenOpensWhollyOnIt(Reads reads, int x, int y)
    {
        // Start itself asserts that the whole frame is on the screen, even for an X of 5000 on a
        // screen 1280 wide.
        var opened = Start(reads, new WindowPlacement(x, y, 540, 960, false), 5, Screen);
        // And it stays there on the next start.
        Assert.Equal(opened, Start(reads, opened, 5, Screen));
    }

    [Fact]
    public void AWindowTallerThanItsScreenShrinksToFitKeepingItsShape()
    {
        var small = new ScreenBox(0, 0, 1024, 768);
        var opened = Start(Reads.FrameThenClient, new WindowPlacement(200, 0, 540, 960, false), 5, small);
        Assert.True(opened.Height + Openbox.Top + Openbox.Bottom <= 768);
        // A width of 540 would fit the 1024 available, so it shrinks only to keep the shape. Two
        // decimals leave room for rounding to whole pixels.
        Assert.Equal(540.0 / 960.0, (double)opened.Width / opened.Height, 2);
    }
}
