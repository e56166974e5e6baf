/*
 * Checks the way from window input to the game: fitting the 9:16 view into the window, turning
 * mouse samples into pointer calls, routing those calls to the game or an overlay, and translating
 * keys. The mouse tests record the calls as text and compare them in order, while the router test
 * steps a game host before reading its pointer. The mouse translator, router and keyboard remember
 * earlier input, so the sequence of calls within a test matters.
 */
using System.Numerics;
using Lapyard.Desktop.Input;
using Lapyard.Desktop.Rendering;
using Lapyard.Platform.Input;
using Microsoft.Xna.Framework.Input;

namespace Lapyard.Tests.desktop;

public sealed class InputMappingTests
{
    /// <summary>
    /// Notes each call as a line of text, so one list comparison checks kind, place and order
    /// together. Scroll keeps only the notches, not the position.
    /// </summary>
    sealed class Recorder : IPointerSink
    {
        public readonly List<string> Events = new();
        public void Move(Vector2 p) => Events.Add($"move {p.X:0},{p.Y:0}");
        public void Down(Vector2 p) => Events.Add($"down {p.X:0},{p.Y:0}");
        public void Up(Vector2 p) => Events.Add($"up {p.X:0},{p.Y:0}");
        public void Scroll(Vector2 p, float n) => Events.Add($"scroll {n:0.##}");
    }

    [Theory]
    // window size → view rectangle: bars at the sides of a wide window, above and below a tall one
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1000, 960, 230, 0, 540, 960)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    public void TheViewIsTheLargestCentredNineBySixteenRectangle(int w, int h, float x, float y, float vw, float vh)
    {
        // In a 1000 × 960 window the height is the limit: 960 × 9 / 16 = 540 wide, and the
        // remaining 460 is split into bars of 230.
        var box = Letterbox.Fit(w, h);
        Assert.Equal((x, y), (box.X, box.Y));
        Assert.Equal(vw, box.Width, 3);
        Assert.Equal(vh, box.Height, 3);
    }

    [Fact]
    public void WindowAndCanvasPixelsMapBothWays()
    {
        var box = Letterbox.Fit(1000, 960);
        Assert.Equal(new Vector2(0, 0), box.WindowToCanvas(new Vector2(230, 0)));
        // The canvas is 1080 × 1920, so the scale here is 2: (770 − 230) × 2 = 1080.
        Assert.Equal(new Vector2(1080, 1920), box.WindowToCanvas(new Vector2(770, 960)));
        var p = new Vector2(333, 1234);
        // The round trip runs through float arithmetic, so it is held to a tolerance and not to
        // equality.
        Assert.True(Vector2.Distance(p, box.WindowToCanvas(box.CanvasToWindow(p))) < 1e-3f);
    }

    [Fact]
    public void APressInsideIsReportedInCanvasPixelsAndReleasedWhereverItEnds()
    {
        var box = Letterbox.Fit(1000, 960);
        var mouse = new MouseTranslator();
        var sink = new Recorder();
        mouse.Sample(new Vector2(500, 480), false, 0, box, sink);
        mouse.Sample(new Vector2(500, 480), true, 0, box, sink);
        mouse.Sample(new Vector2(10, 480), true, 0, box, sink);   // dragged out over the bar
        mouse.Sample(new Vector2(10, 480), false, 0, box, sink);
        // (500 − 230) × 2 = 540, and over the bar (10 − 230) × 2 = −440: positions outside the
        // view are not clamped. A sample at an unchanged place adds no move.
        Assert.Equal(["move 540,960", "down 540,960", "move -440,960", "up -440,960"], sink.Events);
    }

    [Fact]
    public void APressOnTheBarsIsIgnoredWithItsRelease()
    {
        var box = Letterbox.Fit(1000, 960);
        var mouse = new MouseTranslator();
        var sink = new Recorder();
        mouse.Sample(new Vector2(10, 10), true, 0, box, sink);
        // The button is still held from the bar, so entering the view must not count as a new
        // press.
        mouse.Sample(new Vector2(500, 480), true, 0, box, sink);
        mouse.Sample(new Vector2(500, 480), false, 0, box, sink);
        Assert.DoesNotContain(sink.Events, e => e.StartsWith("down") || e.StartsWith("up"));
    }

    [Fact]
    public void WheelTurnsAreNotchesAndLosingFocusEndsAPress()
    {
        var box = Letterbox.Fit(540, 960);
        var mouse = new MouseTranslator();
        var sink = new Recorder();
        mouse.Sample(new Vector2(100, 100), false, 0, box, sink);
        // A wheel value of −240 comes out as −2, so 120 units make one notch.
        mouse.Sample(new Vector2(100, 100), true, -240, box, sink);
        mouse.Release(box, sink);
        // The press has already ended, so a second Release must not add another up.
        mouse.Release(box, sink);
        Assert.Equal(["move 200,200", "down 200,200", "scroll -2", "up 200,200"], sink.Events);
    }
}

