/*
 * Drives a ScrollView with wheel, tap and drag input and checks the content offset, the clicks and
 * the drawn rows. Make builds the shared scene and returns the host with a List that holds the
 * view, its content, the names of clicked rows and a world object behind the UI. Ten rows of 100
 * px in a 400 px view leave 600 px to scroll. Scrolling down moves the content up, so
 * AnchoredPosition.Y runs from 0 to -600.
 */
using System.Numerics;
using Lapyard.Platform.Hosting;
using Lapyard.Platform.Scenes;
using Lapyard.Platform.UI;

namespace Lapyard.Tests.platform;

public class UiScrollTests
{
    /// <summary>
    /// Has no type parameter, so it does not clash with the generic List&lt;string&gt; used inside
    /// it.
    /// </summary>
    sealed class List
    {
        public ScrollView View = null!;
        public RectTransform Content = null!;
        public readonly List<string> Clicked = new();
        public PressCounter World = null!;
    }

    /// <summary>A 400 px tall view at y 400 onto ten 100 px rows, each a button.</summary>
    static (HeadlessHost, List) Make(bool inertia = false)
    {
        var l = new List();
        var host = UiTestGame.Start(b =>
        {
            l.World = PressCounter.At(new Vector3(0, 0, 0));
            var view = b.Rect(b.Canvas(), "View", 0, 400, 1080, 400);
            l.View = view.GameObject.AddComponent(new ScrollView { Inertia = inertia });
            l.Content = b.Rect(view, "Content", 0, 0, 1080, 100);
            // The content starts 100 px high and the layout grows it to 1000, which sets the
            // scroll range. The rows are created with a width of 0 and get theirs from
            // ControlChildWidth.
            l.Content.GameObject.AddComponent(new VerticalLayout { FitToContent = true, ControlChildWidth = true });
            for (int i = 0; i < 10; i++)
            {
                // A fresh local for each pass: a handler that captured i would see its final
                // value, 10, whichever row was clicked.
                string name = "Row" + i;
                b.Button(l.Content, name, 0, 0, 0, 100, () => l.Clicked.Add(name));
            }
            l.View.Content = l.Content;
        });
        host.Step();
        return (host, l);
    }

    [Theory]
    [InlineData(-1f, 60f)]
    [InlineData(1f, 0f)]
    [InlineData(-100f, 600f)]
    public void The_wheel_scrolls_within_the_content(float delta, float expectedOffset)
    {
        var (host, l) = Make();
        host.Scroll(new Vector2(540, 600), delta);
        // One notch moves 60 px, or 0.1 of the range. Scrolling up from the top stays at 0, and
        // 100 notches would be 6000 px but stop at 600.
        Assert.Equal(-expectedOffset, l.Content.AnchoredPosition.Y, 3);
        Assert.Equal(expectedOffset / 600f, l.View.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_tap_on_a_row_clicks_it_and_a_drag_from_it_scrolls_instead()
    {
        var (host, l) = Make();
        host.Click(new Vector2(540, 450));
        Assert.Equal(["Row0"], l.Clicked);

        // The pointer moves 200 px up and the content follows by the full 200, so no distance is
        // lost before the drag is recognised. The row where the press began must not count a
        // click.
        host.Drag(new Vector2(540, 750), new Vector2(540, 550), 5);
        Assert.Equal(["Row0"], l.Clicked);
        Assert.Equal(-200f, l.Content.AnchoredPosition.Y, 3);

        // Row 2 is now at the top of the view.
        host.Click(new Vector2(540, 450));
        Assert.Equal(["Row0", "Row2"], l.Clicked);

        // Dragging far past the end stops at the last row.
        host.Drag(new Vector2(540, 750), new Vector2(540, -2000), 5);
        Assert.Equal(1f, l.View.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_view_are_neither_drawn_inside_nor_hit()
    {
        var (host, l) = Make();
        // Row 5 lies at y 900 … 1000, below the view: the press reaches the world object there.
        host.Click(new Vector2(540, 950));
        Assert.Empty(l.Clicked);
        Assert.Equal(1, l.World.Presses);

        var items = new List<UiDrawItem>();
        host.Run(() => UiDrawList.Collect(host.World, items));
        Assert.All(items, i => Assert.Equal(new UiRect(0, 400, 1080, 400), i.Clip));
        // Rows 0 … 3 fill the view; the six below it are not drawn at all.
        Assert.Equal(["Row0", "Row1", "Row2", "Row3"], items.Select(i => i.Source.Name));
    }

    [Fact]
    public void With_inertia_the_content_glides_after_a_flick_and_stops_at_the_end()
    {
        var (host, l) = Make(inertia: true);
        // Covers 200 px in only two moves, so the content still has speed on release and 400 px
        // left to glide.
        host.Drag(new Vector2(540, 780), new Vector2(540, 580), 2);
        float atRelease = l.Content.AnchoredPosition.Y;
        host.Step(10);
        Assert.True(l.Content.AnchoredPosition.Y < atRelease - 1, $"{atRelease} → {l.Content.AnchoredPosition.Y}");
        host.Step(600);
        // The velocity must reach exactly zero, not merely become small, and the content must have
        // stayed within its range.
        Assert.Equal(Vector2.Zero, l.View.Velocity);
        Assert.InRange(l.Content.AnchoredPosition.Y, -600f, 0f);
    }
}
