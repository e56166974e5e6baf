/*
 * Plays hand-made lists of quads into a FrameDamage, one frame after another, and checks which
 * rectangles it then reports for a back buffer of a given age. Take feeds in a frame, Region asks
 * for the damage, and Covered checks pixel by pixel that an area lies within the answer. A
 * FrameDamage remembers earlier frames, so the order of the Take calls in a test is the history
 * under test, and each test starts with a new one.
 */
using Lapyard.Desktop.Rendering;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Lapyard.Tests.desktop;

/// <summary>
/// Which parts of the window a frame changed: every pixel a changed, added, gone or reordered quad
/// can touch must lie in the rectangles given, for a back buffer one or more frames old, and what
/// is not a quad (the window, the background) changes everything. Quads here have no texture.
/// </summary>
public sealed class FrameDamageTests
{
    static readonly XnaRectangle Window = new(0, 0, 540, 960);
    /// <summary>
    /// The tests vary this frame using "with": a difference here between two frames, even with the
    /// same quads, counts as a change of the whole window.
    /// </summary>
    static readonly KeptLayer.Frame Plain = new(540, 960, XnaColor.Black, new Letterbox(0, 0, 540, 960), 1);

    /// <summary>
    /// With scale one and no origin offset, a quad covers size by size pixels from (x, y): At(110,
    /// 110) covers 110 to 129 both ways. The tint is packed with alpha highest and red lowest, so
    /// 0xFF0000FF is opaque red.
    /// </summary>
    static Quad At(float x, float y, int size = 20, uint tint = 0xFFFFFFFF) =>
        new(null!, new XnaVector2(x, y), new XnaRectangle(0, 0, size, size), new XnaColor(tint), 0f, XnaVector2.Zero,
            XnaVector2.One, SpriteEffects.None, false, Window);

    static void Take(FrameDamage damage, IReadOnlyList<Quad> quads, KeptLayer.Frame frame, bool everywhere)
    {
        // Measure gets the list before Track does, and both must get the same one.
        damage.Measure(quads);
        damage.Track(quads, frame, everywhere);
    }

    /// <summary>
    /// Null and an empty list are opposites here: null means the whole window must be drawn again,
    /// empty means that nothing changed.
    /// </summary>
    static List<XnaRectangle>? Region(FrameDamage damage, int age)
    {
        var into = new List<XnaRectangle>();
        return damage.Region(age, into) ? into : null;
    }

    static bool Covered(List<XnaRectangle> rects, XnaRectangle pixels)
    {
        // Right and Bottom are exclusive, as in Contains. Each pixel may lie in a different
        // rectangle, so an area split between several still counts as covered.
        for (int y = pixels.Top; y < pixels.Bottom; y++)
            for (int x = pixels.Left; x < pixels.Right; x++)
                if (!rects.Any(r => r.Contains(x, y))) return false;
        return true;
    }

    [Fact]
    public void AStillFrameChangesNothingAndAMovedQuadBothItsPlaces()
    {
        var damage = new FrameDamage();
        List<Quad> ground = [At(0, 0, 200), At(300, 500)];
        Take(damage, ground, Plain, false);
        Take(damage, ground, Plain, false);
        Assert.Empty(Region(damage, 1)!);

        // The second quad moves from (300, 500) to (340, 520). Its old place must be drawn again
        // too, or the quad would stay visible there.
        Take(damage, [At(0, 0, 200), At(340, 520)], Plain, false);
        var rects = Region(damage, 1)!;
        Assert.True(Covered(rects, At(300, 500).Bounds()) && Covered(rects, At(340, 520).Bounds()));
        // The big still quad's pixels away from the mover are left alone.
        Assert.DoesNotContain(rects, r => r.Contains(10, 10));
    }