public sealed class PointerRouterTests
{
    [Fact]
    public void TheOverlayTakesInputWhileShowingButAPressStartedInTheGameEndsThere()
    {
        var host = Lapyard.Tests.platform.TestGame.Start(_ => { });
        bool showing = false;
        var overlay = new List<(Vector2, bool)>();
        var router = new PointerRouter(host.World, () => showing, (p, pressed) => overlay.Add((p, pressed)));

        router.Down(new Vector2(10, 10));
        host.Step();
        showing = true;                      // an ad opens mid-drag
        router.Up(new Vector2(20, 20));
        host.Step();
        // The release went to the game although the overlay was showing, because the press began
        // there. Otherwise the game's pointer would stay down.
        Assert.False(host.World.Pointer.IsPressed);
        Assert.Empty(overlay);

        router.Down(new Vector2(30, 30));
        router.Scroll(new Vector2(30, 30), 1);
        router.Up(new Vector2(30, 30));
        host.Step();
        // The scroll between press and release leaves no entry in the overlay's list.
        Assert.Equal([(new Vector2(30, 30), true), (new Vector2(30, 30), false)], overlay);
        Assert.False(host.World.Pointer.IsPressed);
    }

    [Theory]
    [InlineData(Keys.A, Key.A)]
    [InlineData(Keys.Z, Key.Z)]
    [InlineData(Keys.D7, Key.D7)]
    [InlineData(Keys.NumPad7, Key.D7)]
    [InlineData(Keys.Space, Key.Space)]
    [InlineData(Keys.Enter, Key.Enter)]
    [InlineData(Keys.Escape, Key.Escape)]
    [InlineData(Keys.Left, Key.Left)]
    [InlineData(Keys.Down, Key.Down)]
    public void SampledKeysReachTheGameAsItsOwnKeys(Keys device, Key key)
    {
        var keyboard = new DesktopKeyboard();
        keyboard.Sample(new KeyboardState(device), blocked: false);
        Assert.True(keyboard.IsDown(key) && keyboard.WasPressed(key));
        // Exactly one game key may be down, so a mapping that also set another key would fail
        // here.
        Assert.Single(Enum.GetValues<Key>(), k => keyboard.IsDown(k));
        keyboard.Sample(new KeyboardState(), blocked: false);
        Assert.True(!keyboard.IsDown(key) && keyboard.WasReleased(key));
    }

    [Fact]
    public void AKeyHeldWhileInputIsBlockedStaysUpForTheGameUntilLetGo()
    {
        var keyboard = new DesktopKeyboard();
        var escape = new KeyboardState(Keys.Escape);
        keyboard.Sample(escape, blocked: true); // the press that closes the ad overlay
        Assert.False(keyboard.IsDown(Key.Escape));
        // Unblocking alone must not turn the held key into a press, or the Escape that closed the
        // overlay would act in the game as well.
        keyboard.Sample(escape, blocked: false);
        Assert.False(keyboard.IsDown(Key.Escape) || keyboard.WasPressed(Key.Escape));
        // Sampling the key as up while unblocked is what lets the next press count.
        keyboard.Sample(new KeyboardState(), blocked: false);
        keyboard.Sample(escape, blocked: false);
        Assert.True(keyboard.WasPressed(Key.Escape));
    }
}
