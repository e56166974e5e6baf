using Lapyard.Desktop.Rendering;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Lapyard.Tests.desktop;

/// <summary>
/// Which quads of a frame may come from the kept texture: only what held still, never something a
/// moving quad drawn before it lies on, and without drawing the texture again every time a counter
/// ticks or a car passes. Driven the way the kept layer drives it, without a window (quads here have no texture).
/// </summary>
public sealed class StillQuadsTests
{
    static readonly XnaRectangle Window = new(0, 0, 540, 960);

    static Quad At(float x, float y, int size = 20, int picture = 0, XnaRectangle? clip = null) =>
        new(null!, new XnaVector2(x, y), new XnaRectangle(picture * size, 0, size, size), XnaColor.White, 0f, XnaVector2.Zero,
            XnaVector2.One, SpriteEffects.None, false, clip ?? Window);

    /// <summary>Plays frames 1..<paramref name="frames"/> of <paramref name="scene"/> and returns each frame's marks and the texture's redraws.</summary>
    static (List<byte[]> Marks, int Redraws) Play(int frames, Func<int, List<Quad>> scene)
    {
        var still = new StillQuads();
        var marks = new List<byte[]>();
        int redraws = 0;
        for (int f = 1; f <= frames; f++)
        {
            var quads = scene(f);
            int kept = still.Sort(quads, Window.Width, Window.Height);
            if (kept == 0) still.TextureDropped();
            else if (!still.SameAsTexture(quads, kept))
            {
                still.TextureDrawn(quads);
                redraws++;
            }
            marks.Add(still.Marks.ToArray());
        }
        return (marks, redraws);
    }

    [Fact]
    public void AQuadIsKeptOnceItHeldStillAndDrawnAgainTheFrameItMoves()
    {
        var (marks, redraws) = Play(300, f => [At(f < 200 ? 100 : 101, 100)]);
        Assert.Equal(StillQuads.Drawn, marks[StillQuads.StillFrames - 2][0]);
        Assert.Equal(StillQuads.Kept, marks[StillQuads.StillFrames - 1][0]);
        Assert.Equal(StillQuads.Kept, marks[198][0]);
        Assert.Equal(StillQuads.Drawn, marks[199][0]);
        Assert.Equal(1, redraws);
    }

    [Theory]
    [InlineData(true, StillQuads.Drawn)]
    [InlineData(false, StillQuads.Kept)]
    public void AStillQuadIsKeptOutOnlyByAMovingOneDrawnBeforeIt(bool moverFirst, byte still)
    {
        // The mover slides one pixel a frame across the still quad's place.
        var (marks, _) = Play(200, f =>
        {
            var mover = At(90 + f % 20, 95);
            var rest = At(100, 100);
            return moverFirst ? [mover, rest] : [rest, mover];
        });
        Assert.Equal(still, marks[199][moverFirst ? 1 : 0]);
        Assert.Equal(StillQuads.Drawn, marks[199][moverFirst ? 0 : 1]);
    }

    [Fact]
    public void AStillQuadAMoverPassedWaitsBeforeItIsKeptAgain()
    {
        // A car passes under a label (drawn before it) from frame 400 to 409, then is gone.
        var (marks, _) = Play(1500, f => f is >= 400 and < 410 ? [At(90 + f - 400, 100), At(100, 100)] : [At(100, 100)]);
        int label(int frame) => marks[frame - 1][^1];
        Assert.Equal(StillQuads.Kept, label(399));
        Assert.Equal(StillQuads.Drawn, label(400));
        Assert.Equal(StillQuads.Drawn, label(400 + StillQuads.FirstPause - 1));
        Assert.Equal(StillQuads.Kept, label(1400));
    }

    [Fact]
    public void ACounterThatChangesEveryFewSecondsDoesNotRedrawTheTextureEachTime()
    {
        // A panel under a number that changes every 150 frames: long enough to hold still, too short to be worth keeping.
        var (marks, redraws) = Play(3000, f => [At(100, 100, 40), At(110, 110, 20, picture: f / 150)]);
        Assert.True(redraws <= 8, $"{redraws} redraws");
        Assert.All(marks.Skip(StillQuads.StillFrames), m => Assert.Equal(StillQuads.Kept, m[0]));
    }

    [Fact]
    public void TheSameQuadTwiceIsDrawnBothTimesAndAClippedAwayOneNotAtAll()
    {
        var hiddenBy = new XnaRectangle(300, 300, 10, 10);
        var (marks, _) = Play(200, _ => [At(100, 100), At(100, 100), At(10, 10, clip: hiddenBy), At(400, 400)]);
        Assert.Equal([StillQuads.Kept, StillQuads.Drawn, StillQuads.Hidden, StillQuads.Kept], marks[199]);
    }

    [Theory]
    [InlineData(0f, 99, 99, 22, 22)]
    [InlineData(MathF.PI / 4, 84, 99, 32, 31)]
    public void AQuadsBoundsHoldEveryPixelItTouches(float turn, int x, int y, int w, int h)
    {
        // A 20 × 20 picture at (100, 100), turned about its top-left corner.
        var quad = At(100, 100) with { Rotation = turn };
        Assert.Equal(new XnaRectangle(x, y, w, h), quad.Bounds());
        Assert.Equal(new XnaRectangle(99, 99, 11, 22), (quad with { Rotation = 0f, Clip = new XnaRectangle(0, 0, 110, 960) }).Bounds());
    }
}