    /// <summary>
    /// In "order" both quads stay in place, but they overlap from 110 to 119, where the other one
    /// now ends up on top. In "size" only row and column 120 are new, yet the pixels checked lie
    /// well inside, so a changed quad must damage all of itself.
    /// </summary>
    public static TheoryData<string, Quad[], Quad[]> Changes => new()
    {
        { "tint", [At(100, 100), At(110, 110)], [At(100, 100), At(110, 110, tint: 0xFF0000FF)] },
        { "order", [At(100, 100), At(110, 110)], [At(110, 110), At(100, 100)] },
        { "gone", [At(100, 100), At(110, 110)], [At(100, 100)] },
        { "added", [At(100, 100)], [At(100, 100), At(110, 110)] },
        { "size", [At(100, 100)], [At(100, 100, 21)] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnyChangeOfTheQuadsOnAPixelDamagesIt(string change, Quad[] before, Quad[] after)
    {
        var damage = new FrameDamage();
        Take(damage, before, Plain, false);
        Take(damage, after, Plain, false);
        var rects = Region(damage, 1);
        // Pixels 112 to 117 lie inside both At(100, 100) and At(110, 110), so this one square fits
        // every row of Changes.
        Assert.True(rects != null && Covered(rects, new XnaRectangle(112, 112, 6, 6)), change);
    }

    [Fact]
    public void AnOlderBackBufferGetsEveryChangeSinceAndAnUnknownOneEverything()
    {
        var damage = new FrameDamage();
        var steady = At(0, 0, 40);
        Take(damage, [steady, At(100, 100)], Plain, false);
        Take(damage, [steady, At(100, 300)], Plain, false);
        Take(damage, [steady, At(100, 300), At(400, 800)], Plain, false);

        // Age 1 spans only the last step, which added the quad at (400, 800). The move away from
        // (100, 100) happened one step earlier and must not show up.
        Assert.False(Covered(Region(damage, 1)!, At(100, 100).Bounds()));
        // Age 2 joins both steps: the old and new places of the moved quad, and the added one.
        var two = Region(damage, 2)!;
        Assert.True(Covered(two, At(100, 100).Bounds()) && Covered(two, At(100, 300).Bounds()) && Covered(two, At(400, 800).Bounds()));
        // Age 0 stands for a buffer with unknown contents, and History + 1 reaches further back
        // than is remembered, so neither can be limited to rectangles.
        Assert.Null(Region(damage, 0));
        Assert.Null(Region(damage, FrameDamage.History + 1));
    }

    [Fact]
    public void WhatIsNotAQuadChangesTheWholeWindow()
    {
        var damage = new FrameDamage();
        List<Quad> quads = [At(100, 100)];
        Take(damage, quads, Plain, false);
        Take(damage, quads, Plain with { Background = XnaColor.Red }, false);
        Assert.Null(Region(damage, 1));
        // Repeating the red background makes this step a still one, so age 1 is empty while age 2
        // still reaches back over the colour change.
        Take(damage, quads, Plain with { Background = XnaColor.Red }, false);
        Assert.Empty(Region(damage, 1)!);
        // The whole window stays in the damage for as many frames as it is remembered.
        Assert.Null(Region(damage, 2));
        Take(damage, quads, Plain with { Background = XnaColor.Red }, everywhere: true);
        Assert.Null(Region(damage, 1));
        // The 540 wide view is centred in a window 600 wide, which leaves bars of (600 - 540) / 2
        // = 30 pixels on each side.
        Take(damage, quads, Plain with { Width = 600, Box = new Letterbox(30, 0, 540, 960) }, false);
        Assert.Null(Region(damage, 1));
    }

    [Fact]
    public void ScatteredChangesAreFewRectanglesAndMostOfTheWindowIsAllOfIt()
    {
        var damage = new FrameDamage();
        // Forty 8 pixel quads in five rows of eight, 64 apart across and 180 down, so the last
        // starts at (448, 720). Shifted by 3, each overlaps its old place and changes a square of
        // 11 pixels.
        Quad[] Dots(int shift) => [.. Enumerable.Range(0, 40).Select(i => At(i % 8 * 64 + shift, i / 8 * 180 + shift, 8))];
        Take(damage, Dots(0), Plain, false);
        Take(damage, Dots(3), Plain, false);
        var rects = Region(damage, 1)!;
        // Forty separate places must be merged into no more than MostRectangles, which may take in
        // unchanged pixels but must not lose a changed one.
        Assert.InRange(rects.Count, 1, FrameDamage.MostRectangles);
        Assert.All(Dots(0).Concat(Dots(3)), q => Assert.True(Covered(rects, q.Bounds())));
        // The kept picture is copied into all of them at once before any is drawn over, so none may overlap.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(rects[i].Intersects(rects[j]), $"{rects[i]} overlaps {rects[j]}");

        // Clipped to the window, this quad covers 540 x 700 of 540 x 960 pixels, about 73 percent.
        // Tinting it red therefore changes enough for the answer to become the whole window.
        var big = At(0, 0, 700);
        Take(damage, [big], Plain, false);
        Take(damage, [big with { Color = XnaColor.Red }], Plain, false);
        Assert.Null(Region(damage, 1));
    }
}
