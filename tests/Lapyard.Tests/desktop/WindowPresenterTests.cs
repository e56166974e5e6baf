using Lapyard.Desktop.Rendering;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Lapyard.Tests.desktop;

/// <summary>
/// How a drawn frame reaches the window: what is drawn and what is copied, frame by frame, with a
/// window and a framework that only record what they are asked (no GL).
/// </summary>
public sealed class WindowPresenterTests
{
    static readonly XnaRectangle Window = new(0, 0, 540, 960);
    static readonly KeptLayer.Frame Plain = new(540, 960, XnaColor.Black, new Letterbox(0, 0, 540, 960), 1);

    sealed class Surface : IWindowSurface
    {
        public int Age;
        public readonly List<XnaRectangle> Copies = new();
        public int BackBufferAgeNow() => Age;
        public bool CopyToWindow(int x, int y, int width, int rectHeight, int height)
        {
            Copies.Add(new XnaRectangle(x, y, width, rectHeight));
            return true;
        }
    }

    sealed class Host : IPresentHost
    {
        public (int Width, int Height) BackBuffer => (540, 960);
        public bool WaitsToFree { get; set; }
        public int Resets;
        public void ResetCounts() => Resets++;
        public long WindowChanges { get; set; }
        public double Seconds { get; set; }
    }

    /// <summary>A frame with a still ground and a car at <paramref name="carX"/>: what is drawn (null: the whole window), and whether the presenter put it on the window itself.</summary>
    static (List<XnaRectangle>? Drawn, bool Presented) Frame(WindowPresenter presenter, FrameDamage damage, float carX)
    {
        List<Quad> quads =
        [
            new(null!, XnaVector2.Zero, new XnaRectangle(0, 0, 540, 960), XnaColor.Gray, 0f, XnaVector2.Zero, XnaVector2.One, SpriteEffects.None, false, Window),
            new(null!, new XnaVector2(carX, 500), new XnaRectangle(0, 0, 30, 30), XnaColor.Red, 0f, XnaVector2.Zero, XnaVector2.One, SpriteEffects.None, false, Window),
        ];
        damage.Measure(quads);
        damage.Track(quads, Plain, false);
        var rects = new List<XnaRectangle>();
        bool part = presenter.Plan(damage, rects);
        return (part ? rects : null, presenter.Present());
    }

    [Fact]
    public void WithoutASwapOnlyWhatChangedIsDrawnAndCopiedAndTheWholeAfterAnythingThatMaySpoilIt()
    {
        var (surface, host, damage) = (new Surface(), new Host(), new FrameDamage());
        var presenter = new WindowPresenter(PresentMode.CopySubBuffer, surface, host);
        XnaRectangle whole = new(0, 0, 540, 960);

        // The first frames go through the framework's swap, drawn whole.
        for (int f = 0; f < WindowPresenter.FirstFramesSwapped; f++)
            Assert.Equal((null, false), Frame(presenter, damage, 100 + f));
        Assert.Empty(surface.Copies);

        // After the framework's swaps the back buffer is not trusted: drawn whole, copied whole.
        var (drawn, presented) = Frame(presenter, damage, 120);
        Assert.True(drawn == null && presented);
        Assert.Equal([whole], surface.Copies);

        surface.Copies.Clear();
        (drawn, presented) = Frame(presenter, damage, 140);
        Assert.True(presented);
        Assert.NotNull(drawn);
        Assert.NotEmpty(drawn);
        Assert.Equal(drawn, surface.Copies);
        Assert.All(drawn, r => Assert.True(r.Width * r.Height < 540 * 960 / 10));

        surface.Copies.Clear();
        (drawn, presented) = Frame(presenter, damage, 140);
        Assert.True(presented && drawn is { Count: 0 });
        Assert.Empty(surface.Copies);

        // The window was uncovered, moved or the like: this frame's picture goes over whole.
        host.WindowChanges++;
        (drawn, presented) = Frame(presenter, damage, 160);
        Assert.True(presented && drawn is { Count: > 0 });
        Assert.Equal([whole], surface.Copies);

        surface.Copies.Clear();
        host.Seconds += WindowPresenter.WholeCopyEvery;
        Frame(presenter, damage, 160);
        Assert.Equal([whole], surface.Copies);

        // A frame while the framework waits to free GL objects is swapped its way, and the next drawn whole.
        surface.Copies.Clear();
        host.WaitsToFree = true;
        Assert.False(Frame(presenter, damage, 180).Presented);
        host.WaitsToFree = false;
        (drawn, presented) = Frame(presenter, damage, 200);
        Assert.True(drawn == null && presented);
        Assert.Equal([whole], surface.Copies);
        Assert.Equal(6, host.Resets);
    }

    [Fact]
    public void WithTheBackBuffersAgeTheChangesOfThatManyFramesAreDrawnAndTheFrameworkSwaps()
    {
        var (surface, host, damage) = (new Surface(), new Host(), new FrameDamage());
        var presenter = new WindowPresenter(PresentMode.BufferAge, surface, host);
        surface.Age = 0;
        Assert.Equal((null, false), Frame(presenter, damage, 100));
        surface.Age = 1;
        Frame(presenter, damage, 100);
        var (one, swappedOne) = Frame(presenter, damage, 200);
        surface.Age = 2;
        var (two, swappedTwo) = Frame(presenter, damage, 300);
        Assert.False(swappedOne || swappedTwo);
        Assert.True(one != null && two != null);
        // Two frames old, the back buffer shows the car where it stood before the last two moves (100):
        // that place must be drawn again too, not only the last move's two places.
        Assert.Contains(two, r => r.Contains(115, 515));
        Assert.Contains(two, r => r.Contains(215, 515));
        Assert.Contains(two, r => r.Contains(315, 515));
        Assert.DoesNotContain(one, r => r.Contains(315, 515));
        Assert.Empty(surface.Copies);
        Assert.Equal(0, host.Resets);
    }

    [Fact]
    public void TheFrameworksSwapDrawsEverythingEveryFrame()
    {
        var presenter = new WindowPresenter(PresentMode.Swap, null, new Host());
        var damage = new FrameDamage();
        Frame(presenter, damage, 100);
        Assert.Equal((null, false), Frame(presenter, damage, 100));
    }
}
